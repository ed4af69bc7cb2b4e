using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.UI;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The placement of an interface object inside its parent's rectangle. Units are canvas units (reference
/// pixels); y grows upwards.
/// <para>The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, 0..1 of the parent's rectangle) mark an
/// anchor box in the parent. The object's size is the anchor box's size plus <see cref="SizeDelta"/>; its
/// <see cref="Pivot"/> (0..1 of its own size) sits at the point of the anchor box given by the pivot, moved by
/// <see cref="AnchoredPosition"/>. The local position of the transform is that pivot point in the parent's
/// space, so world-space moves, tweens and position copies work on interface objects as on any object.</para>
/// <para>Rectangles are kept current at once: a change here, or of a parent's size, re-places the subtree before
/// the setter returns. Layout groups run later, in <see cref="UiSystem"/>'s layout pass after late updates.</para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The point of the parent's space that the anchored position is measured from; the local position minus
    // this point is the anchored position.
    private Vector2 _anchorRef;
    private UiRect _rect = new(-50f, -50f, 100f, 100f);
    private int _rectVersion;

    [NonSerialized] internal Graphic? Graphic;
    [NonSerialized] internal CanvasGroup? Group;
    [NonSerialized] internal Canvas? OwnCanvas;
    [NonSerialized] internal RectMask? Clipper;

    /// <summary>Counts every change of this rectangle's size or pivot (layouts and text use it to skip work).</summary>
    public int RectVersion => _rectVersion;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Refresh(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Refresh(); } }
    }

    /// <summary>The point of this rectangle (0..1 of its size) that is placed, scaled and rotated about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Refresh(); } }
    }

    /// <summary>The size minus the anchor box's size (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Refresh(); } }
    }

    /// <summary>The pivot's offset from its reference point in the anchor box.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var l = LocalPosition;
            return new Vector2(l.X - _anchorRef.X, l.Y - _anchorRef.Y);
        }
        set
        {
            var l = LocalPosition;
            LocalPosition = new Vector3(_anchorRef.X + value.X, _anchorRef.Y + value.Y, l.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var l = LocalPosition;
            return new Vector3(l.X - _anchorRef.X, l.Y - _anchorRef.Y, l.Z);
        }
        set => LocalPosition = new Vector3(_anchorRef.X + value.X, _anchorRef.Y + value.Y, value.Z);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            var pos = AnchoredPosition + offset * (Vector2.One - _pivot);
            _sizeDelta -= offset;
            Refresh();
            AnchoredPosition = pos;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            var pos = AnchoredPosition + offset * _pivot;
            _sizeDelta += offset;
            Refresh();
            AnchoredPosition = pos;
        }
    }

    /// <summary>The rectangle in this object's own space: its corner is the lower-left one, relative to the pivot.</summary>
    public UiRect Rect => _rect;

    public Vector2 Size => _rect.Size;

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        _anchorMin = min;
        _anchorMax = max;
        Refresh();
    }

    /// <summary>Fills the parent: anchors at its corners, the given insets from its edges.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Refresh();
        AnchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
    }

    /// <summary>Gives the rectangle this size along one axis, whatever its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var parentSize = ParentRect.Size;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>The four corners in this object's space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>
    /// The four corners in world space, in the order of <see cref="GetLocalCorners"/>. Under a screen-space canvas
    /// world space is window pixels from the window's lower-left corner, y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The nearest canvas at or above this object, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.Parent)
                if (t is RectTransform rt && rt.OwnCanvas != null) return rt.OwnCanvas;
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    private UiRect ParentRect => Parent is RectTransform p ? p._rect : default;

    /// <summary>Re-places this rectangle in its parent, keeping the anchored position, and its subtree after it.</summary>
    internal void Refresh() => Place(keepWorld: false);

    private void Place(bool keepWorld)
    {
        var parent = ParentRect;
        var aMin = parent.PointAt(_anchorMin);
        var aMax = parent.PointAt(_anchorMax);
        var size = aMax - aMin + _sizeDelta;
        var newRef = aMin + (aMax - aMin) * _pivot;
        var delta = newRef - _anchorRef;
        _anchorRef = newRef;
        if (!keepWorld && delta != Vector2.Zero)
        {
            var l = LocalPosition;
            LocalPosition = new Vector3(l.X + delta.X, l.Y + delta.Y, l.Z);
        }
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect == _rect) return;
        _rect = rect;
        _rectVersion++;
        for (int i = 0; i < ChildList.Count; i++)
            if (ChildList[i] is RectTransform child) child.Refresh();
    }

    /// <summary>
    /// Places the rectangle by its top-left corner inside the parent (layout groups drive their children so):
    /// anchors at the parent's top-left, the given size, the pivot kept.
    /// </summary>
    internal void SetDrivenTopLeft(Vector2 topLeftFromParentTopLeft, Vector2 size)
    {
        _anchorMin = new Vector2(0f, 1f);
        _anchorMax = new Vector2(0f, 1f);
        _sizeDelta = size;
        Refresh();
        AnchoredPosition = new Vector2(topLeftFromParentTopLeft.X + _pivot.X * size.X,
            -topLeftFromParentTopLeft.Y - (1f - _pivot.Y) * size.Y);
    }

    /// <summary>Sets the size and the anchored position the owning canvas gives its root rectangle.</summary>
    internal void SetCanvasPlacement(Vector2 size)
    {
        _anchorMin = new Vector2(0.5f, 0.5f);
        _anchorMax = new Vector2(0.5f, 0.5f);
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        Refresh();
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays) =>
        Place(keepWorld: worldPositionStays);

    protected override void OnSiblingOrderChanged() { }
}
