using Gravenhold.Engine.Resources;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.Data;

/// <summary>
/// One hero form (also one archer troop level): base stats, their growth per level and the level-up cost bands.
/// Formulas are in single-precision floats; "truncated" is toward zero.
/// </summary>
public sealed class HeroBaseStatusScriptableObject : DataAsset
{
    public float scaleOnUI = 1f;
    public string heroName = "";

    /// <summary>The portrait's sprite name.</summary>
    public string avatar = "";

    public int originalHeroId;
    public float detectEnemyRange = 2f;
    public int damage;
    public float dmg_scale_rate;
    public int maxLevel;
    public int health;
    public float health_scale_rate;
    public float attackRange;
    public float attackRange_scale_rate;
    public float attackSpeed;
    public float attackSpeed_scale_rate;
    public float moveSpeed;
    public float moveSpeed_scale_rate;
    public float critRate;
    public float critRate_scale_rate;
    public float critDamage;
    public float critDmg_scale_rate;
    public float baseUpgradeCost;

    /// <summary>The hero's skills; the first is the active one.</summary>
    public HeroSkillScriptableObject[] skills = [];

    public List<InfoUpgradeCost> infoUpgradeCosts = new();

    /// <summary>Damage at level <paramref name="_lv"/>; levels below 2 give the base.</summary>
    public int CalculateDamage(int _lv) => _lv < 2 ? damage : (int)(dmg_scale_rate * _lv * damage + damage);

    /// <summary>Health at a level; level 1 already adds one step.</summary>
    public int CalculateHealth(int level) => health + (int)(health_scale_rate * level * health);

    public float CalculateCritDmg(int level) => critDamage + critDmg_scale_rate * level;

    public float CalculateCritRate(int level) => critRate + critRate * (critRate_scale_rate * level);

    public float CalculateAttackRange(int level) => attackRange + attackRange * (attackRange_scale_rate * level);

    /// <summary>Seconds between attacks: shorter with the level, never below 0.4.</summary>
    public float CalculateAttackSpeed(int level) => MathF.Max(attackSpeed - attackSpeed * (attackSpeed_scale_rate * level), 0.4f);

    public float CalculateMoveSpeed(int level) => moveSpeed + moveSpeed * (moveSpeed_scale_rate * level);

    /// <summary>The price of the level-up from <paramref name="_lv"/>, computed in floats and widened.</summary>
    public double GetUpgradeCost(int _lv) => baseUpgradeCost + baseUpgradeCost * GetInfoUpgradeLvScaleRate(_lv) * _lv;

    /// <summary>The rate of the band holding the level; past the last band its rate; 0 in a gap.</summary>
    public float GetInfoUpgradeLvScaleRate(int level)
    {
        if (infoUpgradeCosts.Count == 0) return 0f;
        var last = infoUpgradeCosts[^1];
        if (last.levelMax < level) return last.upgradeLv_scale_rate;
        foreach (var band in infoUpgradeCosts)
            if (band.levelMin <= level && level <= band.levelMax) return band.upgradeLv_scale_rate;
        return 0f;
    }

    public string GetHeroName() => heroName;
}

/// <summary>A level-up cost band of a hero.</summary>
public struct InfoUpgradeCost
{
    public int levelMax;
    public int levelMin;
    public float upgradeLv_scale_rate;
}

/// <summary>One hero skill with its growth per level.</summary>
public sealed class HeroSkillScriptableObject : DataAsset
{
    /// <summary>The icon's sprite name.</summary>
    public string Icon = "";

    public float Range;
    public float scaleRangeByLv;

    /// <summary>Base cool-down in seconds.</summary>
    public float Time;

    public float duration;
    public float scaleDurationByLv;
    public float scaleTimeByLv;
    public float ScaleRate;
    public float scaleRateByLv;
    public string Description = "";
    public Hero.SkillType type;
    public int ManaCost;
    public float scaleManaCostByLv;
    public string Name = "";

    public float GetRange(int _lv) => Range + Range * scaleRangeByLv * _lv;

    /// <summary>The cool-down at a level (no lower bound here).</summary>
    public float GetTime(int _lv) => Time - scaleTimeByLv * _lv;

    public float GetDuration(int _lv) => duration + scaleDurationByLv * _lv;

    public float GetScaleRate(int _lv) => ScaleRate + scaleRateByLv * _lv;

    public int GetManaCost(int _lv) => (int)(ManaCost - scaleManaCostByLv * _lv);
}

/// <summary>One castle skill of the skill tree; its id is also its position in the castle-skill list.</summary>
public sealed class SkillScriptableObject : DataAsset
{
    public int id;

    /// <summary>The icon's sprite name.</summary>
    public string icon = "";

