using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Scenes.Battle;
using Gravenhold.Game.Scenes.Economy;
using Gravenhold.Game.Scenes.Home;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.Scenes.Tutorial;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Scenes;

/// <summary>
/// The main scene's interface canvas, composed as the editor lays it out, back to front:
/// <code>
/// UICanvas
///   MainMenu (MainMenuUI, MainMenuModal, the home canvas group)
///     ContentPanel, BottomPanel, IngamePanel    the home screen and the battle panel
///   Lose                                        the defeat banner (placed by the battle's builder)
///   VictoryPanel
///   SettingsModal, PauseModal                   popups, inactive
///   ShopModal, SaleShopModal, ShowRewardVideo... the shop, the sale offer, gold for a video
///   HeroesModal, HeroesSelectedItem             the heroes screen and its item popup, inactive
///   ConfirmModal, ConfirmQuitModal, UIPopup     the standard popups, inactive
///   WaitingModal, EffectManager                 above everything (their own sort orders)
/// BaseScenes                                    the back stack and the back key
/// </code>
/// It also hands the battle controller its screens and its scene-start step, gives the castle its bars and the
/// roster its skill buttons: the player's side and the honour record come in from the main scene's builder.
/// </summary>
public static class MainCanvasBuilder
{
    /// <summary>Call last in the main scene's build, once the battle controller and the player's side are placed.</summary>
    public static MainMenuUI Build(Scene scene, SceneObject canvas, GameManager gm, HeroesScene side, Heroes.HonorManager honorManager)
    {
        var world = scene.World;
        if (canvas.GetComponent<Canvas>() is { } c)
        {
            c.ReferenceResolution = new System.Numerics.Vector2(1280f, 720f);
            // At least 1280x720 canvas units at any window shape: the home and battle screens are laid out for
            // that, and a narrower window (4:3) would push their bottom buttons into each other.
            c.ScaleMode = CanvasScaleMode.Expand;
        }

        var hub = HomeScreenBuilder.Build(canvas, out var modal, out var ingame);
        hub.m_CanvasGruop = hub.SceneObject.AddComponent<CanvasGroup>();
        hub.m_FightSound = world.Audio.GetClip("battle_start");
        var battle = BattlePanelBuilder.Build(ingame, hub, modal);
        KeepLockedButtonsOpaque(hub.SceneObject);

        // The defeat banner stands over the panels and under the victory panel and the popups.
        if (gm.lose != null && ReferenceEquals(gm.lose.Transform.Parent, canvas.Transform)) gm.lose.Transform.SetAsLastSibling();

        // The tutorial's layer over the home and battle panels, under the victory panel and every popup.
        TutorialBuilder.Build(canvas, modal);
        hub.victoryPanel = VictoryPanelBuilder.Build(canvas.Transform);
        hub.m_SettingsModal = SettingsModalBuilder.Build(canvas.Transform);
        hub.m_PauseModal = PauseModalBuilder.Build(canvas.Transform);
        hub.m_AutoBattleModal = AutoBattleModalBuilder.Build(canvas.Transform);
        hub.m_BossFightModal = BossFightPanelBuilder.Build(scene, canvas.Transform);
        hub.endlessUIManager = EndlessPanelBuilder.Build(ingame, canvas.Transform, world.Resources);
        hub.m_ClaimRewardsModal = ClaimRewardsModalBuilder.Build(canvas.Transform);
        // Under the single-reward popup, which shows the wheel's prize over it.
        hub.m_LuckeySpinModal = LuckySpinModalBuilder.Build(canvas.Transform, world);
        hub.m_RewardsModal = RewardsModalBuilder.Build(canvas.Transform);
        hub.m_ShopModal = ShopModalBuilder.Build(canvas.Transform);
        hub.m_SaleShopModal = SaleShopModalBuilder.Build(canvas.Transform);
        hub.m_ShowRewardVideoPopupUIModal = SaleShopModalBuilder.BuildRewardVideo(canvas.Transform);
        hub.m_InventoryModal = InventoryModalBuilder.Build(scene, canvas.Transform);
        hub.m_WorldMapModal = WorldMapModalBuilder.Build(canvas.Transform);
        hub.m_CastleSkillModal = CastleSkillModalBuilder.Build(canvas.Transform);
        var honor = HonorPopupBuilder.Build(canvas.Transform);
        hub.m_HonorPopup = honor;
        honorManager.honorPopup = honor;
        hub.m_DailyGiftModal = DailyGiftModalBuilder.Build(scene, canvas.Transform);
        hub.m_RewardHeroModal = DailyGiftModalBuilder.BuildRewardHero(scene, canvas.Transform);
        var chestScreens = ChestScreensBuilder.Build(canvas.Transform);
        hub.chestPanel = chestScreens.List;
        hub.openChestPanel = chestScreens.Open;
        if (gm.chestManager is { } chests)
        {
            chests.chestPanel = chestScreens.List;
            chests.openChestPanel = chestScreens.Open;
            chests.redDotOnButton = modal.m_DotTreasure;
        }
        var standard = StandardPopupsBuilder.Build(canvas.Transform);
        hub.m_ConfirmModal = standard.ConfirmModal;
        hub.m_ConfirmQuitModal = standard.ConfirmQuitModal;
        hub.m_PopUpError = standard.PopUpError;
        if (standard.PopUpError != null && hub.m_ShopModal is IShopModal shop) standard.PopUpError.m_ShopModal = shop;
        hub.m_WaitingModal = standard.WaitingModal;
        hub.m_FreeGiftModal = SmallRewardPopupsBuilder.BuildFreeGift(canvas.Transform);
        hub.m_SellItemsModal = SmallRewardPopupsBuilder.BuildSellItems(canvas.Transform);
        hub.m_FreeGiftModal.Transform.SetSiblingIndex(standard.ConfirmModal.Transform.GetSiblingIndex());
        hub.m_SellItemsModal.Transform.SetSiblingIndex(standard.ConfirmModal.Transform.GetSiblingIndex());
        var heroes = HeroesModalBuilder.Build(scene, canvas.Transform, standard.PopUpError, null);
        hub.m_HeroesModal = heroes;
        // Under the standard popups, so that a not-enough-currency popup or a question shows over the heroes screen.
        int under = standard.ConfirmModal.Transform.GetSiblingIndex();
        heroes.Transform.SetSiblingIndex(under);
        heroes.m_HeroScrollListUI?.m_HeroesSelectedItemUI?.Transform.SetSiblingIndex(under + 1);
        if (modal.m_ContentPanel != null)
        {
            heroes.m_HeroSlotManagerUI = HeroSlotBarBuilder.Build(modal.m_ContentPanel, modal, heroes, standard.PopUpError);
            hub.m_HeroSlotManagerUI = heroes.m_HeroSlotManagerUI;
        }
        hub.effectManager = EffectManagerBuilder.Build(canvas.Transform);
        SaveWarningBuilder.Build(canvas.Transform);
        scene.Create("BaseScenes").AddComponent<BaseScenes>();

        var castle = side.Castle;
        castle.healthBarImg = battle.HealthBar;
        castle.hpText = battle.HealthText;
        castle.mpBarImg = battle.ManaBar;
        castle.mpText = battle.ManaText;
        side.Roster.skillBtnParent = battle.SkillParent;
        hub.m_PositionHeroManager = side.Placement;
        gm.uiCanvas ??= canvas.Transform;
        // The home view steps back as far as the open team slots and the window's shape need to keep them in view.
        hub.SceneObject.Add<HomeViewFit>(f =>
        {
            f.view = gm.view_1;
            f.homeControls = modal.Transform;
        });
        gm.screens = new BattleScreensUI(hub);
        gm.onPlayerCreated += modal.Listen;

        // Last, so that it draws over every screen and popup.
        if (scene.World.Options.DevelopmentMode) DevTools.HackPanelBuilder.Build(canvas.Transform);
        return hub;
    }

    /// <summary>
    /// A locked button keeps its look (a grey tint without transparency): the home canvas locks every button while
    /// a popup animates, and the tutorial locks some for a whole step.
    /// </summary>
    private static void KeepLockedButtonsOpaque(SceneObject root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            button.Colors = button.Colors with { Disabled = new Color(0.78f, 0.78f, 0.78f, 1f) };
    }
}
