using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The speed step in battle: the other battle buttons are turned off, the text slides in, and 0.5f s after it the game
/// pauses with the hole over the speed button.
/// </summary>
public sealed class TutorialUsingSpeed : TutorialPlacedStep
{
    public CanvasGroup? m_ContentCavansGroup;
    public RectTransform? m_ContentRect;
    public Text? m_Content;
    [NonSerialized] public bool m_IsShow;

    public void ShowTutorialUsingSpeedStep1()
    {
        m_IsShow = true;
        MainMenuUI.instance?.m_MainMenuModal?.DisableButtonForTutorialByState(TutorialState.UsingSpeed);
        ZoomScaleIcon();
        ShowStepText(m_ContentCavansGroup, m_ContentRect, m_Content, StringConstant.s_TutGameSpeed, 0.5f, handOnPause: false);
    }

    /// <summary>Starts the text's closing wait.</summary>
    public void AutoClose()
    {
        if (m_ContentCavansGroup != null && m_ContentRect != null) StartRoutine(CloseText(m_ContentCavansGroup, m_ContentRect));
    }

    public SceneObject? GetButtonObj() => m_IconButton?.SceneObject;

    public override void SetPositionOfArrowByScreenWidth() => ZoomScaleIcon();

    public override void ResetLook()
    {
        base.ResetLook();
        if (m_ContentCavansGroup != null) m_ContentCavansGroup.Alpha = 0f;
    }
}
