namespace Gravenhold.Game.Heroes;

/// <summary>
/// The damage each hero form has dealt in the current battle, in the order the forms first struck. A blow counts
/// for the hero set in <see cref="dealing"/> while it lands: heroes set it around their own blows, missiles and
/// weapons around theirs. Only hit points actually taken count. Kept by the roster, cleared at battle start.
/// </summary>
public sealed class HeroDamageMeter
{
    /// <summary>The hero whose blow is landing now, or null for anyone else's.</summary>
    public Hero? dealing;

    private readonly List<int> _forms = new();
    private readonly List<long> _amounts = new();

    public int Count => _forms.Count;

    public void Clear()
    {
        _forms.Clear();
        _amounts.Clear();
        dealing = null;
    }

    /// <summary>Adds hit points taken by an enemy to the form now dealing (nothing for troops or unknown sources).</summary>
    public void Add(int amount)
    {
        if (dealing == null || amount <= 0) return;
        int form = dealing.formId;
        if (form < 0) return;
        int i = _forms.IndexOf(form);
        if (i < 0)
        {
            _forms.Add(form);
            _amounts.Add(amount);
        }
        else _amounts[i] += amount;
    }

    /// <summary>The damage of one form so far in this battle.</summary>
    public long Of(int form)
    {
        int i = _forms.IndexOf(form);
        return i < 0 ? 0 : _amounts[i];
    }

    /// <summary>Form and amount of every form that dealt damage, in the order they first struck.</summary>
    public (int form, long amount) this[int index] => (_forms[index], _amounts[index]);
}
