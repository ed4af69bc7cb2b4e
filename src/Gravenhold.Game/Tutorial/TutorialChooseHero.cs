using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The heroes screen's sub-steps, each a group with its own hole, arrow, highlight and hand: the hero to choose
/// (after which the buy button can be used), the buy button, and the way back home.
/// </summary>
public sealed class TutorialChooseHero : Behaviour
{
    public CanvasGroup? m_Step1;
    public TutorialHole? m_UnmaskButtonStep1;
    public RectTransform? m_IconArrowStep1;
    public RectTransform? m_Button1;
    public Graphic? m_ImageToBlink;
    public SceneObject? m_Hand1;
    public CanvasGroup? m_Step2;
    public TutorialHole? m_UnmaskButtonStep2;
    public RectTransform? m_IconArrowStep2;
    public RectTransform? m_Button2;
    public Graphic? m_ImageToBlink1;
    public SceneObject? m_Hand2;
    public CanvasGroup? m_Step3;
    public TutorialHole? m_UnmaskButtonStep3;
    public RectTransform? m_IconArrowStep3;
    public RectTransform? m_Button3;
    public HeroManagerButtonPanelUI? m_HeroManagerButtonPanelUI;
    public Graphic? m_ImageToBlink2;
    public SceneObject? m_Hand3;
    [NonSerialized] public int _currentStep;
    [NonSerialized] public bool isCompleteChooseHero;

    /// <summary>The hole of the sub-step on screen (the last one shown), or none.</summary>
    public TutorialHole? ActiveHole =>
        Shown(m_Step3) ? m_UnmaskButtonStep3 : Shown(m_Step2) ? m_UnmaskButtonStep2 : Shown(m_Step1) ? m_UnmaskButtonStep1 : null;

    private static bool Shown(CanvasGroup? g) => g != null && g.BlocksRaycasts && g.SceneObject.ActiveInHierarchy;

    public void ShowStep1()
    {
        Show(m_Step1);
        Zoom(m_Button1, () => m_HeroManagerButtonPanelUI?.DisableButtonBuy(true));
        ShowHand();
        _currentStep++;
    }

    public void ShowStep2()
    {
        Show(m_Step2);
        Zoom(m_Button2, null);
        Sweep(m_IconArrowStep2, -246f);
        ShowHand();
        _currentStep++;
    }

    public void ShowStep3()
    {
        Show(m_Step3);
        Zoom(m_Button3, null);
        Sweep(m_IconArrowStep3, 480f);
        ShowHand();
        isCompleteChooseHero = true;
    }

    public void DisableAll()
    {
        Hide(m_Step1);
        Hide(m_Step2);
        Hide(m_Step3);
    }

    public void ResetStep()
    {
        _currentStep = 0;
        isCompleteChooseHero = false;
    }

    /// <summary>Hides one sub-step (1, 2, anything else the third) with its button blown up, so that its next zoom shrinks it into place.</summary>
    public void HideStepByIndex(int index)
    {
        var (button, group) = index switch
        {
            1 => (m_Button1, m_Step1),
            2 => (m_Button2, m_Step2),
            _ => (m_Button3, m_Step3),
        };
        if (button != null) button.LocalScale = new Vector3(100f, 100f, 100f);
        Hide(group);
    }

    public int GetCurrentStep() => _currentStep;

    public bool IsComplete() => isCompleteChooseHero;

    public void ToggleState() => Flip(m_ImageToBlink);

    public void ToggleState1() => Flip(m_ImageToBlink1);

    public void ToggleState2() => Flip(m_ImageToBlink2);

    private static void Flip(Graphic? g)
    {
        if (g != null) g.Enabled = !g.Enabled;
    }

    private void ShowHand() => (_currentStep == 0 ? m_Hand1 : _currentStep == 1 ? m_Hand2 : m_Hand3)?.SetActive(true);

    private static void Show(CanvasGroup? g)
    {
        if (g == null) return;
        g.Interactable = true;
        g.BlocksRaycasts = true;
        g.KillTweens();
        g.FadeTo(1f, 0.3f);
    }

    private static void Hide(CanvasGroup? g)
    {
        if (g == null) return;
        g.Interactable = false;
        g.BlocksRaycasts = false;
        g.KillTweens();
        g.FadeTo(0f, 0.3f);
    }

    private static void Zoom(RectTransform? button, Action? then)
    {
        if (button == null)
        {
            then?.Invoke();
            return;
        }
        button.CompleteTweens();
        var zoom = button.ScaleTo(1f, 0.3f);
        if (then != null) zoom.OnComplete(then);
    }

    /// <summary>The arrow glides to <paramref name="x"/> in 0.5 s and back, for as long as it shows.</summary>
    private static void Sweep(RectTransform? arrow, float x)
    {
        if (arrow == null) return;
        arrow.CompleteTweens();
        arrow.AnchoredMoveXTo(x, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }
}
