using System.Globalization;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The hero list of the heroes screen: one cell per configured hero line of the slot's type (a promoted line under
/// its current form), and the two paid actions of the screen, buying a hero and levelling it up, both for gold.
/// It works on its own copy of the hero configuration, parsed from the text, so nothing it changes reaches the
/// home screen's parsed configuration.
/// </summary>
public sealed class HeroesScrollListUI : Behaviour
{
    public RectTransform? m_ParentUI;
    public ScrollRect? m_ListHeroScrollView;
    public HeroManagerButtonPanelUI? m_HeroManagerButtonPanelUI;
    public HeroesModal? m_HeroesModal;
    public HeroesAbilityManagerUI? m_HeroesAbilityManagerUI;
    public HeroesSkillInforManagerUI? m_HeroesSkillInforManagerUI;
    public UIPopup? m_Popup;

    /// <summary>Hero type icons by type: 0 far, 1 near, 2 machine.</summary>
    public string[] m_ListIconHeroType = [];

    public SceneObject? m_PrefabseItemHeroUI;
    public HeroesSelectedItemUI? m_HeroesSelectedItemUI;
    public AudioClip? m_ErrorSoundEffect;
    public Text? m_HeroDescription;

    [NonSerialized] public List<ItemHeroesUI> m_ListItemHeroActives = new();

    /// <summary>Told of each hero bought (the tutorial's buy-hero step ends on it).</summary>
    [NonSerialized] public Action<ItemHeroesUI>? onHeroBought;
    [NonSerialized] public ItemHeroesUI? m_ItemSelected;
    [NonSerialized] public List<HeroConfigEntry>? m_HeroConfigs;
    [NonSerialized] public PlayerData? m_PlayerData;
    public List<int> m_ListOriginId = [0, 1, 2, 3, 4, 19, 25, 28, 31, 34, 37];
    [NonSerialized] public List<SceneObject> itemfortest = new();

    private GameManager? Gm => this.Game.Manager;

    private string ConfigText => this.Game.Home?.jsonConfigHeroes is { Length: > 0 } t
        ? t
        : this.Game.Manager?.World.Resources.LoadText(MainMenuUI.HeroConfigResource) ?? "";

    // The configuration as last read and the text it was read from: each closing puts back a fresh copy of the
    // lines (the cells change their copy's ids), read anew only when the configuration's text has changed.
    [NonSerialized] private string? _configReadFrom;
    [NonSerialized] private List<HeroConfigEntry>? _configRead;

    private List<HeroConfigEntry> FreshConfigs()
    {
        var text = ConfigText;
        if (_configRead == null || !string.Equals(text, _configReadFrom, StringComparison.Ordinal))
        {
            _configRead = HeroConfigEntry.Parse(text);
            _configReadFrom = text;
        }
        return _configRead.ConvertAll(static e => e.Copy());
    }

    /// <summary>Builds one cell per configured line of <paramref name="_type"/>, in configuration order.</summary>
    public void InitWithType(PlayerData data, int _type)
    {
        m_HeroConfigs ??= FreshConfigs();
        m_PlayerData = data;
        var entries = m_HeroConfigs.FindAll(e => e.type == _type);
        foreach (var owned in data.heroes)
        {
            if (owned.type != _type || m_ListOriginId.Contains(owned.id)) continue;
            var def = Gm?.GetHero(owned.id);
            if (def == null) continue;
            var entry = entries.Find(e => e.id == def.originalHeroId);
            if (entry != null) entry.id = owned.id;
        }
        if (m_PrefabseItemHeroUI == null || m_ParentUI == null) return;
        foreach (var entry in entries)
        {
            var obj = World.Instantiate(m_PrefabseItemHeroUI, m_ParentUI);
            // Named by the line's base form, so that a script or a test can find the line's cell.
            obj.Name = "HeroCell" + entry.id.ToString(CultureInfo.InvariantCulture);
            obj.SetActive(true);
            itemfortest.Add(obj);
            var cell = obj.GetComponent<ItemHeroesUI>()!;
            if (cell.m_CanvasGroup != null)
            {
                cell.m_CanvasGroup.Alpha = 0f;
                cell.FadeItem(1);
            }
            int form = entry.id;
            var def = Gm?.GetHero(form);
            string? skillIcon = def != null && def.skills.Length > 0 ? def.skills[0].Icon : null;
            cell.Init(form, entry.price.ToString(CultureInfo.InvariantCulture), Avatar(def, entry.type), skillIcon, def?.heroName ?? "",
                GetHeroLevel(form), CheckItemHeroesIsEquip(form), CheckItemHeroesIsBought(form), def, entry.type, entry.itemSlotType, entry.items,
                entry.type >= 0 && entry.type < m_ListIconHeroType.Length ? m_ListIconHeroType[entry.type] : null);
            if (cell.m_Button != null)
            {
                cell.m_Button.OnClick.RemoveAllListeners();
                cell.m_Button.OnClick.AddListener(() => OnItemPressClick(cell));
            }
            m_ListItemHeroActives.Add(cell);
        }
    }

