using System.Diagnostics;
using System.Globalization;

namespace Gravenhold.Bench;

/// <summary>
/// The state of the machine beside a figure: its load average and the time of a fixed reference loop, run just
/// before the figure. The loop is the same work on every build (a walk of a random cycle through 32 MB, which waits
/// on memory as the passes over a crowd do, then a chain of float arithmetic), so its time moves only with the
/// machine: when it reads slower than on a quiet machine, the figure beside it was taken on a busy one.
/// </summary>
public static class Machine
{
    private const int CycleLength = 8 << 20;
    private const int Steps = 400_000;
    private const int FloatSteps = 4_000_000;
    private static int[]? _cycle;

    /// <summary>The 1, 5 and 15-minute load averages, or null where the system does not say.</summary>
    public static (double One, double Five, double Fifteen)? LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture),
                double.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>"load 3.1 2.8 2.5" (1, 5 and 15 minutes), or "load unknown".</summary>
    public static string LoadText() => LoadAverage() is var (one, five, fifteen)
        ? string.Create(CultureInfo.InvariantCulture, $"load {one:0.0} {five:0.0} {fifteen:0.0}")
        : "load unknown";

    /// <summary>The median milliseconds of five runs of the reference loop.</summary>
    public static double ReferenceMilliseconds()
    {
        _cycle ??= MakeCycle();
        Span<double> runs = stackalloc double[5];
        for (int r = 0; r < runs.Length; r++)
        {
            long start = Stopwatch.GetTimestamp();
            Sink = Walk(_cycle) + Arithmetic();
            runs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        runs.Sort();
        return runs[runs.Length / 2];
    }

    /// <summary>Prints "machine before NAME: 15 processors, load …, reference loop … ms" and returns the loop's time.</summary>
    public static double Report(string figure)
    {
        double reference = ReferenceMilliseconds();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"machine before {figure}: {Environment.ProcessorCount} processors, {LoadText()}, reference loop {reference:0.0} ms"));
        return reference;
    }

    /// <summary>Keeps the loop's result alive, so the work cannot be left out.</summary>
    public static volatile int Sink;

    // One cycle through every index (Sattolo's shuffle) from a fixed seed: each step's address depends on the last.
    private static int[] MakeCycle()
    {
        var next = new int[CycleLength];
        for (int i = 0; i < next.Length; i++) next[i] = i;
        var random = new Random(12345);
        for (int i = next.Length - 1; i > 0; i--)
        {
            int j = random.Next(i);
            (next[i], next[j]) = (next[j], next[i]);
        }
        return next;
    }

    private static int Walk(int[] next)
    {
        int at = 0;
        for (int i = 0; i < Steps; i++) at = next[at];
        return at;
    }

    private static int Arithmetic()
    {
        float x = 1f, y = 0.5f;
        for (int i = 0; i < FloatSteps; i++)
        {
            x = x * 0.9999999f + y;
            y = y * 0.9999998f + 0.25f;
        }
        return (int)(x + y);
    }
}
