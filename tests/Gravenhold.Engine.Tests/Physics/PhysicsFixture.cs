/*
 * Shared scaffolding for the physics tests: a world whose frames last 0.02 seconds, extension
 * methods that place objects and give them colliders and bodies, and behaviours that record what
 * the engine calls back. A test builds its scene by chaining the helpers, ticks the host, then
 * reads the log or the step count.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives, as "trigger+ Name", "collision- Name" and so on.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Events = new();
    /// <summary>
    /// These three hold the latest collision enter only; exits and triggers leave them as they
    /// were.
    /// </summary>
    [NonSerialized] public Vector3 LastPoint;
    [NonSerialized] public Vector3 LastNormal;
    [NonSerialized] public Collider? LastThisCollider;

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger+ " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger- " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision+ " + collision.SceneObject.Name);
        // Reads the first contact, so an enter must carry at least one.
        LastPoint = collision.GetContact(0).Point;
        LastNormal = collision.Normal;
        LastThisCollider = collision.ThisCollider;
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("collision- " + collision.SceneObject.Name);
}

/// <summary>Counts physics steps, so tests state results per step rather than per frame.</summary>
internal sealed class StepCounter : Behaviour
{
    [NonSerialized] public int Steps;

    protected internal override void FixedUpdate() => Steps++;
}

internal static class PhysicsFixture
{
    /// <summary>A world ticking one physics step per frame.</summary>
    public static TestWorld NewWorld() => new(frameSeconds: 0.02);

    public static SceneObject Place(this TestWorld t, string name, Vector3 position, string? layer = null)
    {
        var o = t.Scene.Create(name);
        o.Transform.Position = position;
        // Without a name the object keeps the layer it was created with; a known name gives its
        // existing index back, so objects can share a layer.
        if (layer != null) o.Layer = Layers.Register(layer);
        return o;
    }

    public static SphereCollider Sphere(this SceneObject o, float radius = 0.5f, bool trigger = false) =>
        o.Add<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });

    /// <summary>
    /// Gravity is off unless asked for, so a plain Body() does not fall during a test.
    /// </summary>
    public static Rigidbody Body(this SceneObject o, Vector3 velocity = default, bool gravity = false, bool kinematic = false) =>
        o.Add<Rigidbody>(b =>
        {
            b.Velocity = velocity;
            b.UseGravity = gravity;
            b.IsKinematic = kinematic;
        });

    public static ContactLog Log(this SceneObject o) => o.Add<ContactLog>();
}
