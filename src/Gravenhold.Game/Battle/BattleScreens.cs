using Gravenhold.Engine.Mathematics;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Battle;

/// <summary>
/// What the battle asks of the battle screens: the wave and boss bar at the top, the endless panel's damage counter,
/// the speed and pause buttons, the auto-battle button and popups, the victory panel and the fade between the home
/// and battle panels. The screens subclass this and hand their instance to the battle controller
/// (<see cref="GameManager.screens"/>); until then this base stands in and keeps the battle flow whole: the wave bar
/// is the scene's <see cref="HealthBossInGameUI"/> when it has one, the speed
/// button's start-of-battle step applies the saved speed, the endless panel's best damage is read when it opens,
/// the victory panel closes as soon as it opens, and the panels' fade reports its end after its time.
/// Every call comes from the main thread.
/// </summary>
public class BattleScreens
{
    private static readonly BattleScreens Fallback = new();

    /// <summary>The controller's screens, or the stand-in when there is no controller.</summary>
    public static BattleScreens Current => GameManager.instance?.screens ?? Fallback;

    /// <summary>The controller these screens were handed to; null for the stand-in.</summary>
    internal GameManager? Owner { get; set; }

    /// <summary>The game of the controller's world; the empty record for the stand-in.</summary>
    protected GameRecord Game => GameRecord.For(Owner?.WorldOrNull);

    /// <summary>The best endless damage read when the endless panel was last shown.</summary>
    protected long endlessBestDamage;

    // ---------------------------------------------------------------- wave and boss bar

    /// <summary>The colour the top bar turns for a boss.</summary>
    public static readonly Color BossColor = new(1f, 0f, 1f, 1f);

    /// <summary>The top bar this set of screens drives.</summary>
    protected virtual HealthBossInGameUI? WaveBar => Game.BossBar is { IsDestroyed: false } bar ? bar : null;

    /// <summary>Shows or hides the wave bar.</summary>
    public virtual void ShowWaveBar(bool show) => WaveBar?.SceneObject.SetActive(show);

    /// <summary>Leaves boss display, sets the fill at once, writes the caption and shows the boss icon when asked.</summary>
    public virtual void InitWaveBar(float fillAmount, string content, bool isBoss) => WaveBar?.Initialized(fillAmount, content, isBoss);

    /// <summary>Moves the fill (ignored for ordinary spawns while the bar shows a boss).</summary>
    public virtual void SetWaveBarFill(float fillAmount, bool doFill, float delay, bool isBoss) =>
        WaveBar?.SetFillAmountItem(fillAmount, doFill, delay, isBoss);

    /// <summary>A boss that shows its health on the top bar: caption "BOSS", boss icon, magenta.</summary>
    public virtual void PrepareBossBar()
    {
        var bar = WaveBar;
        if (bar == null) return;
        bar.SetContentText("BOSS");
        bar.EnableIconBoos(1);
        bar.ChangeColor(BossColor);
    }

    /// <summary>The top bar follows a boss's health fraction.</summary>
    public virtual void SetBossBar(float fillAmount) => SetWaveBarFill(fillAmount, true, 0f, true);

    public virtual void ResetWaveBarColor() => WaveBar?.ResetColor();

    // ---------------------------------------------------------------- endless panel

    /// <summary>Shows or hides the endless panel; showing it reads the best endless damage.</summary>
    public virtual void ShowEndlessPanel(bool show)
    {
        if (!show) return;
        endlessBestDamage = Game.Manager?.GetCurrentPlayerData()?.EndlessBestDamage ?? 0;
    }

    public virtual void UpdateEndlessDamage(long damage) { }

    /// <summary>True when the run's damage total is strictly above the best read when the panel was shown.</summary>
    public virtual bool CanReceiveEndlessItem() => (Game.Manager?.GetTotalDamageTaken() ?? 0) > endlessBestDamage;

    // ---------------------------------------------------------------- battle buttons

    /// <summary>The battle's start: the speed button shows the chosen speed (the time-scale owner already applies it).</summary>
    public virtual void SetUpBattleButtons() { }

    public virtual void SetPauseButtonInteractive(bool interactive) { }

    public virtual void ShowAutoBattleButton() { }

    public virtual void DisableAutoBattleButton() { }

    /// <summary>The potion and speed buttons of a battle, by wave.</summary>
    public virtual void ShowBattleButtonsForWave(int wave) { }

    /// <summary>The home buttons that the wave unlocks: 1 shown and usable, 0 faded out.</summary>
    public virtual void ShowFeatureButtons(int inventory, int archer, int playerSkill, int castle, int worldMap,
        int treasure, int fightBoss, int endless)
    { }

    /// <summary>The lucky-spin and honor buttons.</summary>
    public virtual void ShowHomeExtras() { }

    // ---------------------------------------------------------------- victory and home

    public virtual void ResetVictoryPanel() { }

    /// <summary>
    /// Opens the victory panel: <paramref name="callShow"/> runs at once and presents the rewards,
    /// <paramref name="callClose"/> runs when the panel closes. Without a panel it closes after a second of real
    /// time, by which the last enemy's body has paid its rewards.
    /// </summary>
    public virtual void ShowVictoryPanel(Action callShow, Action callClose)
    {
        callShow();
        var gm = Game.Manager;
        if (gm?.WorldOrNull == null) callClose();
        else gm.World.Scheduler.After(StandInPanelSeconds, callClose, realTime: true, owner: gm);
    }

    /// <summary>How long the stand-in victory panel stays open.</summary>
    public const float StandInPanelSeconds = 1f;

    /// <summary>Presents the level's rewards (already credited when the victory was saved).</summary>
    public virtual void PresentRewards(IReadOnlyList<Int2> rewards, bool autoBattle) { }

    /// <summary>
    /// Fades the home panels in and the battle panel out after <paramref name="delay"/>; <paramref name="callDone"/>
    /// runs when the fade (0.5 s of real time) has ended.
    /// </summary>
    public virtual void ShowHomePanels(float delay, Action? callDone)
    {
        var gm = Game.Manager;
        if (callDone == null || gm?.WorldOrNull == null) return;
        gm.World.Scheduler.After(delay + 0.5f, callDone, realTime: true, owner: gm);
    }

    public virtual void ShowWinAutoBattleModal() { }

    public virtual void ShowLoseAutoBattleModal() { }

    /// <summary>The world map after a colony battle, opening the last chosen colony's popup.</summary>
    public virtual void ShowWorldMapAfterBattle() { }
}
