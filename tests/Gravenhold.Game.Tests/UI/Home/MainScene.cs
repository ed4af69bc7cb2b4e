using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Tests.Services;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Home;

/// <summary>
/// The game started for real on the headless host: the loading scene, then the main scene with the home screen up
/// and settled. What the store holds before the start (wave, gold, tutorial step) is set by the test; the player
/// acts through taps on the drawn buttons and the back key.
/// </summary>
public sealed class MainScene : IDisposable
{
    /// <param name="dataDirectory">A data folder of the test's own (kept after the scene), for a restart over the same progress.</param>
    public MainScene(Action<KeyValueStore>? seed = null, bool tutorialDone = true, Action<GameWorld>? prepare = null, string? dataDirectory = null)
    {
        Game = new GameWorld(dataDirectory);
        if (Gravenhold.Game.Services.ServiceClients.For(World).RemoteConfig is Gravenhold.Game.Services.LocalRemoteConfigClient remote)
            remote.Latency = TimeSpan.Zero;
        Analytics = new FakeAnalyticsClient();
        Gravenhold.Game.Services.ServiceClients.For(World).Analytics = Analytics;
        if (tutorialDone) Game.Store.SetString(Constant.TUTORIAL_STATE, "EndTutorial");
        seed?.Invoke(Game.Store);
        prepare?.Invoke(Game);
        Game.Store.Flush();
        GameScenes.Start(World);
        if (!Game.Host.TickUntil(() => Record.Manager is { playerData: not null } && Record.Home != null, 60 * 10))
            throw new InvalidOperationException("The main scene did not start.");
        Wait(1.2);
    }

    public GameWorld Game { get; }
    public FakeAnalyticsClient Analytics { get; }
    public World World => Game.World;
    /// <summary>This scene's own game, whichever world the thread made or ticked last.</summary>
    public GameRecord Record => GameRecord.For(World);
    public GameManager Gm => Record.Manager!;
    public PlayerData Player => Gm.GetCurrentPlayerData()!;
    public MainMenuUI Hub => Record.Home!;
    public MainMenuModal Modal => Hub.m_MainMenuModal!;
    public UIButtonInGameManager Buttons => Modal.m_UIButtonInGameManager!;
    public VictoryPanel Victory => Hub.victoryPanel!;
    public Castle Castle => Record.Castle!;

    public void Tick(int frames = 1) => Game.Host.Tick(frames);

    /// <summary>Real seconds of frames (the host's frames are 1/60 s of real time).</summary>
    public void Wait(double seconds) => Game.Host.Advance(seconds);

    public void PressBack() => Game.Host.PressKey(Key.Escape);

    /// <summary>Taps the middle of a control where it is drawn.</summary>
    public void Tap(Component control)
    {
        World.Ui.ForceLayout();
        Game.Host.Tap(RectUtility.GetScreenCenter(control.SceneObject.Rect()));
    }

    /// <summary>Taps the battle button and waits for the camera to reach the battle view.</summary>
    public void StartBattle()
    {
        Tap(Modal.m_ButtonBattle!);
        Assert.True(Gm.isPlaying, "the battle button started no battle");
        Wait(1.1);
    }

    /// <summary>Every enemy gone and no more to come: the battle controller ends the battle on its next frame.</summary>
    public void ClearTheField()
    {
        Gm.enemySpawner!.isStopSpawn = true;
        Gm.enemyManager!.DisableAllEnemy();
        Tick();
    }

    /// <summary>
    /// Waits (in wall time, ticking) until the remote configuration's fetch has come back and what runs after it on
    /// the main thread has run: the rewarded-video service started, its new day written in a commit of its own. The
    /// fetch runs on a worker thread, so on a loaded machine that commit can land at any frame of a test; a test
    /// that counts or snapshots commits waits for it first.
    /// </summary>
    public void AwaitServices() =>
        Assert.True(Until(() => Record.Ads is { IsInitialized: true }), "the rewarded-video service did not start after the fetch");

    public bool IsOpen(Component? box) => box != null && box.SceneObject.ActiveInHierarchy;

    /// <summary>Ticks until the condition holds, giving the services' worker threads wall-clock time too.</summary>
    public bool Until(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Tick();
            if (!condition()) Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
