using System.Globalization;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Services;

/// <summary>
/// A daily video count with its day and the time of the last video, kept in the key-value store under three
/// keys, with the rules every video gate shares: a missing count reads 0 and a missing or unreadable date reads
/// as the trusted clock's now minus one day, each written back; a negative count or a date ahead of the trusted now
/// is logged and held to 0 or now. The count is written without a commit, the two dates are committed at once. The
/// day changes at midnight UTC (<see cref="TimeHelper.GameDay"/>). Dates are stored as the decimal text of their 64-bit binary form. Nothing is
/// cached: every read goes to the store. Main thread only.
/// </summary>
public sealed class VideoCounters
{
    /// <summary>The highest daily cap a remote value may set; beyond it the value is refused.</summary>
    public const int MaxRemoteCap = 100_000;

    /// <summary>The longest cool-down a remote value may set, in seconds (a day); beyond it the value is refused.</summary>
    public const float MaxRemoteCoolDownSeconds = 86_400f;

    private readonly ServiceClients _clients;

    /// <summary>The three keys of one gate's counters: the count, its day and the time of the last video.</summary>
    public sealed record Keys(string Count, string Day, string LastVideo);

    /// <summary>The rewarded-video service's own gate.</summary>
    public static readonly Keys Service = new(Constant.COUNT_VIDEO, Constant.TODAY_VIDEO, Constant.TIME_WATCH_VIDEO_BEFORE_TODAY);

    /// <summary>The shop's video-paid packs.</summary>
    public static readonly Keys Shop = new(Constant.COUNT_VIDEO_SHOP, Constant.TODAY_VIDEO_SHOP, Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_SHOP);

    /// <summary>The claim-rewards dialog's x2 button.</summary>
    public static readonly Keys ClaimRewards = new(Constant.COUNT_VIDEO_CLAIM_REAWRDS, Constant.TODAY_VIDEO_CLAIM_REAWRDS,
        Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_CLAIM_REAWRDS);

    /// <summary>The home screen's gold-for-video popup.</summary>
    public static readonly Keys MainHome = new(Constant.COUNT_VIDEO_MAIN_HOME, Constant.TODAY_VIDEO_MAIN_HOME, Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_MAIN_HOME);

    /// <summary>The lucky spin.</summary>
    public static readonly Keys LuckySpin = new(Constant.COUNT_VIDEO_LUCKY_SPIN, Constant.TODAY_VIDEO_LUCKY_SPIN, Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN);

    public VideoCounters(ServiceClients clients, Keys keys)
        : this(clients, keys.Count, keys.Day, keys.LastVideo)
    {
    }

    public VideoCounters(ServiceClients clients, string countKey, string dayKey, string lastVideoKey)
    {
        _clients = clients;
        CountKey = countKey;
        DayKey = dayKey;
        LastVideoKey = lastVideoKey;
    }

    public string CountKey { get; }
    public string DayKey { get; }
    public string LastVideoKey { get; }

    private KeyValueStore Store => _clients.World.Store;

    private DateTime Now => _clients.Clock.Now;

    /// <summary>Videos asked for on the current day. A stored count of another type or below 0 is logged and counts as 0.</summary>
    public int Count
    {
        get
        {
            var type = Store.TypeOf(CountKey);
            int count = type == StoredType.Int ? Store.GetInt(CountKey, 0) : 0;
            if (type == StoredType.Int && count >= 0) return count;
            if (type != StoredType.None)
                Log.Error($"Stored '{CountKey}' ({Describe(CountKey)}) is no count of videos; it counts as 0.");
            Store.SetInt(CountKey, 0);
            return 0;
        }
        set => Store.SetInt(CountKey, Math.Max(0, value));
    }

    /// <summary>The day the count belongs to.</summary>
    public DateTime Day
    {
        get => ReadDate(DayKey);
        set => WriteDate(DayKey, value);
    }

    /// <summary>When the last video was asked for.</summary>
    public DateTime LastVideo
    {
        get => ReadDate(LastVideoKey);
        set => WriteDate(LastVideoKey, value);
    }

    /// <summary>Starts a new day (count 0, day now) when the trusted clock's date is later than the stored day's.</summary>
    public void ResetDay()
    {
        var now = Now;
        // The stored count is read (and held to its range, logged) even when the new day replaces it.
        _ = Count;
        if (!TimeHelper.IsPassTheDay(Day, now)) return;
        Count = 0;
        Day = now;
    }

