using System.Globalization;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>
/// The daily login calendar's keys (the day list's version, the last day taken, each day's taken flag, the time of
/// the last claim) and the last run's version code; it is the only code that reads or writes them, and every write
/// is flushed (inside a claim's batch, with the claim). Each read holds its value to what the calendar can use: a
/// value of another type, a version below 1, an index below -1, a flag other than 0 or 1, or a claim time ahead of
/// the trusted now is logged and replaced.
/// </summary>
public static class LWDataManager
{
    public const string VersionKey = "VERSION_DATA_DAILY";
    private const string LastDayRewardIndexKey = "LAST_DAY_REWARD2_INDEX";
    private const string GetRewardPrefix = "GET_REWARD2_";
    private const string LastDayRewardedKey = "LAST_DAY_REWARDED2";
    private const string LastVersionCodeKey = "LAST_VERSION_CODE";

    /// <summary>The highest day-list version read: far past any number of cycles, and clear of the integer's end.</summary>
    public const int MaxVersion = 1_000_000;

    /// <summary>The version of the calendar's day list (1 for the first cycle), held to 1..<see cref="MaxVersion"/>.</summary>
    public static int GetVersion() => ReadInt(VersionKey, 1, 1, MaxVersion);

    /// <summary>The next cycle reads the next version's day list.</summary>
    public static void SetVersion() => SetInt(VersionKey, Math.Min(GetVersion() + 1, MaxVersion));

    /// <summary>The index of the last day taken, -1 before the first of a cycle; held to -1..<paramref name="lastDay"/>.</summary>
    public static int GetLastDayRewardIndex(int lastDay = int.MaxValue) => ReadInt(LastDayRewardIndexKey, -1, -1, Math.Max(-1, lastDay));

    public static void SetLastDayRewardIndex(int dayIndex) => SetInt(LastDayRewardIndexKey, dayIndex);

    /// <summary>True only for a stored 1; any value but 0 and 1 is logged and counts as 0.</summary>
    public static bool IsGetRewarded(int dayIndex) => ReadInt(GetRewardKey(dayIndex), 0, 0, 1, clampQuietly: false) == 1;

    public static void SetGetRewarded(int dayIndex, bool isGet) => SetInt(GetRewardKey(dayIndex), isGet ? 1 : 0);

    /// <summary>
    /// The last claim time, or <paramref name="defaultValue"/> when there is none (or it cannot be read). A time
    /// later than <paramref name="now"/> (left by a clock set far ahead) is logged and held to now, written back:
    /// the day it was taken on counts as today, so it is not given again, and the next day comes as it should.
    /// </summary>
    public static DateTime ReadTimestamp(DateTime defaultValue, DateTime? now = null)
    {
        var store = Store();
        var log = AmbientWorld.Get().Log;
        var type = store.TypeOf(LastDayRewardedKey);
        if (type == StoredType.None) return defaultValue;
        string text = store.GetString(LastDayRewardedKey, "");
        if (type != StoredType.Text || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
        {
            log.Error($"Stored '{LastDayRewardedKey}' ({Describe(store, LastDayRewardedKey)}) is damaged; no claim is assumed.");
            return defaultValue;
        }
        if (packed == 0) return defaultValue;
        DateTime time;
        try
        {
            time = DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            log.Error($"Stored '{LastDayRewardedKey}' ({text}) is no time of the calendar; no claim is assumed.");
            return defaultValue;
        }
        if (now is DateTime limit && time.ToUniversalTime() > limit.ToUniversalTime())
        {
            log.Warning($"Stored '{LastDayRewardedKey}' ({time.ToString("o", CultureInfo.InvariantCulture)}) lies ahead of the trusted time; it is held to now.");
            WriteTimestamp(limit);
            return limit;
        }
        return time;
    }

    public static void WriteTimestamp(DateTime time)
    {
        var store = Store();
        store.SetString(LastDayRewardedKey, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        store.Flush();
    }

    /// <summary>
    /// The cycle starts over in one commit: no day of <paramref name="dayCount"/> taken, no last day, the last claim
    /// a day before <paramref name="now"/>; with <paramref name="nextVersion"/> the next start reads the next day list.
    /// </summary>
    public static void StartCycle(int dayCount, DateTime now, bool nextVersion)
    {
        using (Store().Batch())
        {
            if (nextVersion) SetVersion();
            for (int i = 0; i < dayCount; i++) SetGetRewarded(i, false);
            SetLastDayRewardIndex(-1);
            WriteTimestamp(now.AddDays(-1));
        }
    }

    /// <summary>
    /// Day <paramref name="dayIndex"/> taken at <paramref name="now"/>: <paramref name="pay"/> (its price, if any, and
    /// what it gives) and the claim's record commit together, so a crash never pays without the record or records
    /// without paying.
    /// </summary>
    public static void RecordClaim(int dayIndex, DateTime now, Action pay)
    {
        using (Store().Batch())
        {
            pay();
            SetLastDayRewardIndex(dayIndex);
            SetGetRewarded(dayIndex, true);
            WriteTimestamp(now);
        }
    }

    public static int LastVersionCode() => Store().GetInt(LastVersionCodeKey, 0);

    public static void SetLastVersionCode() => SetInt(LastVersionCodeKey, Config.versionCode);

    private static string GetRewardKey(int dayIndex) => GetRewardPrefix + dayIndex.ToString(CultureInfo.InvariantCulture);

    private static KeyValueStore Store() => AmbientWorld.Get().Store;

    /// <summary>
    /// A whole number held to min..max; missing gives the fallback quietly. A replaced value is logged and written
    /// back (committed with the next flush), so it is logged once. With <paramref name="clampQuietly"/> off a value
    /// out of range gives the fallback instead of the nearest end.
    /// </summary>
    private static int ReadInt(string key, int fallback, int min, int max, bool clampQuietly = true)
    {
        var store = Store();
        var type = store.TypeOf(key);
        if (type == StoredType.None) return fallback;
        if (type != StoredType.Int)
        {
            AmbientWorld.Get().Log.Error($"Stored '{key}' ({Describe(store, key)}) is not a whole number; it counts as {fallback.ToString(CultureInfo.InvariantCulture)}.");
            store.SetInt(key, fallback);
            return fallback;
        }
        int value = store.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        int held = clampQuietly ? Math.Clamp(value, min, max) : fallback;
        AmbientWorld.Get().Log.Warning($"Stored '{key}' = {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; it counts as {held.ToString(CultureInfo.InvariantCulture)}.");
        store.SetInt(key, held);
        return held;
    }

    private static string Describe(KeyValueStore store, string key) =>
        store.TryGetText(key, out var text, out var type) ? $"{type} {text}" : "missing";

    private static void SetInt(string key, int value)
    {
        var store = Store();
        store.SetInt(key, value);
        store.Flush();
    }
}
