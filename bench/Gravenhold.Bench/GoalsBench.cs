using System.Diagnostics;
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Bench;

/// <summary>
/// Every budget of the game as one printed line, <c>goal NAME VALUE UNIT target TARGET ok|miss</c>: the battle
/// frame at 300 enemies (enemies dying at the rate of a real wave-30 battle), the cost per enemy up to 5,000, the
/// allocation of frames without a kill, the built game's own 20-battle headless autoplay (a child process, timed
/// whole), the start and the memory of the built game (in a window when there is a display), and the window's frame
/// and its allocation. Before each figure a line gives the machine's load and the time of a fixed reference loop
/// (see <see cref="Machine"/>), so a reader can tell a busy machine from a slower game.
/// </summary>
public static class GoalsBench
{
    public static void Run()
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goals on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} processors, {Machine.LoadText()}"));
        Console.Out.WriteLine(RealBattle.WaveThirty.Value.ToString());
        var battles = new Dictionary<int, BattleResult>();
        foreach (int n in BattleBench.EnemyCounts)
        {
            Machine.Report(string.Create(CultureInfo.InvariantCulture, $"battle_{n}"));
            battles[n] = RealBattle.Measure(n);
            battles[n].Report();
        }
        var (b10, b300, b1000, b5000) = (battles[10], battles[300], battles[1000], battles[5000]);
        Goal("battle_300_median", b300.All.MedianMicros, "us", 400, lowerIsBetter: true);
        Goal("battle_300_p95", b300.All.P95Micros, "us", 800, lowerIsBetter: true);
        double perEnemy1000 = (b1000.All.MedianMicros - b10.All.MedianMicros) / (b1000.MeanAlive - b10.MeanAlive);
        double perEnemy5000 = (b5000.All.MedianMicros - b10.All.MedianMicros) / (b5000.MeanAlive - b10.MeanAlive);
        Goal("per_enemy_to_1000", perEnemy1000, "us", 2, lowerIsBetter: true);
        Goal("per_enemy_to_5000", perEnemy5000, "us", 2, lowerIsBetter: true);
        Goal("alloc_frames_without_kill_300", b300.WithoutKill.BytesPerFrame, "B/frame", 0, lowerIsBetter: true);

        Machine.Report("autoplay");
        if (GameAutoplay(runs: 3) is double ratio) Goal("autoplay_speed", ratio, "x", 1000, lowerIsBetter: false);
        Machine.Report("autoplay_collections");
        var (_, collections) = Autoplay(20);
        Goal("autoplay_collections_after_first", collections, "count", 0, lowerIsBetter: true);

        Machine.Report("start");
        bool window = StartAndMemory(starts: 3);

        Machine.Report("window_frame");
        var frames = window ? DrawBench.BattleFrameTimes([300, 1000]) : null;
        if (frames is [var f300, var f1000])
        {
            Goal("window_frame_300", f300.All.MedianMicros / 1000.0, "ms", 10, lowerIsBetter: true);
            Goal("window_frame_1000", f1000.All.MedianMicros / 1000.0, "ms", 16, lowerIsBetter: true);
            Goal("window_alloc_frames_without_kill_300", f300.WithoutKill.BytesPerFrame, "B/frame", 0, lowerIsBetter: true);
            Goal("window_alloc_frames_without_kill_1000", f1000.WithoutKill.BytesPerFrame, "B/frame", 0, lowerIsBetter: true);
        }
        else Console.Out.WriteLine("window frame: no display (run the goals under xvfb-run for the window lines)");
        Machine.Report("the end");
    }

    /// <summary>
    /// The start to the first presented home frame and the peak memory of those starts and of a one-battle autoplay;
    /// in a window when there is a display. Each of <paramref name="starts"/> fresh data folders is started twice:
    /// its first start (a new player's, once per folder) and the start after it (every later one, which finds what
    /// the runtime noted of the first), each printed, with the median of each as a goal. True when they ran in a
    /// window.
    /// </summary>
    public static bool StartAndMemory(int starts)
    {
        bool window = !(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        string where = window ? "window" : "headless";
        var first = new List<double>();
        var again = new List<double>();
        double peak = 0;
        string[] args = ["--report-start", "--frames", window ? "90" : "600"];
        for (int i = 0; i < starts; i++)
        {
            var dir = BenchRunner.TempDataDir();
            try
            {
                var one = RunGame(window, args, dir);
                var two = RunGame(window, args, dir);
                peak = Math.Max(peak, Math.Max(one.PeakMb, two.PeakMb));
                if (one.StartMs is not double firstMs || two.StartMs is not double ms) continue;
                first.Add(firstMs);
                again.Add(ms);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"start {where} {ms:0} ms (the folder's first start {firstMs:0} ms), peak {two.PeakMb:0} MB, {Machine.LoadText()}"));
            }
            finally
            {
                BenchRunner.DeleteDir(dir);
            }
        }
        if (again.Count > 0)
        {
            Goal($"start_{where}", Median(again), "ms", 600, lowerIsBetter: true);
            Goal($"start_{where}_first_in_folder", Median(first), "ms", 600, lowerIsBetter: true);
        }
        var battle = RunGame(window, ["--autoplay", "1", "--frames", "1500"]);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one-battle autoplay {where}, peak {battle.PeakMb:0} MB"));
        Goal($"peak_memory_{where}", Math.Max(peak, battle.PeakMb), "MB", window ? 180 : 200, lowerIsBetter: true);
        return window;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Goal(string name, double value, string unit, double target, bool lowerIsBetter)
    {
        bool ok = lowerIsBetter ? value <= target : value >= target;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal {name} {value:0.##} {unit} target {target:0.##} {(ok ? "ok" : "miss")}"));
    }

    /// <summary>The arguments of the autoplay a balancer runs: the built game, headless, 20 battles, seed 1.</summary>
    public static readonly string[] AutoplayArguments = ["--headless", "--autoplay", "20", "--seed", "1"];

    /// <summary>
    /// The built game's own autoplay (<see cref="AutoplayArguments"/>) as a child process, <paramref name="runs"/>
    /// times, each printed: game seconds (its frames at 1/60 s, home screens and start included) per second of the
    /// whole process's wall time, from its start to its exit, which is what a balancer waits for. The median, or null
    /// when the game is not built.
    /// </summary>
    public static double? GameAutoplay(int runs)
    {
        var ratios = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var run = RunGame(window: false, AutoplayArguments[1..]);
            if (run.Frames is not long frames || run.WallSeconds <= 0) return null;
            double game = frames / 60.0;
            ratios.Add(game / run.WallSeconds);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay, the built game ({string.Join(' ', AutoplayArguments)}): {run.Battles} battles, {run.Won} won, {run.BattleSeconds:0} s in battle, {game:0} game s in {run.WallSeconds:0.00} s, {game / run.WallSeconds:0}x, {Machine.LoadText()}"));
        }
        ratios.Sort();
        return ratios[ratios.Count / 2];
    }

    /// <summary>
    /// Game seconds per wall second of a fresh player's autoplay played in this process by <see cref="BattleAutoplay"/>
    /// (the launcher's own driver, from the scene's start), and the collections after its first battle.
    /// </summary>
    public static (double Ratio, int Collections) Autoplay(int battles)
    {
        var dir = BenchRunner.TempDataDir();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, Seed = 1, LogToConsole = false });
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
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - lines.AllocatedAtFirst;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay in this process: {results.Count} battles, {results.Count(r => r.Won)} won, longest {(results.Count > 0 ? results.Max(r => r.GameSeconds) : 0):0} s, {game:0} game s in {sw.Elapsed.TotalSeconds:0.00} s, {game / sw.Elapsed.TotalSeconds:0}x; after the first battle {allocated / 1024} KB allocated, {after} collections (counted by generation: one of all three counts 3)"));
            return (game / sw.Elapsed.TotalSeconds, after);
        }
        finally
        {
            BenchRunner.DeleteDir(dir);
        }
    }

    /// <summary>Notes the collection count and the bytes allocated so far when the first battle's line is written.</summary>
    private sealed class FirstLineWatch : StringWriter
    {
        public int CollectionsAtFirst = -1;
        public long AllocatedAtFirst;

        public override void WriteLine(string? value)
        {
            if (CollectionsAtFirst < 0)
            {
                CollectionsAtFirst = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                AllocatedAtFirst = GC.GetTotalAllocatedBytes(precise: true);
            }
            base.WriteLine(value);
        }
    }

    private readonly record struct GameRun(double? StartMs, double PeakMb, double WallSeconds, long? Frames, int Battles, int Won,
        double BattleSeconds);

    /// <summary>
    /// Runs the built game with <paramref name="args"/>, polling its peak memory until it exits, on
    /// <paramref name="dataDir"/> (kept), or on a fresh data folder removed afterwards.
    /// </summary>
    private static GameRun RunGame(bool window, string[] args, string? dataDir = null)
    {
        var dll = GameDll();
        if (dll == null)
        {
            Console.Out.WriteLine("the game is not built in Release (dotnet build Gravenhold.slnx -c Release)");
            return new GameRun(null, 0, 0, null, 0, 0, 0);
        }
        var dir = dataDir ?? BenchRunner.TempDataDir();
        try
        {
            // The launcher's own executable where the build made one, as a player starts it.
            var exe = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
            var info = new ProcessStartInfo(File.Exists(exe) ? exe : "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            if (!File.Exists(exe)) info.ArgumentList.Add(dll);
            if (!window) info.ArgumentList.Add("--headless");
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dir);
            foreach (var a in args) info.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            double? startMs = null;
            long? frames = null;
            int battles = 0, won = 0;
            double inBattle = 0;
            long peak = 0;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                if (line.StartsWith("start_ms ", StringComparison.Ordinal))
                    startMs = double.Parse(line.AsSpan(9), CultureInfo.InvariantCulture);
                else if (line.StartsWith("ran ", StringComparison.Ordinal) && line.EndsWith(" frames", StringComparison.Ordinal))
                    frames = long.Parse(line.AsSpan(4, line.Length - 11), CultureInfo.InvariantCulture);
                else if (line.StartsWith("battle ", StringComparison.Ordinal) && line.Contains(" game_seconds=", StringComparison.Ordinal))
                {
                    battles++;
                    if (line.Contains(" result=win ", StringComparison.Ordinal)) won++;
                    int at = line.IndexOf(" game_seconds=", StringComparison.Ordinal) + 14;
                    int end = line.IndexOf(' ', at);
                    inBattle += double.Parse(line.AsSpan(at, (end < 0 ? line.Length : end) - at), CultureInfo.InvariantCulture);
                }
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
            double wall = clock.Elapsed.TotalSeconds;
            return new GameRun(startMs, peak / (1024.0 * 1024.0), wall, frames, battles, won, inBattle);
        }
        finally
        {
            if (dataDir == null) BenchRunner.DeleteDir(dir);
        }
    }

    /// <summary>The built game's launcher in Release, or null when it is not built.</summary>
    internal static string? GameDll()
    {
        if (RepoRoot() is not { } root) return null;
        var dll = Path.Combine(root, "src", "Gravenhold", "bin", "Release", "net10.0", "Gravenhold.dll");
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>The folder of the solution the bench was built from.</summary>
    internal static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gravenhold.slnx"))) return d.FullName;
        return null;
    }
}
