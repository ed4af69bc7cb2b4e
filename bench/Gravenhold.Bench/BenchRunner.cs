using System.Diagnostics;
using System.Globalization;

namespace Gravenhold.Bench;

/// <summary>
/// Runs the named suites (all but the display-bound ones by default) and prints one line per measurement: the
/// median and 95th-percentile cost of a frame and the managed bytes allocated per frame once warm.
/// </summary>
public static class BenchRunner
{
    private static readonly Dictionary<string, Action> Suites = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = EngineBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["data"] = DataBench.Run,
        ["battle"] = BattleBench.Run,
        ["battle-mixed"] = BattleBench.RunMixed,
        ["ui"] = UiBench.Run,
        ["goals"] = GoalsBench.Run,
        ["machine"] = () => Machine.Report("nothing"),
        ["balance"] = BalanceBench.Run,
        ["start"] = () => GoalsBench.StartAndMemory(starts: 7),
        ["autoplay"] = () =>
        {
            var (ratio, collections) = GoalsBench.Autoplay(20);
            Console.Out.WriteLine($"autoplay speed in this process {ratio:0}x, {collections} collections after its first battle");
            if (GoalsBench.GameAutoplay(runs: 3) is double whole) Console.Out.WriteLine($"autoplay speed of the built game, whole process, median of 3: {whole:0}x");
        },
    };

    /// <summary>Suites left out of a run without names: they need a display or repeat the others.</summary>
    private static readonly HashSet<string> OnlyByName = new(StringComparer.OrdinalIgnoreCase) { "draw", "draw-battle", "goals", "battle-mixed", "start", "machine", "balance" };

    public static void Register(string name, Action suite) => Suites[name] = suite;

    public static int Run(string[] args)
    {
        var chosen = args.Length == 0 ? Suites.Keys.Where(k => !OnlyByName.Contains(k)).ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!Suites.TryGetValue(name, out var suite) && !TryBattleOf(name, out suite))
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", Suites.Keys)}");
                return 2;
            }
            Console.Out.WriteLine($"== {name}");
            suite();
        }
        return 0;
    }

    /// <summary>`battle-N`: the real battle of N enemies alone, as the `battle` suite measures it.</summary>
    private static bool TryBattleOf(string name, out Action suite)
    {
        suite = null!;
        const string Prefix = "battle-";
        if (!name.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)
            || !int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int enemies)
            || enemies <= 0) return false;
        suite = () =>
        {
            Console.Out.WriteLine(RealBattle.WaveThirty.Value.ToString());
            RealBattle.Measure(enemies).Report();
        };
        return true;
    }

    /// <summary>Times <paramref name="frame"/> over <paramref name="frames"/> calls after a warm-up, each call on its own.</summary>
    public static FrameStats Measure(Action frame, int warmup = 120, int frames = 600)
    {
        for (int i = 0; i < warmup; i++) frame();
        var recorder = new FrameRecorder(frames);
        for (int i = 0; i < frames; i++)
        {
            recorder.Begin();
            frame();
            recorder.End();
        }
        return recorder.Stats();
    }

    public static void Report(string label, FrameStats stats) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-58} median {stats.MedianMicros,9:F1} us  p95 {stats.P95Micros,9:F1} us  {stats.BytesPerFrame,8:F1} B/frame"));

    public static string TempDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravenhold-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What a run of frames cost: median and 95th percentile, allocation, and the collections it caused.</summary>
public readonly record struct FrameStats(double MedianMicros, double P95Micros, double MeanMicros, double BytesPerFrame,
    double AllocatingFrameShare, long MaxFrameBytes, int Collections);

/// <summary>Records each frame's time and allocation into buffers made up front, so recording itself allocates nothing.</summary>
public sealed class FrameRecorder
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private int _count;
    private long _startTicks, _startBytes;
    private readonly int _collectionsAtStart;

    public FrameRecorder(int capacity)
    {
        _ticks = new long[capacity];
        _bytes = new long[capacity];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _collectionsAtStart = GC.CollectionCount(0);
    }

    public int Count => _count;

    /// <summary>The allocation of the last frame recorded.</summary>
    public long LastBytes => _count > 0 ? _bytes[_count - 1] : 0;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (_count == _ticks.Length) return;
        _ticks[_count] = ticks;
        _bytes[_count] = bytes;
        _count++;
    }

    public FrameStats Stats() => Stats(null);

    /// <summary>The figures of the frames <paramref name="include"/> keeps (all without it).</summary>
    public FrameStats Stats(Func<int, bool>? include)
    {
        var micros = new List<double>(_count);
        long bytes = 0, max = 0;
        int allocating = 0;
        for (int i = 0; i < _count; i++)
        {
            if (include != null && !include(i)) continue;
            micros.Add(_ticks[i] * 1e6 / Stopwatch.Frequency);
            bytes += _bytes[i];
            max = Math.Max(max, _bytes[i]);
            if (_bytes[i] > 0) allocating++;
        }
        if (micros.Count == 0) return default;
        micros.Sort();
        return new FrameStats(Percentile(micros, 0.5), Percentile(micros, 0.95), micros.Average(), bytes / (double)micros.Count,
            allocating / (double)micros.Count, max, GC.CollectionCount(0) - _collectionsAtStart);
    }

    private static double Percentile(List<double> sorted, double q)
    {
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
