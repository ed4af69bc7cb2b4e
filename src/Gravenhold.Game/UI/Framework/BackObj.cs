using System.Collections;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A popup's entry in the back stack, on the popup's own object beside its <see cref="BaseBox"/>. Activating the
/// object pushes the entry and wires the close button; <see cref="DoOff"/> closes the popup: it leaves the stack at
/// once, plays the hide clip and the box's close tween, and the object is deactivated after
/// <see cref="timeAnimClose"/> real seconds.
/// </summary>
public sealed class BackObj : Behaviour
{
    public const string SHOW_STRING = "Show";
    public const string HIDE_STRING = "Hide";

    /// <summary>The popup's close button; clicks call <see cref="DoOff"/> while the popup is active.</summary>
    public Button? closeBtn;

    /// <summary>Plays the "Show" and "Hide" clips, in real time; looked up on the object at creation when empty.</summary>
    public ClipPlayer? animPopUp;

    public AnimationClip? popUpShow;
    public AnimationClip? popUpHide;

    /// <summary>One-shot: runs at the end of the next activation.</summary>
    [NonSerialized] public Action? delegateOnThisPopUpShow;

    /// <summary>One-shot: runs at the end of the next deactivation.</summary>
    [NonSerialized] public Action? delegateOnThisPopUpHide;

    /// <summary>The clip names registered at creation; only these are played.</summary>
    [NonSerialized] public List<string> nameClips = new();

    /// <summary>Whether the back key may close this popup.</summary>
    public bool allowBack = true;

    /// <summary>Real seconds between the start of closing and the deactivation.</summary>
    public float timeAnimClose;

    /// <summary>Runs while closing starts: the box's close tween.</summary>
    [NonSerialized] public Action? actionDoOff;

    /// <summary>One-shot: runs after the close wait, just before the deactivation.</summary>
    [NonSerialized] public Action? actionDone;

    /// <summary>Closing has been asked for since the last activation; a second request does nothing.</summary>
    [NonSerialized] public bool isDoOffed;

    /// <summary>Drawn above the other popups: moved to the front of its parent whenever an entry is pushed.</summary>
    public bool isPopup;

    /// <summary>Runs after each such move to the front.</summary>
    [NonSerialized] public Action? actionChangeLayer;

    /// <summary>The image on the entry's own object, dimmed while another popup with an image covers it.</summary>
    public Image? imgBackGround;

    [NonSerialized] private Action? _doOff;
    [NonSerialized] private float _restingAlpha = 1f;

    protected override void Awake()
    {
        _doOff = DoOff;
        PopupClipBindings.EnsureRegistered();
        animPopUp ??= GetComponent<ClipPlayer>();
        if (animPopUp != null)
        {
            animPopUp.RealTime = true;
            Register(popUpShow, SHOW_STRING);
            Register(popUpHide, HIDE_STRING);
        }
        imgBackGround ??= GetComponent<Image>();
        if (imgBackGround != null) _restingAlpha = imgBackGround.Color.A;
    }

    private void Register(AnimationClip? clip, string name)
    {
        if (clip == null || animPopUp == null) return;
        animPopUp.AddClip(clip, name);
        if (!nameClips.Contains(name)) nameClips.Add(name);
    }

    protected override void OnEnable()
    {
        isDoOffed = false;
        PlayAnim(SHOW_STRING);
        BaseScenes.AddNewBackObj(this);
        if (closeBtn != null)
        {
            closeBtn.Interactable = true;
            closeBtn.OnClick.AddListener(_doOff!);
        }
        var shown = delegateOnThisPopUpShow;
        delegateOnThisPopUpShow = null;
        shown?.Invoke();
    }

    protected override void OnDisable()
    {
        closeBtn?.OnClick.RemoveListener(_doOff!);
        // A popup switched off without closing (Hide, or its parent going away) leaves the stack too, so the
        // back key never waits on a popup that is no longer there.
        BaseScenes.Remove(this);
        var hidden = delegateOnThisPopUpHide;
        delegateOnThisPopUpHide = null;
        hidden?.Invoke();
    }

    /// <summary>
    /// Closes the popup: the close sound, then at once its entry leaves the stack, the hide clip and the close tween
    /// start; after <see cref="timeAnimClose"/> real seconds <see cref="actionDone"/> runs and the object is
    /// deactivated. Does nothing on a popup that is closed or already closing.
    /// </summary>
    public void DoOff()
    {
        if (isDoOffed || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        isDoOffed = true;
        BaseScenes.host?.PlaySound(PopupSound.Close);
        StartRoutine(IDoOff());
    }

    private IEnumerator IDoOff()
    {
        if (closeBtn != null) closeBtn.Interactable = false;
        BaseScenes.Remove(this);
        PlayAnim(HIDE_STRING);
        actionDoOff?.Invoke();
        yield return new WaitRealSeconds(timeAnimClose);
        var done = actionDone;
        actionDone = null;
        done?.Invoke();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fades the entry's image to <paramref name="alpha"/> (1 is its resting alpha) over 0.5 s of real time: popups
    /// that hold the game at 0 (auto battle's start, the pause) get their dimmer back when a popup above them closes.
    /// </summary>
    public void DoFadeBackGround(float alpha)
    {
        if (imgBackGround == null) return;
        imgBackGround.KillTweens();
        imgBackGround.FadeTo(alpha * _restingAlpha, 0.5f).SetRealTime();
    }

    public void PlayAnim(string name)
    {
        if (animPopUp != null && nameClips.Contains(name)) animPopUp.Play(name);
    }

    /// <summary>Activates the popup's object.</summary>
    public void ShowStack() => SceneObject.SetActive(true);

    /// <summary>The length of the hide clip in seconds; 0 without one.</summary>
    public float getHideLenght => popUpHide?.Length ?? 0f;

    public Image? ImgBackGround() => imgBackGround;
}
