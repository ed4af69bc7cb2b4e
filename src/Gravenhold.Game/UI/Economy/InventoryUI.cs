using System.Globalization;
using System.Numerics;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The inventory's item grid and its selection: pages of 15 slots holding the two potion stacks first and then
/// every owned item that no hero wears, in stored order. Slots past the player's capacity are locked and the
/// first of them can be bought for gold. The selected cell drives the item panel, whose gold operations
/// (level-up, sell) live here.
/// </summary>
public class InventoryUI : Behaviour
{
    public const int SlotsPerPage = 15;
    public const long GoldPerSlot = 300;

    /// <summary>The thread's world's InventoryUI, for callers outside the world's objects; a behaviour reads it through its own world.</summary>
    public static InventoryUI? instance => WorldSlot<InventoryUI>.Current;

    [NonSerialized] public List<Item> items = new();
    public List<InventoryItemSlotUI> slots = new();
    public SceneObject? m_InventoryItemPrefabs;
    [NonSerialized] public InventoryItemData? m_InventoryItemSelected;
    public InventoryCraftPanelManagerUI? m_InventoryCraftPanelManagerUI;
    public ScrollListInventoryHeroUI? m_ScrollListInventoryHeroUI;
    public int m_IndexPage;
    public Text? txtPage;

    /// <summary>The icon that follows the pointer while a cell is dragged; hidden otherwise.</summary>
    public Image? dragGhost;

    protected override void Awake()
    {
        if (GetType() == typeof(InventoryUI)) WorldSlot<InventoryUI>.Set(World, this);
    }

    protected override void OnDestroy()
    {
        WorldSlot<InventoryUI>.Release(WorldOrNull, this);
    }

    private PlayerData? Player => this.Game.Manager?.GetCurrentPlayerData();

    private int Capacity => this.Game.Manager?.itemDatabase?.m_AmoutItemMax ?? SlotsPerPage;

    private InventoryItemInfoManagerUI? Panel => m_InventoryCraftPanelManagerUI?.m_InventoryItemInfoManagerUI;

    // ---------------------------------------------------------------- the list and the pages

    /// <summary>Rebuilds the list from the player's items (potions first, worn items left out) and loads the current page.</summary>
    public void RefeshUI(ItemHeroInventoryUI? _ = null)
    {
        items.Clear();
        var hp = new Item(1, -1, -1, 0, Item.ItemType.HP_POTION, [Vector2.Zero, Vector2.Zero], -1);
        var mp = new Item(2, -1, -1, 0, Item.ItemType.MP_POTION, [Vector2.Zero, Vector2.Zero], -1);
        items.Add(hp);
        items.Add(mp);
        var player = Player;
        if (player != null)
            foreach (var item in player.items)
            {
                if (item.itemId == 1) hp.number += item.number;
                else if (item.itemId == 2) mp.number += item.number;
                else if (!IsCheckEquipItem(item)) items.Add(item);
            }
        LoadItemPage(m_IndexPage);
    }

    public void Init(ItemHeroInventoryUI? cell) => RefeshUI(cell);

    public void RefeshUI() => LoadItemPage(m_IndexPage);

    /// <summary>Clears every slot, then rebuilds the list and the page.</summary>
    public void RefeshUIInventory()
    {
        ClearInventory();
        RefeshUI(m_ScrollListInventoryHeroUI?.GetCurrentItemSelected());
    }

