using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The base of every popup. A popup is an inactive object under the main canvas: <see cref="Show"/> activates it,
/// which makes the main panel grow (or slide) in over <see cref="timeAnim"/> real seconds while the dimmer fades in;
/// its <see cref="BackObj"/> closes it with the reverse tween. All tweens run in real time, so popups move normally
/// in a paused or sped-up battle. The home canvas is blocked from the start of each tween to its end.
/// <para>Subclasses fill their content in <see cref="Show"/> and override <see cref="OnStart"/> and the four
/// <c>Action...</c> hooks, calling the base first.</para>
/// </summary>
public class BaseBox : Behaviour
{
    /// <summary>Runs in <see cref="DestroyBox"/> before the object is destroyed.</summary>
    [NonSerialized] public Action? OnCloseBox;

    /// <summary>The tweened panel; without it the tweens are skipped and the late hooks run at once.</summary>
    public RectTransform? mainPanel;

    /// <summary>The popup's back-stack entry; taken from the same object when empty.</summary>
    public BackObj? backObj;

    [NonSerialized] public bool isClose;

    /// <summary>False: no tween, no dimmer fade and no hook on appear or close.</summary>
    public bool isAnim = true;

    /// <summary>One-shot: runs as the appear tween starts.</summary>
    [NonSerialized] public Action? actionShowBaseBeforeAnim;

    /// <summary>One-shot: runs when the appear tween has ended.</summary>
    [NonSerialized] public Action? actionShowBaseLateAnim;

    /// <summary>One-shot: runs as the close tween starts.</summary>
    [NonSerialized] public Action? actionCloseBaseBeforeAnim;

    /// <summary>One-shot: runs when the popup object is deactivated. Openers put their after-close callbacks here.</summary>
    [NonSerialized] public Action? actionCloseBaseLateAnim;

    public ShowType showType = ShowType.Zoom;
    public float xShowStart;
    public float xShowEnd;
    public bool isOnShowEase;
    public Ease showEase = Ease.OutQuad;

    public ShowType closeType = ShowType.Zoom;
    public float xCloseStart;
    public float xCloseEnd;
    public bool isOnCloseEase;
    public Ease closeEase = Ease.OutQuad;

    /// <summary>Seconds of the appear and close tweens and of the dimmer's fades.</summary>
    public float timeAnim = 0.25f;

    /// <summary>The full-screen dimmer; taken from the same object when empty. It fades to its own resting alpha.</summary>
    public Image? backGround;

    /// <summary>False: activation runs none of the appear logic (a popup that manages itself).</summary>
    public bool isStack = true;

    [NonSerialized] private float _backGroundAlpha = -1f;
    [NonSerialized] private Tween? _panelTween;
    [NonSerialized] private Action? _actionDoOff;
    [NonSerialized] private Action? _lateAppear;
    [NonSerialized] private Action? _lateOff;

    protected override void Awake()
    {
        _actionDoOff = ActionDoOff;
        _lateAppear = ActionLateDoAppear;
        _lateOff = ActionLateDoOff;
        RememberBackGroundAlpha();
    }

    protected sealed override void OnEnable() => OnActivated();

    protected sealed override void OnDisable() => OnDeactivated();

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Opens the popup: the not-enough-currency popup closes first, then the object is activated.</summary>
    public virtual void Show()
    {
        BaseScenes.host?.ClosePopUpError();
        SceneObject.SetActive(true);
    }

    /// <summary>Deactivates the popup at once, without a close tween.</summary>
    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>Closes the popup through its back-stack entry.</summary>
    public virtual void Close() => backObj?.DoOff();

    /// <summary>Closes the popup once: false when it has no entry or is already closing.</summary>
    public virtual bool CloseCurrentBox()
    {
        if (backObj == null || backObj.isDoOffed) return false;
        backObj.DoOff();
        backObj.isDoOffed = true;
        return true;
    }

    /// <summary>The close button's handler.</summary>
    public virtual void OnClickCloseButton() => CloseCurrentBox();

    public void DestroyBox()
    {
        OnCloseBox?.Invoke();
        World.Destroy(SceneObject);
    }

    public virtual void OnActivated()
    {
        if (!isStack) return;
        DoAppear();
        OnStart();
        isClose = false;
    }

    public virtual void OnDeactivated()
    {
        if (!isStack) return;
        var late = actionCloseBaseLateAnim;
        actionCloseBaseLateAnim = null;
        late?.Invoke();
    }

    /// <summary>Runs on every appearance, after the appear tween has started: finds the entry and the dimmer.</summary>
    protected virtual void OnStart()
    {
        backObj ??= GetComponent<BackObj>();
        if (backObj != null) backObj.actionDoOff = _actionDoOff ??= ActionDoOff;
        if (backGround == null)
        {
            backGround = GetComponent<Image>();
            RememberBackGroundAlpha();
        }
    }

