using System.Globalization;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>The daily login calendar's keys and the last run's version code; every write is flushed.</summary>
public static class LWDataManager
{
    private const string LastDayRewardIndexKey = "LAST_DAY_REWARD2_INDEX";
    private const string GetRewardPrefix = "GET_REWARD2_";
    private const string LastDayRewardedKey = "LAST_DAY_REWARDED2";
    private const string LastVersionCodeKey = "LAST_VERSION_CODE";

    public static int GetLastDayRewardIndex() => Store().GetInt(LastDayRewardIndexKey, -1);

    public static void SetLastDayRewardIndex(int dayIndex) => SetInt(LastDayRewardIndexKey, dayIndex);

    /// <summary>True only for a stored 1.</summary>
    public static bool IsGetRewarded(int dayIndex) => Store().GetInt(GetRewardKey(dayIndex), 0) == 1;

    public static void SetGetRewarded(int dayIndex, bool isGet) => SetInt(GetRewardKey(dayIndex), isGet ? 1 : 0);

    /// <summary>The last claim time, or <paramref name="defaultValue"/> when there is none (or it cannot be read).</summary>
    public static DateTime ReadTimestamp(DateTime defaultValue)
    {
        string text = Store().GetString(LastDayRewardedKey, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
        {
            AmbientWorld.Get().Log.Error($"Stored '{LastDayRewardedKey}' is damaged ('{text}'); no claim is assumed.");
            return defaultValue;
        }
        if (packed == 0) return defaultValue;
        try
        {
            return DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            return defaultValue;
        }
    }

    public static void WriteTimestamp(DateTime time)
    {
        var store = Store();
        store.SetString(LastDayRewardedKey, time.ToBinary().ToString(CultureInfo.InvariantCulture));
        store.Flush();
    }

    public static int LastVersionCode() => Store().GetInt(LastVersionCodeKey, 0);

    public static void SetLastVersionCode() => SetInt(LastVersionCodeKey, Config.versionCode);

    private static string GetRewardKey(int dayIndex) => GetRewardPrefix + dayIndex.ToString(CultureInfo.InvariantCulture);

    private static Engine.Storage.KeyValueStore Store() => AmbientWorld.Get().Store;

    private static void SetInt(string key, int value)
    {
        var store = Store();
        store.SetInt(key, value);
        store.Flush();
    }
}
