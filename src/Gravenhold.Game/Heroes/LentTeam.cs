using System.Globalization;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Heroes;

/// <summary>
/// A team put together for one run, as "SLOT:FORM,…" (SLOT a slot id, or "auto" for the first open slot of the
/// form's kind): parsed, then placed on the battlefield's slots, each hero on a slot of its own kind.
/// </summary>
public static class LentTeam
{
    /// <summary>One request: the slot id (null for the first open slot of its kind) and the hero form.</summary>
    public readonly record struct Request(int? Slot, int Form);

    /// <summary>Parses "SLOT:FORM,…"; a malformed entry is refused with a message naming it.</summary>
    public static List<Request> Parse(string text)
    {
        var list = new List<Request>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int form) || form < 0)
                throw new FormatException($"'{raw}' is not SLOT:FORM.");
            int? slot = null;
            if (!parts[0].Equals("auto", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) || s < 0)
                    throw new FormatException($"'{raw}': the slot is a slot id or 'auto'.");
                slot = s;
            }
            list.Add(new Request(slot, form));
        }
        if (list.Count == 0) throw new FormatException("The team names no hero.");
        return list;
    }

    /// <summary>
    /// Gives every request a slot: the named slot must exist, be free and be of the form's kind; "auto" takes the
    /// first free slot of the kind that the castle level has opened, else the first free one of that kind. A form
    /// stands once. <paramref name="kindOf"/> gives a form's slot kind, or null for a form that does not exist.
    /// </summary>
    public static List<(int slot, int form)> Place(IReadOnlyList<Request> requests, IReadOnlyList<HeroSlot> slots, int castleLevel, Func<int, int?> kindOf)
    {
        var placed = new List<(int slot, int form)>();
        var taken = new HashSet<int>();
        foreach (var r in requests.Where(r => r.Slot != null).Concat(requests.Where(r => r.Slot == null)))
        {
            int kind = kindOf(r.Form) ?? throw new FormatException($"There is no hero form {r.Form}.");
            if (placed.Exists(p => p.form == r.Form)) throw new FormatException($"Hero form {r.Form} is named twice.");
            HeroSlot? slot;
            if (r.Slot is int id)
            {
                slot = slots.FirstOrDefault(s => s.slotId == id) ?? throw new FormatException($"There is no slot {id}.");
                if (KindOf(slot) != kind) throw new FormatException($"Slot {id} does not take hero form {r.Form}.");
                if (taken.Contains(id)) throw new FormatException($"Slot {id} is named twice.");
            }
            else
            {
                var free = slots.Where(s => KindOf(s) == kind && !taken.Contains(s.slotId)).ToList();
                slot = free.FirstOrDefault(s => s.levelUnlock <= 0 || castleLevel >= s.levelUnlock) ?? free.FirstOrDefault()
                       ?? throw new FormatException($"No free slot takes hero form {r.Form}.");
            }
            taken.Add(slot.slotId);
            placed.Add((slot.slotId, r.Form));
        }
        return placed;
    }

    /// <summary>A slot's kind in the forms' numbering: 0 far, 1 near, 2 the machine.</summary>
    private static int KindOf(HeroSlot s) => s.type is 0 or 1 ? s.type : 2;
}
