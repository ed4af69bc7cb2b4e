using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gravenhold.Engine.Hosting;

/// <summary>
/// The moments of the process's start, for the start report: the launcher turns it on first thing, the hosts and
/// the scene manager mark what they reach (the window open, a scene built, a frame presented), each name once.
/// Off, a mark is one read of a flag. Main thread only.
/// </summary>
public static class StartTimeline
{
    private static readonly string[] Names = new string[64];
    private static readonly long[] Stamps = new long[64];
    private static int _count;
    private static Action? _afterPresent;

    /// <summary>Whether marks are kept; the launcher turns it on for a start report.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Notes that the start reached <paramref name="name"/> now; a name already marked keeps its first moment.</summary>
    public static void Mark(string name)
    {
        if (!Enabled || _count == Names.Length) return;
        for (int i = 0; i < _count; i++)
            if (Names[i] == name) return;
        Names[_count] = name;
        Stamps[_count++] = Stopwatch.GetTimestamp();
    }

    /// <summary>Runs <paramref name="action"/> once, after the next frame has been presented (a headless frame: ticked).</summary>
    public static void AfterNextPresent(Action action) => _afterPresent = action;

    /// <summary>Called by a host after each frame it presented.</summary>
    public static void Presented()
    {
        if (_afterPresent is not { } action) return;
        _afterPresent = null;
        action();
    }

    /// <summary>
    /// The marks as one line, "name=ms" in the order reached, each in milliseconds since the process started, given
    /// how long ago that was (<paramref name="sinceStartMs"/>, as of now).
    /// </summary>
    public static string Describe(double sinceStartMs)
    {
        long now = Stopwatch.GetTimestamp();
        var line = new StringBuilder();
        for (int i = 0; i < _count; i++)
        {
            double ms = sinceStartMs - (now - Stamps[i]) * 1000.0 / Stopwatch.Frequency;
            if (i > 0) line.Append(' ');
            line.Append(CultureInfo.InvariantCulture, $"{Names[i]}={ms:0}");
        }
        return line.ToString();
    }
}
