using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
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

    private PositionHeroManager? Figures => this.Game.Home?.m_PositionHeroManager ?? this.Game.HeroPositions;

    private PlayerData? Player => hrPlayerData ?? this.Game.Manager?.GetCurrentPlayerData();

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
        FillShown(_item);
    }

    public void UpdateDisplayDataForBoughtHero(ItemHeroesUI _item)
    {
        var panel = m_HeroButtonManagerUI;
        if (panel != null)
        {
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, _item.HasSkill);
            panel.ShowPanelButtonPromotion(false);
        }
        FillShown(_item);
    }

    private void FillShown(ItemHeroesUI _item)
    {
        SetHeroName(_item.GetHeroName());
        SetHeroLevel(_item.GetHeroLevel());
        m_HeroScrollListUI?.SetItemSlotType(_item.GetItemSlotType());
        var owned = GetHeroItem(_item.itemId);
        if (owned != null) m_HeroScrollListUI?.SetItemHeroEquip(owned, _item);
        ShowAbility(_item.m_HeroType, _item.m_HeroBase, _item.GetHeroLevel(), _item.itemId);
        HideSkill();
        ShowSkill(_item.m_HeroBase, _item.LevelNumber);
        for (int k = 0; k < 2; k++)
        {
            if (_item.m_Items[k] != 0) LoadEquipItemHero(k, _item);
            else GetHeroItem(k, null);
        }
    }

    /// <summary>The button panels for a cell: owned heroes get level-up, equip or unequip and item slots; others the buy panel.</summary>
    public void GetInfoItem(ItemHeroesUI _item)
    {
        var panel = m_HeroButtonManagerUI;
        if (panel == null) return;
        if (_item.IsBought())
        {
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, _item.HasSkill);
            panel.ShowPanelButtonPromotion(false);
            panel.SetEquipHero(_item.m_OriginalId == GetOriginalHeroId());
            return;
        }
        panel.ShowBuyPanel(_item.m_ItemValue > 0);
        panel.ShowPanelEquipment(false);
        panel.ShowPanelItem(0, false);
        panel.ShowPanelButtonPromotion(false);
    }

    /// <summary>After a promotion or a revert the selected cell shows form <paramref name="_heroID"/>.</summary>
    public void UpdateItemHeroData(HeroBaseStatusScriptableObject? _base, int _heroID)
    {
        var cell = m_CurrentItemSelected;
        if (cell == null || _base == null) return;
        cell.itemId = _heroID;
        cell.SetHeroName(_base.heroName);
        cell.m_CurrentHeroName = _base.heroName;
        cell.SetBase(_base);
        cell.SetIconHero(Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, _base.avatar, "hero") ?? "hero");
        if (_base.skills.Length > 0) cell.SetIconHeroSkill(_base.skills[0].Icon);
    }

    /// <summary>Puts the model of a form on the display stand, turning it once when <paramref name="isShow"/>.</summary>
    public void GetHero(int id, bool isShow)
    {
        var def = this.Game.Manager?.GetHero(id);
        var model = Figures?.GetHeroAndReset(id);
        if (model == null || m_PosHero == null) return;
        model.Transform.SetParent(m_PosHero, worldPositionStays: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One * (def?.scaleOnUI ?? 1f);
        model.SetActive(true);
        if (isShow) Figures?.ShowHero(model.Transform);
    }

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
    public void ShowLevelUpHero()
    {
        var fx = m_EffectLevelUpHero;
        if (fx == null || m_PosHero == null || m_PosHero.ChildCount < 3) return;
        var hero = m_PosHero.GetChild(2).SceneObject.GetComponent<Hero>();
        var head = hero?.headPoint;
        if (head != null)
        {
            var p = fx.Transform.Position;
            fx.Transform.Position = new Vector3(head.Position.X, p.Y, p.Z);
        }
        fx.Stop(true);
        fx.Play();
    }

    // ---------------------------------------------------------------- price buttons

    public void SetBuyButton(double _value, int _type, Action _action) =>
        m_ButtonBuyHero?.InitButton(_value, _type, _action, this.Game.Manager?.GetIcon("0") ?? "");

    /// <summary>
    /// Prices the level-up button; for an owned hero at its cap it reads "MAX" and stays tappable only while the form
    /// can still be promoted (so that the tap can say so).
    /// </summary>
    public void SetLevelUpButton(double _value, int _type, Action _action, ItemHeroesUI item)
    {
        m_ButtonLevelUpHero?.InitButton(_value, _type, _action, this.Game.Manager?.GetIcon("0") ?? "");
        var owned = GetHeroItem(item.itemId);
        if (owned == null || item.m_HeroBase == null) return;
        if (owned.level >= item.m_HeroBase.maxLevel)
        {
            SetMaxLevelUpButton();
            SetEnableLevelUpHeroButton(!(m_HeroesDataManager?.IsHavePromotionMax(item.itemId) ?? true));
        }
        else SetEnableLevelUpHeroButton(true);
    }

    public void SetMaxLevelUpButton() => m_ButtonLevelUpHero?.SetTextValue(StringConstant.s_Max);

    public void SetEnableLevelUpHeroButton(bool isActive) => m_ButtonLevelUpHero?.SetEnable(isActive);

    public long GetLevelUpButtonCost() => m_ButtonLevelUpHero?.GetPrice() ?? 0;

    public void ShowErrorNotEnoughCrystal() =>
        m_Popup?.OpenBuyModalFailed(1, StringConstant.s_NotEnoughCrystal, null, null, false, false, 5f);

    // ---------------------------------------------------------------- the promotion view

    /// <summary>(1, 0) shows the list, (0, 1) the promotion tree; the list's fade and slide lead, the tree's follow.</summary>
    public void SetActiveOrHidePromotion(int _listHero, int _promo)
    {
        var list = m_PanelListHeroObj;
        var promo = m_PanelPromotionObj;
        if (list == null || promo == null) return;
        list.CompleteTweens();
        promo.CompleteTweens();
        list.Transform.CompleteTweens();
        promo.Transform.CompleteTweens();
        list.FadeTo(_listHero, 0.3f).SetRealTime().OnComplete(() => promo.FadeTo(_promo, 0.3f).SetRealTime());
        var listRect = list.SceneObject.Rect();
        var promoRect = promo.SceneObject.Rect();
        var move = _listHero == 1 ? listRect.AnchoredMoveTo(m_DefaultPos, 0.3f) : listRect.AnchoredMoveTo(m_MoveToPos, 0.1f);
        move.SetRealTime().OnComplete(() =>
        {
            if (_promo == 1) promoRect.AnchoredMoveTo(m_DefaultPos, 0.3f).SetRealTime();
            else promoRect.AnchoredMoveTo(m_MoveToPos1, 0.1f).SetRealTime();
        });
        list.BlocksRaycasts = _listHero != 0;
        list.Interactable = _listHero != 0;
        promo.BlocksRaycasts = _promo != 0;
        promo.Interactable = _promo != 0;
    }

    public void LoadPromotionData(int _originalId)
    {
        var tree = m_HeroesPromotionManagerUI;
        if (tree == null || m_HeroesDataManager == null) return;
        m_HeroesDataManager.LoadPromotionData(_originalId, tree.m_PromotionJsonData, tree.m_ListPromotionNode);
    }

    public List<PromotionNode> GetPromotionNode() => m_HeroesPromotionManagerUI?.m_ListPromotionNode ?? new List<PromotionNode>();

    public void ShowDotAnimation(bool isRuning) => m_HeroButtonManagerUI?.PromotionDotAnimation(isRuning);

    public void ShowButtonLevelUpPromotionPanel(bool isShow) => m_HeroButtonManagerUI?.ShowLevelUpPromotionPanel(isShow);

    public void ShowPromotionPanel()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        var cell = m_HeroScrollListUI?.GetCurrentItemSelected();
        if (cell == null) return;
        m_CurrentItemSelected = cell;
        SetActiveOrHidePromotion(0, 1);
        var panel = m_HeroButtonManagerUI;
        if (panel != null)
        {
            panel.ShowPanelButtonPromotion(true);
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(false);
            panel.ShowPanelItem(0, false);
        }
        m_HeroesPromotionManagerUI?.Initialize(cell.itemId, cell.m_OriginalId, cell.LevelNumber, cell.m_HeroType);
        // The tree shows the tapped form's description under itself; the caption under the model would repeat it.
        m_HeroScrollListUI?.m_HeroDescription?.SceneObject.SetActive(false);
    }

    /// <summary>Back to the list; the level-up button is priced again for the hero the list shows.</summary>
    public void HidePromotionPanel()
    {
        SetActiveOrHidePromotion(1, 0);
        var panel = m_HeroButtonManagerUI;
        var cell = m_CurrentItemSelected;
        if (panel != null)
        {
            panel.ShowPanelButtonPromotion(false);
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, cell?.HasSkill ?? false);
        }
        // The caption under the model is the list entry's again, not a form last tapped in the tree (read while the
        // tree still holds the line's nodes).
        if (m_HeroScrollListUI is { } shown)
        {
            shown.m_HeroDescription?.SceneObject.SetActive(true);
            if (cell != null) shown.SetHeroPassiveDescription(cell.m_OriginalId);
        }
        m_HeroesPromotionManagerUI?.ClearAllItem();
        if (cell != null && cell.IsBought() && m_HeroScrollListUI is { } list)
        {
            var owned = GetHeroItem(cell.itemId);
            int level = owned?.level ?? cell.LevelNumber;
            SetLevelUpButton(cell.m_HeroBase?.GetUpgradeCost(level + 1) ?? 0, 0, () => list.OnLevelUpHero(cell), cell);
        }
    }

    /// <summary>A form chosen in the promotion tree, shown with its stats, skills, description and model.</summary>
    public void UpdateDisplayPromotionHeroChoosenData(HeroBaseStatusScriptableObject? _base, int _heroId, int level)
    {
        var cell = m_HeroScrollListUI?.GetCurrentItemSelected() ?? m_CurrentItemSelected;
        if (_base == null || cell == null) return;
        SetHeroName(_base.heroName);
        ShowAbility(cell.m_HeroType, _base, level.ToString(CultureInfo.InvariantCulture), _heroId);
        if (m_HeroScrollListUI is { } list) SetLevelUpButton(_base.GetUpgradeCost(level + 1), 0, () => list.OnLevelUpHero(cell), cell);
        m_HeroScrollListUI?.SetHeroPassiveDescription(_heroId);
        HideSkill();
        ShowSkill(_base, level);
        GetHero(_heroId, false);
    }

    /// <summary>Prices the promotion view's level-up (for the given level; 1 is taken as 2) and the screen's own button alike.</summary>
    public void SetButtonLevelUpPromotionPrice(HeroBaseStatusScriptableObject? _base, int level, Action? _action)
    {
        if (_base == null) return;
        if (level == 1) level = 2;
        double cost = _base.GetUpgradeCost(level);
        m_HeroButtonManagerUI?.SetButtonLevelUpPromotionPrice(cost, 0, _action);
        var cell = m_HeroScrollListUI?.GetCurrentItemSelected() ?? m_CurrentItemSelected;
        if (cell == null || m_HeroScrollListUI is not { } list) return;
        SetLevelUpButton(cost, 0, () => list.OnLevelUpHero(cell), cell);
        var owned = GetHeroItem(cell.itemId);
        if (owned == null || cell.m_HeroBase == null) return;
        if (owned.level >= cell.m_HeroBase.maxLevel)
        {
            SetMaxLevelUpPromotionPrice();
            SetEnableLevelUpPromotionButton(!(m_HeroesDataManager?.IsHavePromotionMax(cell.itemId) ?? true));
        }
        else SetEnableLevelUpPromotionButton(true);
    }

    public void SetMaxLevelUpPromotionPrice() => m_HeroButtonManagerUI?.SetButtonMaxLevelUpPromotionPrice();

    public void SetEnableLevelUpPromotionButton(bool isActive) => m_HeroButtonManagerUI?.SetEnableLevelUpPromotionButton(isActive);

    public float GetPromotionPanelAlpha() => m_PanelPromotionObj?.Alpha ?? 0f;

    // ---------------------------------------------------------------- equipping the slot

    /// <summary>Stands the selected hero in the screen's slot; a hero already there leaves, and the chosen hero leaves any other slot.</summary>
    public void EquipHero()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        int old = EquipSelected();
        var data = Player;
        if (data != null) AnalyticsEvents.LogHero(AnalyticsEvents.EventName.EQUIP_HERO, data.Wave, old, -1, data.heroes.Count);
    }

    public void EquipHeroAfterBuy()
    {
        EquipSelected();
        m_CurrentItemSelected?.SetEquipSuccess(true);
        m_CurrentItemSelected?.SetActiveEquipment(1);
        m_HeroButtonManagerUI?.SetEquipHeroAferBuy();
    }

    /// <summary>The equip steps; gives the form that stood in the slot before, -1 for none.</summary>
    private int EquipSelected()
    {
        var list = m_HeroScrollListUI;
        var data = Player;
        m_CurrentItemSelected = list?.GetCurrentItemSelected() ?? m_CurrentItemSelected;
        var cell = m_CurrentItemSelected;
        if (cell == null || data == null) return -1;
        int s = m_CurrentSlotIndex;
        var old = CheckHeroIsEquip(s);
        int oldForm = old?.heroId ?? -1;
        var elsewhere = data.GetSlotHeroDataByHeroId(cell.itemId);
        // The hero leaves any other slot and takes this one in one commit.
        if (!data.PlaceInTeam(s, cell.itemId, cell.m_OriginalId)) return -1;
        if (elsewhere != null)
        {
            UpdateEquipUnEquipItem(false);
            cell.SetEquipSuccess(false);
            if (GetCurrentHeroSlot(elsewhere.id) is { } was)
            {
                was.heroId = -1;
                was.unlocked = true;
            }
            if (ReferenceEquals(elsewhere, old)) old = null;
        }
        if (old != null)
        {
            Figures?.RemovePosHeroByID(old.heroId);
            if (list?.GetItemBySlotIndex(old.heroId) is { } oldCell && !ReferenceEquals(oldCell, cell))
            {
                oldCell.SetActiveEquipment(0);
                oldCell.SetEquipSuccess(false);
            }
            heroId = cell.itemId;
            cell.SetActiveValuePanel(0);
            cell.SetEquipSuccess(true);
            UpdateEquipUnEquipItem(true);
            UpdateHeroSlot(s, cell.itemId);
        }
        else
        {
            cell.SetEquipSuccess(true);
            UpdateHeroSlot(s, cell.itemId);
            cell.SetActiveValuePanel(0);
            heroId = cell.itemId;
            UpdateEquipUnEquipItem(true);
        }
        return oldForm;
    }

    /// <summary>Takes the selected hero out of its slot; the slot stays empty.</summary>
    public void UnEquipHero()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        var data = Player;
        m_CurrentItemSelected = m_HeroScrollListUI?.GetCurrentItemSelected() ?? m_CurrentItemSelected;
        var cell = m_CurrentItemSelected;
        if (cell == null || data == null) return;
        var first = CheckHeroIsEquipByHeroId(cell.m_CurrentSlotIndex);
        var rec = first ?? data.GetSlotHeroDataByHeroId(cell.itemId);
        if (rec != null)
        {
            RemoveSlotHeroData(rec);
            UpdateEquipUnEquipItem(false);
            cell.SetEquipSuccess(false);
            if (GetCurrentHeroSlot(rec.id) is { } slot)
            {
                slot.heroId = -1;
                slot.unlocked = true;
            }
            heroId = -1;
        }
        AnalyticsEvents.LogHero(AnalyticsEvents.EventName.EQUIP_HERO, data.Wave, first?.heroId ?? -1, -1, data.heroes.Count);
    }

    public SlotHeroData? CheckHeroIsEquip(int _slotIndex)
    {
        var slot = m_HeroSlotManagerUI?.GetHeroByIndex(_slotIndex);
        if (slot == null || slot.heroId == -1) return null;
        return Player?.GetSlotHeroDataByIdAndHeroId(slot.slotId, slot.heroId);
    }

    public SlotHeroData? CheckHeroIsEquipByHeroId(int _hrId)
    {
        var slot = m_HeroSlotManagerUI?.GetHeroSlotById(_hrId);
        if (slot == null || slot.heroId == -1) return null;
        return Player?.GetSlotHeroDataByIdAndHeroId(slot.slotId, slot.heroId);
    }

    public void RemoveSlotHeroData(SlotHeroData record) => Player?.TakeOutOfTeam(record);

    public void UpdateHeroSlot(int _id, int _hrId)
    {
        var slot = GetCurrentHeroSlot(_id);
        if (slot == null) return;
        slot.unlocked = true;
        slot.heroId = _hrId;
    }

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
    public void SetEquipItemHero(int _slotItem, ItemScriptableObject? _itemData, int _slotIndex, Item? item)
    {
        var data = Player;
        var hero = m_CurrentItemSelected == null ? null : GetHeroItem(m_CurrentItemSelected.itemId);
        if (data == null || hero == null || item == null) return;
        if (!HeroItemSlots.EquipInto(data, hero, item.uniqueId, _slotIndex)) return;
        data.SaveHeroes();
        GetHeroItem(_slotItem, _itemData);
        m_CurrentItemSelected!.SetItemsSlot(hero.items, m_CurrentItemSelected.m_Items);
        m_CurrentItemSelected.LoadEquipItem(hero);
    }

    public void UnEquipItemHero(int _slotIndex)
    {
        var data = Player;
        GetHeroItem(_slotIndex, null);
        var cell = m_CurrentItemSelected;
        var hero = cell == null ? null : GetHeroItem(cell.itemId);
        if (data == null || hero == null) return;
        if (_slotIndex >= 0 && _slotIndex < hero.items.Length && hero.items[_slotIndex] != 0)
        {
            hero.items[_slotIndex] = 0;
            data.SaveHeroes();
        }
        cell!.SetItemsSlot(hero.items, cell.m_Items);
        cell.SetSpriteItem(_slotIndex, null);
    }

    public ItemScriptableObject? GetItemScriptableObject(int _id)
    {
        var item = Player?.GetItemByUniqueId(_id);
        return item == null ? null : this.Game.Manager?.GetItem(item.itemId);
    }

    public void LoadEquipItemHero(int _slotItem, ItemHeroesUI _item) => GetHeroItem(_slotItem, GetItemScriptableObject(_item.m_Items[_slotItem]));

    public void SetHeroItem(ItemHeroesUI item, int index, ItemScriptableObject? data) { }
}
