using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The single back stack of open popups and the device's back key (Escape), on one object of the main scene.
/// Every open popup has exactly one entry, in the order of opening; closing a popup removes its own entry,
/// wherever it stands. Each frame a released back key closes the top popup when it allows it, or, with no popup
/// open, opens the pause popup in a battle or the quit confirmation at home. The key is ignored while a popup
/// tween runs, while the camera moves, and while it is locked (from the start until the tutorial's end).
/// </summary>
public class BaseScenes : Behaviour
{
    /// <summary>The stack and its settings, one set per world.</summary>
    private sealed class StackState
    {
        public readonly List<BackObj> BackObjs = new();
        public IPopupHost? Host;
        public bool LockEscape;
        public Action? StackEmpty;
    }

    /// <summary>The running world's stack; without a world, an empty stand-in that is never kept.</summary>
    private static StackState State =>
        World.Current is { } world ? WorldSlot<StackState>.GetOrCreate(world, static _ => new StackState()) : new StackState();

    private static List<BackObj> _backObjs => State.BackObjs;

    /// <summary>True: the back key does nothing. Set when the main scene starts (see <see cref="LockEscapeAtStart"/>).</summary>
    public static bool isLockEscape
    {
        get => State.LockEscape;
        set => State.LockEscape = value;
    }

    /// <summary>Runs when the last entry leaves the stack.</summary>
    public static Action? actionStackEmty
    {
        get => State.StackEmpty;
        set => State.StackEmpty = value;
    }

    /// <summary>
    /// The home hub the framework reports to; the hub registers itself at creation.
    /// </summary>
    public static IPopupHost? host
    {
        get => State.Host;
        set => State.Host = value;
    }

    /// <summary>The open popups' entries, oldest first (the top is the last).</summary>
    public static IReadOnlyList<BackObj> Entries => _backObjs;

    public static int Count => _backObjs.Count;

    /// <summary>The entry the back key closes next, or null.</summary>
    public static BackObj? Top => _backObjs.Count > 0 ? _backObjs[^1] : null;

    /// <summary>
    /// The start lock of the back key: on while the stored tutorial step is not "EndTutorial" (a first run has no
    /// step and is locked). A player who finished the tutorial has the key from the start.
    /// </summary>
    public static void LockEscapeAtStart(World world) => isLockEscape = !TutorialProgress.For(world).IsDone;

    // ---------------------------------------------------------------- the stack

    /// <summary>Pushes an opening popup's entry; the covered top's image fades out when the new entry has one.</summary>
    public static void AddNewBackObj(BackObj obj)
    {
        if (_backObjs.Contains(obj)) return;
        if (_backObjs.Count > 0 && obj.ImgBackGround() != null) _backObjs[^1].DoFadeBackGround(0f);
        _backObjs.Add(obj);
        SettingSiblingIndexPopup();
    }

    /// <summary>Pops the top entry, whichever popup it belongs to.</summary>
    public static void Remove()
    {
        if (_backObjs.Count == 0) return;
        RemoveAt(_backObjs.Count - 1);
    }

    /// <summary>Removes <paramref name="obj"/>'s own entry wherever it is; nothing when it has none.</summary>
    public static void Remove(BackObj obj)
    {
        int i = _backObjs.LastIndexOf(obj);
        if (i >= 0) RemoveAt(i);
    }

    private static void RemoveAt(int index)
    {
        bool wasTop = index == _backObjs.Count - 1;
        _backObjs.RemoveAt(index);
        if (_backObjs.Count == 0)
        {
            OnStackEmpty();
            return;
        }
        // Only a new top comes out from under a covering popup; an entry closed below the top changes nothing above it.
        if (wasTop) _backObjs[^1].DoFadeBackGround(1f);
    }

    private static void OnStackEmpty() => actionStackEmty?.Invoke();

    /// <summary>Moves every entry marked as a popup to the front of its parent, oldest first, so the newest is frontmost.</summary>
    public static void SettingSiblingIndexPopup()
    {
        for (int i = 0; i < _backObjs.Count; i++)
        {
            var entry = _backObjs[i];
            if (!entry.isPopup || entry.IsDestroyed) continue;
            entry.Transform.SetAsLastSibling();
            entry.actionChangeLayer?.Invoke();
        }
    }

    public static bool IsShowingPopup()
    {
        foreach (var entry in _backObjs)
            if (entry.isPopup) return true;
        return false;
    }

    /// <summary>The sale offer may open only when no entry marked as a popup is open.</summary>
    public static bool IsCheckShowSale() => !IsShowingPopup();

    /// <summary>Closes every open popup, top first, each after the previous one's close wait.</summary>
    public static void CloseAll()
    {
        var top = Top;
        if (top == null) return;
        top.actionDone = CloseAll;
        top.DoOff();
    }

    /// <summary>True while a popup tween blocks the home canvas or the camera moves between the home and battle views.</summary>
    public static bool IsNotBackObj()
    {
        var h = host;
        return h != null && (h.ReturnBackObj() || h.IsCameraBusy());
    }

    /// <summary>True while the victory panel is visible or the defeat banner is shown.</summary>
    public static bool IsCheckEndGame()
    {
        var h = host;
        if (h == null) return false;
        var victory = h.VictoryPanel;
        if (victory != null && !victory.IsDestroyed && victory.GetCanvasGroupAlpha() != 0f) return true;
        var lose = h.DefeatBanner;
        return lose != null && !lose.IsDestroyed && lose.ActiveInHierarchy;
    }

    /// <summary>The stored name of the scene before the active one ("PrevOf" and the scene's name); empty when none.</summary>
    public string PrevScene() => World.Store.GetString("PrevOf" + World.Scenes.ActiveScene.Name, "");

    // ---------------------------------------------------------------- the back key

    protected sealed override void Update() => Tick();

    /// <summary>Each frame: a back key released in this frame is handled unless the key is locked.</summary>
    public virtual void Tick()
    {
        if (!isLockEscape && World.Input.GetKeyUp(Key.Escape)) ProcessBackBtn();
    }

    public virtual void ProcessBackBtn()
    {
        if (IsNotBackObj()) return;
        var top = Top;
        if (top == null)
        {
            OnBaseBack();
            return;
        }
        if (top.allowBack) top.DoOff();
    }

    /// <summary>The back key with no popup open: pause in a battle, the quit confirmation at home.</summary>
    public virtual void OnBaseBack()
    {
        var h = host;
        if (h == null) return;
        if (h.IsBattleRunning)
        {
            h.ShowPauseModal();
            return;
        }
        // Between a battle's end and its panel or banner the battlefield is still up: nothing opens over it.
        if (h.IsBattleEnding) return;
        if (!IsCheckEndGame()) h.ShowConfirmQuit();
    }

    protected sealed override void OnDisable() => OnDeactivated();

    protected sealed override void OnDestroy() => OnDestroyed();

    public virtual void OnDeactivated() => _backObjs.Clear();

    public virtual void OnDestroyed()
    {
        _backObjs.Clear();
        actionStackEmty = null;
    }
}
