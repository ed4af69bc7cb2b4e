using System.Diagnostics;
using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// Measures the start: once the first frame with the home screen up and taking input has been presented, writes
/// the milliseconds since the process started ("start_ms 512"), the start's marks on the way there ("start_marks
/// main=60 window_open=75 ..."), the process's peak memory so far and the collector's heap, then removes itself.
/// </summary>
public sealed class StartReport : Behaviour
{
    [NonSerialized] private Action<string>? _output;
    [NonSerialized] private bool _waiting;
    [NonSerialized] private Task<DateTime>? _processStart;

    public static StartReport Attach(World world, Action<string> output)
    {
        var obj = new SceneObject(nameof(StartReport));
        world.Scenes.KeepAcrossLoads(obj);
        var report = obj.AddComponent<StartReport>();
        report._output = output;
        // The process's start is read now, on a worker, so that the moment measured after the present is not held
        // up by the first use of the process information (its library loaded, the system's files read).
        report._processStart = Task.Run(ProcessStart);
        return report;
    }

    protected override void Update()
    {
        if (_waiting || this.Game.Home?.m_MainMenuModal is not { IsHomeShown: true }) return;
        _waiting = true;
        StartTimeline.Mark("home_update");
        // The host presents this frame after the update; the report is written once it has.
        StartTimeline.AfterNextPresent(Report);
    }

    // The process's start is known only as a local time; this tool measures, it decides nothing for the game.
#pragma warning disable RS0030
    private static DateTime ProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime;
    }

    private void Report()
    {
        StartTimeline.Mark("home_presented");
        var presented = DateTime.Now;
        long presentedAt = Stopwatch.GetTimestamp();
        double ms = (presented - (_processStart ?? Task.Run(ProcessStart)).GetAwaiter().GetResult()).TotalMilliseconds;
#pragma warning restore RS0030
        using var process = Process.GetCurrentProcess();
        var heap = GC.GetGCMemoryInfo();
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"start_ms {ms:0}"));
        _output?.Invoke("start_marks " + StartTimeline.Describe(ms + Stopwatch.GetElapsedTime(presentedAt).TotalMilliseconds));
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"peak_mb {process.PeakWorkingSet64 / (1024.0 * 1024.0):0}"));
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"heap_mb {heap.HeapSizeBytes / (1024.0 * 1024.0):0.0} committed {heap.TotalCommittedBytes / (1024.0 * 1024.0):0.0}"));
        if (!IsDestroyed) World.Destroy(SceneObject);
    }
}
