using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The two steps that go on inside a screen: the buy-hero step leads from its team slot into the heroes screen
/// (the hero to choose, its buy button, the way home), the castle-skill step from the home button into the castle
/// skill screen (a skill, then its level-up). It enters each screen when it opens, goes back to the step's first
/// hole when the screen is left half-way, passes the step over when the screen has nothing to do, and keeps the
/// tutorial's layer over the screen. The tutorial forwards here on the main thread: from its update (each frame,
/// waits on real time), from its holes' taps and from the screens' purchase events.
/// </summary>
internal sealed class TutorialScreenSteps(TutorialManager tutorial)
{
    /// <summary>Real seconds left for the heroes screen to open after the buy-hero step's slot was tapped.</summary>
    private float _buyWait;

    private HeroesModal? HeroesScreen => tutorial.HeroesScreen;

    private CastleSkillModal? CastleSkillScreen => tutorial.CastleSkillScreen;

    /// <summary>The buy-hero step's slot was tapped: it opens its heroes screen, and the step goes on there once it is up.</summary>
    public void SlotTapped()
    {
        if (tutorial.buyStage != TutorialManager.BuyStage.Slot) return;
        tutorial.buyStage = TutorialManager.BuyStage.Opening;
        _buyWait = tutorial.screenWaitSeconds;
        if (tutorial.m_TutorialBuyHero != null) tutorial.m_TutorialBuyHero.SceneObject.SetActive(false);
    }

    /// <summary>The heroes screen opened from the buy-hero step's slot: the hero to choose, unless none can be bought.</summary>
    private void EnterHeroesScreen()
    {
        var list = HeroesScreen?.m_HeroScrollListUI;
        var hero = HeroToBuy();
        var gold = tutorial.Game.Manager?.GetCurrentPlayerData()?.Gold ?? 0;
        if (list == null || hero == null)
        {
            // This slot sells nothing the player lacks: the step cannot be done, so it is passed over.
            tutorial.CloseBuyHeroTutorial();
            return;
        }
        if (hero.m_ItemValue > gold)
        {
            // The hero costs more than the player has now: the step waits for the gold, as before it first showed.
            PutOffBuyHero();
            return;
        }
        tutorial.buyStage = TutorialManager.BuyStage.Screen;
        if (tutorial.m_TutorialBuyHero != null) tutorial.m_TutorialBuyHero.SceneObject.SetActive(false);
        if (tutorial.m_TutorialChooseHero is { } choose)
        {
            choose.ResetStep();
            choose.DisableAll();
            if (choose.m_UnmaskButtonStep1 != null) choose.m_UnmaskButtonStep1.findTarget = () => HeroToBuy()?.SceneObject.Rect();
            if (choose.m_UnmaskButtonStep2 != null) choose.m_UnmaskButtonStep2.findTarget = () => HeroesScreen?.m_ButtonBuyHero?.SceneObject.Rect();
            if (choose.m_UnmaskButtonStep3 != null) choose.m_UnmaskButtonStep3.findTarget = () => HeroesScreen?.m_BtnClose?.SceneObject.Rect();
        }
        tutorial.ShowStep(1);
    }

    /// <summary>The cheapest hero the open heroes screen lists and the player does not own yet.</summary>
    private ItemHeroesUI? HeroToBuy()
    {
        ItemHeroesUI? best = null;
        if (HeroesScreen?.m_HeroScrollListUI is not { } list) return null;
        foreach (var cell in list.GetListItem())
            if (!cell.m_IsBought && cell.SceneObject.ActiveInHierarchy && (best == null || cell.m_ItemValue < best.m_ItemValue)) best = cell;
        return best;
    }

    /// <summary>The buy-hero step leaves the screen unsaved: it shows again once the player has the hero's gold.</summary>
    private void PutOffBuyHero()
    {
        tutorial.SetPanel(0, false);
        tutorial.EnableInteractiveSkipButton(0);
        tutorial.m_HeroSlotManagerUI?.DisableButtonByIndexTut(true, -1);
        tutorial.m_TutorialBuyHero?.KillAnimation();
        tutorial.ResetStepChooseHero();
        tutorial.buyStage = TutorialManager.BuyStage.Slot;
        tutorial.FreeHome();
    }

    /// <summary>A hero was bought on the heroes screen: during the buy-hero step that ends it, and the way home shows.</summary>
    public void OnHeroBought()
    {
        if (tutorial.shownState != TutorialState.BuyHero) return;
        tutorial.CloseBuyHeroTutorial();
        tutorial.m_TutorialChooseHero?.HideStepByIndex(1);
        tutorial.m_TutorialChooseHero?.HideStepByIndex(2);
        tutorial.ShowStep(3);
    }

    /// <summary>A tap in one of the heroes screen's sub-steps: the hero chosen leads to the buy button; the way home ends them.</summary>
    public void OnChooseHeroTapped()
    {
        if (tutorial.m_TutorialChooseHero is not { } choose) return;
        if (ReferenceEquals(choose.ActiveHole, choose.m_UnmaskButtonStep1))
        {
            choose.HideStepByIndex(1);
            tutorial.ShowStep(2);
        }
        else if (ReferenceEquals(choose.ActiveHole, choose.m_UnmaskButtonStep3))
        {
            tutorial.OnCompleteStepChooseHero();
            tutorial.ResetStepChooseHero();
            tutorial.FreeHome();
        }
        // The buy button's tap ends the buy-hero step through the purchase itself.
    }

