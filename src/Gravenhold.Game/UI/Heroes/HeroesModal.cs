using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The heroes screen of one team slot: the heroes that fit the slot, the shown hero standing on a display stand
/// with its name, level, stats, skills and two item slots, and the buttons to buy it, level it up, stand it in the
/// slot or take it out, and open its promotion tree. It owns the team records of the slot (equip and unequip), the
/// hero's item slot entries, and the switch between the list and the promotion view.
/// </summary>
public sealed class HeroesModal : BaseBox
{
    public CanvasGroup? m_PanelListHeroObj;
    public CanvasGroup? m_PanelPromotionObj;
    public Text? m_HeroLevel;
    public Text? m_HeroName;
    public ButtonWithPrice? m_ButtonBuyHero;
    public ButtonWithPrice? m_ButtonLevelUpHero;
    public Button? m_ButtonEquip;
    public Button? m_ButtonUnEquip;
    public HeroesScrollListUI? m_HeroScrollListUI;
    public HeroManagerButtonPanelUI? m_HeroButtonManagerUI;
    public HeroesAbilityManagerUI? m_HeroesAbilityManagerUI;
    public HeroesSkillInforManagerUI? m_HeroesSkillInforManagerUI;
    public UIPopup? m_Popup;
    public HeroSlotManagerUI? m_HeroSlotManagerUI;
    public HeroesPromotionManagerUI? m_HeroesPromotionManagerUI;
    public Button? m_BtnClose;

    /// <summary>The display stand of the shown model; its first two children are the stand's own parts.</summary>
    public Transform? m_PosHero;

    [NonSerialized] public ItemHeroesUI? m_CurrentItemSelected;
    [NonSerialized] public int m_CurrentSlotIndex;
    [NonSerialized] public PlayerData? hrPlayerData;
    public Vector2 m_DefaultPos = new(7f, 0f);
    public Vector2 m_MoveToPos = new(370f, 0f);
    public Vector2 m_MoveToPos1 = new(-370f, 0f);
    [NonSerialized] public int heroId = -1;
    [NonSerialized] public int slotId;
    [NonSerialized] public StringBuilderCustom m_StringBuilderCustom = new(64);
    public ParticleEmitter? m_EffectLevelUpHero;
    public HeroesDataManager? m_HeroesDataManager;

    [NonSerialized] private bool _wired;

    // The panels' behaviour behind the operations below; made on first use, never copied into a clone.
    [NonSerialized] private HeroesShownHero? _shown;
    [NonSerialized] private HeroesPromotionView? _promotion;
    [NonSerialized] private HeroTeamSlotEquip? _team;

    private HeroesShownHero Shown => _shown ??= new HeroesShownHero(this);
    private HeroesPromotionView Promotion => _promotion ??= new HeroesPromotionView(this);
    private HeroTeamSlotEquip Team => _team ??= new HeroTeamSlotEquip(this);

    internal PositionHeroManager? Figures => this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions;

