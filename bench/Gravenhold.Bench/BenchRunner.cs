using System.Diagnostics;
using System.Globalization;

namespace Gravenhold.Bench;

/// <summary>
/// Runs the named suites (all by default) and prints one line per measurement:
/// the mean cost per frame and the managed bytes allocated per frame once warm.
/// </summary>
public static class BenchRunner
{
    private static readonly Dictionary<string, Action> Suites = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = EngineBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["data"] = DataBench.Run,
        ["battle"] = BattleBench.Run,
        ["ui"] = UiBench.Run,
    };

    public static void Register(string name, Action suite) => Suites[name] = suite;

    public static int Run(string[] args)
    {
        var chosen = args.Length == 0 ? Suites.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!Suites.TryGetValue(name, out var suite))
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", Suites.Keys)}");
                return 2;
            }
            Console.Out.WriteLine($"== {name}");
            suite();
        }
        return 0;
    }

    /// <summary>Measures <paramref name="frame"/> over <paramref name="frames"/> calls after a warm-up.</summary>
    public static (double MicrosPerFrame, double BytesPerFrame) Measure(Action frame, int warmup = 120, int frames = 600)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (after - before) / (double)frames);
    }

    public static void Report(string label, (double MicrosPerFrame, double BytesPerFrame) result) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-48} {result.MicrosPerFrame,10:F1} us/frame {result.BytesPerFrame,10:F1} B/frame"));

    public static string TempDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravenhold-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
