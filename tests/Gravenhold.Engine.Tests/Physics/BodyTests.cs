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

        int n = counter.Steps;
        Assert.InRange(n, 49, 51);
        var expected = kinematic
            ? new Vector3(0f, 10f, 0f)
            : new Vector3(n * Dt, 10f + (gravity ? g * Dt * Dt * n * (n + 1) / 2f : 0f), 0f);
        Assert.Equal(expected.X, o.Transform.Position.X, 3);
        Assert.Equal(expected.Y, o.Transform.Position.Y, 3);
        if (!kinematic) Assert.Equal(gravity ? g * Dt * n : 0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Forces_change_velocity_by_mode_and_mass()
    {
        using var t = PhysicsFixture.NewWorld();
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
