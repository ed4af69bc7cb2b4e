/*
 * Plays one tutorial step as a routine: ShowTuts zooms the icon, waits, pauses and slides the text
 * in, while ResetLook hides the text box again.
 */
using System.Collections;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tutorial;

/// <summary>The other skill step: the icon zooms onto the skill, and two seconds later the game pauses with "Touch on enemy's position".</summary>
public sealed class TutorialUsingSkillTroll : TutorialBase
{
    public RectTransform? m_BgTut;
    public Text? m_Content;
    public CanvasGroup? m_Background;
    [NonSerialized] public bool isShowTutsUsingSkillTrollMen;

    public void ShowUsingSkillTutorial() => StartRoutine(ShowTuts());

    public IEnumerator ShowTuts()
    {
        // Set before the first wait, so GetShowTuts already answers true during the two seconds
        // before the pause.
        isShowTutsUsingSkillTrollMen = true;
        ZoomScaleIcon();
        yield return WaitGame(2f);
        PauseGame();
        // Runs in real time because the game is already paused here.
        SlideInTextBox(m_Background, m_BgTut, m_Content, StringConstant.s_TutTouchSkillHero, realTime: true);
    }

    public SceneObject? GetObj() => m_IconButton?.SceneObject;

    public bool GetShowTuts() => isShowTutsUsingSkillTrollMen;

    public override void ResetLook()
    {
        base.ResetLook();
        if (m_Background != null) m_Background.Alpha = 0f;
        // The half width is truncated before the factor: 1081 gives 540, so X is -810; Y is kept.
        if (m_BgTut != null) m_BgTut.AnchoredPosition = m_BgTut.AnchoredPosition with { X = -(int)(World.Ui.ScreenSize.X / 2) * 1.5f };
    }
}
