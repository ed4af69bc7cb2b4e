using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// One tutorial step's panel: the overlay with a hole over the control to use, the highlight icon that zooms onto
/// it, the pointing arrow and hand, and the blink. The step classes add what their own step shows; what they share
/// (the text boxes of the battle steps, the pause, the sub-step groups) is kept here. Durations are game time
/// unless marked real time, so the step's own waits stand still while it holds the game.
/// </summary>
public class TutorialBase : Behaviour
{
    public TutorialHole? m_UnmaskButton;
    public RectTransform? m_IconArrow;
    public RectTransform? m_IconButton;
    public Graphic? m_ImageToBlink;
    public SceneObject? m_HandGuide;
    public float interval = 0.7f;
    public float startDelay = 0.7f;

    [NonSerialized] public bool isBlinking;
    [NonSerialized] private ScheduledCall? _blink;

    /// <summary>Who holds the game's pause for the step (the tutorial), so that the step's end gives it back.</summary>
    [NonSerialized] public object? pauseHolder;

    /// <summary>The hole the player should tap now.</summary>
    public virtual TutorialHole? ActiveHole => m_UnmaskButton;

    public virtual void AutoFitOnTarget(bool flag)
    {
        if (m_UnmaskButton != null) m_UnmaskButton.autoFit = flag;
    }

    public virtual void StartArrowAnimationY(float position) => ZoomScaleIcon();

    public virtual void StartArrowAnimationX(float position) => ZoomScaleIcon();

    /// <summary>The highlight zooms onto its control in 0.3 s; then the hand shows.</summary>
    public virtual void ZoomScaleIcon()
    {
        if (m_IconButton == null)
        {
            m_HandGuide?.SetActive(true);
            return;
        }
        m_IconButton.CompleteTweens();
        m_IconButton.ScaleTo(1f, 0.3f).OnComplete(() => m_HandGuide?.SetActive(true));
    }

    /// <summary>Stops the blink <see cref="StartBlink"/> started; nothing when none runs.</summary>
    public virtual void KillAnimation()
    {
        _blink?.Cancel();
        _blink = null;
        isBlinking = false;
    }

    public void StartBlink()
    {
        if (isBlinking || m_ImageToBlink == null) return;
        isBlinking = true;
        _blink = Repeat(startDelay, interval, ToggleState, () => isBlinking);
    }

    public void ToggleState()
    {
        if (m_ImageToBlink != null) m_ImageToBlink.Enabled = !m_ImageToBlink.Enabled;
    }

    /// <summary>Shows the step anew: its holes as at the start, no hand yet, the icon small, no text.</summary>
    public virtual void ResetLook()
    {
        m_UnmaskButton?.SceneObject.SetActive(true);
        m_HandGuide?.SetActive(false);
        if (m_IconButton != null) m_IconButton.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
    }

    // ---------------------------------------------------------------- shared by the steps

    /// <summary>Runs <paramref name="tick"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds while <paramref name="keep"/> holds.</summary>
    protected ScheduledCall Repeat(float first, float every, Action tick, Func<bool> keep)
    {
        ScheduledCall? call = null;
        void Once()
        {
            if (!keep()) return;
            tick();
            call = World.Scheduler.After(every, Once, false, this);
        }
        call = World.Scheduler.After(first, Once, false, this);
        return call;
    }

    /// <summary>The game stands still for the step (time scale 0) until the tutorial gives the speed back.</summary>
    protected void PauseGame() => TimeScaleOwner.For(World).Hold(pauseHolder ?? this);

    /// <summary>Waits <paramref name="seconds"/> of game time (stands still while the game is paused).</summary>
    protected IEnumerator WaitGame(float seconds)
    {
        while ((seconds -= Time.DeltaTime) > 0f) yield return null;
    }

