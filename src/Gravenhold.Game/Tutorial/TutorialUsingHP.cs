using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The health-potion step in battle: the other battle buttons are turned off, the text slides in, and 0.2f s after it the game
/// pauses with the hole over the health potion.
/// </summary>
public sealed class TutorialUsingHP : TutorialTextStep
{
    [NonSerialized] public bool isShow;

    public void ShowTutorialUsingHP()
    {
        isShow = true;
        this.Game.Home?.m_MainMenuModal?.DisableButtonForTutorialByState(TutorialState.UsingHP);
        ShowStepText(m_ContentCavansGroup, m_ContentRect, m_Content, StringConstant.s_TutHP, 0.2f, handOnPause: true);
    }
}
