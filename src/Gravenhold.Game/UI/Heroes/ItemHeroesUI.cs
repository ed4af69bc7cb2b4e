/*
 * Draws one hero's line in the list and keeps the values that the heroes screen reads back from
 * it. Init sets everything at once: it fills the texts and panels, stores the hero's state, clears
 * both item icons and then loads the worn ones from the player data. Later changes come through
 * small setters, many of which touch either the stored state or the picture but not both, so a
 * caller often needs a pair of them. The cell holds two item slots, and its icon, frame and id
 * arrays share the same index.
 */
using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// One hero line in the heroes screen's list: avatar, name, skill icon, level, type icon, the two worn items with
/// their grade frames, the equipped badge while the hero stands in a team slot, and the price while not owned.
/// </summary>
public sealed class ItemHeroesUI : Behaviour
{
    public CanvasGroup? m_BackgroundSelect;
    public CanvasGroup? m_LevelHeroObj;
    public CanvasGroup? m_EquipHeroObj;
    public CanvasGroup? m_ValuePanel;
    public CanvasGroup? m_ItemPanel;
    public Text? m_HeroNameText;
    public Text? m_LevelHeroText;
    public Text? m_CostValue;
    public Image? m_IconSkill;
    public Image? m_IconHero;
    public Image? m_IconHeroType;
    public Image?[] m_IconItem = new Image?[2];
    public Image?[] m_gradeFrame = new Image?[2];
    public CanvasGroup? m_CanvasGroup;
    public CanvasGroup? m_ItemSkillCanvasGroup;
    public Button? m_Button;

    /// <summary>
    /// Id of the form shown now. A promotion or revert rewrites it, while m_OriginalId stays, so
    /// comparisons that must survive a change of form use m_OriginalId.
    /// </summary>
    [NonSerialized] public int itemId;
    [NonSerialized] public bool m_IsEquip;
    [NonSerialized] public bool m_IsBought;
    [NonSerialized] public string m_CurrentHeroName = "";
    /// <summary>
    /// Kept as text and parsed by LevelNumber when a number is needed.
    /// </summary>
    [NonSerialized] public string m_CurrentLevel = "";
    [NonSerialized] public HeroBaseStatusScriptableObject? m_HeroBase;
    [NonSerialized] public int m_HeroType;
    /// <summary>
    /// The price as a number, or 0 when the price text does not parse. The buy panel is offered
    /// only for a value above 0.
    /// </summary>
    [NonSerialized] public int m_ItemValue;
    [NonSerialized] public int[] m_ItemSlotType = new int[2];
    /// <summary>
    /// The uniqueId of the item worn in each slot, with 0 for an empty slot.
    /// </summary>
    [NonSerialized] public int[] m_Items = new int[2];

    /// <summary>The form under which the cell was last shown.</summary>
    [NonSerialized] public int m_CurrentSlotIndex;

    [NonSerialized] public int m_OriginalId;

    /// <summary>Grade frame colours; a common item (or an unknown grade) has an invisible frame.</summary>
    public static Color GradeColor(Item.ItemGrade grade) => grade switch
    {
        Item.ItemGrade.GREAT => new Color(0.61f, 1f, 0f, 1f),
        Item.ItemGrade.RARE => new Color(0f, 0.62f, 1f, 1f),
        Item.ItemGrade.EPIC => new Color(1f, 0.24f, 0.78f, 1f),
        Item.ItemGrade.LEGENDARY => new Color(1f, 1f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 0f),
    };

