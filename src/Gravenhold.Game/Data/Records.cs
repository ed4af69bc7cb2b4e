using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Data;

/// <summary>
/// One owned inventory item. The public fields, in this order, are the stored JSON members.
/// </summary>
public sealed class Item
{
    public enum ItemType
    {
        NONE = -1,
        GOLD = 0,
        HP_POTION = 1,
        MP_POTION = 2,
        SWORD = 3,
        BOW = 4,
        MAGIC_WAND = 5,
        RING = 6,
        NECKLACE = 7,
        ARMOR = 8,
        CRYSTAL = 9,
        SPEED = 10,
        AUTO = 11,
        SHIELD = 12,
        AXE = 13,
        SPEAR = 14,
        CAPE = 15,
        BOOK = 16,
        SHOES = 17,
        HAT = 17,
        GLOVES = 18,
        CROSS_BOW = 19,
        DAGGER = 20,
    }

    public enum ItemGrade
    {
        COMMON = 0,
        GREAT = 1,
        RARE = 2,
        EPIC = 3,
        LEGENDARY = 4,
    }

    public ItemType type;
    public int itemId;

    /// <summary>Unique within the inventory, from 1 up; 0 is an empty hero item slot.</summary>
    public int uniqueId;

    public int level;

    /// <summary>Potions stack in one record; other items keep the count they were made with.</summary>
    public int number;

    public int slotId;

    /// <summary>One pair per option of the definition: x the option kind, y its value at the creation level.</summary>
    public Vector2[]? options;

    public Item() { }

    public Item(int _id, int _uniqueId, int _lv, int _number, ItemType _type, Vector2[]? _opts, int _slotId)
    {
        type = _type;
        itemId = _id;
        uniqueId = _uniqueId;
        level = _lv;
        number = _number;
        slotId = _slotId;
        options = _opts;
    }

    /// <summary>True for equipment; false for currencies, potions and boost time.</summary>
    public bool IsItem() => IsEquipment(type);

    internal static bool IsEquipment(ItemType t) => t switch
    {
        ItemType.NONE or ItemType.GOLD or ItemType.HP_POTION or ItemType.MP_POTION or ItemType.CRYSTAL or ItemType.SPEED or ItemType.AUTO => false,
        _ => true,
    };
}

/// <summary>One owned hero.</summary>
public sealed class HeroData
{
    /// <summary>Hero kind, matched against a team slot's kind.</summary>
    public int type;

    public int price;

    /// <summary>The current promotion form: an index into the hero definitions.</summary>
    public int id;

    public int level;

    /// <summary>The item type each of the two item slots accepts.</summary>
    public int[] itemSlotType = new int[2];

    /// <summary>The unique id of the item in each slot; 0 when the slot is empty.</summary>
    public int[] items = new int[2];

    /// <summary>Makes both slot arrays exactly two long (a stored record may be short or long).</summary>
    internal void NormalizeSlots()
    {
        itemSlotType = TwoOf(itemSlotType);
        items = TwoOf(items);
    }

    private static int[] TwoOf(int[]? a)
    {
        if (a != null && a.Length == 2) return a;
        var r = new int[2];
        if (a != null) Array.Copy(a, r, Math.Min(2, a.Length));
        return r;
    }
}

/// <summary>The hero standing in one team slot.</summary>
public sealed class SlotHeroData
{
    /// <summary>The first form of the hero's promotion line.</summary>
    public int originalHeroId;

    /// <summary>The team slot id.</summary>
    public int id;

    /// <summary>The hero's current form.</summary>
    public int heroId;
}

/// <summary>One archer troop on the castle wall.</summary>
public sealed class ArcherData
{
    public int row;
    public int col;
    public int lv;

    public ArcherData() { }

    public ArcherData(int _row, int _col, int _lv)
    {
        row = _row;
        col = _col;
        lv = _lv;
    }
}

/// <summary>The state of one chest kind.</summary>
public sealed class ChestInfo
{
    /// <summary>When the free chest becomes available (local time, stored in the invariant round-trip form).</summary>
    public string timeToOpen = "";

    /// <summary>Seconds between two free chests.</summary>
    public double intervalTime;

    public int number;

    /// <summary>Gold price to open one at once.</summary>
    public long price;

    /// <summary>1 when the countdown has ended and the free chest waits.</summary>
    public int canOpen;

    public ChestInfo() { }

    public ChestInfo(string _timeStr, double _intervalTime, int _number, long _price, int _canOpen)
    {
        timeToOpen = _timeStr;
        intervalTime = _intervalTime;
        number = _number;
        price = _price;
        canOpen = _canOpen;
    }
}

/// <summary>One node of a hero line's promotion tree.</summary>
public sealed class PromotionNode
{
    public int IsReached;

    /// <summary>The form this one is promoted from; -1 for the root.</summary>
    public int ParentId;

    /// <summary>The hero form this node reaches.</summary>
    public int Id;

    /// <summary>Crystals.</summary>
    public int Price;

    public int LvRequire;
    public string Description = "";
}

/// <summary>One world-map colony.</summary>
public sealed class Colony
{
    public int id;
    public int lv;
    public bool isDefeated;
}

/// <summary>A platform on the battlefield where one team hero stands, placed from the slot configuration.</summary>
public sealed class HeroSlot : Behaviour
{
    public int slotId;

    /// <summary>Set once the castle level has unlocked the slot.</summary>
    public bool unlocked;

    /// <summary>The hero form standing here, -1 when empty.</summary>
    public int heroId = -1;

    /// <summary>The castle level that unlocks the slot.</summary>
    public int levelUnlock;

    /// <summary>0 ranged, 1 melee, anything else the machine; a hero of the same kind may stand here.</summary>
    public int type;
}
