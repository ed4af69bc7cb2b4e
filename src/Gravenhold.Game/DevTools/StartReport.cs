using System.Diagnostics;
using System.Globalization;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// Measures the start: on the first frame the home screen is up and takes input, writes the milliseconds since
/// the process started ("start_ms 512") and the process's peak memory so far, then removes itself.
/// </summary>
public sealed class StartReport : Behaviour
{
    [NonSerialized] private Action<string>? _output;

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
        if (this.Game.Home?.m_MainMenuModal is not { IsHomeShown: true }) return;
        using var process = Process.GetCurrentProcess();
        // The process's start is known only as a local time; this tool measures, it decides nothing for the game.
#pragma warning disable RS0030
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"start_ms {ms:0}"));
        _output?.Invoke(string.Create(CultureInfo.InvariantCulture, $"peak_mb {process.PeakWorkingSet64 / (1024.0 * 1024.0):0}"));
        World.Destroy(SceneObject);
    }
}
