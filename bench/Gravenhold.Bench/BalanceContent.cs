using System.Globalization;
using System.Text.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Bench;

/// <summary>One hero form as the built game lists it (--list-heroes), with its line and, for a line's first form, its price.</summary>
public sealed record BalanceForm(int Id, string Kind, string Name, int Line, int? Price);

/// <summary>
/// The content the balance figures are judged against, read from the game's assets: the team slots and what opens
/// them, the heroes for sale with their prices, every form's line and the promotion trees.
/// </summary>
public sealed class BalanceContent
{
    /// <summary>The slot kinds in the forms' numbering: 0 far, 1 near, 2 the machine.</summary>
    public static readonly string[] Kinds = ["far", "near", "machine"];

    /// <summary>Each team slot: its id, kind and the castle level that opens it (0: open from the start).</summary>
    public List<(int Id, int Kind, int UnlockLevel)> Slots { get; } = new();

    /// <summary>The heroes for sale: each line's first form, its kind and its gold price.</summary>
    public List<HeroConfigEntry> ForSale { get; private set; } = new();

    /// <summary>Each form's line (its first form's id).</summary>
    public Dictionary<int, int> LineOf { get; } = new();

    /// <summary>Each line's promotion nodes (its first form's id to the nodes of its default tree).</summary>
    public Dictionary<int, List<PromotionNode>> Trees { get; } = new();

    public static BalanceContent Load(string assets)
    {
        var content = new BalanceContent();
        using (var slots = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Configs", "SlotHeroConfig.json"))))
            foreach (var s in slots.RootElement.GetProperty("Slots").EnumerateArray())
                content.Slots.Add((s.GetProperty("Id").GetInt32(), s.GetProperty("HeroType").GetInt32(), s.GetProperty("UnlockLevel").GetInt32()));
        content.ForSale = HeroConfigEntry.Parse(File.ReadAllText(Path.Combine(assets, "Configs", "HeroConfigs.json")));
        using (var heroes = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "DataItem", "HeroDatabase.json"))))
        {
            int id = 0;
            foreach (var h in heroes.RootElement.GetProperty("ListHero").EnumerateArray())
            {
                if (h.ValueKind == JsonValueKind.Object && h.TryGetProperty("originalHeroId", out var line)) content.LineOf[id] = line.GetInt32();
                id++;
            }
        }
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "Heroes", "PromotionDatas"), Constant.PRMOTION_HERO + "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name.AsSpan(Constant.PRMOTION_HERO.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int line)) continue;
            if (JsonListText.TryRead<PromotionNode>(File.ReadAllText(file), "Promotion", out var nodes)) content.Trees[line] = nodes;
        }
        return content;
    }

    /// <summary>The promotion a form at a level could take now: the cheapest node of its line it has the level for.</summary>
    public PromotionNode? ReadyPromotion(int form, int level) =>
        LineOf.TryGetValue(form, out int line) && Trees.TryGetValue(line, out var nodes)
            ? nodes.Where(n => n.ParentId == form && n.LvRequire <= level).OrderBy(n => n.Price).FirstOrDefault()
            : null;

    /// <summary>Whether <paramref name="to"/> is a later form of the line of <paramref name="from"/>.</summary>
    public bool IsPromotion(int from, int to) =>
        from != to && LineOf.TryGetValue(from, out int a) && LineOf.TryGetValue(to, out int b) && a == b;

    /// <summary>
    /// The team slots that no hero for sale could ever fill: per kind, the slots beyond the number of lines of that
    /// kind the player can own (one hero per line).
    /// </summary>
    public int SlotsNoHeroCanFill() =>
        Enumerable.Range(0, Kinds.Length).Sum(kind => Math.Max(0, Slots.Count(s => s.Kind == kind) - ForSale.Count(e => e.type == kind)));
}
