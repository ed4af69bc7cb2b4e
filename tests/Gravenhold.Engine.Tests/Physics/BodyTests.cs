/*
 * Checks how rigid bodies move under gravity, velocity and forces, and how a collider finds the
 * body it belongs to when the hierarchy above it changes. Each test builds its own world, places
 * objects, advances it with Host.Tick and then reads transforms, velocities or logged contacts.
 * Changes made between ticks are judged after the next tick.
 */
using System.Numerics;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

public class BodyTests
{
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(true, false, -9.81f)]
    [InlineData(true, false, -4f)]
    [InlineData(false, false, -9.81f)]
    [InlineData(true, true, -9.81f)]
    public void A_body_gains_gravity_then_moves_by_its_velocity_each_step(bool gravity, bool kinematic, float g)
    {
        using var t = PhysicsFixture.NewWorld();
        t.World.Physics.Gravity = new Vector3(0f, g, 0f);
        var o = t.Place("Crate", new Vector3(0f, 10f, 0f));
        var body = o.Body(new Vector3(1f, 0f, 0f), gravity, kinematic);
        var counter = o.Add<StepCounter>();

        t.Host.Tick(50);

        // The number of fixed steps in 50 ticks may be off by one, so the expected values use the
        // counted steps instead of assuming 50.
        int n = counter.Steps;
        Assert.InRange(n, 49, 51);
        // Velocity is updated before position, so step k moves the body by g * Dt * k * Dt, and
        // the sum over n steps gives n * (n + 1) / 2. For n = 50 and g = -9.81 the fall is about
        // 5.003, leaving Y near 4.997. A kinematic body ignores both gravity and its velocity.
        var expected = kinematic
            ? new Vector3(0f, 10f, 0f)
            : new Vector3(n * Dt, 10f + (gravity ? g * Dt * Dt * n * (n + 1) / 2f : 0f), 0f);
        Assert.Equal(expected.X, o.Transform.Position.X, 3);
        Assert.Equal(expected.Y, o.Transform.Position.Y, 3);
        if (!kinematic) Assert.Equal(gravity ? g * Dt * n : 0f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// A collider on a leaf under a middle object under a top object, each step apart from the other changes, so that
    /// nothing but the change itself can make the collider look for its body again.
    /// </summary>
    [Theory]
    [InlineData("body added on the top", "Top")]
    [InlineData("body added on the middle", "Middle")]
    [InlineData("top body disabled", "none")]
    [InlineData("middle moved out from under the top", "none")]
    [InlineData("middle moved under a carrier with a body", "Carrier")]
    [InlineData("top moved under a carrier with a body", "Carrier")]
    [InlineData("a body elsewhere joins", "Top")]
    public void A_collider_finds_its_body_again_after_any_change_above_it(string change, string expected)
    {
        using var t = PhysicsFixture.NewWorld();
        var top = t.Place("Top", Vector3.Zero);
        var middle = t.Place("Middle", Vector3.Zero);
        var leaf = t.Place("Leaf", Vector3.Zero);
        var carrier = t.Place("Carrier", new Vector3(20f, 0f, 0f));
        carrier.Body(kinematic: true);
        middle.Transform.SetParent(top.Transform);
        leaf.Transform.SetParent(middle.Transform);
        var collider = leaf.Sphere();
        // These three changes need a start without a body on the top; the others start attached to
        // it, so a stale answer would differ from the expected one wherever the change matters.
        bool topHasBody = change is not ("body added on the top" or "body added on the middle" or "top moved under a carrier with a body");
        var topBody = topHasBody ? top.Body(kinematic: true) : null;
        t.Host.Tick();
        Assert.Same(topBody, collider.AttachedRigidbody);
        // A second quiet tick lets the setup settle, so the lookup after the change cannot ride on
        // work left over from placing the objects.
        t.Host.Tick();

        switch (change)
        {
            case "body added on the top": top.Body(kinematic: true); break;
            case "body added on the middle": middle.Body(kinematic: true); break;
            case "top body disabled": topBody!.Enabled = false; break;
            case "middle moved out from under the top": middle.Transform.SetParent(null); break;
            case "middle moved under a carrier with a body": middle.Transform.SetParent(carrier.Transform); break;
            case "top moved under a carrier with a body": top.Transform.SetParent(carrier.Transform); break;
            case "a body elsewhere joins": t.Place("Other", Vector3.One).Body(kinematic: true); break;
        }
        t.Host.Tick();

        Assert.Equal(expected, collider.AttachedRigidbody?.Name ?? "none");
    }

    [Fact]
    public void Forces_change_velocity_by_mode_and_mass()
    {
        using var t = PhysicsFixture.NewWorld();
        // Body() without arguments must leave gravity off, otherwise the Y velocity of 1 expected
        // below would be about 0.2 lower after one step.
        var body = t.Place("Crate", Vector3.Zero).Body();
        body.Mass = 2f;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse); // +2 at once
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange); // +1 at once
        Assert.Equal(3f, body.Velocity.X, 5);
        body.AddForce(new Vector3(0f, 100f, 0f)); // 50 per s^2 over one step: +1
        t.Host.Tick();
        Assert.Equal(1f, body.Velocity.Y, 3);
        t.Host.Tick();
        Assert.Equal(1f, body.Velocity.Y, 3); // a force lasts one step
    }

    [Fact]
    public void Nothing_moves_or_touches_at_time_scale_zero()
    {
        using var t = PhysicsFixture.NewWorld();
        var enemy = t.Place("Enemy", Vector3.Zero);
        enemy.Sphere();
        var log = enemy.Log();
        // The enemy's surface is at -0.5 and the bolt's leading edge at -0.7, a gap of 0.2. At 0.1
        // per step, 30 unscaled steps would carry the bolt right through, while the five later
        // ones bring it to about -0.3, inside the enemy, so no exit is logged.
        var bolt = t.Place("Bolt", new Vector3(-0.8f, 0f, 0f));
        bolt.Sphere(0.1f, trigger: true);
        bolt.Body(new Vector3(5f, 0f, 0f));
        t.World.Time.TimeScale = 0f;

        t.Host.Tick(30);
        Assert.Equal(-0.8f, bolt.Transform.Position.X, 5);
        Assert.Empty(log.Events);

        t.World.Time.TimeScale = 1f;
        t.Host.Tick(5);
        Assert.Equal(new[] { "trigger+ Bolt" }, log.Events);
    }
}
