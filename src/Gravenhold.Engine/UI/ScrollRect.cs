using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

/// <summary>A widget the interface ticks in its layout pass, on real time.</summary>
internal interface IUiTicker
{
    void UiTick(float realDeltaTime);
}

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back when released.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/> (the view's own
/// rectangle when unset; put a <see cref="RectMask"/> on it to clip) by dragging, by the wheel, and on by itself
/// after a flick (inertia), all in real time. The content's edges are kept at the viewport's edges according to
/// <see cref="MovementType"/>; a content smaller than the viewport rests at its top (vertical) or left edge.
/// The content is a direct, unscaled child of the viewport. Drags arrive in the pointer pass at the start of the
/// frame; coasting and springing back run in the layout pass after late updates.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, IUiTicker
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement MovementType = ScrollMovement.Elastic;

    /// <summary>Real seconds an elastic content takes to spring back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 20f;

    [NonSerialized] private readonly UiEvent<Vector2> _onValueChanged = new();
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private bool _hasPrev;
    [NonSerialized] private Vector2 _lastNormalized = new(float.NaN);

    /// <summary>Runs with the normalized position when the content moved (in the layout pass, after the move).</summary>
    public UiEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    public UiRect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            var view = ViewRect;
            Span<Vector3> c = stackalloc Vector3[4];
            Content.GetWorldCorners(c);
            var toView = view.WorldToLocal;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(c[i], toView);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>0..1 on each axis: x 0 shows the content's left edge, y 0 its bottom and 1 its top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        var b = ContentBounds;
        var v = ViewRect.Rect;
        float bMin = axis == 0 ? b.XMin : b.YMin, bSize = axis == 0 ? b.Width : b.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        if (bSize <= vSize + 1e-4f)
        {
            // A small content: 0 or 1 for where it rests (left, or top), else by which side it passed.
            if (axis == 1) return vMin + vSize - (bMin + bSize) < -1e-3f ? 0f : 1f;
            return bMin < vMin - 1e-3f ? 1f : 0f;
        }
        return (vMin - bMin) / (bSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var b = ContentBounds;
        var v = ViewRect.Rect;
        float bMin = axis == 0 ? b.XMin : b.YMin, bSize = axis == 0 ? b.Width : b.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        float targetMin = vMin - value * (bSize - vSize);
        float delta = targetMin - bMin;
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        Content.AnchoredPosition = p;
    }

    /// <summary>How far the content must move (in viewport space) to rest inside its bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var b = ContentBounds;
        var v = ViewRect.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = b.XMin + delta.X, max = b.XMax + delta.X;
            if (b.Width <= v.Width) offset.X = v.XMin - min;
            else if (min > v.XMin) offset.X = v.XMin - min;
            else if (max < v.XMax) offset.X = v.XMax - max;
        }
        if (Vertical)
        {
            float min = b.YMin + delta.Y, max = b.YMax + delta.Y;
            if (b.Height <= v.Height) offset.Y = v.YMax - max;
            else if (max < v.YMax) offset.Y = v.YMax - max;
            else if (min > v.YMin) offset.Y = v.YMin - min;
        }
        return offset;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretch);

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (!Horizontal) position.X = p.X;
        if (!Vertical) position.Y = p.Y;
        if (position != p) Content.AnchoredPosition = position;
    }

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // Measured from where the press began, so the content follows the finger from the first pixel.
        if (!RectUtility.ScreenPointToLocalPoint(ViewRect, e.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        if (!RectUtility.ScreenPointToLocalPoint(ViewRect, e.Position, out var local)) return;
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var v = ViewRect.Rect;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // A turn away from the player shows what lies above (or to the left, in a horizontal view).
        float amount = e.ScrollDelta.Y * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        if (Vertical) position.Y -= amount;
        else if (Horizontal) position.X += amount;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    void IUiTicker.UiTick(float dt)
    {
        if (Content == null) return;
        var position = Content.AnchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0f)
                {
                    pos = MathX.SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (Inertia && vel != 0f)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { position.X = pos; velocity.X = vel; }
                else { position.Y = pos; velocity.Y = vel; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0f) velocity.X = 0f;
                if (clamp.Y != 0f) velocity.Y = 0f;
            }
            Velocity = velocity;
            SetContentPosition(position);
        }
        else if (_dragging && Inertia && dt > 0f && _hasPrev)
        {
            var now = (position - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;

        var normalized = NormalizedPosition;
        if (normalized != _lastNormalized)
        {
            bool first = float.IsNaN(_lastNormalized.X);
            _lastNormalized = normalized;
            if (!first) _onValueChanged.Invoke(normalized);
        }
    }

    protected internal override void OnEnable()
    {
        World.Ui.Register(this);
        _hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        World.Ui.Unregister(this);
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(Component original, CloneMap map) =>
        _onValueChanged.CopyPersistentFrom(((ScrollRect)original)._onValueChanged, map);
}
