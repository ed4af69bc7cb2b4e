using System.Globalization;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// One hero line the heroes screen offers, as the hero configuration lists it: the form shown, its gold price,
/// the slot type it stands in, the item types of its two item slots and the items a new hero starts with.
/// </summary>
public sealed class HeroConfigEntry
{
    public int id;
    public int price;
    public int type;
    public int[] itemSlotType = new int[2];
    public int[] items = new int[2];

    /// <summary>A record of its own with the same values.</summary>
    public HeroConfigEntry Copy() => new()
    {
        id = id,
        price = price,
        type = type,
        itemSlotType = (int[])itemSlotType.Clone(),
        items = (int[])items.Clone(),
    };

    /// <summary>
    /// The entries of a configuration text ({"Heroes":[...]}), each a new record, so that a screen can change its
    /// copy freely. Damaged text gives no entry.
    /// </summary>
    public static List<HeroConfigEntry> Parse(string? text)
    {
        var list = new List<HeroConfigEntry>();
        var root = JNode.Parse(text ?? "");
        if (root == null || !root["Heroes"].IsArray) return list;
        foreach (var e in root["Heroes"].Children)
        {
            if (!e.IsObject) continue;
            list.Add(new HeroConfigEntry
            {
                id = e["id"].AsInt,
                price = e["price"].AsInt,
                type = e["type"].AsInt,
                itemSlotType = Pair(e["itemSlotType"]),
                items = Pair(e["items"]),
            });
        }
        return list;
    }

    /// <summary>The lines a configuration may list.</summary>
    public const int MaxLines = 64;

    /// <summary>The slot types a line may stand in (the three team rows).</summary>
    public const int SlotTypes = 3;

    /// <summary>
    /// Null when <paramref name="text"/> is a hero configuration the game can use, else why not: 1 to
    /// <see cref="MaxLines"/> lines, each a form <paramref name="heroes"/> knows (any form when it is not given),
    /// listed once, standing in a slot type of 0 to 2, priced 0 up to <see cref="ContentRanges.MaxGold"/>, with two item
    /// slots of equipment types and no item in them. A remote configuration is held to this before it is used.
    /// </summary>
    public static string? Check(string? text, HeroDatabase? heroes)
    {
        var root = JNode.Parse(text ?? "");
        var lines = root?["Heroes"];
        if (lines == null || !lines.IsArray) return "it is not a hero list";
        if (lines.Count < 1 || lines.Count > MaxLines) return $"it lists {lines.Count} heroes";
        var seen = new HashSet<int>();
        for (int i = 0; i < lines.Count; i++)
        {
            var e = lines[i];
            string name = "line " + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (!e.IsObject) return name + " is not a record";
            long id = e["id"].AsLong;
            if (id < 0 || id > int.MaxValue || (heroes != null && heroes.GetDataHero((int)id) == null)) return $"{name} names the unknown hero {e["id"].Value}";
            if (!seen.Add((int)id)) return $"{name} repeats hero {id}";
            long type = e["type"].AsLong;
            if (type < 0 || type >= SlotTypes) return $"{name} stands in the unknown slot type {e["type"].Value}";
            if (ContentRanges.CheckPrice(e["price"].AsLong, ContentRanges.MaxGold) is { } dear) return $"{name} {dear}";
            var slots = e["itemSlotType"];
            var items = e["items"];
            if (!slots.IsArray || slots.Count != 2 || !items.IsArray || items.Count != 2) return $"{name} has not two item slots";
            for (int k = 0; k < 2; k++)
            {
                long slot = slots[k].AsLong;
                if (slot < (long)Item.ItemType.SWORD || slot > (long)Item.ItemType.DAGGER || slot is (long)Item.ItemType.CRYSTAL or (long)Item.ItemType.SPEED or (long)Item.ItemType.AUTO)
                    return $"{name} has the item slot type {slots[k].Value}";
                if (items[k].AsLong != 0) return $"{name} starts with item {items[k].Value}";
            }
        }
        return null;
    }

    private static int[] Pair(JNode array)
    {
        var pair = new int[2];
        for (int i = 0; i < 2 && i < array.Count; i++) pair[i] = array[i].AsInt;
        return pair;
    }
}
