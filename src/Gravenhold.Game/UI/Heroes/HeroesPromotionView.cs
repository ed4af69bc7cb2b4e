using System.Globalization;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Heroes;

/// <summary>
/// The heroes screen's switch between its list and the promotion tree, and what the screen shows while the tree
/// is open: the form chosen in it and the level-up price of the promotion view. The heroes screen offers these as
/// its own operations and forwards here; they run on the main thread, from button clicks and the tree's taps, and
/// the views' slides and fades on real time, so a paused battle does not hold them.
/// </summary>
internal sealed class HeroesPromotionView(HeroesModal modal)
{
    /// <summary>(1, 0) shows the list, (0, 1) the promotion tree; the list's fade and slide lead, the tree's follow.</summary>
    public void Switch(int _listHero, int _promo)
    {
        var list = modal.m_PanelListHeroObj;
        var promo = modal.m_PanelPromotionObj;
        if (list == null || promo == null) return;
        list.CompleteTweens();
        promo.CompleteTweens();
        list.Transform.CompleteTweens();
        promo.Transform.CompleteTweens();
        list.FadeTo(_listHero, 0.3f).SetRealTime().OnComplete(() => promo.FadeTo(_promo, 0.3f).SetRealTime());
        var listRect = list.SceneObject.Rect();
        var promoRect = promo.SceneObject.Rect();
        var move = _listHero == 1 ? listRect.AnchoredMoveTo(modal.m_DefaultPos, 0.3f) : listRect.AnchoredMoveTo(modal.m_MoveToPos, 0.1f);
        move.SetRealTime().OnComplete(() =>
        {
            if (_promo == 1) promoRect.AnchoredMoveTo(modal.m_DefaultPos, 0.3f).SetRealTime();
            else promoRect.AnchoredMoveTo(modal.m_MoveToPos1, 0.1f).SetRealTime();
        });
        list.BlocksRaycasts = _listHero != 0;
        list.Interactable = _listHero != 0;
        promo.BlocksRaycasts = _promo != 0;
        promo.Interactable = _promo != 0;
    }

    /// <summary>The promotion button: the tree of the selected hero's line, with its own button panel.</summary>
    public void Show()
    {
        modal.Game.Audio?.NormalButtonClick();
        var cell = modal.m_HeroScrollListUI?.GetCurrentItemSelected();
        if (cell == null) return;
        modal.m_CurrentItemSelected = cell;
        Switch(0, 1);
        var panel = modal.m_HeroButtonManagerUI;
        if (panel != null)
        {
            panel.ShowPanelButtonPromotion(true);
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(false);
            panel.ShowPanelItem(0, false);
        }
        modal.m_HeroesPromotionManagerUI?.Initialize(cell.itemId, cell.m_OriginalId, cell.LevelNumber, cell.m_HeroType);
        // The tree shows the tapped form's description under itself; the caption under the model would repeat it.
        modal.m_HeroScrollListUI?.m_HeroDescription?.SceneObject.SetActive(false);
    }

    /// <summary>Back to the list; the level-up button is priced again for the hero the list shows.</summary>
    public void Hide()
    {
        Switch(1, 0);
        var panel = modal.m_HeroButtonManagerUI;
        var cell = modal.m_CurrentItemSelected;
        if (panel != null)
        {
            panel.ShowPanelButtonPromotion(false);
            panel.ShowBuyPanel(false);
            panel.ShowPanelEquipment(true);
            panel.ShowPanelItem(1, cell?.HasSkill ?? false);
        }
        // The caption under the model is the list entry's again, not a form last tapped in the tree (read while the
        // tree still holds the line's nodes).
        if (modal.m_HeroScrollListUI is { } shown)
        {
            shown.m_HeroDescription?.SceneObject.SetActive(true);
            if (cell != null) shown.SetHeroPassiveDescription(cell.m_OriginalId);
        }
        modal.m_HeroesPromotionManagerUI?.ClearAllItem();
        if (cell != null && cell.IsBought() && modal.m_HeroScrollListUI is { } list)
        {
            var owned = modal.GetHeroItem(cell.itemId);
            int level = owned?.level ?? cell.LevelNumber;
            modal.SetLevelUpButton(cell.m_HeroBase?.GetUpgradeCost(level + 1) ?? 0, 0, () => list.OnLevelUpHero(cell), cell);
        }
    }

    /// <summary>A form chosen in the tree, shown with its stats, skills, description and model.</summary>
    public void ShowChosenForm(HeroBaseStatusScriptableObject? _base, int _heroId, int level)
    {
        var cell = modal.m_HeroScrollListUI?.GetCurrentItemSelected() ?? modal.m_CurrentItemSelected;
        if (_base == null || cell == null) return;
        modal.SetHeroName(_base.heroName);
        modal.ShowAbility(cell.m_HeroType, _base, level.ToString(CultureInfo.InvariantCulture), _heroId);
        if (modal.m_HeroScrollListUI is { } list) modal.SetLevelUpButton(_base.GetUpgradeCost(level + 1), 0, () => list.OnLevelUpHero(cell), cell);
        modal.m_HeroScrollListUI?.SetHeroPassiveDescription(_heroId);
        modal.HideSkill();
        modal.ShowSkill(_base, level);
        modal.GetHero(_heroId, false);
    }

    /// <summary>Prices the promotion view's level-up (for the given level; 1 is taken as 2) and the screen's own button alike.</summary>
    public void SetLevelUpPrice(HeroBaseStatusScriptableObject? _base, int level, Action? _action)
    {
        if (_base == null) return;
        if (level == 1) level = 2;
        double cost = _base.GetUpgradeCost(level);
        modal.m_HeroButtonManagerUI?.SetButtonLevelUpPromotionPrice(cost, 0, _action);
        var cell = modal.m_HeroScrollListUI?.GetCurrentItemSelected() ?? modal.m_CurrentItemSelected;
        if (cell == null || modal.m_HeroScrollListUI is not { } list) return;
        modal.SetLevelUpButton(cost, 0, () => list.OnLevelUpHero(cell), cell);
        var owned = modal.GetHeroItem(cell.itemId);
        if (owned == null || cell.m_HeroBase == null) return;
        if (owned.level >= cell.m_HeroBase.maxLevel)
        {
            modal.SetMaxLevelUpPromotionPrice();
            modal.SetEnableLevelUpPromotionButton(!(modal.m_HeroesDataManager?.IsHavePromotionMax(cell.itemId) ?? true));
        }
        else modal.SetEnableLevelUpPromotionButton(true);
    }
}
