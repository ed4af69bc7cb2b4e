using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Raylib;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Bench;

/// <summary>
/// The cost of drawing: the demonstration battlefield with its full interface and popup, plus N animated units
/// walking the lanes and M arrows with trails in flight, drawn at 1280x720 into an off-screen target of a hidden
/// window (run it under Xvfb where there is no display). Each frame is timed to the end of the GPU's work.
/// </summary>
public static class DrawBench
{
    [ModuleInitializer]
    internal static void Register() => BenchRunner.Register("draw", Run);

    private sealed class Marcher : Behaviour
    {
        public float Speed = 1.2f;
        public float StartX;

        protected override void Update()
        {
            var p = Transform.Position;
            p.X -= Speed * Time.DeltaTime;
            if (p.X < 3f) p.X = StartX;
            Transform.Position = p;
        }
    }

    private sealed class Looper : Behaviour
    {
        public Vector3 From;
        public Vector3 To;
        [NonSerialized] public float T;

        protected override void Update()
        {
            T += Time.DeltaTime * 0.9f;
            if (T > 1f) T -= 1f;
            var pos = Vector3.Lerp(From, To, T) + Vector3.UnitY * (6f * T * (1f - T));
            var dir = pos - Transform.Position;
            Transform.Position = pos;
            if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(dir));
        }
    }

    public static void Run()
    {
        if (FrameTimes([(0, 0), (100, 60), (300, 200), (600, 400), (1000, 600)]) == null)
            Console.Out.WriteLine("draw: skipped, no display or no window (run under xvfb-run -s \"-screen 0 1280x720x24\")");
    }

    /// <summary>The mean frame milliseconds of each case, or null without a display.</summary>
    public static List<double>? FrameTimes((int Units, int Arrows)[] cases)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(1280, 720, "Gravenhold bench");
        if (!RL.IsWindowReady()) return null;
        RL.SetTargetFPS(0);
        var frames = new List<double>();
        try
        {
            var target = RL.LoadRenderTexture(1280, 720);
            foreach (var (units, arrows) in cases) frames.Add(Measure(target, units, arrows));
            RL.UnloadRenderTexture(target);
        }
        finally
        {
            RL.CloseWindow();
        }
        return frames;
    }

    private static double Measure(RenderTexture2D target, int units, int arrows)
    {
        using var world = new World(new EngineOptions { DataDirectory = BenchRunner.TempDataDir(), Seed = 1, LogToConsole = false });
        world.Input.ScreenSize = new Vector2(1280, 720);
        var renderer = new FrameRenderer(world);
        var root = DemoScene.Build(world);
        string[] kinds = ["orc", "knight", "archer", "bat"];
        var rand = new Random(7);
        for (int i = 0; i < units; i++)
        {
            string id = kinds[i % kinds.Length];
            var t = world.Render.Models.GetTemplate(id)!;
            float lane = DemoBattle.LaneZ[i % 3] + (float)(rand.NextDouble() - 0.5) * 2.6f;
            float x = 6f + (float)rand.NextDouble() * 32f;
            var u = world.Instantiate(t, new Vector3(x, id == "bat" ? 1f : 0f, lane), MathX.Euler(0f, -90f, 0f), root.Transform);
            u.GetComponent<Animator>()!.Play(id == "bat" ? "Fly" : "Walk");
            u.AddComponent(new Marcher { Speed = 1f + (float)rand.NextDouble(), StartX = 38f });
        }
        var arrowTemplate = world.Render.Models.GetTemplate("arrow")!;
        for (int i = 0; i < arrows; i++)
        {
            var a = World.CloneDetached(arrowTemplate);
            a.Add<TrailRenderer>(tr => { tr.Lifetime = 0.2f; tr.StartWidth = 0.08f; });
            float lane = DemoBattle.LaneZ[i % 3];
            a.AddComponent(new Looper
            {
                From = new Vector3(0f, 3f, lane + (float)(rand.NextDouble() - 0.5) * 8f),
                To = new Vector3(10f + (float)rand.NextDouble() * 28f, 0.8f, lane),
                T = (float)rand.NextDouble(),
            });
            a.Transform.SetParent(root.Transform, worldPositionStays: false);
        }

        const int warm = 90, frames = 200;
        double tickMs = 0, drawMs = 0, worst = 0, submitMs = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < warm + frames; f++)
        {
            sw.Restart();
            world.Tick(1.0 / 60.0);
            double tick = sw.Elapsed.TotalMilliseconds;
            RL.BeginDrawing();
            RL.BeginTextureMode(target);
            renderer.Draw(world, 1280, 720);
            RL.EndTextureMode();
            double submitted = sw.Elapsed.TotalMilliseconds;
            FrameRenderer.WaitForGpu();
            RL.EndDrawing();
            double total = sw.Elapsed.TotalMilliseconds;
            if (f < warm) continue;
            submitMs += submitted - tick;
            tickMs += tick;
            drawMs += total - tick;
            worst = Math.Max(worst, total);
        }
        int shapes = renderer.LastShapeCount;
        int vertices = renderer.LastVertexCount;
        renderer.Dispose();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw {units,4} units {arrows,4} arrows: {shapes,6} shapes  tick {tickMs / frames,6:F2} ms  draw {drawMs / frames,6:F2} ms (cpu {submitMs / frames,6:F2})  {vertices,7} vertices  frame {(tickMs + drawMs) / frames,6:F2} ms  worst {worst,6:F2} ms"));
        return (tickMs + drawMs) / frames;
    }
}