    // ---------------------------------------------------------------- the tweens

    /// <summary>The appear tween: the dimmer fades in and the main panel grows or slides in, in real time.</summary>
    public void DoAppear()
    {
        if (!isAnim) return;
        // A close tween still running from a quick reopening ends first, so the hooks stay paired.
        FinishPanelTween();
        if (backGround != null)
        {
            backGround.KillTweens();
            backGround.Color = backGround.Color with { A = 0f };
            backGround.FadeToAgain(BackGroundAlpha, timeAnim).SetRealTime();
        }
        ActionBeforeDoAppear();
        if (mainPanel == null)
        {
            ActionLateDoAppear();
            return;
        }
        Tween tween;
        switch (showType)
        {
            case ShowType.Vertical:
                mainPanel.LocalPosition = new Vector3(0f, xShowStart, 0f);
                tween = mainPanel.LocalMoveYTo(xShowEnd, timeAnim);
                break;
            case ShowType.Horizntal:
                mainPanel.LocalPosition = new Vector3(xShowStart, 0f, 0f);
                tween = mainPanel.LocalMoveXTo(xShowEnd, timeAnim);
                break;
            default:
                mainPanel.LocalScale = Vector3.Zero;
                tween = mainPanel.ScaleTo(1f, timeAnim);
                break;
        }
        tween.SetRealTime();
        if (isOnShowEase) tween.SetEase(showEase);
        _panelTween = tween.OnComplete(_lateAppear ??= ActionLateDoAppear);
    }

    /// <summary>The close tween, started by the entry as the popup begins to close.</summary>
    public void ActionDoOff()
    {
        if (!isAnim) return;
        // A close during the appear tween first lets the appearance finish, so the hooks stay paired.
        FinishPanelTween();
        if (backGround != null)
        {
            backGround.KillTweens();
            backGround.Color = backGround.Color with { A = BackGroundAlpha };
            backGround.FadeToAgain(0f, timeAnim).SetRealTime();
        }
        ActionBeforeDoOff();
        if (mainPanel == null)
        {
            ActionLateDoOff();
            return;
        }
        Tween tween;
        switch (closeType)
        {
            case ShowType.Vertical:
                mainPanel.LocalPosition = new Vector3(0f, xCloseStart, 0f);
                tween = mainPanel.LocalMoveYTo(xCloseEnd, timeAnim);
                break;
            case ShowType.Horizntal:
                mainPanel.LocalPosition = new Vector3(xCloseStart, 0f, 0f);
                tween = mainPanel.LocalMoveXTo(xCloseEnd, timeAnim);
                break;
            default:
                tween = mainPanel.ScaleTo(0f, timeAnim);
                break;
        }
        tween.SetRealTime();
        if (isOnCloseEase) tween.SetEase(closeEase);
        _panelTween = tween.OnComplete(_lateOff ??= ActionLateDoOff);
    }

    private void FinishPanelTween()
    {
        var running = _panelTween;
        _panelTween = null;
        if (running is { IsActive: true }) running.Complete();
    }

    // ---------------------------------------------------------------- hooks

    public virtual void ActionBeforeDoAppear()
    {
        BaseScenes.host?.PlaySound(PopupSound.Zoom);
        BaseScenes.host?.EnableCanvasGroup(false);
        var action = actionShowBaseBeforeAnim;
        actionShowBaseBeforeAnim = null;
        action?.Invoke();
    }

    public virtual void ActionLateDoAppear()
    {
        BaseScenes.host?.EnableCanvasGroup(true);
        var action = actionShowBaseLateAnim;
        actionShowBaseLateAnim = null;
        action?.Invoke();
    }

    public virtual void ActionBeforeDoOff()
    {
        BaseScenes.host?.PlaySound(PopupSound.Zoom);
        BaseScenes.host?.EnableCanvasGroup(false);
        var action = actionCloseBaseBeforeAnim;
        actionCloseBaseBeforeAnim = null;
        action?.Invoke();
    }

    public virtual void ActionLateDoOff() => BaseScenes.host?.EnableCanvasGroup(true);

    public bool isShowZoom() => showType == ShowType.Zoom;

    public bool isCloseZoom() => closeType == ShowType.Zoom;

    private float BackGroundAlpha => _backGroundAlpha >= 0f ? _backGroundAlpha : 1f;

    private void RememberBackGroundAlpha()
    {
        if (backGround != null && _backGroundAlpha < 0f) _backGroundAlpha = backGround.Color.A;
    }
}
