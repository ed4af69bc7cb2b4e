using System.Numerics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>The first step: the hole over the BATTLE button, which is made usable, the icon zooming onto it and then the hand.</summary>
public sealed class TutorialStartBattle : TutorialPlacedStep
{
    /// <summary>The hole's rectangle.</summary>
    [NonSerialized] public RectTransform? m_Button;

    protected override void Awake() => m_Button = m_UnmaskButton?.SceneObject.Rect();

    public void InitializedButtonStartBattle()
    {
        this.Game.Home?.m_MainMenuModal?.DisableButtonBattle(true);
        ZoomScaleIcon();
    }

    // This step's placement moves the hole itself.
    protected override void MoveHighlightX(float x, float seconds)
    {
        if (m_UnmaskButton != null) m_UnmaskButton.offset = m_UnmaskButton.offset with { X = x };
    }

    protected override void MoveHighlightY(float y, float seconds)
    {
        if (m_UnmaskButton != null) m_UnmaskButton.offset = m_UnmaskButton.offset with { Y = y };
    }

    /// <summary>As the shared placement, but an arrow coordinate of 0 leaves the arrow where it is.</summary>
    public override void SetPositionButton_ArrowWithY(float button, float arrow, float hand, bool quick = false)
    {
        if (arrow != 0f)
        {
            base.SetPositionButton_ArrowWithY(button, arrow, hand, quick);
            return;
        }
        var keep = m_IconArrow?.AnchoredPosition ?? Vector2.Zero;
        base.SetPositionButton_ArrowWithY(button, keep.Y, hand, quick);
    }
}