    public void Init(int _index, string _value, string? _iconHero, string? _iconSkill, string _heroName, string _heroLevel, bool _isEquip, bool _isBought,
        HeroBaseStatusScriptableObject? _base, int _hrType, int[] _itemSlotType, int[] _items, string? _iconHeroType)
    {
        itemId = _index;
        SetCostValue(_value);
        SetHeroName(_heroName);
        if (!string.IsNullOrEmpty(_iconHero)) SetIconHero(_iconHero);
        bool hasSkill = _base != null && _base.skills.Length > 0;
        // Without a skill the group is hidden at once. With a skill but no icon name, neither
        // branch runs and the group stays as it was.
        if (!hasSkill) SetAlpha(m_ItemSkillCanvasGroup, 0f);
        else if (!string.IsNullOrEmpty(_iconSkill))
        {
            DoFadeItemSkill(1);
            SetIconHeroSkill(_iconSkill);
        }
        // The level badge shows only for a number above zero, so "7" shows it while "0", an empty
        // string or other text hides it.
        bool level = int.TryParse(_heroLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lv) && lv > 0;
        SetActiveLevel(level ? 1 : 0);
        if (m_LevelHeroText != null) m_LevelHeroText.Value = _heroLevel;
        if (_isBought)
        {
            SetActiveValuePanel(0);
            // Even an owned hero shows the item panel only when its form has a skill.
            SetActiveItemPanel(hasSkill ? 1 : 0);
        }
        else
        {
            SetActiveValuePanel(1);
            SetActiveItemPanel(0);
        }
        SetActiveEquipment(_isEquip ? 1 : 0);
        if (m_IconHeroType != null && !string.IsNullOrEmpty(_iconHeroType)) m_IconHeroType.Sprite = _iconHeroType;
        m_IsEquip = _isEquip;
        m_IsBought = _isBought;
        m_CurrentHeroName = _heroName;
        m_CurrentLevel = _heroLevel;
        m_HeroBase = _base;
        m_HeroType = _hrType;
        m_ItemValue = int.TryParse(_value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        // The values are copied into the cell's own arrays, so later changes to the cell do not
        // reach the arrays passed in.
        SetItemsSlot(_itemSlotType, m_ItemSlotType);
        SetItemsSlot(_items, m_Items);
        // Both slots are blanked first because LoadEquipItem skips empty ones, and a reused cell
        // would otherwise keep the previous hero's icons.
        for (int k = 0; k < 2; k++) SetSpriteItem(k, null);
        // Without a definition the hero counts as its own original form.
        m_OriginalId = _base?.originalHeroId ?? _index;
        LoadEquipItem(this.Game.Manager?.GetCurrentPlayerData()?.GetHeroDataFromId(_index));
    }

    /// <summary>The icons of the items the hero wears; an entry whose item is gone shows nothing.</summary>
    public void LoadEquipItem(HeroData? _hrData)
    {
        if (_hrData == null) return;
        var gm = this.Game.Manager;
        var data = gm?.GetCurrentPlayerData();
        for (int k = 0; k < _hrData.items.Length && k < 2; k++)
        {
            if (_hrData.items[k] == 0) continue;
            var item = data?.GetItemByUniqueId(_hrData.items[k]);
            // The manager cannot be null once an item was found, since the item was reached
            // through it.
            SetSpriteItem(k, item == null ? null : gm!.GetItem(item.itemId));
        }
    }

    /// <summary>
    /// Passing null switches off the icon and its frame, and an index other than 0 or 1 is ignored.
    /// The old sprite stays assigned but is not drawn.
    /// </summary>
    public void SetSpriteItem(int _index, ItemScriptableObject? _item)
    {
        if (_index < 0 || _index > 1) return;
        if (m_IconItem[_index] is { } icon)
        {
            icon.Enabled = _item != null;
            if (_item != null) icon.Sprite = Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, _item.icon, "sword") ?? "sword";
        }
        if (m_gradeFrame[_index] is { } frame)
        {
            frame.Enabled = _item != null;
            if (_item != null) frame.Color = GradeColor(_item.grade);
        }
    }