    /// <summary>
    /// The skill steps' text box: the background fades in in 0.1 s, the box slides to X -395 in 0.3 s with an
    /// in-out bounce, and the text is set when the slide ends.
    /// </summary>
    protected static void SlideInTextBox(CanvasGroup? background, RectTransform? box, Text? content, string text, bool realTime)
    {
        background?.FadeTo(1f, 0.1f).SetRealTime(realTime);
        if (box == null)
        {
            if (content != null) content.Value = text;
            return;
        }
        box.KillTweens();
        box.AnchoredMoveXTo(-395f, 0.3f).SetEase(Ease.InOutBounce).SetRealTime(realTime).OnComplete(() =>
        {
            if (content != null) content.Value = text;
        });
    }

    /// <summary>The skill steps' text box goes back off screen to the left, emptied; <paramref name="then"/> runs when it is there.</summary>
    protected void SlideOutTextBox(CanvasGroup? background, RectTransform? box, Text? content, Action? then)
    {
        background?.FadeTo(0f, 0.1f).SetRealTime(true);
        if (content != null) content.Value = "";
        if (box == null)
        {
            then?.Invoke();
            return;
        }
        float off = -(int)(World.Ui.ScreenSize.X / 2) * 1.5f;
        box.KillTweens();
        box.AnchoredMoveXTo(off, 0.1f).SetEase(Ease.InOutBounce).SetRealTime(true).OnComplete(() => then?.Invoke());
    }

    /// <summary>
    /// The potion and speed steps' text: the group fades in in 0.1 s, then the box slides up to Y 40 in 0.2 s with
    /// an in bounce as the text is set and the closing wait starts; <paramref name="pauseAfter"/> seconds after the
    /// slide the game is paused (and the hand shown, when asked).
    /// </summary>
    protected void ShowStepText(CanvasGroup? group, RectTransform? box, Text? content, string text, float pauseAfter, bool handOnPause)
    {
        void Paused()
        {
            StartRoutine(PauseAfter(pauseAfter, handOnPause));
        }
        if (group == null || box == null)
        {
            if (content != null) content.Value = text;
            Paused();
            return;
        }
        group.KillTweens();
        group.FadeTo(1f, 0.1f).OnComplete(() =>
        {
            box.KillTweens();
            box.AnchoredMoveYTo(40f, 0.2f).SetEase(Ease.InBounce).OnComplete(Paused);
            if (content != null) content.Value = text;
            StartRoutine(CloseText(group, box));
        });
    }

    private IEnumerator PauseAfter(float seconds, bool hand)
    {
        yield return WaitGame(seconds);
        PauseGame();
        if (hand) m_HandGuide?.SetActive(true);
    }

    /// <summary>Three seconds of game time after it showed, the step's text fades out and slides down out of the way.</summary>
    protected IEnumerator CloseText(CanvasGroup group, RectTransform box)
    {
        yield return WaitGame(3f);
        group.FadeTo(0f, 0.1f).OnComplete(() => box.AnchoredMoveYTo(-100f, 0.1f));
    }

    /// <summary>A sub-step's group shows in 0.3 s, and catches touches at once.</summary>
    protected static void ShowGroup(CanvasGroup? group, Action? then = null)
    {
        if (group == null)
        {
            then?.Invoke();
            return;
        }
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.KillTweens();
        var fade = group.FadeTo(1f, 0.3f);
        if (then != null) fade.OnComplete(then);
    }

    /// <summary>A sub-step's group hides in 0.3 s and lets touches through at once.</summary>
    protected static void HideGroup(CanvasGroup? group, Action? then = null)
    {
        if (group == null)
        {
            then?.Invoke();
            return;
        }
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.KillTweens();
        var fade = group.FadeTo(0f, 0.3f);
        if (then != null) fade.OnComplete(then);
    }

    /// <summary>Sets a group shown or hidden at once.</summary>
    protected static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group == null) return;
        group.KillTweens();
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>The hole inside a sub-step's group, when the group is fully shown and not on its way out.</summary>
    protected static TutorialHole? HoleOf(CanvasGroup? group) =>
        group != null && group.Alpha >= 1f && group.BlocksRaycasts && group.SceneObject.ActiveInHierarchy
            ? group.SceneObject.GetComponentInChildren<TutorialHole>()
            : null;
}
