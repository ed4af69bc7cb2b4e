namespace Gravenhold.Game.Data;

/// <summary>
/// The rules for wearing items, shared by every screen that equips, unequips or sells them: an item is worn by at
/// most one hero in one slot (equipping an item another hero wears moves it), a slot only takes its own item type,
/// and a worn item cannot be sold. Unique id 0 is an empty slot. Each change is saved at once.
/// </summary>
public static class HeroEquipment
{
    /// <summary>The hero and slot wearing the item, or (null, -1).</summary>
    public static (HeroData? Hero, int Slot) WearerOf(PlayerData data, int uniqueId)
    {
        if (uniqueId <= 0) return (null, -1);
        foreach (var hero in data.heroes)
            for (int k = 0; k < hero.items.Length; k++)
                if (hero.items[k] == uniqueId) return (hero, k);
        return (null, -1);
    }

    public static bool IsWorn(PlayerData data, Item? item) => item != null && WearerOf(data, item.uniqueId).Hero != null;

    /// <summary>Only an owned item that no hero wears can be sold.</summary>
    public static bool CanSell(PlayerData data, Item? item) => item != null && data.items.Contains(item) && !IsWorn(data, item);

    /// <summary>Whether slot <paramref name="slot"/> of the hero takes items of the item's type.</summary>
    public static bool Accepts(HeroData hero, int slot, Item item) =>
        slot >= 0 && slot < hero.items.Length && slot < hero.itemSlotType.Length && hero.itemSlotType[slot] == (int)item.type;

    /// <summary>
    /// Puts the item into the hero's slot; whoever wore it before (another hero, or this hero's other slot) lets it go.
    /// False, and nothing changes, for an item the player does not own, a slot of another type or a missing hero.
    /// </summary>
    public static bool Equip(PlayerData data, HeroData? hero, int slot, Item? item)
    {
        if (hero == null || item == null || item.uniqueId <= 0 || !data.items.Contains(item) || !Accepts(hero, slot, item)) return false;
        foreach (var other in data.heroes)
            for (int k = 0; k < other.items.Length; k++)
                if (other.items[k] == item.uniqueId && !(ReferenceEquals(other, hero) && k == slot)) other.items[k] = 0;
        hero.items[slot] = item.uniqueId;
        data.SaveHeroes();
        return true;
    }

    /// <summary>Empties the hero's slot; false when there was nothing to take off.</summary>
    public static bool Unequip(PlayerData data, HeroData? hero, int slot)
    {
        if (hero == null || slot < 0 || slot >= hero.items.Length || hero.items[slot] == 0) return false;
        hero.items[slot] = 0;
        data.SaveHeroes();
        return true;
    }

    /// <summary>Takes the item off whichever hero wears it; false when no hero does.</summary>
    public static bool UnequipEverywhere(PlayerData data, Item? item)
    {
        if (item == null) return false;
        var (hero, slot) = WearerOf(data, item.uniqueId);
        return Unequip(data, hero, slot);
    }

    /// <summary>The slot an item should go into: an empty slot of its type first, else the first slot of its type, else -1.</summary>
    public static int SlotFor(HeroData hero, Item item)
    {
        int first = -1;
        for (int k = 0; k < hero.items.Length; k++)
        {
            if (!Accepts(hero, k, item)) continue;
            if (hero.items[k] == 0) return k;
            if (first < 0) first = k;
        }
        return first;
    }

    /// <summary>
    /// Sells an owned item that no hero wears for <paramref name="price"/> gold: the item leaves the inventory and the
    /// gold is added. False, and nothing changes, when the item is worn or not owned.
    /// </summary>
    public static bool Sell(PlayerData data, Item? item, long price)
    {
        if (!CanSell(data, item)) return false;
        data.items.Remove(item!);
        data.SaveItem();
        data.AddGold(price, false, false);
        return true;
    }
}
