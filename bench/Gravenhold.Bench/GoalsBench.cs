using System.Diagnostics;
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// Every budget of the game as one printed line, <c>goal NAME VALUE UNIT target TARGET ok|miss</c>: the battle
/// frame at 300 enemies, the cost per enemy up to 5,000, the allocation of frames without a kill, a 20-battle
/// headless autoplay (its speed and its collections after the first battle), the start and the memory of the game
/// itself (the built launcher run as a child process; in a window when there is a display), and the window frame.
/// </summary>
public static class GoalsBench
{
    public static void Run()
    {
        var b10 = RealBattle.Measure(10);
        var b300 = RealBattle.Measure(300);
        var b1000 = RealBattle.Measure(1000);
        var b5000 = RealBattle.Measure(5000);
        foreach (var b in new[] { b10, b300, b1000, b5000 }) b.Report();

        Goal("battle_300_median", b300.All.MedianMicros, "us", 400, lowerIsBetter: true);
        Goal("battle_300_p95", b300.All.P95Micros, "us", 800, lowerIsBetter: true);
        double perEnemy1000 = (b1000.All.MedianMicros - b10.All.MedianMicros) / (b1000.MeanAlive - b10.MeanAlive);
        double perEnemy5000 = (b5000.All.MedianMicros - b10.All.MedianMicros) / (b5000.MeanAlive - b10.MeanAlive);
        Goal("per_enemy_to_1000", perEnemy1000, "us", 2, lowerIsBetter: true);
        Goal("per_enemy_to_5000", perEnemy5000, "us", 2, lowerIsBetter: true);
        Goal("alloc_frames_without_kill_300", b300.WithoutKill.BytesPerFrame, "B/frame", 0, lowerIsBetter: true);

        var (ratio, collections) = Autoplay(20);
        Goal("autoplay_speed", ratio, "x", 1000, lowerIsBetter: false);
        Goal("autoplay_collections_after_first", collections, "count", 0, lowerIsBetter: true);

        bool window = StartAndMemory(starts: 3);

        var frames = window ? DrawBench.BattleFrameTimes([300, 1000]) : null;
        if (frames is [var f300, var f1000])
        {
            Goal("window_frame_300", f300.MedianMicros / 1000.0, "ms", 10, lowerIsBetter: true);
            Goal("window_frame_1000", f1000.MedianMicros / 1000.0, "ms", 16, lowerIsBetter: true);
        }
        else Console.Out.WriteLine("window frame: no display (run the goals under xvfb-run for the window lines)");
    }

    /// <summary>
    /// The start to the first usable home frame (the median of <paramref name="starts"/> fresh starts of the built
    /// game, each printed) and the peak memory of those starts and of a one-battle autoplay; in a window when there
    /// is a display. True when they ran in a window.
    /// </summary>
    public static bool StartAndMemory(int starts)
    {
        bool window = !(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        string where = window ? "window" : "headless";
        var times = new List<double>();
        double peak = 0;
        for (int i = 0; i < starts; i++)
        {
            var start = RunGame(window, ["--report-start", "--frames", window ? "90" : "600"]);
            peak = Math.Max(peak, start.PeakMb);
            if (start.StartMs is not double ms) continue;
            times.Add(ms);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {where} {ms:0} ms, peak {start.PeakMb:0} MB"));
        }
        if (times.Count > 0)
        {
            times.Sort();
            Goal($"start_{where}", times[times.Count / 2], "ms", 600, lowerIsBetter: true);
        }
        var battle = RunGame(window, ["--autoplay", "1", "--frames", "1500"]);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one-battle autoplay {where}, peak {battle.PeakMb:0} MB"));
        Goal($"peak_memory_{where}", Math.Max(peak, battle.PeakMb), "MB", 200, lowerIsBetter: true);
        return window;
    }

    private static void Goal(string name, double value, string unit, double target, bool lowerIsBetter)
    {
        bool ok = lowerIsBetter ? value <= target : value >= target;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal {name} {value:0.##} {unit} target {target:0.##} {(ok ? "ok" : "miss")}"));
    }

    /// <summary>Game seconds per wall second of a fresh player's autoplay, and the collections after its first battle.</summary>
    public static (double Ratio, int Collections) Autoplay(int battles)
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 11, LogToConsole = false });
            host.World.Animation.SkipUnseenPoses = true;
            host.World.Render.NobodyDraws = true;
            GameScenes.Start(host.World);
            var lines = new FirstLineWatch();
            double gameStart = host.World.Time.Time;
            var sw = Stopwatch.StartNew();
            var results = new BattleAutoplay(host).Run(battles, lines);
            sw.Stop();
            double game = host.World.Time.Time - gameStart;
            int after = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - lines.CollectionsAtFirst;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: {results.Count} battles, {results.Count(r => r.Won)} won, {game:0} game s in {sw.Elapsed.TotalSeconds:0.00} s"));
            return (game / sw.Elapsed.TotalSeconds, after);
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    /// <summary>Notes the collection count when the first battle's line is written.</summary>
    private sealed class FirstLineWatch : StringWriter
    {
        public int CollectionsAtFirst = -1;

        public override void WriteLine(string? value)
        {
            if (CollectionsAtFirst < 0) CollectionsAtFirst = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            base.WriteLine(value);
        }
    }

    private readonly record struct GameRun(double? StartMs, double PeakMb);

    /// <summary>Runs the built game with <paramref name="args"/>, polling its peak memory until it exits.</summary>
    private static GameRun RunGame(bool window, string[] args)
    {
        var dll = GameDll();
        if (dll == null)
        {
            Console.Out.WriteLine("the game is not built in Release (dotnet build Gravenhold.slnx -c Release)");
            return new GameRun(null, 0);
        }
        var dir = BenchRunner.TempDataDir();
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            if (!window) info.ArgumentList.Add("--headless");
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dir);
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            double? startMs = null;
            long peak = 0;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("start_ms ", StringComparison.Ordinal))
                    startMs = double.Parse(line.AsSpan(9), CultureInfo.InvariantCulture);
            };
            process.BeginOutputReadLine();
            while (!process.WaitForExit(50))
            {
                try
                {
                    process.Refresh();
                    peak = Math.Max(peak, process.PeakWorkingSet64);
                }
                catch (InvalidOperationException) { }
            }
            process.WaitForExit();
            return new GameRun(startMs, peak / (1024.0 * 1024.0));
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    private static string? GameDll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Gravenhold.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Gravenhold", "bin", "Release", "net10.0", "Gravenhold.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
