using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Raylib;
using Gravenhold.Engine.Rendering;
using Gravenhold.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gravenhold.Bench;

/// <summary>
/// The cost of drawing at 1280x720 into an off-screen target of a hidden window (run it under Xvfb where there is
/// no display), each frame timed to the end of the GPU's work. `draw` measures the demonstration battlefield with
/// its full interface and popup, plus N animated units walking the lanes and M arrows with trails in flight, then
/// real battles; `draw-battle` only the real battles: the main scene in a battle with a full team against a field
/// kept at 10, 300 or 1,000 enemies (see <see cref="BattleField"/>), enemies dying at the rate of a real wave-30
/// battle, drawn with its battle screen, staged as the headless battle is (see <see cref="RealBattle.Stage"/>).
/// </summary>
public static class DrawBench
{
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRunner.Register("draw", Run);
        BenchRunner.Register("draw-battle", () =>
        {
            if (BattleFrameTimes(BattleCounts) == null) Console.Out.WriteLine("draw-battle: skipped, no display or no window");
        });
    }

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
        if (FrameTimes([(0, 0), (100, 60), (300, 200), (600, 400), (1000, 600)]) == null
            || BattleFrameTimes(BattleCounts) == null)
            Console.Out.WriteLine("draw: skipped, no display or no window (run under xvfb-run -s \"-screen 0 1280x720x24\")");
    }

    /// <summary>The enemy counts of the real battles drawn in the window.</summary>
    public static readonly int[] BattleCounts = [10, 300, 1000];

    /// <summary>The mean frame milliseconds of each case of the demonstration field, or null without a display.</summary>
    public static List<double>? FrameTimes((int Units, int Arrows)[] cases) =>
        InWindow(target => cases.Select(c => Measure(target, c.Units, c.Arrows)).ToList());

    /// <summary>A window battle's frames: all of them, and those without a kill (see <see cref="BattleField.Frame"/>).</summary>
    public readonly record struct WindowBattle(FrameStats All, FrameStats WithoutKill);

    /// <summary>
    /// The frames of a real battle drawn in the window at each enemy count (see <see cref="BattleField"/>, enemies
    /// dying at the rate of a real wave-30 battle): the battle's frame and the whole drawing, to the end of the GPU's
    /// work. Null without a display.
    /// </summary>
    public static List<WindowBattle>? BattleFrameTimes(int[] enemies)
    {
        var only = Only(enemies);
        // The pools' sizes come from headless runs of their own, before the window opens.
        var sizes = only.Select(RealBattle.PoolSizesFor).ToArray();
        return InWindow(target => only.Select((n, i) => MeasureBattle(target, n, sizes[i])).ToList());
    }

    // GRAVENHOLD_BENCH_ENEMIES=300,1000 measures only those battles (while profiling one of them).
    private static int[] Only(int[] enemies) =>
        Environment.GetEnvironmentVariable("GRAVENHOLD_BENCH_ENEMIES") is { Length: > 0 } only
            ? only.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : enemies;

    /// <summary>GRAVENHOLD_BENCH_SIZE=2560x1440 draws at that size instead of 1280x720 (to look at the pictures there).</summary>
    private static readonly (int W, int H) Size = Environment.GetEnvironmentVariable("GRAVENHOLD_BENCH_SIZE") is { Length: > 0 } size
        && size.Split('x') is [var w, var h] ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)) : (1280, 720);

    private static int Width => Size.W;

    private static int Height => Size.H;

    /// <summary>
    /// GRAVENHOLD_BENCH_UI_EACH_FRAME set draws the interface graphic by graphic every frame instead of keeping it
    /// drawn (see <see cref="FrameRenderer.KeepInterface"/>), to compare the two.
    /// </summary>
    private static bool KeepInterface => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("GRAVENHOLD_BENCH_UI_EACH_FRAME"));

    /// <summary>GRAVENHOLD_BENCH_NO_CARDS set draws every crowd shape by shape (see <see cref="FrameRenderer.CrowdsAsCards"/>), to compare the two.</summary>
    private static bool CrowdsAsCards => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("GRAVENHOLD_BENCH_NO_CARDS"));

    /// <summary>
    /// With GRAVENHOLD_BENCH_SHOTS set to a folder, each window battle's last frame is saved there as a picture,
    /// so a change to the drawing can be compared with what it drew before.
    /// </summary>
    private static void SaveShot(RenderTexture2D target, string name)
    {
        var dir = Environment.GetEnvironmentVariable("GRAVENHOLD_BENCH_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ExportImage(image, Path.Combine(dir, name + ".png"));
        RL.UnloadImage(image);
    }

    private static T? InWindow<T>(Func<RenderTexture2D, T> run) where T : class
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        FrameRenderer.BeforeWindowOpens();
        RL.InitWindow(Width, Height, "Gravenhold bench");
        if (!RL.IsWindowReady()) return null;
        RL.SetTargetFPS(0);
        try
        {
            var target = RL.LoadRenderTexture(Width, Height);
            var result = run(target);
            RL.UnloadRenderTexture(target);
            return result;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Draws one frame of <paramref name="world"/> into <paramref name="target"/> and waits for the GPU to finish it;
    /// gives <paramref name="clock"/>'s reading once the drawing was sent and once the GPU was done.
    /// </summary>
    private static (double Sent, double Done) Draw(FrameRenderer renderer, World world, RenderTexture2D target, Stopwatch clock)
    {
        RL.BeginDrawing();
        renderer.Draw(world, Width, Height, target);
        double sent = clock.Elapsed.TotalMilliseconds;
        FrameRenderer.WaitForGpu();
        RL.EndDrawing();
        return (sent, clock.Elapsed.TotalMilliseconds);
    }

    private static WindowBattle MeasureBattle(RenderTexture2D target, int enemies, int[] poolSizes)
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var world = new World(new EngineOptions { DataDirectory = dir, Seed = RealBattle.BattleSeed, LogToConsole = false });
            world.Input.ScreenSize = new Vector2(Width, Height);
            var renderer = new FrameRenderer(world) { KeepInterface = KeepInterface, CrowdsAsCards = CrowdsAsCards };
            var host = new HeadlessHost(world);
            // Staged as the headless battle is: after a long first battle, the pools as large as it left them.
            var field = RealBattle.Stage(host, enemies, null, RealBattle.RehearsalFrames(enemies), poolSizes, shown: true);
            var sw = new Stopwatch();
            double tick = 0, submit = 0, wait = 0;
            bool Frame()
            {
                sw.Restart();
                bool killed = field.Frame();
                double t0 = sw.Elapsed.TotalMilliseconds;
                var (t1, end) = Draw(renderer, world, target, sw);
                tick += t0;
                submit += t1 - t0;
                wait += end - t1;
                return killed;
            }
            const int warm = 120, frames = 300;
            for (int i = 0; i < warm; i++) Frame();
            var recorder = new FrameRecorder(frames);
            var killFrames = new bool[frames];
            tick = submit = wait = 0;
            int deaths = field.Deaths;
            var cpu = CpuClock.Read();
            for (int i = 0; i < frames && field.Game.isPlaying; i++)
            {
                recorder.Begin();
                killFrames[i] = Frame();
                recorder.End();
            }
            cpu = CpuClock.Read() - cpu;
            var stats = recorder.Stats();
            var quiet = recorder.Stats(i => !killFrames[i]);
            SaveShot(target, string.Create(CultureInfo.InvariantCulture, $"battle-{enemies}"));
            int alive = field.Registry.enemyList.Count;
            int n = Math.Max(recorder.Count, 1);
            BenchRunner.Report(string.Create(CultureInfo.InvariantCulture,
                $"window battle, {enemies} enemies ({alive} alive), {Width}x{Height}: {renderer.LastShapeCount} shapes, {renderer.LastVertexCount} vertices, {renderer.LastCardCount} cards"), stats);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  mean: the battle's frame {tick / n:0.00} ms, drawing sent {submit / n:0.00} ms, then waiting for the GPU {wait / n:0.00} ms"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  processor time a frame: this thread {cpu.Thread / n:0.00} ms, the whole process {cpu.Process / n:0.00} ms (the renderer's threads and this one)"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {field.Deaths - deaths} kills, {killFrames.Count(k => k)} frames with a kill; frames without a kill {quiet.BytesPerFrame:0.0} B/frame, at most {quiet.MaxFrameBytes} B"));
            renderer.Dispose();
            return new WindowBattle(stats, quiet);
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    /// <summary>
    /// Processor time used, in milliseconds: by the calling thread and by the whole process. Unlike the wall clock it
    /// hardly moves when other work shares the machine, so it shows what a change to the drawing saves in work even
    /// when the frame times are noisy. Zero where the system does not say.
    /// </summary>
    private readonly record struct CpuClock(double Thread, double Process)
    {
        public static CpuClock Read()
        {
            double thread = 0;
            try
            {
                // The first field is the nanoseconds this thread has run.
                var text = File.ReadAllText("/proc/thread-self/schedstat");
                thread = long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e6;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            catch (FormatException) { }
            return new CpuClock(thread, System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
        }

        public static CpuClock operator -(CpuClock a, CpuClock b) => new(a.Thread - b.Thread, a.Process - b.Process);
    }

    private static double Measure(RenderTexture2D target, int units, int arrows)
    {
        using var world = new World(new EngineOptions { DataDirectory = BenchRunner.TempDataDir(), Seed = 1, LogToConsole = false });
        world.Input.ScreenSize = new Vector2(Width, Height);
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
            var (submitted, total) = Draw(renderer, world, target, sw);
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
