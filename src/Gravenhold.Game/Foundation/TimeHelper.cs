using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// Calendar arithmetic and the countdown texts of the screens. Callers pass the current time from their own clock
/// (normally the trusted clock); durations are whole seconds. Daily resets count game days (<see cref="GameDay"/>).
/// </summary>
public static class TimeHelper
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---------------------------------------------------------------- stored dates

    /// <summary>A date-time as stored text: the invariant round-trip form ("o").</summary>
    public static string FormatStoredDate(DateTime time) => time.ToString("o", Inv);

    /// <summary>
    /// Reads a stored date-time: the round-trip form first, then the invariant culture's and the device culture's
    /// general forms, which older saves used. A round-trip text with a zone comes back as local time.
    /// </summary>
    public static bool TryParseStoredDate(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", Inv, DateTimeStyles.RoundtripKind, out time))
        {
            if (time.Kind == DateTimeKind.Utc) time = time.ToLocalTime();
            return true;
        }
        return DateTime.TryParse(text, Inv, DateTimeStyles.None, out time)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);
    }

    // ---------------------------------------------------------------- calendar

    /// <summary>Whole seconds between the two times, whichever comes first; fractions are dropped.</summary>
    public static long CaculateTime(DateTime oldTime, DateTime newTime)
    {
        var span = newTime - oldTime;
        int total = span.Days * 86400 + span.Hours * 3600 + span.Minutes * 60 + span.Seconds;
        return Math.Abs((long)total);
    }

    /// <summary>
    /// The game day of a moment: its date in UTC. Daily counts (videos, the calendar) change day at midnight UTC
    /// wherever the player is, so moving the computer to another time zone neither starts an extra day nor skips
    /// one. A time of unspecified kind counts as local, as the game's stored dates of older saves are.
    /// </summary>
    public static DateTime GameDay(DateTime time) => time.ToUniversalTime().Date;

    /// <summary>True when <paramref name="currentTime"/> falls on a later game day than <paramref name="oldTime"/>.</summary>
    public static bool IsPassTheDay(DateTime oldTime, DateTime currentTime) => GameDay(currentTime) > GameDay(oldTime);

    /// <summary>Whole game days from <paramref name="oldTime"/>'s to <paramref name="currentTime"/>'s (negative when earlier).</summary>
    public static int DaysBetween(DateTime oldTime, DateTime currentTime) => (int)(GameDay(currentTime) - GameDay(oldTime)).TotalDays;

    /// <summary>Whole seconds from <paramref name="currentTime"/> to the start of the next game day.</summary>
    public static long TimeLeftPassTheDay(DateTime currentTime)
    {
        var utc = currentTime.ToUniversalTime();
        return CaculateTime(utc, utc.Date.AddDays(1));
    }

    public static DateTime ParseTimeStartDay(DateTime time) => time.Date;

    /// <summary>Monday of the week (a Sunday gives the following Monday), at midnight.</summary>
    public static DateTime ParseTimeStartWeek(DateTime time) => time.Date.AddDays(1 - (int)time.DayOfWeek);

    /// <summary>Midnight of the coming Sunday (a week ahead on a Sunday).</summary>
    public static DateTime dayEndWeek()
    {
        var now = GetCurrentRealTime();
        return now.Date.AddDays(7 - (int)now.DayOfWeek);
    }

    public static long TotalTimeEndWeek() => CaculateTime(GetCurrentRealTime(), dayEndWeek()) + 3;

    public static DateTime GetLastDayOfMonth(DateTime time) => new DateTime(time.Year, time.Month, DateTime.DaysInMonth(time.Year, time.Month), 0, 0, 0, time.Kind);

    /// <summary>Sunday 0 to Saturday 6.</summary>
    public static int GetDayOfWeek(DateTime currentTime) => (int)currentTime.DayOfWeek;

    /// <summary>The local current time of the trusted clock.</summary>
    public static DateTime GetCurrentRealTime() => TrustedClock.Current.Now;

    /// <summary>A span of <paramref name="hours"/> ticks of 100 nanoseconds.</summary>
    public static TimeSpan AddHours(int hours) => new(hours);

    /// <summary>The milliseconds part (0 to 999) of the span.</summary>
    public static long CaculatePing(DateTime oldTime, DateTime newTime) => (newTime - oldTime).Milliseconds;

    // ---------------------------------------------------------------- countdown texts

    /// <summary>The countdown of the auto-battle, speed and sale buttons: 00:00:05, 00:12:30, 01:00:05, 100:00:00.</summary>
    public static string ShowTimeHourCountDown(long remainingTime)
    {
        long t = remainingTime;
        if (t < 10) return "00:00:0" + D(t);
        if (t < 60) return "00:00:" + D(t);
        long h = t / 3600, m = t % 3600 / 60, s = t % 60;
        if (t < 3600) return "00:" + P2(m) + ":" + P2(s);
        return P2(h) + ":" + P2(m) + ":" + P2(s);
    }

    /// <summary>The daily gift's countdown: as <see cref="ShowTimeHourCountDown"/> below a day, then "1Day 1 Hour".</summary>
    public static string ShowTime(long remainingTime)
    {
        if (remainingTime < 86400) return ShowTimeHourCountDown(remainingTime);
        return D(remainingTime / 86400) + "Day " + D(remainingTime % 86400 / 3600) + " Hour";
    }

    /// <summary>An amount of time in words: 05 Min 30 Sec, 01 Hour, 01 Hour:05 Min05 Sec.</summary>
    public static string ShowTimeHour(long remainingTime)
    {
        long t = remainingTime;
        if (t < 10) return "0" + D(t) + " Sec";
        if (t < 60) return D(t) + " Sec";
        long h = t / 3600, m = t % 3600 / 60, s = t % 60;
        if (t < 3600)
        {
            string mm = P2(m);
            if (s >= 10) return mm + " Min " + D(s) + " Sec";
            if (s >= 1) return mm + " Min 0" + D(s) + " Sec";
            return mm + " Min ";
        }
        string hh = P2(h) + " Hour";
        if (m == 0)
        {
            if (s >= 10) return hh + D(s) + " Sec";
            if (s >= 1) return hh + "0" + D(s) + " Sec";
            return hh;
        }
        string minutes = (m < 10 ? ":0" : ":") + D(m);
        if (s == 0) return hh + minutes + " Min";
        if (s >= 10) return hh + minutes + " Min " + D(s) + " Sec";
        return hh + minutes + " Min0" + D(s) + " Sec";
    }

    /// <summary>
    /// Writes a short countdown into a label: 5:07 below an hour, 1:05:07 below a day; from a day on the label
    /// is left as it is.
    /// </summary>
    public static void ShowTime(ref Text remainingTime_Text, long remainingTime)
    {
        long t = remainingTime;
        long h = t / 3600, m = t % 3600 / 60, s = t % 60;
        string sec = (s < 10 ? ":0" : ":") + D(s);
        if (t < 60) remainingTime_Text.Value = D(t);
        else if (t < 3600) remainingTime_Text.Value = D(m) + sec;
        else if (t < 86400) remainingTime_Text.Value = D(h) + (m < 10 ? ":0" : ":") + D(m) + sec;
    }

    /// <summary>
    /// Counts <paramref name="remainingTime"/> down on the real clock and refreshes the label once a second (once
    /// an hour while more than a day is left).
    /// </summary>
    public static void ShowTimeTextOptimal(ref float remainingTime, ref float timer, Text textShow)
    {
        float dt = World.Current?.Time.UnscaledDeltaTime ?? 0f;
        remainingTime -= dt;
        timer += dt;
        if (timer >= (remainingTime > 86400f ? 3600f : 1f))
        {
            textShow.Value = ShowTime((long)remainingTime);
            timer = 0f;
        }
    }

    /// <summary>00h00m05s, 00h02m10s, 01h00m05s, 12h30m00s.</summary>
    public static string ShowTimeHourCountDownhms(long remainingTime)
    {
        long t = remainingTime;
        long h = t / 3600, m = t % 3600 / 60, s = t % 60;
        return P2(h) + "h" + P2(m) + "m" + P2(s) + "s";
    }

    private static string D(long v) => v.ToString(Inv);

    /// <summary>Two digits below ten, the full number from ten on.</summary>
    private static string P2(long v) => v < 10 && v >= 0 ? "0" + D(v) : D(v);
}
