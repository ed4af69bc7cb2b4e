using System.Numerics;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Game.Data;

/// <summary>One item definition; its id is the one rewards and owned items name.</summary>
public sealed class ItemScriptableObject : DataAsset
{
    public int id = -1;
    public Item.ItemType type;
    public Item.ItemGrade grade;

    /// <summary>The icon's sprite name.</summary>
    public string icon = "";

    public long price;
    public string itemName = "";
    public string description = "";
    public int maxLevel;
    public Option[] options = [];

    public bool IsItem() => Item.IsEquipment(type);

    /// <summary>
    /// One (option kind, value) pair per option at level <paramref name="_lv"/>; a level past an option's table
    /// takes its first value. Rewards and drops make items with level 0's values.
    /// </summary>
    public Vector2[] GetAllOpt(int _lv)
    {
        var result = new Vector2[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            var values = options[i].indexArrByLevel ?? [];
            float v = _lv >= 0 && _lv < values.Length ? values[_lv] : values.Length > 0 ? values[0] : 0f;
            result[i] = new Vector2((int)options[i].optionName, v);
        }
        return result;
    }

    /// <summary>The gold price of the level-up from <paramref name="level"/>: 10,000 at 25, 40,000 at 45, 64,000 at 46.</summary>
    public long CalculateLevelUpPrice(int level)
    {
        int price;
        if (level <= 25) price = 400 * level;
        else if (level <= 35) price = 1000 * level - 15000;
        else if (level <= 45) price = 2000 * (level - 35) + 20000;
        else price = 4000 * (level - 35) + 20000;
        return price;
    }

    /// <summary>The gold an item of this grade sells for at a level.</summary>
    public long CalculateSellPrice(int level) => grade switch
    {
        Item.ItemGrade.COMMON => level * 10L,
        Item.ItemGrade.GREAT => level * 20L,
        Item.ItemGrade.RARE => level * 30L,
        Item.ItemGrade.EPIC => level * 50L,
        _ => level * 100L,
    };
}

/// <summary>One bonus of an item: its kind, its label and its value at level 0, 1, 2 ...</summary>
public struct Option
{
    public enum Name
    {
        HP = 0,
        HP_PERCENT = 1,
        DMG = 2,
        DMG_PERCENT = 3,
        CRIT_RATE = 4,
        CRIT_RATE_PERCENT = 5,
        CRIT_DMG = 6,
        CRIT_DMG_PERCENT = 7,
        ATTACK_SPEED = 8,
        ATTACK_SPEED_PERCENT = 9,
        MOVEMENT_SPEED = 10,
        SKILL_DAMAGE_BONUS = 11,
    }

    public Name optionName;
    public string nameToShow;
    public float[] indexArrByLevel;
}
