using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Timing;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// One tutorial step's panel: the overlay with a hole over the control to use, the highlight icon that zooms onto
/// it, the pointing arrow and hand, and for the battle steps a text box and the pause. Durations are game time
/// unless marked real time, so the step's own waits stand still while it holds the game.
/// </summary>
public class TutorialBase : Behaviour
{
    public TutorialHole? m_UnmaskButton;

    /// <summary>A second hole some steps move on to (the skill step's touch on the field).</summary>
    public TutorialHole? m_Unmask1;

    public RectTransform? m_IconArrow;
    public RectTransform? m_IconButton;
    public Graphic? m_ImageToBlink;
    public SceneObject? m_HandGuide;
    public SceneObject? m_Hand1;
    public float interval = 0.7f;
    public float startDelay = 0.7f;

    /// <summary>The step's text box: its group fades in and its label takes the text.</summary>
    public CanvasGroup? m_ContentCavansGroup;
    public RectTransform? m_ContentRect;
    public Text? m_Content;

    [NonSerialized] public bool isBlinking;
    [NonSerialized] public bool isShow;
    [NonSerialized] private ScheduledCall? _blink;

    /// <summary>The hole the player should tap now.</summary>
    public TutorialHole? ActiveHole =>
        m_Unmask1 != null && m_Unmask1.SceneObject.ActiveSelf ? m_Unmask1 : m_UnmaskButton;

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
        _blink = World.Scheduler.After(startDelay, BlinkOnce, false, this);
    }

    private void BlinkOnce()
    {
        if (!isBlinking) return;
        ToggleState();
        _blink = World.Scheduler.After(interval, BlinkOnce, false, this);
    }

    public void ToggleState()
    {
        if (m_ImageToBlink != null) m_ImageToBlink.Enabled = !m_ImageToBlink.Enabled;
    }

    /// <summary>Shows the step anew: the first hole, no hand yet, the icon small.</summary>
    public void ResetLook()
    {
        m_UnmaskButton?.SceneObject.SetActive(true);
        m_Unmask1?.SceneObject.SetActive(false);
        m_HandGuide?.SetActive(false);
        m_Hand1?.SetActive(false);
        if (m_IconButton != null) m_IconButton.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        if (m_ContentCavansGroup != null) m_ContentCavansGroup.Alpha = 0f;
    }

    /// <summary>Moves to the second hole (and its hand).</summary>
    public void ShowStep2(string? text = null)
    {
        m_UnmaskButton?.SceneObject.SetActive(false);
        m_Unmask1?.SceneObject.SetActive(true);
        m_HandGuide?.SetActive(false);
        m_Hand1?.SetActive(true);
        if (text != null) ShowText(text, realTime: true);
    }

    /// <summary>The text box fades in and slides up; <paramref name="then"/> runs when the slide ends.</summary>
    public void ShowText(string text, bool realTime = false, Action? then = null)
    {
        if (m_ContentCavansGroup == null || m_ContentRect == null)
        {
            if (m_Content != null) m_Content.Value = text;
            then?.Invoke();
            return;
        }
        m_ContentCavansGroup.KillTweens();
        m_ContentCavansGroup.FadeTo(1f, 0.1f).SetRealTime(realTime).OnComplete(() =>
        {
            if (m_Content != null) m_Content.Value = text;
            m_ContentRect.AnchoredMoveYTo(40f, 0.2f).SetEase(Ease.InBounce).SetRealTime(realTime).OnComplete(() => then?.Invoke());
        });
    }
}
