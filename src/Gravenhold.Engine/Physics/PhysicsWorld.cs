using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Physics;

/// <summary>The battlefield's physics: bodies, colliders, contacts and queries. Stepped by the world's fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { }
}

/// <summary>A shape on a scene object that takes part in contacts and queries.</summary>
public abstract class Collider : Component
{
}

/// <summary>A solid contact between two colliders.</summary>
public sealed class Collision
{
}
