using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The castle-skill step in three sub-steps, each a group with its own hole: the home castle-skill button, then a
/// skill on the castle skill screen, then that screen's level-up button. Each sub-step fades out as the next fades in.
/// </summary>
public sealed class TutorialCastleSkill : TutorialPlacedStep
{
    public CanvasGroup? m_Step1;
    public CanvasGroup? m_Step2;
    public RectTransform? m_Hand2;
    public CanvasGroup? m_Step3;
    public RectTransform? m_Hand3;
    public RectTransform? m_Icon2;
    public RectTransform? m_Icon3;
    public RectTransform? m_Button2;
    public RectTransform? m_Button3;
    [NonSerialized] public bool isShowUsingSkillStep1Done;
    public Graphic? m_ImageToBlink1;
    public Graphic? m_ImageToBlink2;
    public float interval1 = 0.7f;
    public float startDelay1 = 0.7f;
    [NonSerialized] public bool isBlinking1;

    /// <summary>The hole of the sub-step fully on screen; none while one fades into the next.</summary>
    public override TutorialHole? ActiveHole => HoleOf(m_Step3) ?? HoleOf(m_Step2) ?? HoleOf(m_Step1);

    /// <summary>The sub-step on screen now (1 to 3), 0 when none is.</summary>
    public int CurrentSubStep => HoleOf(m_Step3) != null ? 3 : HoleOf(m_Step2) != null ? 2 : HoleOf(m_Step1) != null ? 1 : 0;

    /// <summary>The first sub-step; once done while the scene lives, asking again does nothing.</summary>
    public void ShowTutorialUpgradeCastleSkill()
    {
        if (isShowUsingSkillStep1Done) return;
        ZoomScaleIcon();
        ShowGroup(m_Step1, () => isShowUsingSkillStep1Done = true);
    }

    public void ShowStep2()
    {
        isBlinking1 = false;
        HideGroup(m_Step1, () =>
        {
            m_Button2?.ScaleTo(1f, 0.3f);
            ShowGroup(m_Step2);
        });
    }

    public void ShowStep3()
    {
        isBlinking1 = false;
        HideGroup(m_Step2, () =>
        {
            m_Button3?.ScaleTo(1f, 0.3f);
            ShowGroup(m_Step3);
        });
    }

    public void ShowAnimationStep2() => Blink(m_ImageToBlink1);

    public void ShowAnimationStep3() => Blink(m_ImageToBlink2);

    private void Blink(Graphic? image)
    {
        if (isBlinking1 || image == null) return;
        isBlinking1 = true;
        Repeat(startDelay1, interval1, () => image.Enabled = !image.Enabled, () => SceneObject.ActiveInHierarchy);
    }

    public override void SetPositionOfArrowByScreenWidth() => ZoomScaleIcon();

    /// <summary>Back to the first sub-step at once (the castle skill screen was left before a skill was levelled).</summary>
    public void RewindToStep1()
    {
        SetGroup(m_Step2, false);
        SetGroup(m_Step3, false);
        SetGroup(m_Step1, true);
        m_HandGuide?.SetActive(true);
    }

    public override void ResetLook()
    {
        base.ResetLook();
        SetGroup(m_Step1, isShowUsingSkillStep1Done);
        SetGroup(m_Step2, false);
        SetGroup(m_Step3, false);
        var small = new System.Numerics.Vector3(0.3f, 0.3f, 0.3f);
        if (m_Button2 != null) m_Button2.LocalScale = small;
        if (m_Button3 != null) m_Button3.LocalScale = small;
    }
}
