using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>The stat a row of the stats panel shows.</summary>
public enum AbilityType
{
    DMG = 0,
    HP = 1,
    ATTACK_RANGE = 2,
    ATTACK_SPEED = 3,
    CRIT_DMG = 4,
    CRIT_RATE = 5,
}

/// <summary>One row of the stats panel: icon, name, the value with the items' bonus, and a blinking comparison arrow.</summary>
public sealed class ItemHeroAbilityUI : Behaviour
{
    public Image? m_IconAbility;
    public Text? m_AbilityName;
    public Text? m_AbilityValue;
    public CanvasGroup? m_IconArrowCanvasGroup;
    public Image? m_IconArrow;
    public AbilityType m_ItemType;
    public string greenColor = "#24FF00";
    public string redColor = "#FF0000";
    [NonSerialized] public float m_Value;
    [NonSerialized] private StringBuilderCustom m_StringBuilderCustomer = new(64);

    public void Initialize(string _sp, string _abName, string _abValue, string _abEndValue, AbilityType _type)
    {
        SetIconAbility(_sp);
        SetAbilityName(_abName);
        SetStatsValue(_abValue, _abEndValue);
        m_ItemType = _type;
    }

    /// <summary>The base with two decimals, and a non-empty bonus after it: green plus above 0, red minus otherwise.</summary>
    public void SetStatsValue(string _startValue, string _endValue)
    {
        float start = Parse(_startValue);
        var sb = m_StringBuilderCustomer;
        sb.Clear();
        sb.Append(start.ToString("F2", CultureInfo.InvariantCulture));
        if (string.IsNullOrEmpty(_endValue)) m_Value = start;
        else
        {
            float end = Parse(_endValue);
            if (end > 0f) sb.Append(" + <color=").Append(greenColor).Append(">").Append(end.ToString("F2", CultureInfo.InvariantCulture));
            else sb.Append(" - <color=").Append(redColor).Append(">").Append(MathF.Abs(end).ToString("F2", CultureInfo.InvariantCulture));
            sb.Append("</color>");
        }
        if (m_AbilityValue != null) m_AbilityValue.Value = sb.ToString();
    }

    public float GetItemCurrentValue() => m_Value;

    public AbilityType GetItemType() => m_ItemType;

    public void SetIconAbility(string? sp)
    {
        if (m_IconAbility != null && !string.IsNullOrEmpty(sp)) m_IconAbility.Sprite = sp;
    }

    public void SetAbilityName(string name)
    {
        if (m_AbilityName != null) m_AbilityName.Value = name;
    }

