using System.Diagnostics;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// The clock that boosts, chests, daily resets and offers trust. It reads the system's UTC clock once, at first
/// use, and from then on advances with a monotonic stopwatch, so moving the device's clock while the game runs
/// neither skips nor rewinds a countdown. Tests replace the source with a fixed or stepped clock.
/// </summary>
public static class TrustedClock
{
    private static readonly Stopwatch Elapsed = Stopwatch.StartNew();
    private static readonly DateTime StartUtc = DateTime.UtcNow;
    private static Func<DateTime>? _source;

    /// <summary>The current time, in UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            if (_source != null) return DateTime.SpecifyKind(_source(), DateTimeKind.Utc);
            return StartUtc + Elapsed.Elapsed;
        }
    }

    /// <summary>The current time on the device's local calendar.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Replaces the clock's source with a function returning UTC times (tests).</summary>
    public static void UseSource(Func<DateTime> utcSource) => _source = utcSource ?? throw new ArgumentNullException(nameof(utcSource));

    /// <summary>Goes back to the monotonic system clock.</summary>
    public static void UseSystemClock() => _source = null;
}
