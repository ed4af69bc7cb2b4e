/*
 * Builds a hero cell for each entry of the player's heroes and keeps one of them as the current
 * selection. Init clears the old cells, makes new ones through InitItem and selects the first; a
 * press on a cell's button takes the same path through ShowItemWithIndex. That path moves the
 * highlight, has the inventory reload, then redraws the preview and the cell's worn items from the
 * current player data. The cell class holds what it was given at Init and draws itself, while the
 * list alone decides which cell is selected. Init must run before a selection can exist.
 */
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The inventory's column of owned heroes, one cell each in purchase order. The selected hero is shown in the
/// preview beside it, and the inventory's equip and take-off buttons act on it. Cells live while the inventory is
/// open.
/// </summary>
public sealed class ScrollListInventoryHeroUI : Behaviour
{
    public RectTransform? m_Parent;
    /// <summary>
    /// Indexed by the hero's type number, so the order matters: type 1 takes "sword".
    /// </summary>
    public string[] m_ListIconHeroType = ["bow", "sword", "hammer"];
    public SceneObject? m_PrefabItemHeroUI;
    [NonSerialized] public List<ItemHeroInventoryUI> m_ListItem = new();
    [NonSerialized] public ItemHeroInventoryUI? m_ItemSelected;
    public HeroPreviewManager? m_HeroPreviewManager;
    public InventoryUI? m_InventoryUI;
    public ScrollRect? m_ScrollHero;

    /// <summary>One cell per owned hero; the first is selected and the column scrolls to its top.</summary>
    public void Init(PlayerData data)
    {
        ClearAllItem();
        for (int i = 0; i < data.heroes.Count; i++) InitItem(i, data, data.heroes.Count);
        // With no heroes the selection stays null from ClearAllItem, and neither the preview nor
        // the inventory is refreshed.
        if (m_ListItem.Count == 0) return;
        ShowItemWithIndex(0);
        // To the top. The content rests there at anchored y 0; set directly, as the popup may still be at scale 0
        // while it opens, where the view's normalised position cannot be measured.
        m_ScrollHero?.StopMovement();
        if (m_Parent != null) m_Parent.AnchoredPosition = m_Parent.AnchoredPosition with { Y = 0f };
    }

    public void InitItem(int i, PlayerData data, int count)
    {
        // Without a prefab or a parent no cell is made, so Init then ends with an empty list.
        if (i < 0 || i >= data.heroes.Count || m_PrefabItemHeroUI == null || m_Parent == null) return;
        var hero = data.heroes[i];
        var obj = World.Instantiate(m_PrefabItemHeroUI, m_Parent);
        obj.SetActive(true);
        var cell = obj.GetComponent<ItemHeroInventoryUI>();
        if (cell == null) return;
        var definition = this.Game.Manager?.GetHero(hero.id);
        // A type outside the icon list gives an empty sprite name instead of an index error: with
        // three icons, both -1 and 3 do.
        string typeIcon = hero.type >= 0 && hero.type < m_ListIconHeroType.Length ? m_ListIconHeroType[hero.type] : "";
        // The index i is stored in the cell and later matched against the selected index, so it
        // has to equal the cell's place in m_ListItem. Init ensures this by filling a cleared list
        // from 0 upwards.
        cell.Init(definition, typeIcon, definition?.heroName ?? "", hero.id, i, hero.itemSlotType, hero.type, hero.level,
            data.GetSlotHeroDataByHeroId(hero.id) != null, hero);
        if (cell.m_Button != null)
        {
            // Clearing first leaves this handler as the only one added from code, so one press
            // selects once. The handler captures the cell and reads its index when pressed.
            cell.m_Button.OnClick.RemoveAllListeners();
            cell.m_Button.OnClick.AddListener(() => OnItemPressClick(cell));
        }
        m_ListItem.Add(cell);
    }