    internal PlayerData? Player => hrPlayerData ?? this.Game.Manager?.GetCurrentPlayerData();

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        m_StringBuilderCustom = new StringBuilderCustom(64);
    }

    protected override void Start()
    {
        base.Start();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        m_ButtonEquip?.OnClick.AddListener(EquipHero);
        m_ButtonUnEquip?.OnClick.AddListener(UnEquipHero);
    }

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Opens the screen for team slot <paramref name="_slotId"/> with form <paramref name="_hrId"/> standing there (-1: none).</summary>
    public void ShowWithHeroIdAndSlotID(int _hrId, int _slotId)
    {
        Wire();
        Show();
        hrPlayerData = this.Game.Manager?.GetCurrentPlayerData();
        var list = m_HeroScrollListUI;
        if (hrPlayerData == null || list == null) return;
        int type = m_HeroSlotManagerUI?.GetHeroSlotByIndex(_slotId)?.m_SlotType ?? m_HeroSlotManagerUI?.GetHeroByIndex(_slotId)?.type ?? 0;
        list.InitWithType(hrPlayerData, type);
        heroId = _hrId;
        slotId = _slotId;
        m_CurrentSlotIndex = _slotId;
        if (_hrId == -1) list.SortItem();
        else list.ShowItemWithIndex(_hrId);
        m_CurrentItemSelected = list.GetCurrentItemSelected();
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        Figures?.ResetPosHero();
        m_HeroScrollListUI?.DeActiveAllItem(true);
        m_HeroButtonManagerUI?.DisableAllButton(true);
        m_HeroScrollListUI?.ClearListItem();
        SetHeroName("");
        if (m_HeroLevel != null) m_HeroLevel.Value = "Level ";
        HideSkill();
        var panel = m_HeroButtonManagerUI;
        if (panel != null)
        {
            panel.ShowBuyPanel(false);
            panel.ShowPanelButtonPromotion(false);
            panel.ShowLevelUpPromotionPanel(false);
            panel.ShowPanelItem(0, false);
            panel.ShowPanelEquipment(false);
        }
        SetActiveOrHidePromotion(1, 0);
        m_HeroesPromotionManagerUI?.ClearAllItem();
        this.Game.Heroes?.LoadHeroesData();
        m_CurrentItemSelected = null;
    }

    // ---------------------------------------------------------------- the shown hero

    public void UpdateDisplayData(ItemHeroesUI _item)
    {
        GetInfoItem(_item);
        Shown.Fill(_item);
    }

    public void UpdateDisplayDataForBoughtHero(ItemHeroesUI _item) => Shown.FillBought(_item);

    /// <summary>The button panels for a cell: owned heroes get level-up, equip or unequip and item slots; others the buy panel.</summary>
    public void GetInfoItem(ItemHeroesUI _item) => Shown.ShowPanelsFor(_item);

    /// <summary>After a promotion or a revert the selected cell shows form <paramref name="_heroID"/>.</summary>
    public void UpdateItemHeroData(HeroBaseStatusScriptableObject? _base, int _heroID) => Shown.BecomeForm(_base, _heroID);

    /// <summary>Puts the model of a form on the display stand, turning it once when <paramref name="isShow"/>.</summary>
    public void GetHero(int id, bool isShow) => Shown.PutOnStand(id, isShow);

    public void SetHeroName(string name)
    {
        if (m_HeroName != null) m_HeroName.Value = name;
    }

    public void SetHeroLevel(string level)
    {
        if (m_HeroLevel != null) m_HeroLevel.Value = "Level " + level;
    }

    public void ShowAbility(int _hrType, HeroBaseStatusScriptableObject? _base, string level, int _heroId) =>
        m_HeroesAbilityManagerUI?.Init(_hrType, _base, level, _heroId);

    public void UpgradeAbility(int _hrType, HeroBaseStatusScriptableObject? _base, string level, int _heroId) => ShowAbility(_hrType, _base, level, _heroId);

    public void UpgradeHeroAbility(int _hrType, HeroBaseStatusScriptableObject? _base, int level, int _heroId) =>
        ShowAbility(_hrType, _base, level.ToString(CultureInfo.InvariantCulture), _heroId);

    public void ResetHeroAbility(int _hrType, HeroBaseStatusScriptableObject? _base, int level, int _heroId) =>
        m_HeroesAbilityManagerUI?.ResetAllHeroAbility(_hrType, _base, level.ToString(CultureInfo.InvariantCulture), _heroId);

    public void ShowSkill(HeroBaseStatusScriptableObject? _data, int _level) => m_HeroesSkillInforManagerUI?.Initialize(_data, _level);

    public void HideSkill() => m_HeroesSkillInforManagerUI?.DeActiveAllItem();

    public void RefeshUISkill(ItemHeroesUI _item) => ShowSkill(_item.m_HeroBase, _item.LevelNumber);

    /// <summary>
    /// The stat rows again for the selected hero, with the items it now wears (an item levelled or changed in the
    /// item popup).
    /// </summary>
    public void RefreshSelectedStats()
    {
        var cell = m_CurrentItemSelected;
        if (cell == null) return;
        var owned = GetHeroItem(cell.itemId);
        ResetHeroAbility(cell.m_HeroType, cell.m_HeroBase, owned?.level ?? cell.LevelNumber, cell.itemId);
    }

    public void ShowIconArrow(HeroBaseStatusScriptableObject? originHero, HeroBaseStatusScriptableObject? compareHero, int _heroType, int _heroLevel) =>
        m_HeroesAbilityManagerUI?.CompareTwoHeroAbility(originHero, compareHero, _heroType, _heroLevel);

    public void HideAllArrowIcon() => m_HeroesAbilityManagerUI?.HideAllIconArrow();

    /// <summary>The level-up sparkle at the shown model's head.</summary>
    public void ShowLevelUpHero() => Shown.PlayLevelUpSparkle();

    // ---------------------------------------------------------------- price buttons

    public void SetBuyButton(double _value, int _type, Action _action) =>
        m_ButtonBuyHero?.InitButton(_value, _type, _action, this.Game.Manager?.GetIcon("0") ?? "");

    /// <summary>
    /// Prices the level-up button; for an owned hero at its cap it reads "MAX" and stays tappable only while the form
    /// can still be promoted (so that the tap can say so).
    /// </summary>
    public void SetLevelUpButton(double _value, int _type, Action _action, ItemHeroesUI item) => Shown.SetLevelUpButton(_value, _type, _action, item);

    public void SetMaxLevelUpButton() => m_ButtonLevelUpHero?.SetTextValue(StringConstant.s_Max);

    public void SetEnableLevelUpHeroButton(bool isActive) => m_ButtonLevelUpHero?.SetEnable(isActive);

    public long GetLevelUpButtonCost() => m_ButtonLevelUpHero?.GetPrice() ?? 0;

    public void ShowErrorNotEnoughCrystal() =>
        m_Popup?.OpenBuyModalFailed(1, StringConstant.s_NotEnoughCrystal, null, null, false, false, 5f);

    // ---------------------------------------------------------------- the promotion view

    /// <summary>(1, 0) shows the list, (0, 1) the promotion tree; the list's fade and slide lead, the tree's follow.</summary>
    public void SetActiveOrHidePromotion(int _listHero, int _promo) => Promotion.Switch(_listHero, _promo);

    public void LoadPromotionData(int _originalId)
    {
        var tree = m_HeroesPromotionManagerUI;
        if (tree == null || m_HeroesDataManager == null) return;
        m_HeroesDataManager.LoadPromotionData(_originalId, tree.m_PromotionJsonData, tree.m_ListPromotionNode);
    }

    public List<PromotionNode> GetPromotionNode() => m_HeroesPromotionManagerUI?.m_ListPromotionNode ?? new List<PromotionNode>();

    public void ShowDotAnimation(bool isRuning) => m_HeroButtonManagerUI?.PromotionDotAnimation(isRuning);

    public void ShowButtonLevelUpPromotionPanel(bool isShow) => m_HeroButtonManagerUI?.ShowLevelUpPromotionPanel(isShow);

    public void ShowPromotionPanel() => Promotion.Show();

    /// <summary>Back to the list; the level-up button is priced again for the hero the list shows.</summary>
    public void HidePromotionPanel() => Promotion.Hide();

    /// <summary>A form chosen in the promotion tree, shown with its stats, skills, description and model.</summary>
    public void UpdateDisplayPromotionHeroChoosenData(HeroBaseStatusScriptableObject? _base, int _heroId, int level) =>
        Promotion.ShowChosenForm(_base, _heroId, level);

    /// <summary>Prices the promotion view's level-up (for the given level; 1 is taken as 2) and the screen's own button alike.</summary>
    public void SetButtonLevelUpPromotionPrice(HeroBaseStatusScriptableObject? _base, int level, Action? _action) =>
        Promotion.SetLevelUpPrice(_base, level, _action);

    public void SetMaxLevelUpPromotionPrice() => m_HeroButtonManagerUI?.SetButtonMaxLevelUpPromotionPrice();

    public void SetEnableLevelUpPromotionButton(bool isActive) => m_HeroButtonManagerUI?.SetEnableLevelUpPromotionButton(isActive);

    public float GetPromotionPanelAlpha() => m_PanelPromotionObj?.Alpha ?? 0f;

    // ---------------------------------------------------------------- equipping the slot

    /// <summary>Stands the selected hero in the screen's slot; a hero already there leaves, and the chosen hero leaves any other slot.</summary>
    public void EquipHero()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        int old = Team.EquipSelected();
        var data = Player;
        if (data != null) AnalyticsEvents.LogHero(AnalyticsEvents.EventName.EQUIP_HERO, data.Wave, old, -1, data.heroes.Count);
    }

    public void EquipHeroAfterBuy()
    {
        Team.EquipSelected();
        m_CurrentItemSelected?.SetEquipSuccess(true);
        m_CurrentItemSelected?.SetActiveEquipment(1);
        m_HeroButtonManagerUI?.SetEquipHeroAferBuy();
    }

    /// <summary>Takes the selected hero out of its slot; the slot stays empty.</summary>
    public void UnEquipHero() => Team.UnEquip();

    public SlotHeroData? CheckHeroIsEquip(int _slotIndex) => Team.RecordInSlot(_slotIndex);

    public SlotHeroData? CheckHeroIsEquipByHeroId(int _hrId) => Team.RecordOfSlotHolding(_hrId);

    public void RemoveSlotHeroData(SlotHeroData record) => Player?.TakeOutOfTeam(record);

    public void UpdateHeroSlot(int _id, int _hrId) => Team.UpdateHeroSlot(_id, _hrId);

    public void UpdateEquipUnEquipItem(bool isEquip)
    {
        var cell = m_CurrentItemSelected;
        if (cell != null)
        {
            cell.SetEquipSuccess(isEquip);
            cell.SetActiveEquipment(isEquip ? 1 : 0);
        }
        m_HeroButtonManagerUI?.SetEquipHero(isEquip);
    }

    public void UpdateEquipUnEquipItemCusttom(ItemHeroesUI item, bool isEquip) => item.SetEquipSuccess(isEquip);

    /// <summary>The line of the hero standing in the slot; -1 for an empty slot.</summary>
    public int GetOriginalHeroId() => heroId == -1 ? -1 : this.Game.Manager?.GetHero(heroId)?.originalHeroId ?? -1;

    public void SetHeroIDCurrent(int id) => heroId = id;

    public ItemHeroesUI? GetCurrentItemSelected() => m_HeroScrollListUI?.GetCurrentItemSelected();

    public int GetCurrentSlotIndex() => m_CurrentSlotIndex;

    public HeroSlotIndex? GetCurrentHeroSlotIndex(int i) => m_HeroSlotManagerUI?.GetHeroSlotByIndex(i);

    public HeroSlot? GetCurrentHeroSlot(int i) => m_HeroSlotManagerUI?.GetHeroByIndex(i);

    public HeroData? GetHeroItem(int _id) => Player?.GetHeroDataFromId(_id);

    // ---------------------------------------------------------------- item slots

    public void GetHeroItem(int _index, ItemScriptableObject? _itemData) => m_HeroButtonManagerUI?.SetItemIcon(_index, _itemData);

    /// <summary>Wears the item popup's selected item in the selected hero's slot (it leaves whoever wore it).</summary>
    public void SetEquipItemHero(int _slotItem, ItemScriptableObject? _itemData, int _slotIndex, Item? item) =>
        Shown.WearItem(_slotItem, _itemData, _slotIndex, item);

    public void UnEquipItemHero(int _slotIndex) => Shown.TakeOffItem(_slotIndex);

    public ItemScriptableObject? GetItemScriptableObject(int _id)
    {
        var item = Player?.GetItemByUniqueId(_id);
        return item == null ? null : this.Game.Manager?.GetItem(item.itemId);
    }

    public void LoadEquipItemHero(int _slotItem, ItemHeroesUI _item) => GetHeroItem(_slotItem, GetItemScriptableObject(_item.m_Items[_slotItem]));

    public void SetHeroItem(ItemHeroesUI item, int index, ItemScriptableObject? data) { }
}
