using System.Diagnostics;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Game.Services;

/// <summary>The device's clocks as the trusted clock reads them; tests put a clock of their own in its place.</summary>
public interface ISystemClock
{
    /// <summary>The device's wall-clock time in UTC. The player can set it to anything.</summary>
    DateTime UtcNow { get; }

    /// <summary>Time elapsed since an arbitrary origin on a clock that only moves forward while the game runs.</summary>
    TimeSpan Monotonic { get; }
}

/// <summary>The real device clocks.</summary>
public sealed class SystemClock : ISystemClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock() { }

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeSpan Monotonic => Stopwatch.GetElapsedTime(0);
}

/// <summary>
/// "Now" for daily rewards, video cool-downs, boosts and sale offers. It follows the device's UTC time, but never
/// reports a time earlier than the latest one it has reported: when the device clock is turned back it keeps
/// counting forward on the monotonic clock from that latest time, so a cool-down or a daily reward cannot be
/// replayed by turning the clock back. The latest time is kept in the store, so the guard holds across restarts
/// (after a restart with the clock turned back, time starts from the stored latest time). Turning the clock
/// forward cannot be told apart from a correction and is followed.
/// <para>Main thread only.</para>
/// </summary>
public sealed class TrustedClock
{
    /// <summary>Store key of the latest reported time (UTC ticks).</summary>
    public const string LatestKey = "TRUSTED_CLOCK_LATEST_UTC";

    // The stored mark is written whenever it moves by this much, and flushed at this wider interval, so the
    // guard survives a crash to within a minute without a commit on every read.
    private static readonly TimeSpan WriteStep = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan FlushStep = TimeSpan.FromSeconds(60);

    private readonly ISystemClock _system;
    private readonly KeyValueStore? _store;
    private readonly Log? _log;
    private bool _started;
    private bool _behind;
    private DateTime _latest;
    private TimeSpan _latestMonotonic;
    private DateTime _written;
    private DateTime _flushed;

    public TrustedClock(ISystemClock system, KeyValueStore? store, Log? log = null)
    {
        _system = system;
        _store = store;
        _log = log;
    }

    /// <summary>The trusted clock of the running world.</summary>
    public static TrustedClock Current => ServiceClients.Current.Clock;

    /// <summary>The trusted time in UTC.</summary>
    public DateTime UtcNow
    {
        get
        {
            var system = _system.UtcNow;
            if (system.Kind != DateTimeKind.Utc) system = DateTime.SpecifyKind(system, DateTimeKind.Utc);
            var monotonic = _system.Monotonic;
            if (!_started) Begin(monotonic);

            var floor = _latest;
            var ran = monotonic - _latestMonotonic;
            if (ran > TimeSpan.Zero && floor.Ticks <= DateTime.MaxValue.Ticks - ran.Ticks) floor += ran;

            var now = system >= floor ? system : floor;
            bool behind = system < _latest;
            if (behind && !_behind) _log?.Warning("The device clock is behind the trusted time; the trusted time runs on.");
            _behind = behind;
            _latest = now;
            _latestMonotonic = monotonic;
            Remember(now);
            return now;
        }
    }

    /// <summary>The trusted time as local time: what the game's dates and daily resets use.</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    private void Begin(TimeSpan monotonic)
    {
        _started = true;
        _latestMonotonic = monotonic;
        _latest = DateTime.MinValue.ToUniversalTime();
        long stored = _store?.GetLong(LatestKey, 0L) ?? 0L;
        if (stored > 0 && stored <= DateTime.MaxValue.Ticks) _latest = new DateTime(stored, DateTimeKind.Utc);
        _latest = DateTime.SpecifyKind(_latest, DateTimeKind.Utc);
        _written = _latest;
        _flushed = _latest;
    }

    private void Remember(DateTime now)
    {
        if (_store == null || now - _written < WriteStep) return;
        _store.SetLong(LatestKey, now.Ticks);
        _written = now;
        if (now - _flushed < FlushStep) return;
        _store.Flush();
        _flushed = now;
    }
}
