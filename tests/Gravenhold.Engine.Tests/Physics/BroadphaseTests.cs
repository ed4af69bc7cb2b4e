using System.Globalization;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Engine.Tests.Physics;

public sealed class BroadphaseTests
{
    /// <summary>Writes every callback of its object, in the order they come, into one list shared by the field.</summary>
    private sealed class FieldLog : Behaviour
    {
        [NonSerialized] public List<string>? Lines;

        private void Add(string what, string other, Vector3 point) =>
            Lines!.Add(string.Create(CultureInfo.InvariantCulture, $"{Name} {what} {other} {point.X:0.###},{point.Z:0.###}"));

        protected internal override void OnTriggerEnter(Collider other) => Add("trigger+", other.Name, default);

        protected internal override void OnTriggerExit(Collider other) => Add("trigger-", other.Name, default);

        protected internal override void OnCollisionEnter(Collision c) => Add("collision+", c.SceneObject.Name, c.GetContact(0).Point);

        protected internal override void OnCollisionExit(Collision c) => Add("collision-", c.SceneObject.Name, default);
    }

    /// <summary>
    /// A crowded, narrow field (walkers in three lanes, trigger missiles crossing them, a wide ground box under
    /// everything): the grid must yield exactly the callbacks of the plain sweep, in the same order and with the same
    /// contact points, whichever of the two the field's size picks.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(400)]
    public void The_grid_gives_the_same_callbacks_in_the_same_order_as_the_sweep(int walkers)
    {
        var sweep = Play(walkers, useGrid: false);
        var grid = Play(walkers, useGrid: true);
        Assert.True(sweep.Count > walkers, $"only {sweep.Count} callbacks");
        Assert.Equal(sweep, grid);
    }

    private static List<string> Play(int walkers, bool useGrid)
    {
        using var t = PhysicsFixture.NewWorld();
        t.World.Physics.GridThreshold = useGrid ? 0 : int.MaxValue;
        var lines = new List<string>();
        var rnd = new Random(5);
        var ground = t.Place("Ground", new Vector3(0f, -0.6f, 20f));
        ground.Add<BoxCollider>(b => b.Size = new Vector3(12f, 0.2f, 44f));
        for (int i = 0; i < walkers; i++)
        {
            var lane = (i % 3 - 1) * 3f;
            var w = t.Place("W" + i, new Vector3(lane + (float)(rnd.NextDouble() - 0.5), 0f, (float)rnd.NextDouble() * 40f));
            w.Sphere(0.4f);
            w.Body(new Vector3(0f, 0f, -1f - (float)rnd.NextDouble()));
            w.Add<FieldLog>(l => l.Lines = lines);
        }
        for (int i = 0; i < walkers / 4; i++)
        {
            var m = t.Place("M" + i, new Vector3(-6f, 0.2f, (float)rnd.NextDouble() * 40f));
            m.Sphere(0.1f, trigger: true);
            m.Body(new Vector3(8f + (float)rnd.NextDouble() * 4f, 0f, 0f)).CollisionDetection = CollisionDetectionMode.Continuous;
            m.Add<FieldLog>(l => l.Lines = lines);
        }
        t.Host.Tick(80);
        return lines;
    }
}