    /// <summary>A castle skill level was bought: during the castle-skill step that ends it.</summary>
    public void OnCastleSkillLevelled()
    {
        if (tutorial.shownState == TutorialState.UpgradeCastleSkill) tutorial.CloseTutorialUsingCastleSkill();
    }

    /// <summary>The castle skill screen opened from the step's first hole: the skill to level, unless none can be.</summary>
    public void EnterCastleSkillScreen()
    {
        var step = tutorial.m_TutorialCastleSkill;
        if (step == null) return;
        if (step.m_Step2?.SceneObject.GetComponentInChildren<TutorialHole>(includeInactive: true) is { } pick) pick.findTarget = () => SkillToLevel()?.SceneObject.Rect();
        if (step.m_Step3?.SceneObject.GetComponentInChildren<TutorialHole>(includeInactive: true) is { } up) up.findTarget = () => CastleSkillScreen?.levelUpBtn?.Rect();
        tutorial.ShowStep2();
    }

    /// <summary>The first castle skill the player can buy a level of now.</summary>
    private CastleSkillElement? SkillToLevel()
    {
        var screen = CastleSkillScreen;
        var data = tutorial.Game.Manager?.GetCurrentPlayerData();
        if (screen == null || data == null) return null;
        foreach (var e in screen.m_ListCastleElement)
            if (e.curLv < e.maxLv && data.PlayerLv >= e.unlockLv && data.available_SkillPoint >= e.costPerLv && e.SceneObject.ActiveInHierarchy) return e;
        return null;
    }

    /// <summary>Keeps the steps that go on inside a screen in line with the screen: entered when it opens, back to the first hole when it is left.</summary>
    public void Follow()
    {
        if (tutorial.shownState == TutorialState.BuyHero)
        {
            bool open = HeroesScreen is { } h && h.SceneObject.ActiveInHierarchy && h.m_HeroScrollListUI?.GetListItem().Count > 0;
            if (tutorial.buyStage == TutorialManager.BuyStage.Opening)
            {
                if (open) EnterHeroesScreen();
                else if ((_buyWait -= tutorial.Time.UnscaledDeltaTime) <= 0f) BackToSlot();
            }
            else if (tutorial.buyStage == TutorialManager.BuyStage.Screen && !open) BackToSlot();
        }
        else if (tutorial.shownState == TutorialState.UpgradeCastleSkill && tutorial.m_TutorialCastleSkill is { } castle && castle.isShowUsingSkillStep1Done)
        {
            // A screen that is closing has already let go of its skills.
            bool open = CastleSkillScreen is { } c && c.SceneObject.ActiveInHierarchy && c.m_ListCastleElement.Count > 0;
            bool inside = castle.m_Step2 is { Alpha: > 0f } || castle.m_Step3 is { Alpha: > 0f };
            if (inside && !open) castle.RewindToStep1();
            else if (inside && open && SkillToLevel() == null && castle.CurrentSubStep == 2)
            {
                // Nothing on the screen can take a level now: the step cannot be done, so it is passed over.
                tutorial.CloseTutorialUsingCastleSkill();
            }
        }
        else if (tutorial.choosing && tutorial.shownState == null && !(HeroesScreen is { } h2 && h2.SceneObject.ActiveInHierarchy))
        {
            // The heroes screen closed some other way after the purchase: the way home is no longer needed.
            tutorial.OnCompleteStepChooseHero();
            tutorial.ResetStepChooseHero();
        }
        // Last, so that a screen entered just now is already under the step.
        if (tutorial.choosing) KeepOver(HeroesScreen);
        else if (tutorial.shownState == TutorialState.UpgradeCastleSkill && tutorial.m_TutorialCastleSkill is { } inScreen &&
                 (inScreen.m_Step2 is { Alpha: > 0f } || inScreen.m_Step3 is { Alpha: > 0f }))
            KeepOver(CastleSkillScreen);
    }

    /// <summary>Keeps the tutorial's layer drawn over a screen its step leads into (an opened popup comes to the front).</summary>
    private void KeepOver(Component? screen)
    {
        var own = tutorial.Transform;
        if (screen == null || !ReferenceEquals(screen.Transform.Parent, own.Parent)) return;
        int at = screen.Transform.GetSiblingIndex();
        if (own.GetSiblingIndex() < at) own.SetSiblingIndex(at);
    }

    /// <summary>The heroes screen was left (or never opened) before the purchase: the step shows its team slot again.</summary>
    private void BackToSlot()
    {
        tutorial.ResetStepChooseHero();
        tutorial.buyStage = TutorialManager.BuyStage.Slot;
        if (tutorial.m_TutorialBuyHero != null)
        {
            tutorial.m_TutorialBuyHero.SceneObject.SetActive(true);
            tutorial.m_TutorialBuyHero.ZoomScaleIcon();
        }
    }
}
