using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// A battle step that explains its button in a text box (the potions and the speed): the box's parts, its closing
/// wait, the button the hole is over, and the box hidden again with the step's look.
/// </summary>
public abstract class TutorialTextStep : TutorialPlacedStep
{
    public CanvasGroup? m_ContentCavansGroup;
    public RectTransform? m_ContentRect;
    public Text? m_Content;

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
