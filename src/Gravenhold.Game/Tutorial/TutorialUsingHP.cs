using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The health-potion step in battle: the other battle buttons are turned off, the text slides in, and 0.2f s after it the game
/// pauses with the hole over the health potion.
/// </summary>
public sealed class TutorialUsingHP : TutorialPlacedStep
{
    public CanvasGroup? m_ContentCavansGroup;
    public RectTransform? m_ContentRect;
    public Text? m_Content;
    [NonSerialized] public bool isShow;

    public void ShowTutorialUsingHP()
    {
        isShow = true;
        MainMenuUI.instance?.m_MainMenuModal?.DisableButtonForTutorialByState(TutorialState.UsingHP);
        ShowStepText(m_ContentCavansGroup, m_ContentRect, m_Content, StringConstant.s_TutHP, 0.2f, handOnPause: true);
    }

    /// <summary>Starts the text's closing wait.</summary>
    public void AutoClose()
    {
        if (m_ContentCavansGroup != null && m_ContentRect != null) StartRoutine(CloseText(m_ContentCavansGroup, m_ContentRect));
    }

    public SceneObject? GetButtonObj() => m_IconButton?.SceneObject;

    public override void ResetLook()
    {
        base.ResetLook();
        if (m_ContentCavansGroup != null) m_ContentCavansGroup.Alpha = 0f;
    }
}
