namespace Gravenhold.Game.Heroes;

/// <summary>
/// The damage each hero form has dealt in the current battle, in the order the forms first struck. A blow counts
/// for the hero set in <see cref="dealing"/> while it lands: heroes set it around their own blows, missiles and
/// weapons around theirs. Only hit points actually taken count. Beside it, what each form gave that is not damage
/// (<see cref="Give"/>): hit points its heals restored and the damage of the missiles its shield stopped. Kept by
/// the roster, cleared at battle start.
/// </summary>
public sealed class HeroDamageMeter
{
    /// <summary>The hero whose blow is landing now, or null for anyone else's.</summary>
    public Hero? dealing;

    private readonly List<int> _forms = new();
    private readonly List<long> _amounts = new();
    private readonly List<int> _givers = new();
    private readonly List<long> _given = new();

    public int Count => _forms.Count;

    /// <summary>How many forms gave something other than damage.</summary>
    public int GiverCount => _givers.Count;

    public void Clear()
    {
        _forms.Clear();
        _amounts.Clear();
        _givers.Clear();
        _given.Clear();
        dealing = null;
    }

    /// <summary>Adds what <paramref name="hero"/> gave: hit points restored, or damage its shield stopped.</summary>
    public void Give(Hero? hero, long amount)
    {
        if (hero == null || amount <= 0) return;
        int form = hero.DamageSource.formId;
        if (form < 0) return;
        Tally(_givers, _given, form, amount);
    }

    /// <summary>What one form gave so far in this battle.</summary>
    public long GivenBy(int form)
    {
        int i = _givers.IndexOf(form);
        return i < 0 ? 0 : _given[i];
    }

    /// <summary>Form and amount of every form that gave something, in the order they first gave.</summary>
    public (int form, long amount) Given(int index) => (_givers[index], _given[index]);

    private static void Tally(List<int> forms, List<long> amounts, int form, long amount)
    {
        int i = forms.IndexOf(form);
        if (i < 0)
        {
            forms.Add(form);
            amounts.Add(amount);
        }
        else amounts[i] += amount;
    }

    /// <summary>Adds hit points taken by an enemy to the form now dealing (nothing for troops or unknown sources).</summary>
    public void Add(int amount)
    {
        if (dealing == null || amount <= 0) return;
        int form = dealing.formId;
        if (form < 0) return;
        Tally(_forms, _amounts, form, amount);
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
