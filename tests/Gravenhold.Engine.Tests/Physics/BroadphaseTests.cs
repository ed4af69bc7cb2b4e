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
    /// contact points, whichever of the two the field's size picks; also when the collision matrix keeps some
    /// layers apart (walkers of one kind pass through each other, missiles through the ground), and when every
    /// cell pairs its colliders layer by layer as crowded cells do.
    /// </summary>
    [Theory]
    [InlineData(60, false, false)]
    [InlineData(400, false, false)]
    [InlineData(400, true, false)]
    [InlineData(400, true, true)]
    [InlineData(400, false, true)]
    public void The_grid_gives_the_same_callbacks_in_the_same_order_as_the_sweep(int walkers, bool layered, bool byLayer)
    {
        var sweep = Play(walkers, useGrid: false, layered);
        var grid = Play(walkers, useGrid: true, layered, byLayer);
        Assert.True(sweep.Count > walkers, $"only {sweep.Count} callbacks");
        Assert.Equal(sweep, grid);
    }

    /// <summary>
    /// Walkers crossing each other along x at many speeds, some side by side with the same x: after every step the
    /// colliders stand in the order of a stable sort of the last step's order by the low x of their boxes, each
    /// knowing its place.
    /// </summary>
    [Fact]
    public void Every_step_orders_the_colliders_as_a_stable_sort_of_the_last_order()
    {
        using var t = PhysicsFixture.NewWorld();
        var rnd = new Random(11);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            float x = i % 5 == 0 ? 0f : (float)rnd.NextDouble() * 10f - 5f;
            var w = t.Place("W" + i, new Vector3(x, 0f, (float)rnd.NextDouble() * 40f));
            colliders.Add(w.Sphere(0.4f));
            w.Body(new Vector3(i % 5 == 0 ? 0f : (float)(rnd.NextDouble() - 0.5) * 20f, 0f, 0f));
        }
        t.Host.Tick();
        int crossings = 0;
        for (int step = 0; step < 40; step++)
        {
            var before = colliders.OrderBy(c => c.Slot).ToList();
            t.Host.Tick();
            var after = colliders.OrderBy(c => c.Slot).ToList();
            Assert.Equal(Enumerable.Range(0, colliders.Count), after.Select(c => c.Slot));
            Assert.Equal(before.OrderBy(c => c.SweptMin.X).ToList(), after);
            crossings += before.Zip(after).Count(p => !ReferenceEquals(p.First, p.Second));
        }
        Assert.True(crossings > 1000, $"only {crossings} places changed");
    }

    private static List<string> Play(int walkers, bool useGrid, bool layered, bool byLayer = false)
    {
        using var t = PhysicsFixture.NewWorld();
        t.World.Physics.GridThreshold = useGrid ? 0 : int.MaxValue;
        if (byLayer) t.World.Physics.CellLayerThreshold = 2;
        if (layered)
        {
            int walker = Layers.Register("Walker"), missile = Layers.Register("Missile");
            t.World.Physics.IgnoreLayerCollision(walker, walker);
            t.World.Physics.IgnoreLayerCollision(missile, Layers.Default);
        }
        var lines = new List<string>();
        var rnd = new Random(5);
        var ground = t.Place("Ground", new Vector3(0f, -0.6f, 20f));
        ground.Add<BoxCollider>(b => b.Size = new Vector3(12f, 0.2f, 44f));
        for (int i = 0; i < walkers; i++)
        {
            var lane = (i % 3 - 1) * 3f;
            var w = t.Place("W" + i, new Vector3(lane + (float)(rnd.NextDouble() - 0.5), 0f, (float)rnd.NextDouble() * 40f),
                layered && i % 3 != 0 ? "Walker" : null);
            w.Sphere(0.4f);
            w.Body(new Vector3(0f, 0f, -1f - (float)rnd.NextDouble()));
            w.Add<FieldLog>(l => l.Lines = lines);
        }
        // Posts that take part in no contact of their own (no body, no trigger) but are met by walkers and missiles.
        for (int i = 0; i < walkers / 4; i++)
        {
            var post = t.Place("P" + i, new Vector3((i % 3 - 1) * 3f, 0f, (float)rnd.NextDouble() * 40f), layered && i % 2 == 0 ? "Walker" : null);
            post.Sphere(0.3f);
            post.Add<FieldLog>(l => l.Lines = lines);
        }
        for (int i = 0; i < walkers / 4; i++)
        {
            var m = t.Place("M" + i, new Vector3(-6f, 0.2f, (float)rnd.NextDouble() * 40f), layered ? "Missile" : null);
            m.Sphere(0.1f, trigger: true);
            m.Body(new Vector3(8f + (float)rnd.NextDouble() * 4f, 0f, 0f)).CollisionDetection = CollisionDetectionMode.Continuous;
            m.Add<FieldLog>(l => l.Lines = lines);
        }
        t.Host.Tick(80);
        return lines;
    }
}