    /// <summary>The arrow fades towards <paramref name="alpha"/> and back for ever.</summary>
    public void ShowIconArrow(int alpha, string? sp)
    {
        ChangeIconArrow(sp);
        if (m_IconArrowCanvasGroup == null) return;
        m_IconArrowCanvasGroup.KillTweens();
        m_IconArrowCanvasGroup.FadeTo(alpha, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    public void ChangeIconArrow(string? sp)
    {
        if (m_IconArrow != null && !string.IsNullOrEmpty(sp)) m_IconArrow.Sprite = sp;
    }

    public void KillTween()
    {
        if (m_IconArrowCanvasGroup == null) return;
        m_IconArrowCanvasGroup.KillTweens();
        m_IconArrowCanvasGroup.FadeTo(0f, 0.1f).SetRealTime();
    }

    private static float Parse(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}

/// <summary>
/// The five stat rows of a hero form at a level: damage, health (near heroes) or attack range, attack speed,
/// critical damage and critical rate, each with the bonus of the items the owned hero wears.
/// </summary>
public sealed class HeroesAbilityManagerUI : Behaviour
{
    public List<ItemHeroAbilityUI> m_ListItemAbility = new();

    /// <summary>Row icons: 0 damage, 1 health, 2 attack speed, 3 critical damage, 4 critical rate, 5 attack range.</summary>
    public string[] m_ListIcon = [];

    public string m_IconArrowUp = "arrow_up";
    public string m_IconArrowDown = "arrow_down";

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();

    public void Init(int type, HeroBaseStatusScriptableObject? _data, string _level, int _heroId)
    {
        if (_data == null) return;
        for (int i = 0; i < m_ListItemAbility.Count && i < 5; i++) SetItem(i, _data, _level, type, GetItemType(i, type), _heroId);
    }

    public void ResetAllHeroAbility(int type, HeroBaseStatusScriptableObject? _data, string _level, int _heroId) => Init(type, _data, _level, _heroId);

    public void SetItem(int _index, HeroBaseStatusScriptableObject _data, string _level, int _type, AbilityType _itemType, int _heroId)
    {
        var row = m_ListItemAbility[_index];
        int level = int.TryParse(_level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) ? lv : 1;
        float value = CalculateStatsPoint(_data, _index, level, _type);
        row.Initialize(GetSpriteType(_index, _type), AbilityName(_index, _type), Invariant(value), "", _itemType);
        var hero = GetHeroDataById(_heroId);
        if (hero != null) UpdateStatsOfHeroes(hero, value, _index);
    }

    /// <summary>The row's value per its stat; row 0 is the whole damage; any index past the rows gives the damage.</summary>
    public float CalculateStatsPoint(HeroBaseStatusScriptableObject _data, int _index, int _level, int _type) => _index switch
    {
        1 => _type == 1 ? _data.CalculateHealth(_level) : _data.CalculateAttackRange(_level),
        2 => _data.CalculateAttackSpeed(_level),
        3 => _data.CalculateCritDmg(_level),
        4 => _data.CalculateCritRate(_level),
        _ => _data.CalculateDamage(_level),
    };

    public string GetSpriteType(int _index, int _type)
    {
        int icon = _index switch
        {
            1 => _type == 1 ? 1 : 5,
            2 => 2,
            3 => 3,
            4 => 4,
            _ => 0,
        };
        return icon < m_ListIcon.Length ? m_ListIcon[icon] : "";
    }

    public string AbilityName(int _index, int _type) => _index switch
    {
        1 => _type == 1 ? "HP" : "Atk Range",
        2 => "Atk Speed",
        3 => "Crit Dmg",
        4 => "Crit Rate",
        _ => "Dmg",
    };

    public AbilityType GetItemType(int _index, int _type) => _index switch
    {
        1 => _type == 1 ? AbilityType.HP : AbilityType.ATTACK_RANGE,
        2 => AbilityType.ATTACK_SPEED,
        3 => AbilityType.CRIT_DMG,
        4 => AbilityType.CRIT_RATE,
        _ => AbilityType.DMG,
    };

    /// <summary>
    /// The row's bonus from the hero's worn items: the flat values plus the percent values times the base; rows 0 and
    /// 1 add each term as a whole number. A row no item touches shows its base alone.
    /// </summary>
    public void UpdateStatsOfHeroes(HeroData _heroData, float _base, int _index)
    {
        float bonus = 0f;
        bool any = false;
        foreach (int uid in _heroData.items)
        {
            if (uid == 0 || GetItemById(uid) is not { options: { } options }) continue;
            foreach (var opt in options)
            {
                var name = (Option.Name)(int)opt.X;
                if (!Adds(_index, name, out bool percent)) continue;
                any = true;
                float term = percent ? opt.Y * _base : opt.Y;
                if (_index <= 1) term = MathF.Truncate(term);
                bonus += term;
            }
        }
        if (any) UpdateStatsElement(_index, bonus, m_ListItemAbility[_index].GetItemType());
    }

    public void UpdateAbilityItem(Item _itemData, float _base, int _index)
    {
        var probe = new HeroData { items = [_itemData.uniqueId, 0] };
        UpdateStatsOfHeroes(probe, _base, _index);
    }

    public void UpdateStatsElement(int _index, float _value, AbilityType _type)
    {
        var row = m_ListItemAbility[_index];
        row.SetStatsValue(Invariant(row.GetItemCurrentValue()), Invariant(_value));
    }

    /// <summary>Which option names add to a row, and whether as a fraction of the base.</summary>
    private static bool Adds(int row, Option.Name name, out bool percent)
    {
        percent = false;
        switch (row, name)
        {
            case (0, Option.Name.DMG):
            case (1, Option.Name.HP):
            case (2, Option.Name.ATTACK_SPEED):
            case (3, Option.Name.CRIT_DMG):
            case (4, Option.Name.CRIT_RATE):
                return true;
            case (0, Option.Name.DMG_PERCENT):
            case (1, Option.Name.HP_PERCENT):
            case (2, Option.Name.ATTACK_SPEED_PERCENT):
            case (3, Option.Name.CRIT_DMG_PERCENT):
            case (4, Option.Name.CRIT_RATE_PERCENT):
                percent = true;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Each row blinks an arrow when the other form's value differs: up when it is higher, down when lower.</summary>
    public void CompareTwoHeroAbility(HeroBaseStatusScriptableObject? originHero, HeroBaseStatusScriptableObject? compareHero, int _heroType, int _heroLevel)
    {
        if (originHero == null || compareHero == null) return;
        for (int i = 0; i < m_ListItemAbility.Count && i < 5; i++)
        {
            float a = CalculateStatsPoint(originHero, i, _heroLevel, _heroType);
            float b = CalculateStatsPoint(compareHero, i, _heroLevel, _heroType);
            if (a == b)
            {
                m_ListItemAbility[i].KillTween();
                continue;
            }
            UpdateShowArrow(i, 1, b < a ? m_IconArrowDown : m_IconArrowUp);
        }
    }

    public void UpdateShowArrow(int type, int alpha, string sp) => m_ListItemAbility[type].ShowIconArrow(alpha, sp);

    public void HideAllIconArrow()
    {
        foreach (var row in m_ListItemAbility) row.KillTween();
    }

    public void DeActiveAllItem()
    {
        foreach (var row in m_ListItemAbility) row.SceneObject.SetActive(false);
    }

    public HeroData? GetHeroDataById(int id) => Player?.GetHeroDataFromId(id);

    public Item? GetItemById(int uniqueId) => Player?.GetItemByUniqueId(uniqueId);

    private static string Invariant(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>One skill cell: icon, name, mana cost, cooldown and the description at the level.</summary>
public sealed class ItemHeroSkillUI : Behaviour
{
    public Image? m_IconSkill;
    public Text? m_SkillName;
    public Text? m_MPUseValue;
    public Text? m_CountDown;
    public Text? m_SkillDes;

    public void InitializeItemSkill(string _sp, string _skillName, string _mpCost, string _countDown, string _des, float _range)
    {
        if (m_IconSkill != null) m_IconSkill.Sprite = Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, _sp, "skill") ?? "skill";
        if (m_SkillName != null) m_SkillName.Value = _skillName;
        if (m_MPUseValue != null) m_MPUseValue.Value = _mpCost + "MP";
        if (m_CountDown != null) m_CountDown.Value = _countDown + "s";
        SetSkillDescription(_des, _range);
    }

    /// <summary>{0} becomes the whole number of the rate times 100, and each "|" a new line.</summary>
    public void SetSkillDescription(string _des, float _range)
    {
        if (m_SkillDes == null) return;
        int shown = (int)(_range * 100f);
        m_SkillDes.Value = (_des ?? "").Replace("{0}", shown.ToString(CultureInfo.InvariantCulture)).Replace("|", "\n");
    }

    public static string Describe(string des, float range) =>
        (des ?? "").Replace("{0}", ((int)(range * 100f)).ToString(CultureInfo.InvariantCulture)).Replace("|", "\n");
}

/// <summary>The skills panel: the main skill and the passive skill of a form at a level.</summary>
public sealed class HeroesSkillInforManagerUI : Behaviour
{
    public CanvasGroup? m_MainSkill;
    public CanvasGroup? m_PassiveSkill;

    public void Initialize(HeroBaseStatusScriptableObject? _data, int _level)
    {
        if (_data == null || _data.skills.Length == 0) return;
        Fill(m_MainSkill, _data.skills[0], _level);
        if (_data.skills.Length > 1) Fill(m_PassiveSkill, _data.skills[1], _level);
    }

    public void DeActiveAllItem()
    {
        if (m_MainSkill != null) m_MainSkill.Alpha = 0f;
        if (m_PassiveSkill != null) m_PassiveSkill.Alpha = 0f;
    }

    private static void Fill(CanvasGroup? cell, HeroSkillScriptableObject? skill, int level)
    {
        if (cell == null || skill == null) return;
        cell.Alpha = 1f;
        cell.GetComponent<ItemHeroSkillUI>()?.InitializeItemSkill(skill.Icon, skill.Name,
            skill.GetManaCost(level).ToString(CultureInfo.InvariantCulture),
            skill.GetTime(level).ToString("F1", CultureInfo.InvariantCulture), skill.Description, skill.GetScaleRate(level));
    }
}
