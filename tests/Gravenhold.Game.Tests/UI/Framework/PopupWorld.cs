using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

/// <summary>
/// A stand-in for the home hub: the home canvas group that popup tweens block, the standard popups, and the
/// states the back key asks about, set by the test.
/// </summary>
public sealed class TestHub : Behaviour, IPopupHost
{
    public CanvasGroup? Home;
    public UIPopup? PopUp;
    public ConfirmModal? Confirm;
    public ConfirmQuitModal? Quit;
    public WaitingModal? Waiting;
    public Modal? Victory;
    public SceneObject? Defeat;
    public bool CameraBusy;
    public int PauseRequests;
    public readonly List<BaseBox> HeroesHiddenFor = new();

    public CanvasGroup? HomeCanvasGroup => Home;
    public UIPopup? PopUpError => PopUp;
    public ConfirmModal? ConfirmBox => Confirm;
    public ConfirmQuitModal? ConfirmQuitBox => Quit;
    public WaitingModal? WaitingBox => Waiting;
    public Modal? VictoryPanel => Victory;
    public SceneObject? DefeatBanner => Defeat;

    public void ShowPauseModal() => PauseRequests++;

    // The battle's state as the real hub reads it, from the battle controller a test may place.
    public bool IsBattleRunning => Gravenhold.Game.Battle.GameManager.instance is { isPlaying: true };

    public bool IsBattleEnding => Gravenhold.Game.Battle.GameManager.instance?.IsBattleEnding() == true;

    public void ActiveHero(BaseBox box) => HeroesHiddenFor.Add(box);

    public bool IsCameraBusy() => CameraBusy;

    public bool IsActiveScroll() => true;
}

/// <summary>
/// A test popup that counts its hooks, so a test sees when the appear and close tweens begin and end.
/// </summary>
public sealed class CountingBox : BaseBox
{
    public int BeforeAppear, LateAppear, BeforeOff, LateOff;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void ActionBeforeDoAppear() { base.ActionBeforeDoAppear(); BeforeAppear++; }
    public override void ActionLateDoAppear() { base.ActionLateDoAppear(); LateAppear++; }
    public override void ActionBeforeDoOff() { base.ActionBeforeDoOff(); BeforeOff++; }
    public override void ActionLateDoOff() { base.ActionLateDoOff(); LateOff++; }
}

/// <summary>
/// A game world with a main canvas, the home canvas group, the back-key object and the stand-in hub, as the main
/// scene places them. Popups are built by the game's own builders.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public PopupWorld()
    {
        Game = new GameWorld();
        CanvasObject = Game.Scene.Add(UiObject.CreateCanvas("UICanvas"));
        Home = CanvasObject.Add<CanvasGroup>();
        Hub = Game.Scene.Create("MainMenu").Add<TestHub>(h => h.Home = Home);
        BaseScenes.host = Hub;
        Scenes = Game.Scene.Create("BaseScenes").AddComponent<BaseScenes>();
        World.Ui.ForceLayout();
    }

    public GameWorld Game { get; }
    public World World => Game.World;
    public SceneObject CanvasObject { get; }
    public Transform Canvas => CanvasObject.Transform;
    public CanvasGroup Home { get; }
    public TestHub Hub { get; }
    public BaseScenes Scenes { get; }

    /// <summary>A popup of the standard shell with a counting box, placed inactive under the canvas.</summary>
    public CountingBox Popup(string name, Action<PopupShell, CountingBox>? fill = null) =>
        PopupShellBuilder.Build<CountingBox>(Canvas, name, new Vector2(500f, 300f), name, (shell, box) => fill?.Invoke(shell, box));

    public void Tick(int frames = 1) => Game.Host.Tick(frames);

    /// <summary>Ticks for a number of real seconds (the host's frames are 1/60 s of real time).</summary>
    public void Wait(double seconds) => Game.Host.Advance(seconds);

    public void PressBack() => Game.Host.PressKey(Key.Escape);

    public void Tap(SceneObject obj)
    {
        World.Ui.ForceLayout();
        Game.Host.Tap(RectUtility.GetScreenCenter(obj.Rect()));
    }

    public static List<string> Stack() => BaseScenes.Entries.Select(e => e.Name).ToList();

    public void Dispose()
    {
        Game.Dispose();
    }
}
