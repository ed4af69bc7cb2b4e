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

    public static StartReport Attach(World world, Action<string> output)
    {
        var obj = new SceneObject(nameof(StartReport));
        world.Scenes.KeepAcrossLoads(obj);
        var report = obj.AddComponent<StartReport>();
        report._output = output;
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

    private void Report()
    {
        using var process = Process.GetCurrentProcess();
        // The process's start is known only as a local time; this tool measures, it decides nothing for the game.
#pragma warning disable RS0030
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        StartTimeline.Mark("home_presented");
        var heap = GC.GetGCMemoryInfo();
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"start_ms {ms:0}"));
        _output?.Invoke("start_marks " + StartTimeline.Describe(ms));
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"peak_mb {process.PeakWorkingSet64 / (1024.0 * 1024.0):0}"));
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"heap_mb {heap.HeapSizeBytes / (1024.0 * 1024.0):0.0} committed {heap.TotalCommittedBytes / (1024.0 * 1024.0):0.0}"));
        if (!IsDestroyed) World.Destroy(SceneObject);
    }
}