    /// <summary>The price text; a price of nothing or less hides it.</summary>
    public void SetCostValue(string value)
    {
        if (m_CostValue == null) return;
        // Only text that parses as a number can hide the price: "0" and "-1" hide it, while "250"
        // or a word stays visible.
        bool none = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long p) && p <= 0;
        m_CostValue.SceneObject.SetActive(!none);
        m_CostValue.Value = value;
    }

    public void SetHeroName(string name)
    {
        if (m_HeroNameText != null && !string.IsNullOrEmpty(name)) m_HeroNameText.Value = name;
    }

    /// <summary>
    /// Changes the drawn text only. GetHeroLevel and LevelNumber keep the old level until
    /// SetActiveHeroLevel is called as well.
    /// </summary>
    public void SetLevel(string level)
    {
        if (m_LevelHeroText != null && !string.IsNullOrEmpty(level)) m_LevelHeroText.Value = level;
    }

    /// <summary>
    /// Changes the stored level only; SetLevel is what updates the text on screen.
    /// </summary>
    public void SetActiveHeroLevel(int level) => m_CurrentLevel = level.ToString(CultureInfo.InvariantCulture);

    public void SetIconHero(string sp)
    {
        if (m_IconHero != null) m_IconHero.Sprite = sp;
    }

    public void SetIconHeroSkill(string sp)
    {
        if (m_IconSkill != null) m_IconSkill.Sprite = Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, sp, "skill") ?? "skill";
    }

    /// <summary>
    /// A value of 1 fades in over 0.3 seconds of real time, and any other value applies at once.
    /// </summary>
    public void DoFadeItemSkill(int alpha)
    {
        if (m_ItemSkillCanvasGroup == null) return;
        if (alpha == 1) m_ItemSkillCanvasGroup.FadeTo(1f, 0.3f).SetRealTime();
        else m_ItemSkillCanvasGroup.Alpha = alpha;
    }

    public void SetActiveLevel(int a) => SetAlpha(m_LevelHeroObj, a);
    public void SetActiveValuePanel(int a) => SetAlpha(m_ValuePanel, a);
    public void SetActiveItemPanel(int a) => SetAlpha(m_ItemPanel, a);
    public void SetActiveSelected(int a) => SetAlpha(m_BackgroundSelect, a);

    /// <summary>The equipped badge pops from 1.5 back to its size.</summary>
    public void SetActiveEquipment(int _alpha)
    {
        if (m_EquipHeroObj == null) return;
        var t = m_EquipHeroObj.Transform;
        // An earlier pop may still be running, and two tweens driving the same scale would fight
        // each other.
        t.KillTweens();
        t.LocalScale = new Vector3(1.5f);
        m_EquipHeroObj.Alpha = _alpha;
        t.ScaleTo(1f, 0.2f).SetEase(Ease.OutBounce).SetRealTime();
    }

    public void FadeItem(int alpha) => m_CanvasGroup?.FadeTo(alpha, 0.3f).SetRealTime();

    /// <summary>
    /// Copies up to the shorter length, so a source of three fills a target of two with its first
    /// two values. A shorter source leaves the remaining target entries unchanged.
    /// </summary>
    public void SetItemsSlot(int[] source, int[] target)
    {
        for (int i = 0; i < source.Length && i < target.Length; i++) target[i] = source[i];
    }

    public void SetItemId(int id) => itemId = id;
    public int GetItemId() => itemId;
    public void SetBase(HeroBaseStatusScriptableObject? b) => m_HeroBase = b;
    public HeroBaseStatusScriptableObject? GetBase() => m_HeroBase;
    public void SetEqipItem(bool e) => m_IsEquip = e;
    /// <summary>
    /// Sets the flag only; the badge is drawn by SetActiveEquipment.
    /// </summary>
    public void SetEquipSuccess(bool e) => m_IsEquip = e;
    public bool IsEquip() => m_IsEquip;
    /// <summary>
    /// Sets the flag only, so the price and item panels must be switched separately.
    /// </summary>
    public void SetBoughtSuccess(bool b) => m_IsBought = b;
    public bool IsBought() => m_IsBought;
    public int GetItemValue() => m_ItemValue;
    public string GetHeroLevel() => m_CurrentLevel;
    public string GetHeroName() => m_CurrentHeroName;
    public int GetHeroType() => m_HeroType;
    public int[] GetItemSlotType() => m_ItemSlotType;
    public int[] GetItems() => m_Items;
    public void SetCurrentSlotIndex(int i) => m_CurrentSlotIndex = i;
    public int GetCurrentSlotIndex() => m_CurrentSlotIndex;
    public int GetOriginalId() => m_OriginalId;

    /// <summary>
    /// Reads the current definition, so the answer follows SetBase when the hero changes form.
    /// </summary>
    public bool HasSkill => m_HeroBase != null && m_HeroBase.skills.Length > 0;

    /// <summary>
    /// Text that does not parse counts as level 1, while "0" still gives 0.
    /// </summary>
    public int LevelNumber => int.TryParse(m_CurrentLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lv) ? lv : 1;

    /// <summary>
    /// Stops any running fade first, since it would overwrite the new alpha on its next step. Input
    /// is accepted only at full alpha, so a panel at 0.5 is visible but ignores taps.
    /// </summary>
    private static void SetAlpha(CanvasGroup? g, float a)
    {
        if (g == null) return;
        g.KillTweens();
        g.Alpha = a;
        g.Interactable = a >= 1f;
        g.BlocksRaycasts = a >= 1f;
    }
}
