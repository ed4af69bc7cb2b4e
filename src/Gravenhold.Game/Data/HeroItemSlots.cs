using System.Numerics;

namespace Gravenhold.Game.Data;

/// <summary>
/// The rules of the two item slots every owned hero has, in one place for every screen that equips, takes off
/// or sells: an item is worn by at most one hero (equipping a worn item moves it), a worn item cannot be sold,
/// taking off clears the slot that holds the item, and equipping fills an empty slot of the item's type before
/// it replaces one. Unique id 0 is an empty slot and never an item. Callers save the heroes after a change.
/// </summary>
public static class HeroItemSlots
{
    /// <summary>The owned hero that wears the item, or null.</summary>
    public static HeroData? WearerOf(PlayerData player, int uniqueId)
    {
        if (uniqueId == 0) return null;
        foreach (var hero in player.heroes)
            if (Array.IndexOf(hero.items, uniqueId) >= 0) return hero;
        return null;
    }

    public static bool IsWorn(PlayerData player, int uniqueId) => WearerOf(player, uniqueId) != null;

    /// <summary>A worn item, or one the player no longer owns, cannot be sold.</summary>
    public static bool CanSell(PlayerData player, int uniqueId) => player.GetItemByUniqueId(uniqueId) != null && !IsWorn(player, uniqueId);

    /// <summary>The slot an item of <paramref name="type"/> goes into: the first empty one of that type, else the first of that type; -1 when none takes it.</summary>
    public static int SlotFor(HeroData hero, Item.ItemType type)
    {
        int first = -1;
        for (int k = 0; k < hero.itemSlotType.Length && k < hero.items.Length; k++)
        {
            if (hero.itemSlotType[k] != (int)type) continue;
            if (hero.items[k] == 0) return k;
            if (first < 0) first = k;
        }
        return first;
    }

    /// <summary>
    /// Puts the owned item <paramref name="uniqueId"/> on <paramref name="hero"/> (whatever its slot held goes back
    /// to the bag); a hero who wore it before loses it. False, and nothing changed, when the item is not owned or
    /// the hero has no slot of its type.
    /// </summary>
    public static bool Equip(PlayerData player, HeroData hero, int uniqueId)
    {
        var item = player.GetItemByUniqueId(uniqueId);
        if (item == null || uniqueId == 0) return false;
        int slot = Array.IndexOf(hero.items, uniqueId);
        if (slot >= 0) return true;
        slot = SlotFor(hero, item.type);
        if (slot < 0) return false;
        Unequip(player, uniqueId);
        hero.items[slot] = uniqueId;
        return true;
    }

    /// <summary>As <see cref="Equip"/>, into slot <paramref name="slot"/>, which must take the item's type.</summary>
    public static bool EquipInto(PlayerData player, HeroData hero, int uniqueId, int slot)
    {
        var item = player.GetItemByUniqueId(uniqueId);
        if (item == null || uniqueId == 0 || slot < 0 || slot >= hero.items.Length || slot >= hero.itemSlotType.Length) return false;
        if (hero.itemSlotType[slot] != (int)item.type) return false;
        if (hero.items[slot] == uniqueId) return true;
        Unequip(player, uniqueId);
        hero.items[slot] = uniqueId;
        return true;
    }

    /// <summary>Clears the slot that holds the item, whichever hero and slot it is; false when nobody wears it.</summary>
    public static bool Unequip(PlayerData player, int uniqueId)
    {
        if (uniqueId == 0) return false;
        bool found = false;
        foreach (var hero in player.heroes)
            for (int k = 0; k < hero.items.Length; k++)
            {
                if (hero.items[k] != uniqueId) continue;
                hero.items[k] = 0;
                found = true;
            }
        return found;
    }

    /// <summary>The hero's worn items by slot (null for an empty slot or an item that is gone).</summary>
    public static Item?[] WornItems(PlayerData player, HeroData hero)
    {
        var worn = new Item?[hero.items.Length];
        for (int k = 0; k < worn.Length; k++)
            worn[k] = hero.items[k] != 0 ? player.GetItemByUniqueId(hero.items[k]) : null;
        return worn;
    }
}

/// <summary>
/// A hero's fighting stats as items change them: flat options add, percent options multiply the stat they
/// name. The battle and the hero screens both count through it, so what a screen shows is what the hero fights with.
/// </summary>
public struct HeroStatBlock
{
    public int Health;
    public int Damage;
    public float CritRate;
    public float CritDamage;
    public float AttackSpeed;

    public void Apply(Item?[]? items)
    {
        if (items == null) return;
        foreach (var item in items)
            if (item?.options != null)
                foreach (var opt in item.options) Apply(opt);
    }

    public void Apply(Vector2 option)
    {
        float value = option.Y;
        switch ((Option.Name)(int)option.X)
        {
            case Option.Name.HP: Health += (int)value; break;
            case Option.Name.HP_PERCENT: Health += (int)(value * Health); break;
            case Option.Name.DMG: Damage += (int)value; break;
            case Option.Name.DMG_PERCENT: Damage += (int)(value * Damage); break;
            case Option.Name.CRIT_RATE: CritRate += value; break;
            case Option.Name.CRIT_RATE_PERCENT: CritRate *= 1f + value; break;
            case Option.Name.CRIT_DMG: CritDamage += value; break;
            case Option.Name.CRIT_DMG_PERCENT: CritDamage *= 1f + value; break;
            case Option.Name.ATTACK_SPEED: AttackSpeed += value; break;
            case Option.Name.ATTACK_SPEED_PERCENT: AttackSpeed *= 1f + value; break;
        }
    }
}
