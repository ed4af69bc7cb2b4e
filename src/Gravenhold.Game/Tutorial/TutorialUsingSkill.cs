using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The skill step in battle, in two halves: two seconds in, the hero's skill button is highlighted and the game
/// pauses with "Each hero has unique skill"; once the skill is taken, the second hole stands over the field with
/// "Touch on enemy's position".
/// </summary>
public sealed class TutorialUsingSkill : TutorialBase
{
    public RectTransform? m_ButtonRectTransform;
    public TutorialHole? m_Unmask1;
    public TutorialHole? m_Unmask;
    public SceneObject? m_Hand;
    public SceneObject? m_Hand1;
    public RectTransform? m_BgTut;
    public Text? m_Content;
    public CanvasGroup? m_Background;
    [NonSerialized] public RectTransform? m_Button;
    [NonSerialized] public bool isShowTutsUsingSkillTrollMen;

    protected override void Awake()
    {
        m_Button = (m_Unmask ?? m_UnmaskButton)?.SceneObject.Rect();
        m_Hand?.SetActive(false);
    }

    public override TutorialHole? ActiveHole => m_Unmask1 != null && m_Unmask1.SceneObject.ActiveSelf ? m_Unmask1 : m_Unmask ?? m_UnmaskButton;

    public void ShowUsingSkillTutorial() => StartRoutine(ShowTuts());

    public IEnumerator ShowTuts()
    {
        yield return WaitGame(2f);
        if (m_ButtonRectTransform != null)
        {
            m_ButtonRectTransform.ScaleTo(1f, 0.1f).OnComplete(Shown);
        }
        else Shown();
        SlideInTextBox(m_Background, m_BgTut, m_Content, StringConstant.s_TutActiveSkillHero, realTime: true);
    }

    private void Shown()
    {
        isShowTutsUsingSkillTrollMen = true;
        m_Hand?.SetActive(true);
        PauseGame();
    }

    /// <summary>The second half: the text box goes and comes back with the new text; the hole moves to the field.</summary>
    public void ShowStep2()
    {
        SlideOutTextBox(m_Background, m_BgTut, m_Content,
            () => SlideInTextBox(m_Background, m_BgTut, m_Content, StringConstant.s_TutTouchSkillHero, realTime: true));
        m_Unmask?.SceneObject.SetActive(false);
        m_Unmask1?.SceneObject.SetActive(true);
        m_Hand?.SetActive(false);
        m_Hand1?.SetActive(true);
    }

    public SceneObject? GetButtonObj() => (m_Unmask ?? m_UnmaskButton)?.SceneObject;

    public bool GetShowTuts() => isShowTutsUsingSkillTrollMen;

    public override void ResetLook()
    {
        base.ResetLook();
        m_Unmask?.SceneObject.SetActive(true);
        m_Unmask1?.SceneObject.SetActive(false);
        m_Hand?.SetActive(false);
        m_Hand1?.SetActive(false);
        if (m_ButtonRectTransform != null) m_ButtonRectTransform.LocalScale = new System.Numerics.Vector3(0.3f, 0.3f, 0.3f);
        if (m_Background != null) m_Background.Alpha = 0f;
        if (m_BgTut != null) m_BgTut.AnchoredPosition = m_BgTut.AnchoredPosition with { X = -(int)(World.Ui.ScreenSize.X / 2) * 1.5f };
    }
}
