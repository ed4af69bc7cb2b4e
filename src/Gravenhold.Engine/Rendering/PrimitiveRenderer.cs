using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>The solid shapes models are built from. Each is unit-sized around its centre (a box of 1, a sphere of diameter 1).</summary>
public enum PrimitiveShape
{
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>An upright capsule of diameter 1 and total height 1 (hemispherical ends).</summary>
    Capsule,

    /// <summary>An upright cone of base diameter 1 and height 1, its tip up.</summary>
    Cone,

    /// <summary>A flat 1 x 1 square in the XZ plane, facing up.</summary>
    Plane,

    /// <summary>A ramp: a box cut along its diagonal, high at -Z, low at +Z (roofs, blades).</summary>
    Wedge,
}

/// <summary>
/// One solid shape of a model part: drawn at the part's transform, offset by <see cref="Center"/>, turned by
/// <see cref="Rotation"/> and sized by <see cref="Size"/> inside the part, so the part's own transform stays the
/// joint that animation turns (an arm swings about its shoulder). A part may carry several.
/// The backend draws all shapes of one kind in one batch.
/// </summary>
public sealed class PrimitiveRenderer : Component, IRenderListItem
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    public Color Color = Color.White;

    /// <summary>The shape's centre in the part's space.</summary>
    public Vector3 Center;

    /// <summary>The shape's extent in the part's space.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>The shape's turn inside the part.</summary>
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Whether the model's tint colours apply (eyes and glows usually keep their own colour).</summary>
    public bool Tinted = true;

    /// <summary>0 is lit by the scene's light; 1 is drawn at full colour whatever the light (glows, magic).</summary>
    public float Emission;

    /// <summary>Whether the shape throws a shadow on the ground when its model casts shadows.</summary>
    public bool CastShadow = true;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private ModelRenderer? _model;
    [NonSerialized] private int _cachedVersion = -1;
    [NonSerialized] private Transform? _cachedFor;
    [NonSerialized] private Matrix4x4 _cachedMatrix;
    [NonSerialized] private Matrix4x4 _shapeMatrix;
    [NonSerialized] private Vector3 _shapeSize;
    [NonSerialized] private Vector3 _shapeCenter;
    [NonSerialized] private Quaternion _shapeRotation;
    [NonSerialized] private bool _shapeKnown;

    int IRenderListItem.RenderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>The model this shape belongs to (the nearest model renderer above it), if any.</summary>
    public ModelRenderer? Model => _model;

    /// <summary>Whether the shape is to be drawn now: its model (if any) is visible and shows this part.</summary>
    public bool IsVisible => _model == null || _model.Visible && _model.IsActiveAndEnabled;

    /// <summary>The shape's matrix from unit-shape space to the world (row vectors), cached while nothing moved.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (!_shapeKnown || Size != _shapeSize || Center != _shapeCenter || Rotation != _shapeRotation)
            {
                _shapeMatrix = LocalShapeMatrix;
                _shapeSize = Size;
                _shapeCenter = Center;
                _shapeRotation = Rotation;
                _shapeKnown = true;
                _cachedVersion = -1;
            }
            if (!ReferenceEquals(_cachedFor, t) || t.Version != _cachedVersion)
            {
                _cachedMatrix = _shapeMatrix * t.LocalToWorld;
                _cachedVersion = t.Version;
                _cachedFor = t;
            }
            return _cachedMatrix;
        }
    }

    /// <summary>The shape inside its part: scale, then turn, then offset.</summary>
    public Matrix4x4 LocalShapeMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);

    /// <summary>The colour drawn: the shape's own, times its model's tint when <see cref="Tinted"/>.</summary>
    public Color DrawColor => Tinted && _model != null ? Color * _model.TintFactor : Color;

    /// <summary>Drops the cached matrices (they are also refreshed by themselves when the shape's fields change).</summary>
    public void MarkChanged()
    {
        _cachedVersion = -1;
        _shapeKnown = false;
    }

    protected internal override void OnEnable()
    {
        _model = GetComponentInParent<ModelRenderer>();
        _cachedVersion = -1;
        World.Render.Primitives.Add(this);
    }

    protected internal override void OnDisable() => World.Render.Primitives.Remove(this);

    internal override void KeepRoom(World world, int delta) => world.Render.Primitives.KeepRoom(delta);
}