    /// <summary>
    /// Shows page <paramref name="page"/>. Every slot of the page is cleared first, so a cell of an item that has
    /// left the list (sold, equipped) never lingers past the list's end.
    /// </summary>
    public void LoadItemPage(int page)
    {
        m_IndexPage = Math.Max(0, page);
        int capacity = Capacity;
        for (int p = 0; p < SlotsPerPage && p < slots.Count; p++)
        {
            var slot = slots[p];
            int n = m_IndexPage * SlotsPerPage + p;
            slot.RemoveItem();
            slot.slotID = n;
            slot.m_InventoryUI = this;
            if (n < capacity)
            {
                slot.SetUIUnLockSlot();
                if (n < items.Count) AddItem(items[n], p);
            }
            else
            {
                slot.SetActiveFrame(false);
                slot.SetUILockSlot();
            }
        }
        if (txtPage != null) txtPage.Value = (m_IndexPage + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ClearInventory()
    {
        foreach (var slot in slots) slot.RemoveItem();
        if (m_InventoryItemSelected != null && m_InventoryItemSelected.IsDestroyed) m_InventoryItemSelected = null;
    }

    /// <summary>Places the cell of <paramref name="item"/> in page position <paramref name="indexSlot"/>.</summary>
    public void AddItem(Item item, int indexSlot)
    {
        if (indexSlot < 0 || indexSlot >= slots.Count || m_InventoryItemPrefabs == null) return;
        var slot = slots[indexSlot];
        slot.RemoveItem();
        slot.item = item;
        slot.m_InventoryUI = this;
        var cell = MakeCell(item, slot.tfItem ?? slot.Transform);
        if (cell == null) return;
        var definition = this.Game.Manager?.GetItem(item.itemId);
        if (item.itemId is 1 or 2)
        {
            slot.SetActiveFrame(false);
            cell.amount = Math.Max(0, item.number);
            cell.UpdateAmountText();
        }
        else
        {
            slot.SetActiveFrame(true);
            if (definition != null) slot.SetTypeItem(definition.grade);
            cell.amount = 1;
        }
        // A re-built page keeps the selection on the same item.
        if (m_InventoryItemSelected != null && (m_InventoryItemSelected.IsDestroyed || ReferenceEquals(m_InventoryItemSelected.item, item)))
        {
            if (ReferenceEquals(m_InventoryItemSelected.item, item) && item.uniqueId > 0)
            {
                m_InventoryItemSelected = cell;
                cell.EnableSelectedItem(true);
            }
        }
    }

    /// <summary>An item cell from the template under <paramref name="parent"/>, showing the item's icon and level.</summary>
    public InventoryItemData? MakeCell(Item item, Transform parent)
    {
        if (m_InventoryItemPrefabs == null) return null;
        var obj = World.Instantiate(m_InventoryItemPrefabs, parent);
        obj.SetActive(true);
        var cell = obj.GetComponent<InventoryItemData>();
        if (cell == null) return null;
        var definition = this.Game.Manager?.GetItem(item.itemId);
        cell.m_InventoryUI = this;
        cell.item = item;
        cell.amount = 1;
        if (definition != null) cell.SetIcon(definition.icon);
        if (cell.amountText != null) cell.amountText.SceneObject.SetActive(item.itemId is 1 or 2);
        cell.UpdateLevelText(item.level > 0 ? item.level.ToString(CultureInfo.InvariantCulture) : "");
        cell.EnableSelectedItem(false);
        if (obj.GetComponent<InventoryItemDragDrogUI>() is { } drag)
        {
            drag.m_InventoryUI = this;
            drag.itemData = cell;
        }
        return cell;
    }

    public void RemoveItem(InventoryItemSlotUI slot) => slot.RemoveItem();

    public void OnNextPage()
    {
        if (Capacity < (m_IndexPage + 1) * SlotsPerPage)
        {
            this.Game.Home?.ShowConfirmBox("Unlock Full Page Before Next Page !!!", null, "");
            return;
        }
        ChangePage(m_IndexPage + 1);
    }

    public void OnBackPage()
    {
        if (m_IndexPage <= 0) return;
        ChangePage(m_IndexPage - 1);
    }

    private void ChangePage(int page)
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        m_IndexPage = page;
        ClearInventory();
        LoadItemPage(page);
    }

    // ---------------------------------------------------------------- checks

    /// <summary>Whether some owned hero wears the item.</summary>
    public bool IsCheckEquipItem(Item? item) => item != null && Player is { } p && HeroItemSlots.IsWorn(p, item.uniqueId);

    /// <summary>Whether the hero selected in the column has a slot of the definition's type.</summary>
    public bool CanEquipItem(ItemScriptableObject? data)
    {
        var types = m_ScrollListInventoryHeroUI?.GetCurrentItemSelected()?.GetItemSlotType();
        return data != null && types != null && Array.IndexOf(types, (int)data.type) >= 0;
    }

    public bool IsCheckSelectedItemEquiped() => GetCurrentItemSelected() is { } cell && IsCheckEquipItem(cell.item);

    /// <summary>The selected cell; a cell destroyed with its slot counts as none.</summary>
    public InventoryItemData? GetCurrentItemSelected()
    {
        if (m_InventoryItemSelected != null && m_InventoryItemSelected.IsDestroyed) m_InventoryItemSelected = null;
        return m_InventoryItemSelected;
    }

    // ---------------------------------------------------------------- the selection and the item panel

    /// <summary>Selects a cell and fills the item panel with it.</summary>
    public void SetCurrentItem(InventoryItemData? cell)
    {
        var old = GetCurrentItemSelected();
        if (old != null && !ReferenceEquals(old, cell)) old.EnableSelectedItem(false);
        m_InventoryItemSelected = cell;
        if (cell == null || cell.item == null) return;
        cell.EnableSelectedItem(true);
        m_InventoryCraftPanelManagerUI?.ShowInfoPanel();
        var definition = this.Game.Manager?.GetItem(cell.item.itemId);
        var panel = Panel;
        if (definition == null || panel == null) return;
        panel.SetItemInformation(definition.icon, definition.itemName, Describe(cell.item, definition), (int)definition.type, (int)definition.grade,
            cell.item.level, definition.maxLevel);
        if (CanEquipItem(definition)) panel.SetEquipItem(IsCheckEquipItem(cell.item));
        else panel.SetHaveEquipItem(false);
        panel.SetPriceLevelUpItem(definition, cell.item);
        panel.SetPriceSellItem(definition, cell.item);
    }

    /// <summary>
    /// The panel's text: the level line, then one line per option with its value at the item's level (a percent
    /// option as a whole percentage).
    /// </summary>
    public static string Describe(Item item, ItemScriptableObject definition)
    {
        var sb = new StringBuilder();
        if (item.level > 0) sb.Append("Level ").Append(item.level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var option in definition.options)
        {
            var values = option.indexArrByLevel ?? [];
            float value = values.Length == 0 ? 0f : values.Length == 1 ? values[0] : values[Math.Clamp(item.level - 1, 0, values.Length - 1)];
            string text = option.optionName.ToString().Contains("PERCENT", StringComparison.Ordinal)
                ? ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%"
                : value.ToString("G7", CultureInfo.InvariantCulture);
            sb.Append(option.nameToShow).Append(" +").Append(text).Append('\n');
        }
        return sb.ToString();
    }

    public void ReloadSelectedItemInfo()
    {
        if (GetCurrentItemSelected() is { } cell) SetCurrentItem(cell);
    }

    /// <summary>The stored item of the selected cell; null (and the panel closed) when it has gone.</summary>
    private Item? SelectedStoredItem(out ItemScriptableObject? definition)
    {
        definition = null;
        var cell = GetCurrentItemSelected();
        var player = Player;
        var item = cell?.item != null && player != null ? player.GetItemByUniqueId(cell.item.uniqueId) : null;
        if (cell?.item != null && cell.item.uniqueId > 0 && item == null)
        {
            // Sold or lost elsewhere: nothing to act on, and the grid shows what is really there.
            m_InventoryItemSelected = null;
            Panel?.HidePopup();
            RefeshUIInventory();
            return null;
        }
        if (item != null) definition = this.Game.Manager?.GetItem(item.itemId);
        return definition == null ? null : item;
    }

    /// <summary>The level-up button: pays the gold and raises the selected item a level, up to its cap.</summary>
    public void OnItemLevelUp()
    {
        var item = SelectedStoredItem(out var definition);
        var player = Player;
        if (item == null || definition == null || player == null) return;
        if (item.level >= definition.maxLevel) return;
        long price = definition.CalculateLevelUpPrice(item.level + 1);
        if (player.Gold < price)
        {
            this.Game.Home?.ShowNotGold(10, null, null, false);
            return;
        }
        // The payment and the new level are saved as one.
        if (!player.LevelUpItem(item, definition, flyUp: false)) return;
        this.Game.Manager?.audioManager?.UsingGoldButtonClick();
        var cell = GetCurrentItemSelected();
        Panel?.SetPriceLevelUpItem(definition, item);
        Panel?.SetPriceSellItem(definition, item);
        SetCurrentItem(cell);
        if (cell != null) UpdateDisplayLevelItem(cell);
        m_ScrollListInventoryHeroUI?.UpdateSelectedDisplayData();
    }

    /// <summary>The sell button: an item no hero wears goes for its gold, at once.</summary>
    public void OnSellItem()
    {
        var item = SelectedStoredItem(out var definition);
        var player = Player;
        if (item == null || definition == null || player == null) return;
        // The gold and the item's leaving are saved as one, so a sale is never paid twice nor lost.
        if (!player.SellItem(item, definition.CalculateSellPrice(item.level), counted: true))
        {
            Log.Warning($"Item {item.uniqueId} is worn and was not sold.");
            return;
        }
        this.Game.Home?.effectManager?.SetEffect(new Int2(0, 1), Panel?.Transform, 5, 1.5f);
        OnSellSuccessResponse(item);
    }

    /// <summary>After a sale: the item is out of the player's list and saved, the grid is rebuilt and the panel closes.</summary>
    public void OnSellSuccessResponse(Item item)
    {
        if (Player is { } player && player.items.Remove(item)) player.SaveItem();
        m_InventoryItemSelected = null;
        RefeshUIInventory();
        Panel?.HidePopup();
    }

    public void SaveItem(int _itemId)
    {
        if (Player is { } p && p.GetItemByUniqueId(_itemId) != null) p.SaveItem();
    }

    public void UpdateDisplayLevelItem(InventoryItemData cell)
    {
        if (cell.item != null) cell.UpdateLevelText(cell.item.level.ToString(CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- equipping

    /// <summary>Puts the selected cell's item on the hero selected in the column; false when nothing changed.</summary>
    public bool EquipSelected() => Equip(GetCurrentItemSelected(), -1);

    /// <summary>
    /// Puts a cell's item on the hero selected in the column: into <paramref name="slot"/> when it is given and
    /// takes the item's type, else into the slot the rules choose. A hero who wore it before loses it.
    /// </summary>
    public bool Equip(InventoryItemData? cell, int slot)
    {
        var heroCell = m_ScrollListInventoryHeroUI?.GetCurrentItemSelected();
        var player = Player;
        if (cell?.item == null || heroCell == null || player == null || cell.m_InventoryUI == null) return false;
        var hero = player.GetHeroDataFromId(heroCell.GetItemId());
        if (hero == null) return false;
        bool done = slot >= 0 ? HeroItemSlots.EquipInto(player, hero, cell.item.uniqueId, slot) : HeroItemSlots.Equip(player, hero, cell.item.uniqueId);
        if (!done) return false;
        AfterEquipChange(heroCell);
        return true;
    }

    /// <summary>Takes the selected cell's item off whichever hero wears it.</summary>
    public bool UnequipSelected()
    {
        var cell = GetCurrentItemSelected();
        var player = Player;
        if (cell?.item == null || player == null || cell.m_InventoryUI == null) return false;
        if (!HeroItemSlots.Unequip(player, cell.item.uniqueId)) return false;
        AfterEquipChange(m_ScrollListInventoryHeroUI?.GetCurrentItemSelected());
        return true;
    }

    private void AfterEquipChange(ItemHeroInventoryUI? heroCell)
    {
        Player?.SaveHeroes();
        m_InventoryItemSelected = null;
        RefeshUIInventory();
        m_ScrollListInventoryHeroUI?.UpdateDisplayData(heroCell);
        Panel?.HidePopup();
    }

    // ---------------------------------------------------------------- dragging

    public void BeginDragGhost(InventoryItemData cell, Vector2 screen)
    {
        if (dragGhost == null || cell.icon == null) return;
        dragGhost.Sprite = cell.icon.Sprite;
        dragGhost.SceneObject.SetActive(true);
        dragGhost.Transform.SetAsLastSibling();
        MoveDragGhost(screen);
    }

    public void MoveDragGhost(Vector2 screen)
    {
        if (dragGhost == null || !dragGhost.SceneObject.ActiveSelf) return;
        var rt = dragGhost.RectTransform;
        if (rt.Parent is RectTransform parent && RectUtility.ScreenPointToLocalPoint(parent, screen, out var local))
            rt.LocalPosition = new Vector3(local, 0f);
    }

    public void EndDragGhost() => dragGhost?.SceneObject.SetActive(false);

    /// <summary>
    /// An item dropped on a slot that does not take its kind goes back, and the message popup says which heroes it
    /// fits, so the drop is not refused without a word.
    /// </summary>
    public void RefuseDrop(InventoryItemData cell)
    {
        var game = this.Game;
        var gm = game.Manager;
        if (cell.item == null || gm == null || game.Progress is not { } player) return;
        var type = cell.item.type;
        string item = gm.GetItem(cell.item.itemId)?.itemName ?? "This item";
        string hero = m_ScrollListInventoryHeroUI?.GetCurrentItemSelected()?.GetHeroBase()?.heroName ?? "";
        var home = game.Home;
        string message = ItemFit.Refusal(item, hero, ItemFit.OwnedWearers(player, gm.heroDatabase, type),
            ItemFit.LineWearers(home?.m_HeroConfigs, gm.heroDatabase, type));
        home?.m_PopUpError?.ShowErrorContent(message, false);
    }
}

/// <summary>One slot of the grid: its absolute number, its lock, its grade frame and the cell it holds.</summary>
public sealed class InventoryItemSlotUI : Behaviour, IPointerDownHandler
{
    public int slotID;
    [NonSerialized] public Item? item;
    public InventoryUI? m_InventoryUI;
    public string spUnLock = "rounded";
    public string spLock = "rounded";
    public Image? imgBG;
    public bool isLock;
    public Image? imgFrame;
    public Transform? tfItem;

    /// <summary>The padlock shown on a locked slot.</summary>
    public SceneObject? lockMark;

    public static readonly Color OpenColor = new(1f, 0.97f, 0.9f, 1f);
    public static readonly Color LockedColor = new(0.55f, 0.48f, 0.44f, 1f);

    /// <summary>A touch on a locked slot: the first locked one can be bought; a later one says to buy in order.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (!isLock) return;
        var hub = this.Game.Home;
        int capacity = this.Game.Manager?.itemDatabase?.m_AmoutItemMax ?? InventoryUI.SlotsPerPage;
        if (slotID == capacity)
        {
            string icon = this.Game.Manager?.GetIcon("0") ?? "";
            hub?.ShowConfirmYesNoBox("Unlock slot by " + icon + GoldUnlockSlot().ToString(CultureInfo.InvariantCulture) + " ?", UnLockSlot, null,
                StringConstant.s_U_Confirm);
        }
        else if (slotID > capacity)
        {
            hub?.ShowConfirmBox("Unlock slot current when before Unlock slot previous ?", null, StringConstant.s_Confirm);
        }
    }

    /// <summary>Buys this slot when the player has the gold; the new capacity is saved with the payment.</summary>
    public void UnLockSlot()
    {
        var gm = this.Game.Manager;
        var player = gm?.GetCurrentPlayerData();
        var database = gm?.itemDatabase;
        if (player == null || database == null) return;
        // The new capacity is saved with the gold it cost, so neither is kept without the other.
        if (!player.BuyInventorySlot(database, GoldUnlockSlot())) return;
        gm?.audioManager?.UsingGoldButtonClick();
        m_InventoryUI?.RefeshUI();
    }

    public long GoldUnlockSlot() => slotID * InventoryUI.GoldPerSlot;

    public void SetUIUnLockSlot()
    {
        if (imgBG != null)
        {
            imgBG.Sprite = spUnLock;
            imgBG.Color = OpenColor;
        }
        lockMark?.SetActive(false);
        isLock = false;
    }

    public void SetUILockSlot()
    {
        if (imgBG != null)
        {
            imgBG.Sprite = spLock;
            imgBG.Color = LockedColor;
        }
        lockMark?.SetActive(true);
        isLock = true;
    }

    public void SetActiveFrame(bool isActive) => imgFrame?.SceneObject.SetActive(isActive);

    public void SetTypeItem(Item.ItemGrade grade)
    {
        if (imgFrame != null) imgFrame.Color = ItemGradeColors.Frame(grade);
    }

    public void RemoveItem()
    {
        item = null;
        SetActiveFrame(false);
        var parent = tfItem ?? Transform;
        foreach (var child in parent.Children.ToArray())
        {
            if (child.GetComponent<InventoryItemData>() == null) continue;
            child.SceneObject.SetActive(false);
            World.Destroy(child.SceneObject);
            break;
        }
    }
}

/// <summary>An item cell: icon, level, amount and the selection mark; a touch selects it.</summary>
public sealed class InventoryItemData : Behaviour, IPointerDownHandler
{
    [NonSerialized] public Item? item;
    public int amount = 1;
    public int slot;
    public Text? amountText;
    public Text? levelText;
    public Image? icon;
    public InventoryUI? m_InventoryUI;
    public SceneObject? m_SelectedImg;
    public SceneObject? m_Shadow;

    public void OnPointerDown(PointerEventData e)
    {
        if (m_InventoryUI == null) return;
        this.Game.Manager?.audioManager?.NormalButtonClick();
        EnableSelectedItem(true);
        (this.Game.Inventory ?? m_InventoryUI).SetCurrentItem(this);
    }

    public void EnableSelectedItem(bool isEnable) => m_SelectedImg?.SetActive(isEnable);

    public void UpdateAmountText()
    {
        if (amountText == null) return;
        amountText.SceneObject.SetActive(true);
        amountText.Value = "x" + StringUtils.FormatNumber(amount);
    }

    public void UpdateLevelText(string value)
    {
        if (levelText != null) levelText.Value = value;
    }

    public void SetIcon(string? sprite)
    {
        if (icon != null) icon.Sprite = sprite;
    }

    public void EnableShadow(bool isEnable) => m_Shadow?.SetActive(isEnable);
}

/// <summary>Lets a drag that starts on an item cell end in a drop: a ghost of the icon follows the pointer, the cell stays.</summary>
public sealed class InventoryItemDragDrogUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public InventoryUI? m_InventoryUI;
    public InventoryItemData? itemData;

    public void OnBeginDrag(PointerEventData e)
    {
        if (itemData != null) m_InventoryUI?.BeginDragGhost(itemData, e.Position);
    }

    public void OnDrag(PointerEventData e) => m_InventoryUI?.MoveDragGhost(e.Position);

    public void OnEndDrag(PointerEventData e) => m_InventoryUI?.EndDragGhost();
}

/// <summary>
/// One of the two equipment slots of the hero preview: the type it takes, its placeholder, its grade frame and
/// the cell of the worn item. An item cell dropped on it is put on the shown hero when its type fits.
/// </summary>
public sealed class InventoryEquipmentSlot : Behaviour, IDropHandler
{
    public int m_EquipmentSlotIndex;
    public int m_EquipmentSlotType;
    public SceneObject? m_ItemDefault;
    public Image? m_ItemDefaultImage;
    public string[] m_ListIconType = [];
    public Image? imgFrame;
    public Transform? tfItem;

    public void SetEquipmentType(int type) => m_EquipmentSlotType = type;

    /// <summary>The placeholder picture's index for an item type (0 for a sword and any type without its own).</summary>
    public static int GetSpriteIcon(int type) => (Item.ItemType)type switch
    {
        Item.ItemType.BOW => 1,
        Item.ItemType.MAGIC_WAND => 2,
        Item.ItemType.RING => 3,
        Item.ItemType.NECKLACE => 4,
        Item.ItemType.ARMOR => 5,
        Item.ItemType.SHIELD => 6,
        Item.ItemType.AXE => 7,
        Item.ItemType.BOOK => 8,
        Item.ItemType.CAPE => 9,
        Item.ItemType.CROSS_BOW => 10,
        Item.ItemType.GLOVES => 11,
        Item.ItemType.SHOES => 13,
        Item.ItemType.DAGGER => 14,
        Item.ItemType.SPEAR => 15,
        _ => 0,
    };

    public void SetIconSprite(int type)
    {
        int index = GetSpriteIcon(type);
        if (m_ItemDefaultImage != null && index < m_ListIconType.Length) m_ItemDefaultImage.Sprite = m_ListIconType[index];
    }

    public void SetActiveFrame(bool isActive) => imgFrame?.SceneObject.SetActive(isActive);

    public void SetTypeItem(Item.ItemGrade grade)
    {
        if (imgFrame != null) imgFrame.Color = ItemGradeColors.Frame(grade);
    }

    public void OnDrop(PointerEventData e)
    {
        var drag = e.PointerDrag?.GetComponent<InventoryItemDragDrogUI>();
        var cell = drag?.itemData;
        if (cell?.item == null || cell.m_InventoryUI == null) return;
        cell.m_InventoryUI.EndDragGhost();
        if ((int)cell.item.type != m_EquipmentSlotType)
        {
            cell.m_InventoryUI.RefuseDrop(cell);
            return;
        }
        cell.m_InventoryUI.Equip(cell, m_EquipmentSlotIndex);
    }
}

/// <summary>The item area beside the grid: the item panel (INFO) or the crafting slots (CRAFT).</summary>
public sealed class InventoryCraftPanelManagerUI : Behaviour
{
    public InventoryItemCraftManagerUI? m_InventoryItemCraftManagerUI;
    public InventoryItemInfoManagerUI? m_InventoryItemInfoManagerUI;
    public InventoryButtonHeaderCraftManagerUI? m_InventoryButtonHeaderCraftManagerUI;

    /// <summary>The INFO view's "choose an item" line, which belongs to that view alone.</summary>
    public SceneObject? m_InfoHint;

    public void ShowInfoPanel()
    {
        m_InventoryItemCraftManagerUI?.SceneObject.SetActive(false);
        m_InventoryItemInfoManagerUI?.SceneObject.SetActive(true);
        m_InfoHint?.SetActive(true);
        m_InventoryButtonHeaderCraftManagerUI?.ShowInfo(true);
    }

    /// <summary>The crafting slots, whose see-through faces would otherwise show the INFO view's hint beneath.</summary>
    public void ShowCraftPanel()
    {
        m_InventoryItemInfoManagerUI?.SceneObject.SetActive(false);
        m_InfoHint?.SetActive(false);
        m_InventoryItemCraftManagerUI?.SceneObject.SetActive(true);
        m_InventoryButtonHeaderCraftManagerUI?.ShowInfo(false);
    }
}

/// <summary>The INFO and CRAFT tabs: the shown one green and opaque, the other grey and half transparent.</summary>
public sealed class InventoryButtonHeaderCraftManagerUI : Behaviour
{
    public Text? m_InfoButtonText;
    public Text? m_CraftButtonText;
    public Image? m_InfoButtonImg;
    public Image? m_CraftButtonImg;

    public void ShowInfo(bool info)
    {
        if (m_InfoButtonText != null) m_InfoButtonText.Value = info ? "<color=#21B91D>INFO</color>" : "<color=#dcdcdc>INFO</color>";
        if (m_CraftButtonText != null) m_CraftButtonText.Value = info ? "<color=#dcdcdc>CRAFT</color>" : "<color=#21B91D>CRAFT</color>";
        if (m_InfoButtonImg != null) m_InfoButtonImg.Color = m_InfoButtonImg.Color with { A = info ? 1f : 0.5f };
        if (m_CraftButtonImg != null) m_CraftButtonImg.Color = m_CraftButtonImg.Color with { A = info ? 0.5f : 1f };
    }
}

/// <summary>The crafting area: slots that take dropped items and show a copy of them. There is no crafting rule.</summary>
public sealed class InventoryItemCraftManagerUI : Behaviour
{
    public List<InventoryCraftingSlot> m_InventoryCraftingSlots = new();
    public SceneObject? m_CraftItem;
    [NonSerialized] public List<InventoryItemData> m_Inventories = new();

    public const string CraftTag = "ItemCraft";

    /// <summary>Shows a copy of a dropped cell in crafting slot <paramref name="index"/>, replacing an earlier copy.</summary>
    public void AddItem(InventoryItemData cell, int index)
    {
        if (index < 0 || index >= m_InventoryCraftingSlots.Count || m_CraftItem == null || cell.item == null) return;
        var slot = m_InventoryCraftingSlots[index];
        foreach (var child in slot.Transform.Children.ToArray())
            if (child.SceneObject.CompareTag(CraftTag) && child.GetComponent<InventoryItemData>() != null) World.Destroy(child.SceneObject);
        var copy = World.Instantiate(m_CraftItem, slot.Transform);
        copy.SetActive(true);
        copy.Tag = CraftTag;
        foreach (var child in copy.Transform.Children) child.SceneObject.Tag = CraftTag;
        if (copy.GetComponent<InventoryItemData>() is { } data)
        {
            data.item = cell.item;
            data.slot = cell.slot;
            data.SetIcon(this.Game.Manager?.GetItem(cell.item.itemId)?.icon);
            if (m_Inventories.Count <= 2) m_Inventories.Add(data);
        }
        if (copy.GetComponent<InventoryItemDragDrogUI>() is { } drag) drag.Enabled = false;
        if (slot.m_IconDefault != null) slot.m_IconDefault.Alpha = 0f;
    }

    public void OnCraftItemClick() { }
}

/// <summary>A crafting slot: a dropped item cell is copied into it.</summary>
public sealed class InventoryCraftingSlot : Behaviour, IDropHandler
{
    public int m_EquipmentSlotIndex;
    public InventoryItemCraftManagerUI? m_InventoryItemCraftManagerUI;
    public CanvasGroup? m_IconDefault;

    public void OnDrop(PointerEventData e)
    {
        var cell = e.PointerDrag?.GetComponent<InventoryItemDragDrogUI>()?.itemData;
        cell?.m_InventoryUI?.EndDragGhost();
        if (cell?.m_InventoryUI == null || e.PointerCurrent == null || !e.PointerCurrent.CompareTag(InventoryItemCraftManagerUI.CraftTag)) return;
        m_InventoryItemCraftManagerUI?.AddItem(cell, m_EquipmentSlotIndex);
    }
}
