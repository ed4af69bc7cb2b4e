using System.Globalization;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Data.DataItem;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// Which heroes an item fits, in words for the player: the owned heroes whose item slots take its kind, by the name
/// of the form they stand in; when none does, the hero lines of the configuration that would. Potions and other
/// kinds no slot takes fit nobody and get no line.
/// </summary>
public static class ItemFit
{
    /// <summary>The owned heroes whose slots take the kind, by form name, in the order they are owned.</summary>
    public static List<string> OwnedWearers(PlayerData player, HeroDatabase? heroes, Item.ItemType type)
    {
        var names = new List<string>();
        foreach (var hero in player.heroes)
        {
            if (!hero.itemSlotType.Contains((int)type)) continue;
            string name = heroes?.GetDataHero(hero.id)?.heroName ?? "";
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>The hero lines of the configuration ("Heroes": id, itemSlotType) whose slots take the kind, by their first form's name.</summary>
    public static List<string> LineWearers(JNode? configs, HeroDatabase? heroes, Item.ItemType type)
    {
        var names = new List<string>();
        if (configs == null) return names;
        foreach (var entry in configs["Heroes"].Children)
        {
            if (!entry["itemSlotType"].Children.Any(t => t.AsInt == (int)type)) continue;
            string name = heroes?.GetDataHero(entry["id"].AsInt)?.heroName ?? "";
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// The line under a dropped or shown item: "Fits your Archer and Ranger." or, owning none of them, "None of your
    /// heroes can wear it yet: it fits the Dwarf."; empty for a kind no hero slot takes.
    /// </summary>
    public static string Line(IReadOnlyList<string> owned, IReadOnlyList<string> lines)
    {
        if (owned.Count > 0) return "Fits your " + Join(owned) + ".";
        if (lines.Count > 0) return "None of your heroes can wear it yet: it fits the " + Join(lines) + ".";
        return "";
    }

    /// <summary>What a refused drop on a hero's slot says: the item does not go there, and who it fits.</summary>
    public static string Refusal(string itemName, string heroName, IReadOnlyList<string> owned, IReadOnlyList<string> lines)
    {
        string fits = Line(owned, lines);
        string first = string.Format(CultureInfo.InvariantCulture, "{0} does not fit {1}.", itemName, heroName.Length > 0 ? "the " + heroName : "this slot");
        return fits.Length > 0 ? first + "\n" + fits : first;
    }

    /// <summary>"A", "A and B", "A, B and C".</summary>
    public static string Join(IReadOnlyList<string> names) => names.Count switch
    {
        0 => "",
        1 => names[0],
        _ => string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1],
    };
}
