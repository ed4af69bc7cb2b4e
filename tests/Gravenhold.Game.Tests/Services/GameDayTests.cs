using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Storage;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.Services;

/// <summary>The trusted clock's stored mark, and the days the daily counts pass on it.</summary>
public sealed class GameDayTests
{
    private static readonly DateTime Device = new(2024, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// What a start makes of the stored mark: a mark behind the device clock or a little ahead holds the guard; one
    /// far ahead (a start with the clock at the year 9998) is logged and brought back; one that is no time is logged
    /// and the guard starts from the device clock.
    /// </summary>
    [Theory]
    [InlineData("long:-1 day", "2024-03-14T12:00:00", "")]
    [InlineData("long:+10 days", "2024-03-24T12:00:00", "behind the trusted time")]
    [InlineData("long:+29 days", "2024-04-12T12:00:00", "behind the trusted time")]
    [InlineData("long:year 9998", "2024-03-14T12:00:00", "ahead of the device clock")]
    [InlineData("long:-5", "2024-03-14T12:00:00", "no time of the calendar")]
    [InlineData("long:max", "2024-03-14T12:00:00", "no time of the calendar")]
    [InlineData("text:638461152000000000", "2024-03-14T12:00:00", "is not a time")]
    [InlineData("int:7", "2024-03-14T12:00:00", "is not a time")]
    public void A_stored_mark_holds_the_guard_only_when_it_is_a_time_not_far_ahead(string stored, string expected, string logged)
    {
        using var log = new Log { WriteToConsole = false };
        var store = KeyValueStore.InMemory(log);
        string value = stored[(stored.IndexOf(':') + 1)..];
        switch (stored[..stored.IndexOf(':')])
        {
            case "long":
                long ticks = value switch
                {
                    "-1 day" => Device.AddDays(-1).Ticks,
                    "+10 days" => Device.AddDays(10).Ticks,
                    "+29 days" => Device.AddDays(29).Ticks,
                    "year 9998" => new DateTime(9998, 6, 1, 0, 0, 0, DateTimeKind.Utc).Ticks,
                    "max" => long.MaxValue,
                    _ => long.Parse(value, CultureInfo.InvariantCulture),
                };
                store.SetLong(TrustedClock.LatestKey, ticks);
                break;
            case "text":
                store.SetString(TrustedClock.LatestKey, value);
                break;
            default:
                store.SetInt(TrustedClock.LatestKey, int.Parse(value, CultureInfo.InvariantCulture));
                break;
        }

        var clock = new TrustedClock(new FakeSystemClock { UtcNow = Device }, store, log);

        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal), clock.UtcNow);
        if (logged.Length == 0) Assert.DoesNotContain(log.Recent(), e => e.Level >= LogLevel.Warning);
        else Assert.Contains(log.Recent(), e => e.Level >= LogLevel.Warning && e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.True(store.GetLong(TrustedClock.LatestKey) <= clock.UtcNow.Ticks);
    }