    /// <summary>The portrait, or the type's icon when the window has no picture of that name.</summary>
    private string? Avatar(HeroBaseStatusScriptableObject? def, int type)
    {
        string fallback = type >= 0 && type < m_ListIconHeroType.Length ? m_ListIconHeroType[type] : "hero";
        return DrawnSprite.Or(World, def?.avatar, fallback);
    }

    /// <summary>Owned heroes in no slot first, then heroes not owned, then heroes in a slot; the first is shown.</summary>
    public void SortItem()
    {
        var sorted = m_ListItemHeroActives.OrderBy(c => c.IsEquip()).ThenBy(c => !c.IsBought()).ToList();
        for (int i = 0; i < sorted.Count; i++) sorted[i].Transform.SetSiblingIndex(i);
        if (sorted.Count > 0) ShowItemWithIndex(sorted[0].itemId);
    }

    /// <summary>Selects and shows the cell of a form (the first cell when no cell has it).</summary>
    public void ShowItemWithIndex(int _index)
    {
        m_ItemSelected = null;
        foreach (var cell in m_ListItemHeroActives)
        {
            bool hit = cell.itemId == _index && m_ItemSelected == null;
            cell.SetActiveSelected(hit ? 1 : 0);
            if (hit) m_ItemSelected = cell;
        }
        if (m_ItemSelected == null && m_ListItemHeroActives.Count > 0)
        {
            m_ItemSelected = m_ListItemHeroActives[0];
            m_ItemSelected.SetActiveSelected(1);
        }
        if (m_ItemSelected == null) return;
        Show(m_ItemSelected);
    }

    public void OnItemPressClick(ItemHeroesUI _item)
    {
        m_HeroesModal?.ShowDotAnimation(false);
        OnPlayButtonNormalSound();
        foreach (var cell in m_ListItemHeroActives) cell.SetActiveSelected(ReferenceEquals(cell, _item) ? 1 : 0);
        m_ItemSelected = _item;
        Show(_item);
    }

    private void Show(ItemHeroesUI cell)
    {
        var modal = m_HeroesModal;
        cell.m_CurrentSlotIndex = cell.itemId;
        if (modal == null) return;
        modal.m_CurrentItemSelected = cell;
        modal.UpdateDisplayData(cell);
        modal.GetHero(cell.itemId, true);
        modal.LoadPromotionData(cell.m_OriginalId);
        SetHeroPassiveDescription(cell.m_OriginalId);
        if (cell.IsBought())
        {
            m_HeroManagerButtonPanelUI?.DisableButtonPromotion(modal.m_HeroesDataManager?.IsHavePromotion(cell.m_OriginalId) ?? false);
            modal.SetLevelUpButton(cell.m_HeroBase?.GetUpgradeCost(cell.LevelNumber + 1) ?? 0, 0, () => OnLevelUpHero(cell), cell);
            modal.ShowDotAnimation(CheckLevelRequiredPromotion(cell.itemId, cell.LevelNumber));
        }
        else modal.SetBuyButton(cell.m_ItemValue, 0, () => BuyHero(cell));
    }

