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

    /// <summary>
    /// Whether a tap counts only when it reaches the control: nothing drawn over the hole took it, and the control
    /// takes taps now. Off for a hole over the battlefield, which no control fills.
    /// </summary>
    public bool tapMustReachTarget = true;

    /// <summary>The touch mark, placed in the hole clear of the control's own texts (its price, its label).</summary>
    public RectTransform? tapMark;

    /// <summary>Canvas units from the touch mark's middle to its edge.</summary>
    public float tapMarkRadius = 32f;

    [NonSerialized] private readonly List<Text> _texts = new();

    [NonSerialized] private bool _pressReached;

    protected override void Update()
    {
        if (findTarget != null) target = findTarget();
        var input = World.Input;
        if (target == null || onHoleTapped == null) return;
        // Judged at the press: by the release the control may already have acted (a battle started, its panel gone).
        if (input.PointerDown) _pressReached = Contains(input.PointerPosition) && Reaches();
        if (input.PointerUp && _pressReached && Contains(input.PointerPosition)) onHoleTapped();
    }

    /// <summary>
    /// Whether the press under the pointer reaches the control: what the interface hit there is the control or part
    /// of it (not a speech, a popup or a panel over it), and the control takes taps now (not while its screen fades
    /// in). A tap the control never got does not move the step on, so the step and the control cannot part ways.
    /// </summary>
    private bool Reaches()
    {
        if (!tapMustReachTarget || target == null) return true;
        var hit = World.Ui.ObjectUnderPointer;
        if (hit == null || !hit.Transform.IsChildOf(target.Transform)) return false;
        return hit.GetComponentInParent<Selectable>() is not { } control || control.IsInteractable();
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
        if (tapMark != null) PlaceTapMark(x0, y0, x1, y1);
        Place(frame, x0 - 4f, y0 - 4f, x1 + 4f, y1 + 4f, area);
        Place(left, area.XMin, area.YMin, x0, area.YMax, area);
        Place(right, x1, area.YMin, area.XMax, area.YMax, area);
        Place(bottom, x0, area.YMin, x1, y0, area);
        Place(top, x0, y1, x1, area.YMax, area);
    }

    /// <summary>
    /// Puts the touch mark on the control where it hides none of the control's texts: of the spots near its four
    /// corners (upper right first), the one that covers the least text, so a price or a label stays readable.
    /// Coordinates are the hole's, relative to the marker at the hole's middle.
    /// </summary>
    private void PlaceTapMark(float x0, float y0, float x1, float y1)
    {
        var self = SceneObject.Rect();
        _texts.Clear();
        if (target != null && target.SceneObject.ActiveInHierarchy) target.SceneObject.GetComponentsInChildren(_texts);
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float r = tapMarkRadius;
        // The mark's middle stays inside the control by half its radius, or at the middle of a control smaller than it.
        float dx = MathF.Max(0f, (x1 - x0) * 0.5f - r * 0.5f), dy = MathF.Max(0f, (y1 - y0) * 0.5f - r * 0.5f);
        Span<Vector2> spots = [new(dx, dy), new(dx, -dy), new(-dx, dy), new(-dx, -dy)];
        var best = spots[0];
        float bestCover = float.MaxValue;
        foreach (var spot in spots)
        {
            float cover = 0f;
            foreach (var text in _texts)
            {
                if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Value)) continue;
                var rect = text.SceneObject.Rect();
                var screen = RectUtility.GetScreenRect(rect);
                if (!RectUtility.ScreenPointToLocalPoint(self, screen.Min, out var a) || !RectUtility.ScreenPointToLocalPoint(self, screen.Max, out var b)) continue;
                // The letters themselves, not the label's whole box: a short price in a wide box leaves room beside it.
                float left = MathF.Min(a.X, b.X), top = MathF.Max(a.Y, b.Y);
                float k = rect.Rect.Width > 0f ? (MathF.Max(a.X, b.X) - left) / rect.Rect.Width : 1f;
                var glyphs = text.Glyphs;
                for (int g = 0; g < glyphs.Count; g++)
                {
                    var run = glyphs[g];
                    float rx0 = left + run.X * k, rx1 = rx0 + run.Width * k;
                    float ry1 = top - run.Y * k, ry0 = ry1 - run.Height * k;
                    float w = MathF.Min(rx1, cx + spot.X + r) - MathF.Max(rx0, cx + spot.X - r);
                    float h = MathF.Min(ry1, cy + spot.Y + r) - MathF.Max(ry0, cy + spot.Y - r);
                    if (w > 0f && h > 0f) cover += w * h;
                }
            }
            if (cover < bestCover - 1f)
            {
                bestCover = cover;
                best = spot;
            }
        }
        tapMark!.AnchoredPosition = best;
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
