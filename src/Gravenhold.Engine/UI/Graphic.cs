using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.UI;

/// <summary>
/// Something the interface draws in its object's rectangle: an <see cref="Image"/>, a <see cref="RawImage"/> or
/// a <see cref="Text"/>. One graphic per object. Graphics draw in tree order (a parent before its children,
/// siblings in sibling order) and the last drawn one is on top for the pointer.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The tint; its alpha is multiplied by the canvas groups above.</summary>
    public Color Color = Color.White;

    /// <summary>False: the pointer passes through this graphic to whatever lies below.</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a selectable whose colour transition drives this graphic (pressed, hovered, disabled tints).</summary>
    [NonSerialized] internal Selectable? TintedBy;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform to show a {GetType().Name}.");

    public Canvas? Canvas => (Transform as RectTransform)?.Canvas;

    /// <summary>The colour it draws with before canvas groups: <see cref="Color"/> times a selectable's tint.</summary>
    public Color DrawColor => TintedBy != null && TintedBy.IsActiveAndEnabled ? Color * TintedBy.CurrentTint : Color;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    // The fade that UiTweens.FadeToAgain runs again, and the alpha's accessors it is made with (made once, so the
    // ended fade is known as one of this very getter and setter). A clone makes its own.
    [NonSerialized] internal Tweening.Tween<float>? LastFade;
    [NonSerialized] private Func<float>? _alphaGet;
    [NonSerialized] private Action<float>? _alphaSet;

    internal (Func<float> Get, Action<float> Set) AlphaAccess() =>
        (_alphaGet ??= () => Alpha, _alphaSet ??= v => Alpha = v);

    /// <summary>The rectangle it fills, in its object's space (an image that keeps its sprite's aspect fills less).</summary>
    public virtual UiRect GetDrawRect() => RectTransform.Rect;

    /// <summary>The size a layout gives it when it controls child sizes (zero when it has no opinion).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    /// <summary>True when a point of its object's space hits it.</summary>
    public virtual bool Raycast(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Graphic = this;
        else World.Log.Warning($"{GetType().Name} on '{Name}' has no RectTransform; it is not drawn.");
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Graphic, this)) rt.Graphic = null;
    }
}
