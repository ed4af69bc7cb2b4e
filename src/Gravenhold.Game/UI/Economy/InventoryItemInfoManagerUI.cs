/*
 * Shows the item that InventoryUI has selected and passes button presses back to that grid, which
 * does the equipping, levelling and selling. InventoryUI.SetCurrentItem fills the panel:
 * SetItemInformation first, then one of the two equip-button setters, then both prices. No item is
 * stored here, so a changed level or price appears only after another fill. The grid must set its
 * selection before filling, because the sell button's state is read from that selection and not
 * from the arguments.
 */
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The item panel beside the grid: the selected item's icon, its name in its grade's colour, its level and
/// options, and the buttons that apply to it (level up or MAX, sell, equip or take off).
/// </summary>
public sealed class InventoryItemInfoManagerUI : Behaviour
{
    public Image? m_IconItem;
    public Text? m_ItemName;
    public Text? m_ItemDescription;
    public SceneObject? m_ButtonLevelUp;
    public SceneObject? m_ButtonSell;
    public SceneObject? m_ButtonMaxLv;
    public Text? m_TxtPriceLevelUp;
    public Text? m_TxtPriceSell;
    public SceneObject? m_ButtonEquipItem;
    public SceneObject? m_ButtonUnEquipItem;
    public InventoryUI? m_InventoryUI;
    public Image? bgGrade;

    /// <summary>
    /// The grid registered with the game wins; the wired reference serves only when there is none.
    /// </summary>
    private InventoryUI? Grid => this.Game.Inventory ?? m_InventoryUI;

    public void SetItemInformation(string? _icon, string _name, string _des, int type, int _grade, int _lv, int _maxLv)
    {
        if (m_IconItem != null)
        {
            m_IconItem.SceneObject.SetActive(!string.IsNullOrEmpty(_icon));
            m_IconItem.Sprite = _icon;
        }
        if (m_ItemName != null) m_ItemName.Value = _name;
        SetGrade(_grade);
        if (m_ItemDescription != null) m_ItemDescription.Value = _des;
        bool potion = (Item.ItemType)type is Item.ItemType.HP_POTION or Item.ItemType.MP_POTION;
        // At level 3 of 5 the level-up button shows, at 5 of 5 the MAX mark replaces it; a potion
        // gets neither.
        m_ButtonLevelUp?.SetActive(!potion && _lv < _maxLv);
        m_ButtonMaxLv?.SetActive(!potion && _lv >= _maxLv);
        // Hidden for a worn item, whose sale the grid refuses; with no grid or no selection the
        // item counts as not worn.
        m_ButtonSell?.SetActive(!potion && !(Grid?.IsCheckSelectedItemEquiped() ?? false));
    }

    private void SetGrade(int grade)
    {
        Color colour;
        switch ((Item.ItemGrade)grade)
        {
            case Item.ItemGrade.COMMON:
                bgGrade?.SceneObject.SetActive(false);
                if (m_ItemName != null) m_ItemName.Color = ItemGradeColors.CommonName;
                return;
            case Item.ItemGrade.GREAT: colour = ItemGradeColors.Great; break;
            case Item.ItemGrade.RARE: colour = ItemGradeColors.Rare; break;
            case Item.ItemGrade.EPIC: colour = ItemGradeColors.Epic; break;
            case Item.ItemGrade.LEGENDARY: colour = ItemGradeColors.Legendary; break;
            // An unlisted grade leaves the frame and name colour as the last call set them.
            default: return;
        }
        if (bgGrade != null)
        {
            // Needed because a common item shown earlier may have hidden the frame.
            bgGrade.SceneObject.SetActive(true);
            bgGrade.Color = colour;
        }
        if (m_ItemName != null) m_ItemName.Color = colour;
    }

    public void SetPriceLevelUpItem(ItemScriptableObject _data, Item _item)
    {
        // Prices the next level with the same argument OnItemLevelUp charges by: an item at level
        // 4 shows the price for 5.
        if (m_TxtPriceLevelUp != null) m_TxtPriceLevelUp.Value = _data.CalculateLevelUpPrice(_item.level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetPriceSellItem(ItemScriptableObject _data, Item _item)
    {
        if (m_TxtPriceSell != null) m_TxtPriceSell.Value = _data.CalculateSellPrice(_item.level).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The equip button for an item nobody wears, the take-off button for a worn one.</summary>
    public void SetEquipItem(bool _isEquip)
    {
        m_ButtonEquipItem?.SetActive(!_isEquip);
        m_ButtonUnEquipItem?.SetActive(_isEquip);
    }

    /// <summary>
    /// Gives both buttons the same state, unlike SetEquipItem; the grid passes false to hide both
    /// when the selected hero has no slot for the type.
    /// </summary>
    public void SetHaveEquipItem(bool _isEquip)
    {
        m_ButtonEquipItem?.SetActive(_isEquip);
        m_ButtonUnEquipItem?.SetActive(_isEquip);
    }

    public void HidePopup() => SceneObject.SetActive(false);

    public void OnEquipItem()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        Grid?.EquipSelected();
    }

    public void OnUnEquipItem()
    {
        this.Game.Manager?.audioManager?.NormalButtonClick();
        Grid?.UnequipSelected();
    }

    /// <summary>
    /// Plays no click here, since the grid sounds the gold effect once the payment succeeds.
    /// </summary>
    public void OnLevelUp() => Grid?.OnItemLevelUp();

    public void OnSell() => Grid?.OnSellItem();

    /// <summary>The first of the selected hero's slots that takes the cell's item type, else 0.</summary>
    public int GetItemIndex(InventoryItemData cell)
    {
        var types = Grid?.m_ScrollListInventoryHeroUI?.GetCurrentItemSelected()?.GetItemSlotType();
        if (types == null || cell.item == null) return 0;
        int k = Array.IndexOf(types, (int)cell.item.type);
        // IndexOf gives -1 for a missing type, so 0 means either the first slot or no match.
        return k < 0 ? 0 : k;
    }
}