    /// <summary>Skill points per level.</summary>
    public int cost;

    /// <summary>The player level from which the skill can be levelled.</summary>
    public int unlockLv;

    public int maxPoint;
    public string description = "";
    public CastleSkillOption[] options = [];

    /// <summary>The index of the first option of kind <paramref name="_optId"/>, or -1.</summary>
    public int GetOptById(int _optId)
    {
        for (int i = 0; i < options.Length; i++)
            if ((int)options[i].curOption == _optId) return i;
        return -1;
    }

    /// <summary>The option's value at a level (per-level value times the level); -1 when the skill lacks the option.</summary>
    public float GetIndexByLv(int _optId, int _lv)
    {
        int i = GetOptById(_optId);
        return i == -1 ? -1f : options[i].scalePerLv * _lv;
    }
}

/// <summary>What one level of a castle skill adds to one option.</summary>
public struct CastleSkillOption
{
    public enum SkillOption
    {
        CASTLE_HP = 0,
        CASTLE_MP = 1,
        CASTLE_MP_REGEN = 2,
        CASTLE_HP_PERCENT = 3,
        CASTLE_MP_PERCENT = 4,
        ARCHER_DMG = 5,
        ARCHER_DMG_PERCENT = 6,
        ARCHER_CRIT_DMG_PERCENT = 7,
        ARCHER_CRIT_RATE = 8,
        HERO_CRIT_RATE = 9,
        HERO_CRIT_DMG_PERCENT = 10,
        HERO_DMG = 11,
        HERO_DMG_PERCENT = 12,
        COOLDOWN_REDUCTION = 13,
        COOLDOWN_REDUCTION_PERCENT = 14,
        ARCHER_ATTACK_SPEED_PERCENT = 15,
    }

    public SkillOption curOption;
    public float scalePerLv;
    public float baseIndex;
}

/// <summary>
/// Base values of the castle with level bands; a second asset of this class prices the archer upgrades. The
/// bands must cover every level from 0 to the cap: a level outside every band has no value.
/// </summary>
public sealed class CastleScriptableObject : DataAsset
{
    public long baseCost;
    public int baseHp;
    public int baseMp;
    public float baseMpRegenPerSecond;
    public List<CastleUpgradeCostLevelInfo> infoUpgradeCosts = new();

    public long GetUpgradeCost(int _lv)
    {
        var b = Band(_lv);
        return (long)(b.rateCostPerLevel * (float)baseCost * _lv + (float)baseCost);
    }

    public int GetHpByLevel(int _lv) => (int)(Band(_lv).rateHpBonusPerLevel * baseHp * _lv + baseHp);

    public int GetMpByLevel(int _lv) => (int)(Band(_lv).rateMpBonusPerLevel * baseMp * _lv + baseMp);

    public float GetMpRegenByLevel(int _lv) => baseMpRegenPerSecond + baseMpRegenPerSecond * Band(_lv).rateMpRegenBonusPerLevel * _lv;

    /// <summary>The first band holding the level, or null.</summary>
    public CastleUpgradeCostLevelInfo? GetInfoUpgradeLvScaleRate(int level)
    {
        foreach (var band in infoUpgradeCosts)
            if (band.FromLevel <= level && level <= band.ToLevel) return band;
        return null;
    }

    private CastleUpgradeCostLevelInfo Band(int level) =>
        GetInfoUpgradeLvScaleRate(level) ?? throw new InvalidOperationException($"'{name}' has no level band holding level {level}.");
}

/// <summary>A level band of the castle or archer definition.</summary>
public struct CastleUpgradeCostLevelInfo
{
    public int FromLevel;
    public int ToLevel;
    public float rateMpBonusPerLevel;
    public float rateHpBonusPerLevel;
    public float rateMpRegenBonusPerLevel;
    public float rateCostPerLevel;
}

/// <summary>An older form of the castle's base values; nothing reads it.</summary>
public sealed class CastleBaseData
{
    public int baseCostUpgrade;
    public float scaleCostUpgradeByLv;
    public int hp;
    public float scaleHpRateByLevel;
    public int mp;
    public float scaleMpRateByLevel;
    public float mpRegenSpeedPerSecond;
    public float scaleRate_MpRegen;

    public CastleBaseData(int _baseCost, float _scaleCost, int _hp, float _scaleHp, int _mp, float _scaleMp, float _regen, float _scaleRegen)
    {
        baseCostUpgrade = _baseCost;
        scaleCostUpgradeByLv = _scaleCost;
        hp = _hp;
        scaleHpRateByLevel = _scaleHp;
        mp = _mp;
        scaleMpRateByLevel = _scaleMp;
        mpRegenSpeedPerSecond = _regen;
        scaleRate_MpRegen = _scaleRegen;
    }
}