    public void ShowItemWithIndex(int _index)
    {
        // The selection moves before the inventory reloads, so whatever asks
        // GetCurrentItemSelected during the reload gets the new cell.
        SetActiveItemSelected(_index);
        var grid = this.Game.Inventory ?? m_InventoryUI;
        grid?.ReloadSelectedItemInfo();
        if (grid != null && grid.IsCheckSelectedItemEquiped()) grid.m_InventoryCraftPanelManagerUI?.m_InventoryItemInfoManagerUI?.HidePopup();
        if (_index >= 0 && _index < m_ListItem.Count) m_ItemSelected = m_ListItem[_index];
        UpdateDisplayData(m_ItemSelected);
    }

    public void OnItemPressClick(ItemHeroInventoryUI _item)
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        ShowItemWithIndex(_item.GetCurrentItemIndex());
    }

    /// <summary>The cell at <paramref name="index"/> is highlighted and selected; every other loses its highlight.</summary>
    public void SetActiveItemSelected(int index)
    {
        foreach (var cell in m_ListItem)
        {
            // Matches on the index stored in the cell, not on its place in the list. If no cell
            // matches, all highlights go off but m_ItemSelected keeps its earlier value.
            bool on = cell.GetCurrentItemIndex() == index;
            cell.SetActiveSelected(on);
            if (on) m_ItemSelected = cell;
        }
    }

    /// <summary>Shows a cell's hero in the preview and refreshes the cell's and the preview's worn items.</summary>
    public void UpdateDisplayData(ItemHeroInventoryUI? _item)
    {
        if (_item == null) return;
        m_HeroPreviewManager?.Init(_item);
        // The hero is looked up again by id rather than kept from Init, so items put on or taken
        // off since then are shown. If the id is not found, the preview has still been switched
        // but the worn items are left as they were.
        var hero = this.Game.Manager?.GetCurrentPlayerData()?.GetHeroDataFromId(_item.GetItemId());
        if (hero == null) return;
        _item.LoadEquipItem(hero);
        m_HeroPreviewManager?.LoadItemEquip(hero);
    }

    public void UpdateSelectedDisplayData() => UpdateDisplayData(m_ItemSelected);

    public void ClearAllItem()
    {
        foreach (var cell in m_ListItem)
            if (cell != null && !cell.IsDestroyed)
            {
                // Hidden before being destroyed, so the old cell is out of view whenever the
                // destruction takes effect.
                cell.SceneObject.SetActive(false);
                World.Destroy(cell.SceneObject);
            }
        m_ListItem.Clear();
        // Dropped along with the cells, so UpdateSelectedDisplayData does nothing until a new cell
        // is selected.
        m_ItemSelected = null;
    }

    /// <summary>
    /// A destroyed cell counts as no selection, so callers only need to test for null.
    /// </summary>
    public ItemHeroInventoryUI? GetCurrentItemSelected() => m_ItemSelected is { IsDestroyed: false } cell ? cell : null;

    /// <summary>
    /// Gives 0 without player data, 1 when the player has no hero with this id, and otherwise the
    /// hero's own level.
    /// </summary>
    public static int GetHeroLevel(PlayerData? _data, int _id) => _data == null ? 0 : _data.GetHeroDataFromId(_id)?.level ?? 1;

    public static bool CheckItemHeroesIsEquip(PlayerData _data, int _id) => _data.GetSlotHeroDataByHeroId(_id) != null;
}

/// <summary>One hero of the inventory's column: avatar, name, type, level, the in-team marker and the two worn items.</summary>
public sealed class ItemHeroInventoryUI : Behaviour
{
    public SceneObject? m_BackgroundSelect;
    public Text? m_HeroNameText;
    public Image? m_IconHero;
    public Image? m_IconHeroType;
    public SceneObject? m_ObjEquip;
    public Text? m_TxtLevel;
    public SceneObject? m_ObjItems;
    /// <summary>
    /// Position k stands for the hero's item slot k and pairs with the frame at k in m_ItemBg.
    /// </summary>
    public Image?[] m_IconItem = new Image?[2];
    public Image?[] m_ItemBg = new Image?[2];
    public Button? m_Button;
    [NonSerialized] public int m_CurrentHeroId;
    [NonSerialized] public HeroBaseStatusScriptableObject? m_Base;
    [NonSerialized] public int m_CurrentIndex;
    [NonSerialized] public int[] m_CurrentSlotType = new int[2];
    [NonSerialized] public int m_CurrentItemHeroType;
    [NonSerialized] public int m_CurrentItemHeroLevel;

