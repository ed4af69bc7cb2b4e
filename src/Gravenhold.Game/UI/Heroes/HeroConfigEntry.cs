using Gravenhold.Engine.Json;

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

    private static int[] Pair(JNode array)
    {
        var pair = new int[2];
        for (int i = 0; i < 2 && i < array.Count; i++) pair[i] = array[i].AsInt;
        return pair;
    }
}
