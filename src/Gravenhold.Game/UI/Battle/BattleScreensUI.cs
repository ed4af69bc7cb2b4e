using Gravenhold.Game.Battle;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.UI.Battle;

/// <summary>
/// The battle screens as the battle controller reaches them: the wave and boss bar, the battle panel's buttons,
/// the home screen's feature buttons, the victory panel and the fade between the home and battle panels, all
/// through the home hub. The controller calls in on the main thread, from its start, its battle starts, the end
/// check and its sequences.
/// </summary>
public sealed class BattleScreensUI(MainMenuUI hub) : BattleScreens
{
    public MainMenuUI Hub { get; } = hub;

    private MainMenuModal? Modal => Hub.m_MainMenuModal;

    /// <summary>The battle panel's own top bar; the wave and boss steps of the base drive it.</summary>
    protected override HealthBossInGameUI? WaveBar => Hub.Game.BossBar is { IsDestroyed: false } b ? b : null;

    // ---------------------------------------------------------------- battle buttons

    public override void SetUpBattleButtons()
    {
        var buttons = Modal?.m_UIButtonInGameManager;
        if (buttons == null) base.SetUpBattleButtons();
        else buttons.SetUI();
    }

    public override void SetPauseButtonInteractive(bool interactive) => Modal?.ButtonEnableInteractive(interactive);

    public override void ShowAutoBattleButton() => Hub.ShowAutoBattleButton();

    public override void DisableAutoBattleButton() => Hub.DisableAutoBattleButton();

    public override void ShowWinAutoBattleModal() => Hub.ShowWinAutoBattleModal();

    // ---------------------------------------------------------------- endless panel

    private EndlessUIManager? Endless => Hub.endlessUIManager as EndlessUIManager;

    public override void ShowEndlessPanel(bool show)
    {
        base.ShowEndlessPanel(show);
        Endless?.SceneObject.SetActive(show);
    }

    public override void UpdateEndlessDamage(long damage) => Endless?.UpdateDamage(damage);

    public override bool CanReceiveEndlessItem() => Endless is { } panel ? panel.CanReceiveItem() : base.CanReceiveEndlessItem();

    public override void ShowLoseAutoBattleModal() => Hub.ShowLoseAutoBattleModal();

    public override void ShowBattleButtonsForWave(int wave)
    {
        Hub.ShowButtonHPInGame(wave);
        Hub.ShowButtonMPInGame(wave);
        Hub.ShowButtonSpeedInGame(wave);
    }

    public override void ShowFeatureButtons(int inventory, int archer, int playerSkill, int castle, int worldMap, int treasure, int fightBoss,
        int endless)
    {
        Hub.ShowInventoryButton(inventory);
        Hub.ShowArcherButton(archer);
        Hub.ShowPlayerSkillButton(playerSkill);
        Hub.ShowCastleButton(castle);
        Hub.ShowWorldMapButton(worldMap);
        Hub.ShowTreasureButton(treasure);
        Hub.ShowFightBossButton(fightBoss);
        Hub.ShowEndlessBossButton(endless);
    }

    public override void ShowHomeExtras()
    {
        Hub.LoadConfigLuckeySpin();
        Hub.ShowHonorButton();
        Hub.ShowLuckySpinButton();
    }

    // ---------------------------------------------------------------- victory and home

    public override void ResetVictoryPanel() => Hub.victoryPanel?.ResetPanel();

    public override void ShowVictoryPanel(Action callShow, Action callClose)
    {
        var panel = Hub.victoryPanel;
        if (panel == null) base.ShowVictoryPanel(callShow, callClose);
        else panel.Show(callShow, callClose);
    }

    public override void PresentRewards(IReadOnlyList<Int2> rewards, bool autoBattle)
    {
        var panel = Hub.victoryPanel;
        if (panel == null) return;
        if (autoBattle) panel.ShowPanelAutoBattle(rewards);
        else panel.ShowPanel(rewards);
    }

    public override void ShowHomePanels(float delay, Action? callDone)
    {
        var modal = Modal;
        if (modal == null) base.ShowHomePanels(delay, callDone);
        else modal.ShowOrHidePlayGame(true, true, delay, callDone);
    }

    /// <summary>After a colony battle: the world map, and once it has appeared the popup of the colony fought.</summary>
    public override void ShowWorldMapAfterBattle()
    {
        if (Hub.m_WorldMapModal is Economy.WorldMapModal map) map.actionShowBaseLateAnim += map.OpenLatestMapPopup;
        Hub.ShowWorldMap();
    }
}
