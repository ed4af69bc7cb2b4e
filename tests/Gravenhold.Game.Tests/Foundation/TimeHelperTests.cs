/*
 * Checks the date arithmetic, the countdown texts and the stored-date format of TimeHelper against
 * fixed inputs, so nothing here depends on the machine's clock. The arithmetic tests start from
 * one shared midnight, and the text tests map a number of seconds to the exact string, spaces
 * included. The last test changes the current culture while it runs and has to put it back.
 */
using System.Globalization;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class TimeHelperTests
{
    /// <summary>
    /// Midnight on a Thursday, so offsets added to it read directly as times of day and
    /// GetDayOfWeek gives 4.
    /// </summary>
    private static readonly DateTime Day = new(2024, 3, 14, 0, 0, 0);

    [Fact]
    public void Spans_drop_fractions_and_ignore_order()
    {
        // The span is 86400 + 7200 + 3.9 seconds. The .9 must be cut off, not rounded up, which is
        // why 3 and not 4 is expected below.
        var later = Day.AddDays(1).AddHours(2).AddSeconds(3.9);
        Assert.Equal(86400 + 7200 + 3, TimeHelper.CaculateTime(Day, later));
        Assert.Equal(86400 + 7200 + 3, TimeHelper.CaculateTime(later, Day));
        // Only the milliseconds part of the span counts here: 3.9 s leaves 900, and the day, hours
        // and whole seconds are ignored.
        Assert.Equal(900, TimeHelper.CaculatePing(Day, later));
    }

    /// <summary>
    /// The calendar date decides, not the time elapsed: two minutes across midnight count, almost
    /// 24 hours within one date do not. A "now" on an earlier date than "old" gives false although
    /// the dates differ.
    /// </summary>
    [Theory]
    [InlineData("2024-03-14 23:59", "2024-03-15 00:01", true)]
    [InlineData("2024-03-14 00:01", "2024-03-14 23:59", false)]
    [InlineData("2024-03-15 00:01", "2024-03-14 23:59", false)]
    public void Passing_the_day(string old, string now, bool passed) =>
        Assert.Equal(passed, TimeHelper.IsPassTheDay(DateTime.Parse(old, CultureInfo.InvariantCulture), DateTime.Parse(now, CultureInfo.InvariantCulture)));

    [Fact]
    public void Calendar_helpers()
    {
        // Half a second before midnight already gives 0, because the remainder is cut to whole
        // seconds.
        Assert.Equal(0, TimeHelper.TimeLeftPassTheDay(Day.AddDays(1).AddSeconds(-0.5)));
        Assert.Equal(3600, TimeHelper.TimeLeftPassTheDay(Day.AddHours(23)));
        // Weeks start on Monday with Sunday counted as day 0, so a Sunday leads to the Monday
        // after it: 14 - 4 + 1 = 11 for the Thursday, 17 - 0 + 1 = 18 for the Sunday.
        Assert.Equal(new DateTime(2024, 3, 11), TimeHelper.ParseTimeStartWeek(Day.AddHours(15))); // a Thursday
        Assert.Equal(new DateTime(2024, 3, 18), TimeHelper.ParseTimeStartWeek(new DateTime(2024, 3, 17, 9, 0, 0))); // a Sunday
        Assert.Equal(new DateTime(2024, 2, 29), TimeHelper.GetLastDayOfMonth(new DateTime(2024, 2, 3, 5, 0, 0)));
        Assert.Equal(4, TimeHelper.GetDayOfWeek(Day));
    }

    /// <summary>
    /// Hours do not wrap into days: 93789 = 26 * 3600 + 3 * 60 + 9 gives 26:03:09, and 360000 needs
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(-3, "00:00:0-3")]
    [InlineData(5, "00:00:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(307, "00:05:07")]
    [InlineData(750, "00:12:30")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3605, "01:00:05")]
    [InlineData(93789, "26:03:09")]
    [InlineData(360000, "100:00:00")]
    public void Countdowns(long seconds, string text) => Assert.Equal(text, TimeHelper.ShowTimeHourCountDown(seconds));

    /// <summary>
    /// The text changes form at exactly 86400 seconds, from a clock to days and hours.
    /// </summary>
    [Theory]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1Day 0 Hour")]
    [InlineData(90000, "1Day 1 Hour")]
    public void Daily_gift_countdown(long seconds, string text) => Assert.Equal(text, TimeHelper.ShowTime(seconds));

    /// <summary>
    /// Parts that are zero are left out, and the separators depend on which parts remain: 600 ends
    /// in a space, while 3905 has none before "05 Sec".
    /// </summary>
    [Theory]
    [InlineData(5, "05 Sec")]
    [InlineData(45, "45 Sec")]
    [InlineData(330, "05 Min 30 Sec")]
    [InlineData(303, "05 Min 03 Sec")]
    [InlineData(600, "10 Min ")]
    [InlineData(1800, "30 Min ")]
    [InlineData(3600, "01 Hour")]
    [InlineData(7200, "02 Hour")]
    [InlineData(3615, "01 Hour15 Sec")]
    [InlineData(3605, "01 Hour05 Sec")]
    [InlineData(3900, "01 Hour:05 Min")]
    [InlineData(5400, "01 Hour:30 Min")]
    [InlineData(3915, "01 Hour:05 Min 15 Sec")]
    [InlineData(3905, "01 Hour:05 Min05 Sec")]
    public void Amounts_of_time(long seconds, string text) => Assert.Equal(text, TimeHelper.ShowTimeHour(seconds));

    [Theory]
    [InlineData(5, "00h00m05s")]
    [InlineData(130, "00h02m10s")]
    [InlineData(3605, "01h00m05s")]
    [InlineData(45000, "12h30m00s")]
    public void Lettered_countdowns(long seconds, string text) => Assert.Equal(text, TimeHelper.ShowTimeHourCountDownhms(seconds));

    /// <summary>
    /// The leading part is not padded but those after it are, so 3907 reads 1:05:07. From a full
    /// day on the label keeps its old text, which the starting value "before" makes visible.
    /// </summary>
    [Theory]
    [InlineData(45, "45")]
    [InlineData(307, "5:07")]
    [InlineData(3605, "1:00:05")]
    [InlineData(3907, "1:05:07")]
    [InlineData(86400, "before")]
    public void Label_countdowns(long seconds, string text)
    {
        var label = new Engine.UI.Text { Value = "before" };
        TimeHelper.ShowTime(ref label, seconds);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void Stored_dates_are_invariant_and_old_forms_still_read()
    {
        // The extra 1234 ticks are a fraction of a millisecond, so a stored form that cuts the
        // time to seconds or milliseconds would fail the round trip.
        var when = new DateTime(2024, 3, 14, 18, 5, 9, DateTimeKind.Local).AddTicks(1234);
        string stored = TimeHelper.FormatStoredDate(when);
        Assert.True(TimeHelper.TryParseStoredDate(stored, out var back));
        Assert.Equal(when, back);

        var saved = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                // Older dates were written in the player's culture, for instance 14.03.2024 under
                // de-DE. With day 14 a swapped day and month cannot pass unnoticed, since there is
                // no month 14.
                string old = new DateTime(2024, 3, 14, 18, 5, 9).ToString(CultureInfo.CurrentCulture);
                Assert.True(TimeHelper.TryParseStoredDate(old, out var parsed), culture);
                Assert.Equal(new DateTime(2024, 3, 14, 18, 5, 9), parsed);
                Assert.Equal(stored, TimeHelper.FormatStoredDate(when));
            }
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // inherit the last culture of the loop.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.False(TimeHelper.TryParseStoredDate("tomorrow-ish", out _));
    }
}
