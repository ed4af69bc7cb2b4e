using System.Numerics;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The hero the heroes screen shows: its name, level, stat rows, skills and item slots, the button panels that fit
/// it (owned or for sale), its model on the display stand with the level-up sparkle, and the level-up price. The
/// heroes screen offers these as its own operations and forwards here; they run on the main thread, from the
/// list's taps, a purchase or level-up, and the promotion tree.
/// </summary>
internal sealed class HeroesShownHero(HeroesModal modal)
{
    /// <summary>Everything the screen reads off a cell, except the button panels.</summary>
    public void Fill(ItemHeroesUI _item)
    {
        modal.SetHeroName(_item.GetHeroName());
        modal.SetHeroLevel(_item.GetHeroLevel());
        modal.m_HeroScrollListUI?.SetItemSlotType(_item.GetItemSlotType());
        var owned = modal.GetHeroItem(_item.itemId);
        if (owned != null) modal.m_HeroScrollListUI?.SetItemHeroEquip(owned, _item);
        modal.ShowAbility(_item.m_HeroType, _item.m_HeroBase, _item.GetHeroLevel(), _item.itemId);
        modal.HideSkill();
        modal.ShowSkill(_item.m_HeroBase, _item.LevelNumber);
        for (int k = 0; k < 2; k++)
        {
            if (_item.m_Items[k] != 0) modal.LoadEquipItemHero(k, _item);
            else modal.GetHeroItem(k, null);
        }
    }

    /// <summary>The panels of a hero just bought: equipment and item slots, no buy panel.</summary>
    public void FillBought(ItemHeroesUI _item)
    {
        var panel = modal.m_HeroButtonManagerUI;
        if (panel != null)
        {
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, _item.HasSkill);
            panel.ShowPanelButtonPromotion(false);
        }
        Fill(_item);
    }

    /// <summary>Owned heroes get level-up, equip or unequip and item slots; others the buy panel.</summary>
    public void ShowPanelsFor(ItemHeroesUI _item)
    {
        var panel = modal.m_HeroButtonManagerUI;
        if (panel == null) return;
        if (_item.IsBought())
        {
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, _item.HasSkill);
            panel.ShowPanelButtonPromotion(false);
            panel.SetEquipHero(_item.m_OriginalId == modal.GetOriginalHeroId());
            return;
        }
        panel.ShowBuyPanel(_item.m_ItemValue > 0);
        panel.ShowPanelEquipment(false);
        panel.ShowPanelItem(0, false);
        panel.ShowPanelButtonPromotion(false);
    }

    /// <summary>The selected cell becomes form <paramref name="_heroID"/> (after a promotion or a revert).</summary>
    public void BecomeForm(HeroBaseStatusScriptableObject? _base, int _heroID)
    {
        var cell = modal.m_CurrentItemSelected;
        if (cell == null || _base == null) return;
        cell.itemId = _heroID;
        cell.SetHeroName(_base.heroName);
        cell.m_CurrentHeroName = _base.heroName;
        cell.SetBase(_base);
        cell.SetIconHero(Gravenhold.Game.UI.Battle.DrawnSprite.Or(modal.World, _base.avatar, "hero") ?? "hero");
        if (_base.skills.Length > 0) cell.SetIconHeroSkill(_base.skills[0].Icon);
    }

    /// <summary>Puts the model of a form on the display stand, turning it once when <paramref name="isShow"/>.</summary>
    public void PutOnStand(int id, bool isShow)
    {
        var def = modal.Game.Manager?.GetHero(id);
        var figures = modal.Figures;
        var model = figures?.GetHeroAndReset(id);
        var stand = modal.m_PosHero;
        if (model == null || stand == null) return;
        model.Transform.SetParent(stand, worldPositionStays: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One * (def?.scaleOnUI ?? 1f);
        model.SetActive(true);
        if (isShow) figures?.ShowHero(model.Transform);
    }

    /// <summary>The level-up sparkle at the shown model's head.</summary>
    public void PlayLevelUpSparkle()
    {
        var fx = modal.m_EffectLevelUpHero;
        var stand = modal.m_PosHero;
        if (fx == null || stand == null || stand.ChildCount < 3) return;
        var hero = stand.GetChild(2).SceneObject.GetComponent<Hero>();
        var head = hero?.headPoint;
        if (head != null)
        {
            var p = fx.Transform.Position;
            fx.Transform.Position = new Vector3(head.Position.X, p.Y, p.Z);
        }
        fx.Stop(true);
        fx.Play();
    }

    /// <summary>
    /// Prices the level-up button; for an owned hero at its cap it reads "MAX" and stays tappable only while the form
    /// can still be promoted (so that the tap can say so).
    /// </summary>
    public void SetLevelUpButton(double _value, int _type, Action _action, ItemHeroesUI item)
    {
        modal.m_ButtonLevelUpHero?.InitButton(_value, _type, _action, modal.Game.Manager?.GetIcon("0") ?? "");
        var owned = modal.GetHeroItem(item.itemId);
        if (owned == null || item.m_HeroBase == null) return;
        if (owned.level >= item.m_HeroBase.maxLevel)
        {
            modal.SetMaxLevelUpButton();
            modal.SetEnableLevelUpHeroButton(!(modal.m_HeroesDataManager?.IsHavePromotionMax(item.itemId) ?? true));
        }
        else modal.SetEnableLevelUpHeroButton(true);
    }

    /// <summary>Wears the item popup's selected item in the selected hero's slot (it leaves whoever wore it).</summary>
    public void WearItem(int _slotItem, ItemScriptableObject? _itemData, int _slotIndex, Item? item)
    {
        var data = modal.Player;
        var hero = modal.m_CurrentItemSelected == null ? null : modal.GetHeroItem(modal.m_CurrentItemSelected.itemId);
        if (data == null || hero == null || item == null) return;
        if (!HeroItemSlots.EquipInto(data, hero, item.uniqueId, _slotIndex)) return;
        data.SaveHeroes();
        modal.GetHeroItem(_slotItem, _itemData);
        var cell = modal.m_CurrentItemSelected!;
        cell.SetItemsSlot(hero.items, cell.m_Items);
        cell.LoadEquipItem(hero);
    }

    /// <summary>Empties item slot <paramref name="_slotIndex"/> of the selected hero and saves the heroes when it held one.</summary>
    public void TakeOffItem(int _slotIndex)
    {
        var data = modal.Player;
        modal.GetHeroItem(_slotIndex, null);
        var cell = modal.m_CurrentItemSelected;
        var hero = cell == null ? null : modal.GetHeroItem(cell.itemId);
        if (data == null || hero == null) return;
        if (_slotIndex >= 0 && _slotIndex < hero.items.Length && hero.items[_slotIndex] != 0)
        {
            hero.items[_slotIndex] = 0;
            data.SaveHeroes();
        }
        cell!.SetItemsSlot(hero.items, cell.m_Items);
        cell.SetSpriteItem(_slotIndex, null);
    }
}
