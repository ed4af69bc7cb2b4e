using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Physics;

/// <summary>
/// A shape on a scene object that takes part in contacts and queries. It is in the physics world while it is
/// active and enabled: it joins in <see cref="OnEnable"/> and leaves in <see cref="OnDisable"/>, and leaving ends
/// every contact it has at once (so deactivating or destroying its object, or disabling it, raises the exit
/// callbacks on both sides). The shape follows the transform: position, rotation and lossy scale.
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] internal PhysicsWorld? Owner;
    [NonSerialized] internal int Id;
    [NonSerialized] internal int ContactCount;
    [NonSerialized] internal WorldShape Shape;
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal Vector3 SweepOffset;

    // Set when the shape is built again, cleared when a step places it: until then the shape is the one placed.
    [NonSerialized] internal bool Reshaped;

    // What the last physics step placed: a collider whose placement is the same in the next step cannot start or
    // end a contact with another such collider (see PhysicsWorld.PlaceColliders).
    [NonSerialized] internal bool Settled;
    [NonSerialized] internal int PlacedStamp = -1;
    [NonSerialized] internal WorldShape PlacedShape;
    [NonSerialized] internal int PlacedLayer;

    // Its object's layer as last read, and the count of layer changes then (see SceneObject.LayerWrites; 0: never read).
    [NonSerialized] internal int LayerRead;
    [NonSerialized] internal int LayerReadAt;
    [NonSerialized] internal bool PlacedTrigger;
    [NonSerialized] internal Rigidbody? PlacedBody;
    [NonSerialized] internal Vector3 PlacedSweep;
    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] private int _paramVersion;
    [NonSerialized] private int _shapeParamVersion = -1;
    [NonSerialized] private int _shapeTransformVersion = -1;
    [NonSerialized] private long _bodyLinks = -1;

    /// <summary>A trigger reports overlaps (trigger enter and exit) instead of solid contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            Refresh();
            return _body;
        }
    }

    /// <summary>The world-space box around the shape, as placed now.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return Shape.Bounds;
        }
    }

    /// <summary>True when this collider's object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return ShapeMath.ClosestPoint(Shape, position);
    }

    /// <summary>The point of the shape's world bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (whatever its layer or trigger flag).</summary>
    public bool Raycast(Mathematics.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f) return false;
        Refresh();
        var dir = ray.Direction / len;
        if (!ShapeMath.Raycast(Shape, ray.Origin, dir, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.Origin + dir * distance, normal, distance);
        return true;
    }

    /// <summary>The low corner of the swept box the last physics step placed (the step's order is by its x).</summary>
    internal Vector3 SweptMin => Owner?.PlacedMin(this) ?? default;

    /// <summary>The cached body without a refresh (for callbacks on objects being torn down).</summary>
    internal Rigidbody? CachedBody => _body;

    /// <summary>Places the shape in world space from the transform's current placement.</summary>
    private protected abstract WorldShape BuildShape(Transform transform);

    /// <summary>Subclasses call this when a shape parameter changes.</summary>
    private protected void ShapeChanged() => _paramVersion++;

    /// <summary>Brings the world shape and the attached body up to date; cheap when nothing moved.</summary>
    internal void Refresh()
    {
        var t = Transform;
        int version = t.Version;
        long links = LinksOf(t);
        if (links != _bodyLinks)
        {
            // The attached body changes only when a body on the collider's object or a parent joins or leaves, or
            // when the collider or a parent moves to another parent.
            _body = FindBody(t);
            _bodyLinks = links;
        }
        else if (version == _shapeTransformVersion && _paramVersion == _shapeParamVersion) return;
        Shape = BuildShape(t);
        Reshaped = true;
        _shapeTransformVersion = version;
        _shapeParamVersion = _paramVersion;
    }

    private static long LinksOf(Transform t)
    {
        long links = 0;
        for (var p = t; p != null; p = p.Parent) links = Math.Max(links, p.LinkSerial);
        return links;
    }

    private static Rigidbody? FindBody(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var components = p.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { IsActiveAndEnabled: true } body) return body;
        }
        return null;
    }

    protected internal sealed override void OnEnable()
    {
        _shapeTransformVersion = -1;
        World.Physics.Register(this);
    }

    protected internal sealed override void OnDisable() => Owner?.Unregister(this);

    internal override void KeepRoom(World world, int delta) => world.Physics.KeepColliderRoom(delta);

    /// <summary>The largest absolute component of a scale: how a radius grows under it.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Transform transform)
    {
        var s = transform.LossyScale;
        return WorldShape.Sphere(transform.TransformPoint(Center), _radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Transform transform)
    {
        var half = Vector3.Abs(_size * transform.LossyScale) * 0.5f;
        return WorldShape.Box(transform.TransformPoint(Center), half, transform.Rotation);
    }
}

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> end to end (caps included) along
/// <see cref="Direction"/>, of <see cref="Radius"/>. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Transform transform)
    {
        var s = transform.LossyScale;
        var (localAxis, along, across) = _direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (Vector3.UnitY, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        float radius = _radius * across;
        float half = MathF.Max(0f, _height * 0.5f * along - radius);
        var center = transform.TransformPoint(Center);
        var axis = Vector3.Transform(localAxis, transform.Rotation);
        return WorldShape.Capsule(center - axis * half, center + axis * half, radius);
    }
}
