using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The mana-potion step in battle: the other battle buttons are turned off, the text slides in, and 0.2f s after it the game
/// pauses with the hole over the mana potion.
/// </summary>
public sealed class TutorialUsingMP : TutorialTextStep
{
    [NonSerialized] public bool m_IsShow;

    public void ShowTutorialUsingMP()
    {
        m_IsShow = true;
        this.Game.Home?.m_MainMenuModal?.DisableButtonForTutorialByState(TutorialState.UsingMP);
        ShowStepText(m_ContentCavansGroup, m_ContentRect, m_Content, StringConstant.s_TutMP, 0.2f, handOnPause: true);
    }
}