    /// <summary>The description of the line node of a form, breathing in and out.</summary>
    public void SetHeroPassiveDescription(int _heroId)
    {
        var node = m_HeroesModal?.GetPromotionNode().Find(n => n.Id == _heroId);
        if (node == null || m_HeroDescription == null) return;
        m_HeroDescription.Value = node.Description;
        m_HeroDescription.KillTweens();
        m_HeroDescription.Color = m_HeroDescription.Color.WithAlpha(0.7f);
        m_HeroDescription.FadeTo(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    /// <summary>A promotion is ready: an unreached child of the form whose level requirement the hero meets.</summary>
    public bool CheckLevelRequiredPromotion(int id, int level) =>
        m_HeroesModal?.GetPromotionNode().Exists(n => n.ParentId == id && n.IsReached == 0 && n.LvRequire <= level) ?? false;

    /// <summary>The level-up of an owned hero for the price the level-up button shows.</summary>
    public void OnLevelUpHero(ItemHeroesUI _item)
    {
        var data = m_PlayerData ?? Gm?.GetCurrentPlayerData();
        var hero = data?.GetHeroDataFromId(_item.itemId);
        var def = _item.m_HeroBase;
        var modal = m_HeroesModal;
        if (data == null || hero == null || def == null || modal == null) return;
        Log.Info($"{_item.m_CurrentHeroName} {hero.level} {def.maxLevel}");
        if (hero.level < def.maxLevel)
        {
            long cost = modal.GetLevelUpButtonCost();
            if (data.LevelUpHero(hero, cost, def.maxLevel))
            {
                OnPlayUsingGoldButtonSound();
                string lv = hero.level.ToString(CultureInfo.InvariantCulture);
                modal.SetHeroLevel(lv);
                _item.SetActiveHeroLevel(hero.level);
                _item.SetLevel(lv);
                modal.UpgradeAbility(_item.m_HeroType, def, lv, _item.itemId);
                modal.SetLevelUpButton(def.GetUpgradeCost(hero.level + 1), 0, () => OnLevelUpHero(_item), _item);
                modal.ShowLevelUpHero();
                modal.HideSkill();
                modal.ShowSkill(def, hero.level);
                modal.ShowDotAnimation(CheckLevelRequiredPromotion(hero.id, hero.level));
                if (hero.level >= def.maxLevel)
                {
                    modal.SetMaxLevelUpButton();
                    modal.SetEnableLevelUpHeroButton(!(modal.m_HeroesDataManager?.IsHavePromotionMax(_item.itemId) ?? true));
                }
                else modal.SetEnableLevelUpHeroButton(true);
                AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_LEVEL_UP_SUCCESS, data.Wave, hero.id, hero.level, data.heroes.Count);
                return;
            }
            OnPlayErrorButtonSound();
            m_Popup?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
        }
        else this.Game.Home?.ShowConfirmBox(StringConstant.s_NotiUpLevelMax, null, "");
        AnalyticsEvents.LogHero(AnalyticsEvents.EventName.HERO_LEVEL_UP_FAILED, data.Wave, hero.id, hero.level, data.heroes.Count);
    }

    /// <summary>Buys the cell's hero for its price and stands it in the screen's slot at once.</summary>
    public void BuyHero(ItemHeroesUI _item)
    {
        var data = m_PlayerData ?? Gm?.GetCurrentPlayerData();
        var modal = m_HeroesModal;
        if (data == null) return;
        long price = _item.m_ItemValue;
        if (data.Gold < price)
        {
            OnPlayErrorButtonSound();
            m_Popup?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
            AnalyticsEvents.LogByHeroFaild(data.Wave, _item.itemId, data.heroes.Count);
            return;
        }
        var hero = new HeroData
        {
            id = _item.itemId,
            level = 1,
            itemSlotType = (int[])_item.m_ItemSlotType.Clone(),
            items = (int[])_item.m_Items.Clone(),
            type = _item.m_HeroType,
            price = _item.m_ItemValue,
        };
        // The gold, the hero and its place in the team commit as one purchase.
        if (data.BuyHero(hero, price, () =>
            {
                _item.SetBoughtSuccess(true);
                _item.SetActiveHeroLevel(1);
                _item.SetLevel("1");
                _item.SetActiveValuePanel(0);
                _item.SetActiveItemPanel(_item.HasSkill ? 1 : 0);
                _item.SetActiveLevel(1);
                if (modal == null) return;
                modal.UpdateDisplayDataForBoughtHero(_item);
                modal.SetLevelUpButton(_item.m_HeroBase?.GetUpgradeCost(2) ?? 0, 0, () => OnLevelUpHero(_item), _item);
                modal.EquipHeroAfterBuy();
            }))
        {
            OnPlayUsingGoldButtonSound();
            onHeroBought?.Invoke(_item);
        }
        AnalyticsEvents.LogByHero(data.Wave, _item.itemId, data.heroes.Count);
    }

    public void OnClickItemSlot0() => OpenItemSlot(0, GetItemSlotType0());

    public void OnClickItemSlot1() => OpenItemSlot(1, GetItemSlotType1());

    private void OpenItemSlot(int slot, int type)
    {
        OnPlayButtonNormalSound();
        if (m_HeroesSelectedItemUI == null) return;
        m_HeroesSelectedItemUI.Show();
        m_HeroesSelectedItemUI.InitializedItem(slot, type);
        this.Game.Home?.m_PositionHeroManager?.ActiveHero(false);
    }

    public ItemHeroesUI? GetItemBySlotIndex(int _id) => m_ListItemHeroActives.Find(c => c.itemId == _id);

    public void SetItemHeroEquip(HeroData? _hr, ItemHeroesUI _item)
    {
        if (_hr != null) _item.SetItemsSlot(_hr.items, _item.m_Items);
    }

    public void SetItemSlotType(int[] _slotType)
    {
        if (_slotType.Length > 0) m_HeroManagerButtonPanelUI?.SetSlotTypeItem0(_slotType[0]);
        if (_slotType.Length > 1) m_HeroManagerButtonPanelUI?.SetSlotTypeItem1(_slotType[1]);
    }

    public int GetItemSlotType0() => m_HeroManagerButtonPanelUI?.GetSlotTypeItem0() ?? 0;

    public int GetItemSlotType1() => m_HeroManagerButtonPanelUI?.GetSlotTypeItem1() ?? 0;

    public void DeActiveAllItem(bool isActice)
    {
        foreach (var cell in m_ListItemHeroActives)
            if (cell.m_Button != null) cell.m_Button.Interactable = isActice;
    }

    /// <summary>Closing: a fresh copy of the configuration, every cell destroyed, no selection.</summary>
    public void ClearListItem()
    {
        m_HeroConfigs = FreshConfigs();
        ReSortSiblingOrder();
        m_ListItemHeroActives.Clear();
        foreach (var obj in itemfortest) World.Destroy(obj);
        itemfortest.Clear();
        m_ItemSelected = null;
    }

    public void ReSortSiblingOrder()
    {
        for (int i = 0; i < m_ListItemHeroActives.Count; i++) m_ListItemHeroActives[i].Transform.SetSiblingIndex(i);
    }

    public string GetHeroLevel(int _id) => m_PlayerData?.GetHeroDataFromId(_id)?.level.ToString(CultureInfo.InvariantCulture) ?? "1";

    public bool CheckItemHeroesIsEquip(int _id) => m_PlayerData?.slotHeroInfos.Exists(s => s.heroId == _id) ?? false;

    public bool CheckItemHeroesIsBought(int _id) => m_PlayerData?.GetHeroDataFromId(_id) != null;

    public HeroData? GetHeroItem(int _id) => m_PlayerData?.GetHeroDataFromId(_id);

    public HeroConfigEntry? GetNodeByOriginalId(int _originId, List<HeroConfigEntry> nodes) => nodes.Find(e => e.id == _originId);

    public List<ItemHeroesUI> GetListItem() => m_ListItemHeroActives;

    public ItemHeroesUI? GetCurrentItemSelected() => m_ItemSelected;

    public void OnPlayButtonNormalSound() => Gm?.audioManager?.NormalButtonClick();

    public void OnPlayUsingGoldButtonSound() => Gm?.audioManager?.UsingGoldButtonClick();

    public void OnPlayErrorButtonSound() => Gm?.audioManager?.PlayOneShot(m_ErrorSoundEffect);
}
