using Gravenhold.Engine.Json;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Resources;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>One enemy kind; a monster id is its position in the spawner's list.</summary>
public sealed class MonsterScriptableObject : DataAsset
{
    public int enemyPoolId;
    public float attackSpeed;
    public float attackRange;
    public float projectileSpeed;
    public float detectHeroRange;
    public int damage;
    public int health;

    /// <summary>Local scale on every axis; 0 keeps the template's.</summary>
    public float scaleRate;

    public float critRate;
    public float critDamage;
    public float walkSpeed;
    public bool isOnLand;
    public bool isSkipHero;
    public float exp;
    public SkillMonster[] skills = [];

    /// <summary>Drops: (item id, count).</summary>
    public Int2[] itemInfo = [];
}

public struct SkillMonster
{
    public float duration;
    public float countDown;
    public float scaleRate;
}

public sealed class ListMonsterScriptableObject : DataAsset
{
    public List<MonsterScriptableObject> listMonster = new();
}

/// <summary>One wave of a level: three lanes of monster groups, a duration, rewards and a boss mark.</summary>
public sealed class MonsterWave
{
    public List<MonsterLane> monster_Lanes = new();
    public int duration;
    public Int2[]? rewarded;
    public int boss;
}

public sealed class MonsterLane
{
    public List<MonsterGroup> listMonsterGroup = new();
}

public sealed class MonsterGroup
{
    public float start_Delay;
    public int[] monsterIds = [];
}

/// <summary>A buff: which buff template to take, its amount, its duration and its kind.</summary>
public sealed class BuffScriptableObject : DataAsset
{
    public enum BuffType
    {
        NONE = 0,
        SLOW = 1,
        FIRE = 2,
        POISON = 3,
        FROZEN = 4,
        STUN = 5,
        DMG = 6,
    }

    public int effectId;
    public float amount;
    public float effectedTime;
    public BuffType buffType;
}

/// <summary>A chest kind: seconds between free chests, the gold price to open one at once, and drop rates by grade.</summary>
public sealed class ChestScriptableObject : DataAsset
{
    public double intervalTime;
    public long price;
    public Rate[] itemDropRate = [];
}

public struct Rate
{
    public Item.ItemGrade grade;
    public float rate;
}

/// <summary>An honor category with its tiers, lowest first; <see cref="DataAsset.name"/> is its title.</summary>
public sealed class HonorScriptableObject : DataAsset
{
    public int id;
    public string icon = "";
    public HonorObj[] listHonor = [];
    public int maxStar;

    // The category's title is the asset's name.
}

public struct HonorObj
{
    public int conditionAmount;
    public string condition;
    public string reward;
    public string nextString;
    public int amountReward;
}

/// <summary>One world-map colony's definition.</summary>
public sealed class WordMapScriptableObj : DataAsset
{
    public string iconHeader = "";
    public string stringHeader = "";
    public string description = "";
    public int id;
    public float intervalTime;
    public int[] goldAmount = [];
    public int[] costAmount = [];
    public int defendPower;
}

public sealed class BossFightDatabase : DataAsset
{
    public List<BossFightLevel> ListLevel = new();
}

public sealed class BossFightLevel
{
    public int IDLevel;
    public int IDBoss;
    public string nameBoss = "";
    public int defense;
    public Color colorEffect = Color.White;
}

public sealed class TreasureScriptable : DataAsset
{
    public enum TYPE
    {
        NORMAL = 0,
        RARE = 1,
        EPIC = 2,
    }

    public Int2[] rates = [];
    public TYPE type;
    public ItemScriptableObject[] listNormalItem = [];
    public ItemScriptableObject[] listRareItem = [];
    public ItemScriptableObject[] listEpicItem = [];
}

/// <summary>The lucky-spin prizes; the spin rolls a number between 0 and <see cref="GetWeight"/> over them.</summary>
public class WheelPrizeDatabase : DataAsset
{
    public List<WheelItemPrize> itemSlotList = new();

    public virtual float GetWeight() => 0f;
}

public sealed class WheelPrizeMainMenuDatabase : WheelPrizeDatabase
{
    public override float GetWeight()
    {
        float sum = 0f;
        foreach (var p in itemSlotList) sum += p.maxWeight;
        return sum;
    }

    /// <summary>The pieces of the wheel: a prize list has exactly this many prizes.</summary>
    public const int Pieces = 8;

    /// <summary>
    /// Replaces the prizes from the remote prize text; the list is swapped in only when the whole text parsed and
    /// every prize is in range: exactly <see cref="Pieces"/> prizes, each a reward of <see cref="ContentRanges"/>
    /// named once, with a whole weight of 0 or more, some weight in all. Anything else keeps the current prizes and
    /// says why in the log.
    /// </summary>
    public bool GetData(string json, DataItem.ItemDatabase? items = null, Engine.Logging.Log? log = null)
    {
        var root = JNode.Parse(json);
        var prizes = root?["WheelItemPrize"];
        string? refused = prizes == null || !prizes.IsArray ? "it is not a prize list"
            : prizes.Count != Pieces ? $"it holds {prizes.Count} prizes, not {Pieces}"
            : null;
        var list = new List<WheelItemPrize>(Pieces);
        var seen = new HashSet<Int2>();
        long weights = 0;
        for (int i = 0; refused == null && i < prizes!.Count; i++)
        {
            var e = prizes[i];
            var weight = e["maxWeight"];
            var prize = new WheelItemPrize
            {
                maxWeight = weight.AsInt,
                additionItem = new Int2(e["additionItem"]["x"].AsInt, e["additionItem"]["y"].AsInt),
                description = e["description"].Value,
            };
            long amount = e["additionItem"]["y"].AsLong;
            refused = !weight.IsNumber || weight.AsDouble < 0 || weight.AsDouble > int.MaxValue ? $"prize {i + 1} has the weight '{weight.Value}'"
                : ContentRanges.CheckReward(prize.additionItem.x, amount, items) is { } why ? $"prize {i + 1} {why}"
                : !seen.Add(prize.additionItem) ? $"prize {i + 1} repeats {prize.additionItem}"
                : null;
            weights += (long)prize.maxWeight;
            list.Add(prize);
        }
        if (refused == null && weights <= 0) refused = "no prize has any weight";
        if (refused != null)
        {
            log?.Error($"The remote prize list is refused ({refused}); the wheel keeps its prizes.");
            return false;
        }
        itemSlotList = list;
        return true;
    }
}

public sealed class WheelItemPrize
{
    public float maxWeight;
    public Int2 additionItem;
    public string description = "";

    /// <summary>The prize's stored weight ("Current_Weight_(x, y)"), 1 when none; writes are not flushed.</summary>
    public int CurrentWeight
    {
        get => AmbientWorld.Get().Store.GetInt("Current_Weight_" + additionItem, 1);
        set => AmbientWorld.Get().Store.SetInt("Current_Weight_" + additionItem, value);
    }
}

/// <summary>The effects bound to a unit's animation clips.</summary>
public sealed class ConfigEffectScriptableObject : DataAsset
{
    public List<Clip> clips = new();
}

public struct Clip
{
    public string clipName;
    public List<Effect> effects;
}

public struct Effect
{
    public enum Space
    {
        WORLD = 0,
        LOCAL = 1,
    }

    /// <summary>The effect template's resource path.</summary>
    public string name;

    public float startTime;
    public float aliveTime;

    /// <summary>Position, rotation and scale joined by ":".</summary>
    public string transform;

    public string bone;
    public Space space;
}
