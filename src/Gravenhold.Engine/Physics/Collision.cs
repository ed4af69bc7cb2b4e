using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Physics;

/// <summary>One point of a solid contact, seen from <see cref="ThisCollider"/>.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A solid contact as seen by one side, given to <see cref="Behaviour.OnCollisionEnter"/> and
/// <see cref="Behaviour.OnCollisionExit"/>. The physics world reuses these objects: read what you need inside the
/// callback and keep no reference to it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider of the side receiving the callback.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Where the shapes touch (for an exit, where they last touched).</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; private set; }

    public int ContactCount => 1;

    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "A contact has one point.");
        return new ContactPoint(Point, Normal, ThisCollider, Collider);
    }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = other.CachedBody;
        Point = point;
        Normal = normal;
    }

    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        Rigidbody = null;
    }
}

/// <summary>What a ray hit: the collider, the point where the ray entered it, the surface normal there and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