    /// <summary>The gate: false above the cap (the test is "greater than", so a cap of N lets N + 1 through) or while the cool-down runs.</summary>
    public bool Allows(int cap, float coolDownSeconds)
    {
        if (Count > cap) return false;
        return !CoolDownRunning(LastVideo, coolDownSeconds, Now);
    }

    /// <summary>Whether today's count has passed a cap.</summary>
    public bool OverCap(int cap) => Count > cap;

    /// <summary>What is left of a cool-down after the last video; zero once it has passed.</summary>
    public TimeSpan CoolDownLeft(float coolDownSeconds)
    {
        var left = LastVideo.AddSeconds(coolDownSeconds) - Now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Records a video asked for now: the time first, then the count.</summary>
    public void Record()
    {
        LastVideo = Now;
        Count = Count + 1;
    }

    /// <summary>True while <paramref name="last"/> plus the cool-down is later than <paramref name="now"/>; compared in UTC so a daylight-saving change moves nothing.</summary>
    public static bool CoolDownRunning(DateTime last, float coolDownSeconds, DateTime now)
    {
        if (!(coolDownSeconds > 0f)) return false;
        var lastUtc = last.ToUniversalTime();
        var nowUtc = now.ToUniversalTime();
        double remainingTicks = (DateTime.MaxValue - lastUtc).Ticks;
        double coolDownTicks = coolDownSeconds * (double)TimeSpan.TicksPerSecond;
        if (coolDownTicks >= remainingTicks) return true;
        return lastUtc.AddTicks((long)coolDownTicks) > nowUtc;
    }

    /// <summary>The stored form of a date: the decimal text of its 64-bit binary form.</summary>
    public static string Encode(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    public static bool TryDecode(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)) return false;
        try
        {
            time = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// A stored date. One later than the trusted now (left by a clock set far ahead, or damaged) is logged and held
    /// to now, written back: the day it names counts as today, so nothing counted on it is given again, and the
    /// next day passes as it should. A damaged one is logged and, like a missing one, reads as now minus one day.
    /// </summary>
    private DateTime ReadDate(string key)
    {
        var now = Now;
        string text = Store.GetString(key, "");
        if (TryDecode(text, out var time))
        {
            if (time.ToUniversalTime() <= now.ToUniversalTime()) return time;
            Log.Warning($"Stored '{key}' ({time.ToString("o", CultureInfo.InvariantCulture)}) lies ahead of the trusted time; it is held to now.");
            Store.SetString(key, Encode(now));
            Store.Flush();
            return now;
        }
        if (Store.HasKey(key)) Log.Error($"Stored '{key}' ({Describe(key)}) is no date; it counts as a day ago.");
        var yesterday = now.AddDays(-1);
        Store.SetString(key, Encode(yesterday));
        return yesterday;
    }

    private Engine.Logging.Log Log => _clients.World.Log;

    private string Describe(string key) => Store.TryGetText(key, out var text, out var type) ? $"{type} {text}" : "missing";

    private void WriteDate(string key, DateTime value)
    {
        Store.SetString(key, Encode(value));
        Store.Flush();
    }
}

/// <summary>Anything that keeps a daily video count: the video service and each screen that pays with a video.</summary>
public interface IVideoCounted
{
    /// <summary>Its own count, day and last-video time in the store.</summary>
    VideoCounters Counters { get; }
}

/// <summary>
/// The counter names every video gate answers to, served once here from its <see cref="VideoCounters"/> rather than
/// forwarded by each gate; the same store rules as the counters (a count written without a commit, a date
/// committed at once). Main thread only.
/// </summary>
public static class VideoCountedNames
{
#pragma warning disable IDE1006 // the gates' names as the screens read them
    extension(IVideoCounted gate)
    {
        /// <summary>Videos asked for on the gate's current day; the setter writes without a commit.</summary>
        public int m_CoutVideo { get => gate.Counters.Count; set => gate.Counters.Count = value; }

        /// <summary>The day the count belongs to; the setter commits.</summary>
        public DateTime m_ToDayVideo { get => gate.Counters.Day; set => gate.Counters.Day = value; }

        /// <summary>When the gate last asked for a video; the setter commits.</summary>
        public DateTime m_TimeWatchVideoBefore { get => gate.Counters.LastVideo; set => gate.Counters.LastVideo = value; }

        /// <summary>Starts a new day's count when the stored day lies on an earlier date than the trusted clock's.</summary>
        public void ResetDay() => gate.Counters.ResetDay();
    }
#pragma warning restore IDE1006
}
