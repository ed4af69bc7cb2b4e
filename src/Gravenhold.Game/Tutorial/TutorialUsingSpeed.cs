using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The speed step in battle: the other battle buttons are turned off, the text slides in, and 0.5f s after it the game
/// pauses with the hole over the speed button.
/// </summary>
public sealed class TutorialUsingSpeed : TutorialTextStep
{
    [NonSerialized] public bool m_IsShow;

    public void ShowTutorialUsingSpeedStep1()
    {
        m_IsShow = true;
        this.Game.Home?.m_MainMenuModal?.DisableButtonForTutorialByState(TutorialState.UsingSpeed);
        ZoomScaleIcon();
        ShowStepText(m_ContentCavansGroup, m_ContentRect, m_Content, StringConstant.s_TutGameSpeed, 0.5f, handOnPause: false);
    }

    public override void SetPositionOfArrowByScreenWidth() => ZoomScaleIcon();
}
