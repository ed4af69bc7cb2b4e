using System.Diagnostics;
using System.Globalization;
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
/// (after a restart with the clock turned back, time starts from the stored latest time, unless that lies more than
/// <see cref="MaxAhead"/> ahead). Turning the clock forward cannot be told apart from a correction and is followed.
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

    /// <summary>
    /// How far ahead of the device clock a stored mark may lie and still hold the guard. A clock turned back by
    /// less keeps the trusted time running on from the mark; one set back further is taken as a correction of a
    /// clock that had run far ahead. A month: a mistake of that size costs at most a month of waiting, and taking a
    /// day's rewards twice would need the clock turned back more than a month and forward again between starts.
    /// </summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(30);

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
            if (!_started) Begin(monotonic, system);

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

    private void Begin(TimeSpan monotonic, DateTime system)
    {
        _started = true;
        _latestMonotonic = monotonic;
        _latest = ReadMark(system);
        _written = _latest;
        _flushed = _latest;
    }

    /// <summary>
    /// The stored mark, held to what the guard can use. A mark of another type or outside the calendar is logged and
    /// the guard starts from the device clock. A mark more than <see cref="MaxAhead"/> ahead of the device clock was
    /// left by a clock set far forward (a start in the year 9998 would otherwise stop every day from passing until
    /// then): it is logged and brought back to the device clock. What was claimed on that later day is not given
    /// again, since each reader holds its own dates to the trusted now in the same way.
    /// </summary>
    private DateTime ReadMark(DateTime system)
    {
        var none = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        if (_store == null) return none;
        switch (_store.TypeOf(LatestKey))
        {
            case StoredType.None:
                return none;
            case StoredType.Long:
                break;
            default:
                _log?.Error($"Stored '{LatestKey}' ({Describe()}) is not a time; the trusted time starts from the device clock.");
                return none;
        }
        long ticks = _store.GetLong(LatestKey);
        if (ticks <= 0 || ticks > DateTime.MaxValue.Ticks)
        {
            _log?.Error($"Stored '{LatestKey}' = {ticks.ToString(CultureInfo.InvariantCulture)} is no time of the calendar; the trusted time starts from the device clock.");
            return none;
        }
        var mark = new DateTime(ticks, DateTimeKind.Utc);
        if (mark - system <= MaxAhead) return mark;
        _log?.Warning($"Stored '{LatestKey}' ({mark.ToString("o", CultureInfo.InvariantCulture)}) is more than {MaxAhead.TotalDays.ToString(CultureInfo.InvariantCulture)} days ahead of the device clock ({system.ToString("o", CultureInfo.InvariantCulture)}); the trusted time is brought back to the device clock.");
        _store.SetLong(LatestKey, system.Ticks);
        _store.Flush();
        return system;
    }

    private string Describe() =>
        _store != null && _store.TryGetText(LatestKey, out var text, out var type) ? $"{type} {text}" : "missing";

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
