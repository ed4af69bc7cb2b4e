/*
 * Builds the item chooser for one slot of the shown hero and carries out wearing, levelling up and
 * selling from it. InitializedItem creates one cell per owned item of the wanted type, and
 * m_CurrentItemSelected then names the cell that both price buttons act on. A tap passes through
 * OnButtonClick to the heroes modal, which does the wearing, while level-up and sale go to the
 * player data and redraw only after it accepts. PriceButtons has to run again whenever the
 * selection, the item's level or its wearer changes. Closing destroys the cells and drops the
 * cached player data.
 */
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>One owned item in the item popup: icon, level, quantity, and whether the served slot wears it.</summary>
public sealed class HeroesItemDetailUI : Behaviour
{
    public Image? m_Icon;
    public CanvasGroup? m_ItemSelected;
    public CanvasGroup? m_ItemEquip;
    public Text? m_ItemLevel;
    public Text? m_ItemQuantity;
    public Button? m_Button;
    /// <summary>
    /// Holds the owned item's uniqueId, not the itemId that names its definition, so two copies of
    /// one item have different values here.
    /// </summary>
    [NonSerialized] public int m_ItemID;
    [NonSerialized] public int m_ItemType;
    [NonSerialized] public int m_ItemSlotIndexSelected;
    [NonSerialized] public ItemScriptableObject? m_Base;
    [NonSerialized] public Item? itemBase;
    /// <summary>
    /// Position in the player's whole item list when the popup was filled. It works as a key for
    /// finding the cell again, not as an index into m_ListItemDetail: items of the wanted type at
    /// positions 1 and 4 give cells keyed 1 and 4.
    /// </summary>
    [NonSerialized] public int m_CurrentIndex;

    /// <summary>
    /// Binds the cell to an owned item. The definition is looked up by itemId and may come back
    /// null, in which case the icon keeps its sprite and the popup neither prices nor levels the
    /// item.
    /// </summary>
    public void Init(int _index, string _level, bool _isEquip, string _quantity, Item _base, int _itemIndexSelected)
    {
        itemBase = _base;
        m_CurrentIndex = _index;
        m_Base = this.Game.Manager?.GetItem(_base.itemId);
        if (m_Icon != null && m_Base != null) m_Icon.Sprite = Gravenhold.Game.UI.Battle.DrawnSprite.Or(World, m_Base.icon, "sword") ?? "sword";
        m_ItemID = _base.uniqueId;
        m_ItemSlotIndexSelected = _itemIndexSelected;
        m_ItemType = (int)_base.type;
        SetLevelText(_level);
        SetQuantity(_quantity);
        // A worn item starts both marked and selected. Any other item only has its equip mark
        // cleared, because the popup picks the selection once all cells exist.
        if (_isEquip)
        {
            SetEnableEquip(1);
            SetActiveSelectedItem(1);
        }
        else SetEnableEquip(0);
    }

    /// <summary>
    /// A null or empty string leaves the previous text standing, so this cannot be used to blank
    /// the level.
    /// </summary>
    public void SetLevelText(string s)
    {
        if (m_ItemLevel != null && !string.IsNullOrEmpty(s)) m_ItemLevel.Value = "Lv." + s;
    }

    public void SetQuantity(string s)
    {
        if (m_ItemQuantity != null && !string.IsNullOrEmpty(s)) m_ItemQuantity.Value = "x" + s;
    }

    public void SetEnableEquip(int alpha)
    {
        if (m_ItemEquip != null) m_ItemEquip.Alpha = alpha;
    }

    public void SetActiveSelectedItem(int alpha)
    {
        if (m_ItemSelected != null) m_ItemSelected.Alpha = alpha;
    }

    public int GetItemID() => m_ItemID;
    public int GetItemType() => m_ItemType;
    public int GetCurrentIndex() => m_CurrentIndex;
    public Item? GetItemBase() => itemBase;
    public ItemScriptableObject? GetItemData() => m_Base;
    public int GetItemSlotIndexSelected() => m_ItemSlotIndexSelected;
    public ItemScriptableObject? GetItemByID(int id) => this.Game.Manager?.GetItem(id);
}

