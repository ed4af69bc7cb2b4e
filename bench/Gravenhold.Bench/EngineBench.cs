/*
 * Measures one host tick with 100 and then 1,000 units in the scene. Each unit carries a Walker, a
 * Waiter and an endless scale tween, so the three kinds of work keep running for the whole
 * measurement. Units are created before timing starts, and each count gets its own host, so the
 * smaller case leaves no objects in the larger one.
 */
using System.Collections;
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Timing;

namespace Gravenhold.Bench;

/// <summary>The engine's own cost: ticking many behaviours that move, wait in routines and run tweens.</summary>
public static class EngineBench
{
    private sealed class Walker : Behaviour
    {
        [NonSerialized] private float _phase;

        protected override void Update()
        {
            // The sine overwrites X, so a unit leaves its starting X of i and swings between -1
            // and 1.
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.X = MathF.Sin(_phase);
            Transform.LocalPosition = p;
        }

        protected override void FixedUpdate() => _phase += 0.0001f;
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait instance is shared by all Waiters, so the loop allocates none per pass.
        /// </summary>
        private static readonly WaitSeconds Wait = new(0.1f);

        protected override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
            }
        }
    }

    public static void Run()
    {
        foreach (int count in new[] { 100, 1000 })
        {
            var host = new HeadlessHost(new EngineOptions
            {
                DataDirectory = BenchRunner.TempDataDir(),
                LogToConsole = false,
                LogToFile = false,
                Seed = 1,
            });
            var root = host.World.Scenes.ActiveScene.Create("Root");
            for (int i = 0; i < count; i++)
            {
                var o = root.AddChild("Unit" + i);
                o.Transform.LocalPosition = new Vector3(i, 0, 0);
                o.Add<Walker>();
                o.Add<Waiter>();
                EngineBenchExtras.AddTween(host.World, o);
            }
            BenchRunner.Report($"{count} behaviours + routines + tweens", BenchRunner.Measure(host.Tick));
            host.Dispose();
        }
    }
}

/// <summary>Hook for the tween part of the engine benchmark.</summary>
internal static partial class EngineBenchExtras
{
    /// <summary>
    /// A partial method declared this way is private, so EngineBench reaches it through AddTween.
    /// </summary>
    static partial void AddTweenImpl(World world, SceneObject obj);

    public static void AddTween(World world, SceneObject obj) => AddTweenImpl(world, obj);
}
