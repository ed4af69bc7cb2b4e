using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.Tutorial;

/// <summary>
/// The dimming overlay of a tutorial step with a hole over one control: four dark blocks around the target catch
/// every touch outside it, and touches in the hole reach the control beneath. It refits itself to the target each
/// frame (the target may move or grow), and reports a tap that lands in the hole.
/// </summary>
public sealed class TutorialHole : Behaviour
{
    /// <summary>The control the hole stands over; without one the whole screen is dimmed and nothing is let through.</summary>
    public RectTransform? target;

    /// <summary>Extra canvas units of hole around the target.</summary>
    public float padding = 8f;

    public RectTransform? top, bottom, left, right;

    /// <summary>The bright rim drawn round the hole's edge.</summary>
    public RectTransform? frame;

    /// <summary>The arrow, highlight and hand, kept standing just above the hole.</summary>
    public RectTransform? marker;

    /// <summary>The marker's arrow, turned to point up from below a hole too near the top for it to stand above.</summary>
    public RectTransform? arrowTrack;

    /// <summary>Canvas units the arrow needs above the hole's middle.</summary>
    public float arrowRoom = 160f;

    /// <summary>Raised when a tap is released inside the hole.</summary>
    [NonSerialized] public Action? onHoleTapped;

    /// <summary>Whether the hole keeps refitting to its target every frame.</summary>
    public bool autoFit = true;

    /// <summary>Finds the target each frame, for a control that a screen makes or moves while the step shows.</summary>
    [NonSerialized] public Func<RectTransform?>? findTarget;

    /// <summary>Canvas units the hole stands off its target.</summary>
    public Vector2 offset;

    protected override void Update()
    {
        if (findTarget != null) target = findTarget();
        var input = World.Input;
        if (!input.PointerUp || target == null || onHoleTapped == null) return;
        if (Contains(input.PointerPosition)) onHoleTapped();
    }

    protected override void LateUpdate()
    {
        if (findTarget != null) target = findTarget();
        if (autoFit) Fit();
    }

    /// <summary>Whether the hole stands over a control on screen now (without one there is nothing to tap).</summary>
    public bool HasTarget => target != null && target.SceneObject.ActiveInHierarchy;

    /// <summary>Whether a window pixel lies in the hole.</summary>
    public bool Contains(Vector2 screen) => HasTarget && RectUtility.GetScreenRect(target!).Contains(screen);

    /// <summary>The window pixel at the hole's middle (where a player taps).</summary>
    public Vector2 Center => target != null ? RectUtility.GetScreenCenter(target) : Vector2.Zero;

    /// <summary>Places the four blocks around the target's rectangle.</summary>
    public void Fit()
    {
        var self = SceneObject.Rect();
        var area = self.Rect;
        float x0 = area.XMin, x1 = area.XMin, y0 = area.YMin, y1 = area.YMin;
        if (target != null && target.SceneObject.ActiveInHierarchy)
        {
            var screen = RectUtility.GetScreenRect(target);
            if (RectUtility.ScreenPointToLocalPoint(self, screen.Min, out var a) && RectUtility.ScreenPointToLocalPoint(self, screen.Max, out var b))
            {
                x0 = MathF.Min(a.X, b.X) - padding + offset.X;
                x1 = MathF.Max(a.X, b.X) + padding + offset.X;
                y0 = MathF.Min(a.Y, b.Y) - padding + offset.Y;
                y1 = MathF.Max(a.Y, b.Y) + padding + offset.Y;
            }
        }
        if (marker != null)
        {
            marker.AnchorMin = Vector2.Zero;
            marker.AnchorMax = Vector2.Zero;
            marker.AnchoredPosition = new Vector2((x0 + x1) * 0.5f - area.XMin, (y0 + y1) * 0.5f - area.YMin);
            if (arrowTrack != null)
            {
                bool below = (y0 + y1) * 0.5f + arrowRoom > area.YMax;
                arrowTrack.LocalScale = new Vector3(1f, below ? -1f : 1f, 1f);
            }
        }
        Place(frame, x0 - 4f, y0 - 4f, x1 + 4f, y1 + 4f, area);
        Place(left, area.XMin, area.YMin, x0, area.YMax, area);
        Place(right, x1, area.YMin, area.XMax, area.YMax, area);
        Place(bottom, x0, area.YMin, x1, y0, area);
        Place(top, x0, y1, x1, area.YMax, area);
    }

    private static void Place(RectTransform? block, float xMin, float yMin, float xMax, float yMax, UiRect area)
    {
        if (block == null) return;
        block.AnchorMin = Vector2.Zero;
        block.AnchorMax = Vector2.Zero;
        block.Pivot = Vector2.Zero;
        block.AnchoredPosition = new Vector2(xMin - area.XMin, yMin - area.YMin);
        block.SizeDelta = new Vector2(MathF.Max(0f, xMax - xMin), MathF.Max(0f, yMax - yMin));
    }
}