/// <summary>
/// The item popup of one item slot of the shown hero: every owned item of the slot's type with its level and
/// quantity. A tap wears the item at once (taking it off any other hero); the two price buttons level the selected
/// item up or sell it, and an item some hero wears cannot be sold.
/// </summary>
public sealed class HeroesSelectedItemUI : BaseBox
{
    public HeroesModal? m_HeroesModal;
    public Transform? m_ParentID;
    public SceneObject? m_PrefabsItem;
    public ButtonWithPrice? m_ButtonLevelUp;
    public ButtonWithPrice? m_ButtonSell;
    public CanvasGroup? m_ButtonLevelUpObj;
    public CanvasGroup? m_ButtonSellObj;
    public UIPopup? m_Popup;
    public Text? m_EmptyText;
    [NonSerialized] public List<HeroesItemDetailUI> m_ListItemDetail = new();
    [NonSerialized] public HeroesItemDetailUI? m_CurrentItemSelected;
    [NonSerialized] public List<Item>? m_ListAllItem;
    /// <summary>
    /// The hero's slot being served, set on each fill. Level-up reads it later to put the item into
    /// that slot.
    /// </summary>
    [NonSerialized] public int _currentHeroSlotIndex;
    /// <summary>
    /// Cached from fill until close. The operations fall back to the manager's current player data
    /// when it is null, so they do not depend on the popup having been filled.
    /// </summary>
    [NonSerialized] public PlayerData? m_PlayerData;