    /// <summary>
    /// After a start with the computer's clock in the year 9998 (the calendar day taken, three wheel videos and an
    /// hour's boost bought on that day), a start with the clock put right brings the mark back: nothing taken that
    /// day is given again today, the boost does not run for ever, and the next day passes as it should.
    /// </summary>
    [Fact]
    public void A_start_in_the_year_9998_leaves_no_day_stuck_and_gives_nothing_twice()
    {
        var far = new DateTime(9998, 6, 1, 9, 0, 0, DateTimeKind.Utc).ToLocalTime();
        string Packed(DateTime t) => t.ToBinary().ToString(CultureInfo.InvariantCulture);
        using var w = new MainScene(s =>
        {
            s.SetLong(TrustedClock.LatestKey, far.ToUniversalTime().Ticks);
            s.SetInt("LAST_DAY_REWARD2_INDEX", 0);
            s.SetInt("GET_REWARD2_0", 1);
            s.SetString("LAST_DAY_REWARDED2", Packed(far));
            s.SetInt(Constant.COUNT_VIDEO_LUCKY_SPIN, 3);
            s.SetString(Constant.TODAY_VIDEO_LUCKY_SPIN, Packed(far));
            s.SetString(Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_LUCKY_SPIN, Packed(far));
            s.SetString(Constant.GAME_SPEED_TIME_COUNT_DOWN_VALUE, Packed(far.AddHours(1)));
        });
        var now = w.Game.Now;
        Assert.Equal(GameWorld.Start, now.ToUniversalTime());
        Assert.True(w.Game.Log.Contains(LogLevel.Warning, "ahead of the device clock"));

        var calendar = (DailyGiftModal)w.Hub.m_DailyGiftModal!;
        Assert.Equal(0, calendar.TodayReward());
        Assert.False(calendar.IsNewReward());
        Assert.False(calendar.ClaimReward(0));

        var wheel = (LuckySpinModal)w.Hub.m_LuckeySpinModal!;
        wheel.ResetDay();
        Assert.Equal(3, wheel.m_CoutVideo);
        Assert.Equal(now, wheel.m_TimeWatchVideoBefore);
        Assert.Equal(now + Utils.MaxBoostAhead, Utils.SpeedTimeValue);

        w.Game.Clock.UtcNow = w.Game.Clock.UtcNow.AddDays(1);
        w.Wait(1.1);
        Assert.Equal(1, calendar.TodayReward());
        Assert.True(calendar.ClaimReward(1));
        wheel.ResetDay();
        Assert.Equal(0, wheel.m_CoutVideo);
    }
}

/// <summary>Tests that change the process's local time zone; they run alone, so no other test reads the zone meanwhile.</summary>
[CollectionDefinition(nameof(LocalTimeZone), DisableParallelization = true)]
public sealed class LocalTimeZone
{
    /// <summary>Makes <paramref name="zone"/> the local time zone until the returned scope ends.</summary>
    public static IDisposable Use(string zone)
    {
        var before = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
        Assert.Equal(TimeZoneInfo.FindSystemTimeZoneById(zone).BaseUtcOffset, TimeZoneInfo.Local.BaseUtcOffset);
        return new Scope(before);
    }

    private sealed class Scope(string? before) : IDisposable
    {
        public void Dispose()
        {
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }
}

[Collection(nameof(LocalTimeZone))]
public sealed class GameDayTimeZoneTests
{
    /// <summary>
    /// A day of videos begun and counted in one zone, then the computer moved to a zone whose local midnight falls in
    /// between (or not): the day is a UTC date, so the count starts again only when the UTC date changes, and a move
    /// neither adds a day nor takes one away.
    /// </summary>
    [Theory]
    [InlineData("Europe/London", "Asia/Tokyo", "2024-03-14T00:30:00Z", "2024-03-14T23:55:00Z", false)]
    [InlineData("Asia/Tokyo", "America/New_York", "2024-03-14T00:30:00Z", "2024-03-14T05:00:00Z", false)]
    [InlineData("Europe/London", "America/New_York", "2024-03-15T00:10:00Z", "2024-03-15T04:30:00Z", false)]
    [InlineData("America/New_York", "Asia/Tokyo", "2024-03-14T03:50:00Z", "2024-03-14T15:10:00Z", false)]
    [InlineData("Europe/London", "Asia/Tokyo", "2024-03-14T23:50:00Z", "2024-03-15T00:05:00Z", true)]
    public void A_time_zone_change_gives_no_extra_video_day(string from, string to, string dayBegun, string checkedAt, bool newDay)
    {
        using var w = new ServiceWorld();
        var counters = new VideoCounters(w.Clients, Constant.COUNT_VIDEO_SHOP, Constant.TODAY_VIDEO_SHOP, Constant.TIME_WATCH_VIDEO_BEFORE_TODAY_SHOP);
        w.Clock.UtcNow = DateTime.Parse(dayBegun, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        using (LocalTimeZone.Use(from))
        {
            counters.ResetDay();
            counters.Record();
            w.Clock.Advance(TimeSpan.FromMinutes(2));
            counters.Record();
            w.World.Store.Flush();
        }
        using (LocalTimeZone.Use(to))
        {
            var at = DateTime.Parse(checkedAt, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            w.Clock.Advance(at - w.Clock.UtcNow);
            counters.ResetDay();
            Assert.Equal(newDay ? 0 : 2, counters.Count);
        }
    }
}