    public void Init(HeroBaseStatusScriptableObject? _hrBase, string _iconHeroType, string _heroName, int _currentId, int _currentIndex, int[] _type,
        int _hrType, int _hrLevel, bool _isEquip, HeroData? _data)
    {
        // A form whose portrait the window does not have shows the generic hero.
        if (m_IconHero != null)
            m_IconHero.Sprite = !string.IsNullOrEmpty(_hrBase?.avatar) && World.Ui.Sprites.TryGetSprite(_hrBase.avatar, out _) ? _hrBase.avatar : "hero";
        if (m_IconHeroType != null) m_IconHeroType.Sprite = _iconHeroType;
        if (m_HeroNameText != null) m_HeroNameText.Value = _heroName;
        // Icons start hidden because LoadEquipItem returns at once on null hero data and would
        // leave them as the prefab has them.
        for (int k = 0; k < m_IconItem.Length; k++) m_IconItem[k]?.SceneObject.SetActive(false);
        m_CurrentHeroId = _currentId;
        m_Base = _hrBase;
        m_CurrentIndex = _currentIndex;
        // The cell keeps the array it is handed, not a copy, so later changes to that array's
        // elements show through GetItemSlotType.
        m_CurrentSlotType = _type;
        m_CurrentItemHeroType = _hrType;
        m_CurrentItemHeroLevel = _hrLevel;
        SetHeroLevel(_hrLevel);
        EnableEquip(_isEquip);
        // The worn-items group shows only for a hero whose definition exists and has at least one
        // skill.
        EnableItemEquip(_hrBase != null && _hrBase.skills.Length > 0);
        LoadEquipItem(_data);
    }

    public void LoadEquipItem(HeroData? _hrData)
    {
        if (_hrData == null) return;
        var player = this.Game.Manager?.GetCurrentPlayerData();
        // Stops at the shorter of the two arrays, so extra item slots without an icon are ignored.
        for (int k = 0; k < _hrData.items.Length && k < m_IconItem.Length; k++)
        {
            // An id of 0 marks an empty slot. With items 0 and 57, slot 0 is cleared, while slot 1
            // finds owned item 57 and then its definition through itemId; a failed lookup at
            // either step clears the slot too.
            var item = _hrData.items[k] != 0 ? player?.GetItemByUniqueId(_hrData.items[k]) : null;
            SetSpriteItem(k, item != null ? this.Game.Manager?.GetItem(item.itemId) : null);
        }
    }

    public void SetSpriteItem(int _index, ItemScriptableObject? _item)
    {
        if (_index < 0 || _index >= m_IconItem.Length) return;
        var icon = m_IconItem[_index];
        // The frame array may be shorter than the icon array; such a slot shows its icon without a
        // frame.
        var frame = _index < m_ItemBg.Length ? m_ItemBg[_index] : null;
        if (_item == null)
        {
            icon?.SceneObject.SetActive(false);
            frame?.SceneObject.SetActive(false);
            return;
        }
        if (icon != null)
        {
            icon.SceneObject.SetActive(true);
            icon.Sprite = _item.icon;
        }
        if (frame != null)
        {
            frame.SceneObject.SetActive(true);
            frame.Color = ItemGradeColors.Frame(_item.grade);
        }
    }

    public void SetHeroLevel(int level)
    {
        // The invariant culture keeps the number's text independent of the machine's regional
        // settings.
        if (m_TxtLevel != null) m_TxtLevel.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableEquip(bool isEnable) => m_ObjEquip?.SetActive(isEnable);

    public void EnableItemEquip(bool isEnable) => m_ObjItems?.SetActive(isEnable);

    public void SetActiveSelected(bool isActive) => m_BackgroundSelect?.SetActive(isActive);

    public int GetItemId() => m_CurrentHeroId;

    public int[] GetItemSlotType() => m_CurrentSlotType;

    public int GetHeroType() => m_CurrentItemHeroType;

    public int GetHeroLevel() => m_CurrentItemHeroLevel;

    public int GetCurrentItemIndex() => m_CurrentIndex;

    public HeroBaseStatusScriptableObject? GetHeroBase() => m_Base;
}