    protected override void OnStart()
    {
        base.OnStart();
        // The back object closes over the same time as the popup's own animation. The value is
        // read once here, so changing timeAnim later does not reach it.
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public void ShowWithHeroIdAndItemType(int _slotIndex, int _itemType)
    {
        Show();
        InitializedItem(_slotIndex, _itemType);
    }

    /// <summary>Fills the popup for item slot <paramref name="_slotIndex"/>, which takes items of type <paramref name="_type"/>.</summary>
    public void InitializedItem(int _slotIndex, int _type)
    {
        // Old cells go before the player data is checked, so a fill that stops early leaves an
        // empty list instead of the last slot's items.
        ClearCells();
        m_PlayerData = this.Game.Manager?.GetCurrentPlayerData();
        if (m_PlayerData == null) return;
        m_ListAllItem = m_PlayerData.items;
        _currentHeroSlotIndex = _slotIndex;
        var cellHero = m_HeroesModal?.m_CurrentItemSelected;
        var hero = cellHero == null ? null : m_PlayerData.GetHeroDataFromId(cellHero.itemId);
        // Both buttons stay hidden unless a cell is priced below, which is the outcome when the
        // player owns nothing of this type.
        EnableButton(0);
        m_CurrentItemSelected = null;
        for (int i = 0; i < m_ListAllItem.Count; i++)
        {
            var item = m_ListAllItem[i];
            if ((int)item.type != _type || m_PrefabsItem == null || m_ParentID == null) continue;
            var obj = World.Instantiate(m_PrefabsItem, m_ParentID);
            obj.SetActive(true);
            var cell = obj.GetComponent<HeroesItemDetailUI>()!;
            // Slots store uniqueId values, so only the exact copy worn counts, not another item
            // with the same definition. The length test comes first, so a slot beyond the hero's
            // array means not worn instead of an exception.
            bool equipped = hero != null && hero.items.Length > _slotIndex && hero.items[_slotIndex] == item.uniqueId;
            cell.Init(i, item.level.ToString(CultureInfo.InvariantCulture), equipped, item.number.ToString(CultureInfo.InvariantCulture), item, _slotIndex);
            // The tap handler needs its own copy, since a for loop shares one i among its
            // closures. With five items, every tap would otherwise report 5, the value left when
            // the loop ends.
            int position = i;
            if (cell.m_Button != null)
            {
                cell.m_Button.OnClick.RemoveAllListeners();
                cell.m_Button.OnClick.AddListener(() => OnButtonClick(cell, _slotIndex, position));
            }
            m_ListItemDetail.Add(cell);
            if (equipped)
            {
                m_CurrentItemSelected = cell;
                PriceButtons(cell);
            }
        }
        // With nothing of this type worn in the slot, the first cell becomes the selection so that
        // the buttons have a target. It is highlighted without the equip mark, as selecting it
        // here does not wear it.
        if (m_ListItemDetail.Count > 0 && m_CurrentItemSelected == null)
        {
            m_CurrentItemSelected = m_ListItemDetail[0];
            m_CurrentItemSelected.SetActiveSelectedItem(1);
            PriceButtons(m_CurrentItemSelected);
        }
        m_EmptyText?.SceneObject.SetActive(m_ListItemDetail.Count == 0);
    }

    public override void ActionLateDoOff()
    {
        base.ActionLateDoOff();
        EnableButton(0);
        ClearCells();
        this.Game.Home?.m_PositionHeroManager?.ActiveHero(true);
        m_PlayerData = null;
    }

    /// <summary>
    /// Only 1 makes the buttons take input. Alpha, interaction and raycasts change together so that
    /// a hidden button cannot catch a tap.
    /// </summary>
    public void EnableButton(int _alpha)
    {
        foreach (var g in new[] { m_ButtonLevelUpObj, m_ButtonSellObj })
        {
            if (g == null) continue;
            g.Alpha = _alpha;
            g.Interactable = _alpha == 1;
            g.BlocksRaycasts = _alpha == 1;
        }
    }

    /// <summary>A tap on an item: it becomes the selected one and the served slot wears it.</summary>
    public void OnButtonClick(HeroesItemDetailUI _item, int _slotIndex, int _index)
    {
        // The selection moves before the modal is called, so m_CurrentItemSelected already names
        // the tapped cell while the item is being worn.
        SetActiveSelectedItem(_index);
        var modal = m_HeroesModal;
        if (modal != null)
        {
            modal.SetEquipItemHero(_slotIndex, _item.GetItemData(), _slotIndex, _item.GetItemBase());
            modal.RefreshSelectedStats();
        }
        // Pricing comes after wearing because the sell button depends on whether a hero wears the
        // item at that moment.
        PriceButtons(_item);
    }

    /// <summary>The selected item one level up for its definition's price (the one on the button); it then sits in the served slot.</summary>
    public void OnItemLevelUp()
    {
        var cell = m_CurrentItemSelected;
        var item = cell?.GetItemBase();
        var def = cell?.GetItemData();
        var data = m_PlayerData ?? this.Game.Manager?.GetCurrentPlayerData();
        // The item must still be in the player's list, which stops a level-up on a cell whose item
        // has already left it.
        if (cell == null || item == null || def == null || data == null || !data.items.Contains(item)) return;
        if (item.level >= def.maxLevel) return;
        // The price is that of the level being bought: an item at level 3 pays
        // CalculateLevelUpPrice(4). SetButtonPrice uses the same expression, and the two must stay
        // equal or the button would show a different sum from the one checked here.
        if (data.Gold < def.CalculateLevelUpPrice(item.level + 1))
        {
            m_Popup?.OpenBuyModalFailed(0, StringConstant.s_NotEnoughCoin, null, null, true, false, 5f);
            return;
        }
        // The gold, the level and the item worn in the served slot commit as one.
        if (!data.LevelUpItem(item, def, flyUp: true, () =>
            {
                PriceButtons(cell);
                UpdateDisplayLevelItem(cell);
                SetActiveSelectedItem(cell.m_CurrentIndex);
                m_HeroesModal?.SetEquipItemHero(cell.m_ItemSlotIndexSelected, def, _currentHeroSlotIndex, item);
            }))
            return;
        this.Game.Manager?.audioManager?.UsingGoldButtonClick();
        m_HeroesModal?.RefreshSelectedStats();
    }

    /// <summary>
    /// Sells the selected item for its definition's price (the one on the button), unless some hero wears it. The
    /// gold and the item's leaving commit as one, so an item is never sold twice nor paid without going.
    /// </summary>
    public void OnSellItemLevelUp()
    {
        var cell = m_CurrentItemSelected;
        var item = cell?.GetItemBase();
        var def = cell?.GetItemData();
        var data = m_PlayerData ?? this.Game.Manager?.GetCurrentPlayerData();
        if (cell == null || item == null || def == null || data == null) return;
        // A refused sale returns before the sound and the redraw, so the cell stays selected and
        // can be tried again.
        if (!data.SellItem(item, def.CalculateSellPrice(item.level), counted: false)) return;
        this.Game.Manager?.audioManager?.UsingGoldButtonClick();
        OnSellSuccessResponse(item);
    }

    /// <summary>
    /// Removes the selected cell and leaves nothing selected, so the buttons stay hidden until
    /// another item is tapped. The remaining cells keep their m_CurrentIndex, which still matches
    /// what their tap handlers send.
    /// </summary>
    public void OnSellSuccessResponse(Item _item)
    {
        var cell = m_CurrentItemSelected;
        if (cell != null)
        {
            m_ListItemDetail.Remove(cell);
            World.Destroy(cell.SceneObject);
        }
        m_CurrentItemSelected = null;
        EnableButton(0);
        m_HeroesModal?.RefreshSelectedStats();
    }

    /// <summary>
    /// Type 0 prices the next level and any other type prices a sale at the present level. For an
    /// item at level 3 that means CalculateLevelUpPrice(4) or CalculateSellPrice(3). Without a
    /// definition or item the button keeps its earlier price and action.
    /// </summary>
    public void SetButtonPrice(HeroesItemDetailUI _item, ButtonWithPrice? _button, int _type, Action _action)
    {
        var def = _item.GetItemData();
        var item = _item.GetItemBase();
        if (_button == null || def == null || item == null) return;
        long price = _type == 0 ? def.CalculateLevelUpPrice(item.level + 1) : def.CalculateSellPrice(item.level);
        _button.InitButton(price, 0, _action, "");
    }

    private void PriceButtons(HeroesItemDetailUI cell)
    {
        EnableButton(1);
        SetButtonPrice(cell, m_ButtonLevelUp, 0, OnItemLevelUp);
        SetButtonPrice(cell, m_ButtonSell, 1, OnSellItemLevelUp);
        var data = m_PlayerData ?? this.Game.Manager?.GetCurrentPlayerData();
        var item = cell.GetItemBase();
        var def = cell.GetItemData();
        m_ButtonSell?.SetEnable(data != null && item != null && HeroItemSlots.CanSell(data, item.uniqueId));
        bool capped = item != null && def != null && item.level >= def.maxLevel;
        // Runs after SetButtonPrice so that the cap text replaces the price just written. An item
        // at level 10 with maxLevel 10 shows it and has its button disabled.
        if (capped) m_ButtonLevelUp?.SetTextValue(StringConstant.s_Max);
        m_ButtonLevelUp?.SetEnable(!capped);
    }

    /// <summary>
    /// Matches on the key stored in each cell, not on list position. A key that no cell has clears
    /// every highlight but leaves m_CurrentItemSelected as it was.
    /// </summary>
    public void SetActiveSelectedItem(int _index)
    {
        foreach (var cell in m_ListItemDetail)
        {
            bool on = cell.m_CurrentIndex == _index;
            cell.SetActiveSelectedItem(on ? 1 : 0);
            cell.SetEnableEquip(on ? 1 : 0);
            if (on) m_CurrentItemSelected = cell;
        }
    }

    public bool CheckIsEquip(HeroData? _hrData, Item? _item) => _hrData != null && _item != null && Array.IndexOf(_hrData.items, _item.uniqueId) >= 0;

    public void SaveHeroItemSlot(int _id, int _slotIndex, HeroesItemDetailUI itemData)
    {
        var data = m_PlayerData ?? this.Game.Manager?.GetCurrentPlayerData();
        var hero = data?.GetHeroDataFromId(_id);
        if (data == null || hero == null || itemData.GetItemBase() is not { } item) return;
        // Heroes are saved only when EquipInto returns true, so a refused change causes no write.
        if (HeroItemSlots.EquipInto(data, hero, item.uniqueId, _slotIndex)) data.SaveHeroes();
    }

    /// <summary>
    /// A cell without an item yields an empty string, which SetLevelText ignores, so the old level
    /// stays on display.
    /// </summary>
    public void UpdateDisplayLevelItem(HeroesItemDetailUI _item) => _item.SetLevelText(_item.GetItemBase()?.level.ToString(CultureInfo.InvariantCulture) ?? "");

    private void ClearCells()
    {
        // A cell may already have been destroyed along with its scene object, so those are skipped
        // before the list is emptied.
        foreach (var cell in m_ListItemDetail)
            if (!cell.IsDestroyed) World.Destroy(cell.SceneObject);
        m_ListItemDetail.Clear();
        m_CurrentItemSelected = null;
    }
}
