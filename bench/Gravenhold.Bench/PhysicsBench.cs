/*
 * Builds the same headless battlefield twice, with 40 enemies and 300 missiles and then with 80
 * and 600, and times its ticks. Run registers the layers, fills the scene and hands host.Tick to
 * BenchRunner; from then on the behaviours keep the load going. Marcher walks the enemies in a
 * loop, Missile relaunches itself after a hit or a fall, and Pointer queries the physics world.
 * Whether a missile's collider is enabled is the state that links its two callbacks.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Physics;

namespace Gravenhold.Bench;

/// <summary>
/// A battlefield's physics load: marching enemies on kinematic bodies, hundreds of falling trigger missiles that
/// hit them (switching their collider off and on again, as pooled missiles do), a ground and a castle, and a few
/// pointer ray casts and area queries per frame.
/// </summary>
public static class PhysicsBench
{
    private sealed class Marcher : Behaviour
    {
        [NonSerialized] public float Speed;

        protected override void Update()
        {
            var p = Transform.Position;
            p.Z -= Speed * Time.DeltaTime;
            // Wraps the walk so the field does not empty: past z = -5 the enemy restarts at z =
            // 15, a lap of 20 units.
            if (p.Z < -5f) p.Z = 15f;
            Transform.Position = p;
        }
    }

    private sealed class Missile : Behaviour
    {
        [NonSerialized] public Rigidbody Body = null!;
        [NonSerialized] public Collider Shape = null!;
        [NonSerialized] public int Seed;
        [NonSerialized] public int Hits;

        protected override void Update()
        {
            // A missile in flight is left alone; one switched off by a hit, or fallen to y = -1 or
            // lower, is relaunched in this same call.
            if (Shape.Enabled && Transform.Position.Y > -1f) return;
            Seed = Seed * 1103515245 + 12345;
            // The masks keep ten bits, 0 to 1023, even from a negative seed, so x lands in -5 to 5
            // and z in -5 to 15, the strip the enemies march in.
            float x = (Seed >> 8 & 1023) / 1023f * 10f - 5f;
            float z = (Seed >> 18 & 1023) / 1023f * 20f - 5f;
            Transform.Position = new Vector3(x, 6f, z);
            Body.Velocity = new Vector3(0f, -2f, 0f);
            Shape.Enabled = true;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.SceneObject.Layer != Layers.NameToLayer("Enemy")) return;
            Hits++;
            // Leaves the relaunch to the next Update, which takes a disabled collider as its cue.
            Shape.Enabled = false;
        }
    }

    private sealed class Pointer : Behaviour
    {
        [NonSerialized] public readonly Collider[] Found = new Collider[32];
        [NonSerialized] public readonly RaycastHit[] Hits = new RaycastHit[8];
        [NonSerialized] public int Seen;

        protected override void Update()
        {
            var physics = World.Physics;
            // The ray drops 0.6 for each unit of z: it passes over the castle (y is 10.2 at z =
            // -7) and comes down to the ground's top, y = 0, at z = 10.
            var ray = new Ray(new Vector3(0f, 12f, -10f), new Vector3(0f, -0.6f, 1f));
            if (physics.Raycast(ray, out var hit, 50f, Layers.GetMask("Enemy", "Ground"))) Seen += hit.Distance > 0f ? 1 : 0;
            Seen += physics.RaycastAll(ray, Hits, 100f, Layers.AllMask, includeTriggers: true);
            Seen += physics.OverlapSphere(new Vector3(0f, 0f, 5f), 3f, Found, Layers.GetMask("Enemy"));
        }
    }

    public static void Run()
    {
        int enemyLayer = Layers.Register("Enemy");
        int groundLayer = Layers.Register("Ground");
        foreach (var (enemies, missiles) in new[] { (40, 300), (80, 600) })
        {
            var host = new HeadlessHost(new EngineOptions
            {
                DataDirectory = BenchRunner.TempDataDir(),
                LogToConsole = false,
                LogToFile = false,
                Seed = 1,
            });
            var scene = host.World.Scenes.ActiveScene;
            var ground = scene.Create("Ground");
            ground.Layer = groundLayer;
            ground.Transform.Position = new Vector3(0f, -0.5f, 5f);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(30f, 1f, 40f));
            var castle = scene.Create("Castle");
            castle.Transform.Position = new Vector3(0f, 2f, -8f);
            castle.Add<BoxCollider>(b => b.Size = new Vector3(20f, 4f, 2f));
            scene.Create("Pointer").Add<Pointer>();

            for (int i = 0; i < enemies; i++)
            {
                var e = scene.Create("Enemy" + i);
                e.Layer = enemyLayer;
                // Ten to a row, rows 2 apart by whole-number division: enemy 37 stands at x = 2, z
                // = 6.
                e.Transform.Position = new Vector3(i % 10 - 5f, 1f, i / 10 * 2f);
                e.Add<CapsuleCollider>(c => c.Radius = 0.4f);
                e.Add<Rigidbody>(b => b.IsKinematic = true);
                e.Add<Marcher>(m => m.Speed = 0.5f + i % 7 * 0.1f);
            }
            for (int i = 0; i < missiles; i++)
            {
                var m = scene.Create("Missile" + i);
                var shape = m.Add<SphereCollider>(c =>
                {
                    c.Radius = 0.1f;
                    c.IsTrigger = true;
                });
                var body = m.Add<Rigidbody>();
                m.Add<Missile>(x =>
                {
                    x.Body = body;
                    x.Shape = shape;
                    x.Seed = i * 7919 + 1;
                });
                // Starts below the y = -1 limit, so the first Update launches it.
                m.Transform.Position = new Vector3(0f, -2f, 0f);
            }

            // A longer warm-up than the default, so the figures are those of fully compiled code.
            var result = BenchRunner.Measure(host.Tick, warmup: 600, frames: 600);
            // The contact count is read after the measuring, so it describes the state the last
            // tick left.
            BenchRunner.Report($"{enemies} bodies + {missiles} missiles, {host.World.Physics.ContactCount} contacts", result);
            host.Dispose();
        }
    }
}
