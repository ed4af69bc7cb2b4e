using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// A step whose highlight, arrow and hand can be moved into place for a screen shape (the scene's layout calls
/// these; the steps themselves do not).
/// </summary>
public abstract class TutorialPlacedStep : TutorialBase
{
    /// <summary>Moves the highlight, the arrow and the hand to anchored X positions, in 0.1 s (0.01 s when <paramref name="quick"/>).</summary>
    public virtual void SetPositionButton_ArrowWithX(float button, float arrow, float hand, bool quick = false)
    {
        float t = quick ? 0.01f : 0.1f;
        MoveHighlightX(button, t);
        m_IconArrow?.AnchoredMoveXTo(arrow, t);
        m_HandGuide?.Rect().AnchoredMoveXTo(hand, t);
    }

    /// <summary>Moves the highlight, the arrow and the hand to anchored Y positions, in 0.1 s (0.01 s when <paramref name="quick"/>).</summary>
    public virtual void SetPositionButton_ArrowWithY(float button, float arrow, float hand, bool quick = false)
    {
        float t = quick ? 0.01f : 0.1f;
        MoveHighlightY(button, t);
        m_IconArrow?.AnchoredMoveYTo(arrow, t);
        m_HandGuide?.Rect().AnchoredMoveYTo(hand, t);
    }

    protected virtual void MoveHighlightX(float x, float seconds) => m_IconButton?.AnchoredMoveXTo(x, seconds);

    protected virtual void MoveHighlightY(float y, float seconds) => m_IconButton?.AnchoredMoveYTo(y, seconds);

    /// <summary>The screen's width over its height, truncated to two decimals.</summary>
    public float GetRatio()
    {
        var size = World.Ui.ScreenSize;
        return ScreenRatioConstants.Truncate(size.X / MathF.Max(1f, size.Y), 2);
    }

    /// <summary>Fits the arrow to the screen's width; most steps need nothing.</summary>
    public virtual void SetPositionOfArrowByScreenWidth() { }
}
