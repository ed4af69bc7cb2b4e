using System.Numerics;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass counts).</summary>
    Force,

    /// <summary>An acceleration applied over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>A momentum change applied at once (mass counts).</summary>
    Impulse,

    /// <summary>A velocity change applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>How a moving body finds its contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found where the body is at the end of each step; a fast body may pass a thin collider.</summary>
    Discrete,

    /// <summary>The path the body moved along in the step is also tested, so fast bodies do not pass thin colliders.</summary>
    Continuous,
}

/// <summary>
/// Makes its object move under the physics step and take part in contacts with its colliders and those of its
/// children. In each physics step (after every fixed update) a non-kinematic body gains gravity and the forces
/// added since the last step, then moves by its velocity. A kinematic body is moved by code only; it still
/// takes part in contacts. Solid contacts are reported, not resolved: bodies pass through one another, and
/// there is no rotation from contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;

    [NonSerialized] internal PhysicsWorld? Owner;
    [NonSerialized] internal int Slot = -1;
    [NonSerialized] internal Vector3 StepDelta;
    [NonSerialized] private Vector3 _pendingAcceleration;

    /// <summary>Units per game second.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public CollisionDetectionMode CollisionDetection { get; set; } = CollisionDetectionMode.Discrete;

    /// <summary>The mass for <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/>; at least a tiny positive value.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, 1e-6f);
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves the body to <paramref name="position"/> (meant for kinematic bodies; no sweep).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        if (IsKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            StepDelta = Vector3.Zero;
            return;
        }
        var acceleration = _pendingAcceleration;
        if (UseGravity) acceleration += gravity;
        _pendingAcceleration = Vector3.Zero;
        Velocity += acceleration * dt;
        StepDelta = Velocity * dt;
        if (StepDelta != Vector3.Zero) Transform.Position += StepDelta;
    }

    internal override void KeepRoom(World world, int delta) => world.Physics.KeepBodyRoom(delta);

    protected internal override void OnEnable()
    {
        StepDelta = Vector3.Zero;
        World.Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        _pendingAcceleration = Vector3.Zero;
        Owner?.Unregister(this);
    }
}
