/*
 * Pins the exact text that StringUtils gives for amounts, durations and dates, and the growth,
 * number writing and change tracking of StringBuilderCustom. The cases are plain calls with no
 * game world, and most of the inputs sit on a border where rounding, padding or buffer size
 * changes the result.
 */
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Tests.Foundation;

public sealed class FormattingTests
{
    /// <summary>
    /// The last value is 2^53 + 1, which a double cannot hold, so whole amounts must not pass
    /// through floating point on the way to text.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-1500L, "-1,500")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(9_007_199_254_740_993L, "9,007,199,254,740,993")]
    public void Whole_amounts(long value, string text) => Assert.Equal(text, StringUtils.FormatNumber(value));

    [Theory]
    [InlineData(2.5f, "3")]        // half away from zero, not .NET's half to even
    [InlineData(3.5f, "4")]
    [InlineData(-2.5f, "-3")]
    [InlineData(0.4f, "0")]
    [InlineData(1234.5f, "1,235")]
    [InlineData(123456789f, "123,456,800")] // seven significant digits
    [InlineData(16777217f, "16,777,220")]
    public void Single_precision_amounts(float value, string text) => Assert.Equal(text, StringUtils.FormatNumber(value));

    /// <summary>
    /// The suffix is chosen before rounding: 999.5 is under 1000, so it gives "1,000" and not "1K".
    /// Halves round up here (1.5K to 2K), and trailing zeros are dropped (1K, not 1.0K).
    /// </summary>
    [Theory]
    [InlineData(1.234567e6, 2, "1.23M")]
    [InlineData(999, 2, "999")]
    [InlineData(1.5e3, 0, "2K")]
    [InlineData(999.5, 0, "1,000")]
    [InlineData(1000, 1, "1K")]
    [InlineData(2.5e9, 1, "2.5B")]
    public void Abbreviations(double value, int decimals, string text) => Assert.Equal(text, StringUtils.AbbreviateNumber(value, decimals));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1. The seconds form shows only the part within the minute,
    /// while minutes:seconds lets the minutes run on to 1501. Zero has its own short form "0" in
    /// those two, unlike 60, which gives "00".
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h: 1:1", "01", "1501:01", "1.01:01:01")]
    [InlineData(3725, "0d 1h: 2:5", "05", "62:05", "01:02:05")]
    [InlineData(59, "0d 0h: 0:59", "59", "00:59", "00:00:59")]
    [InlineData(60, "0d 0h: 1:0", "00", "01:00", "00:01:00")]
    [InlineData(0, "0d 0h: 0:0", "0", "0", "00:00:00")]
    public void Durations(int seconds, string dhms, string s, string ms, string hms)
    {
        Assert.Equal(dhms, StringUtils.FormatDateTimeDHMS(seconds));
        Assert.Equal(s, StringUtils.FormatDateTimeS(seconds));
        Assert.Equal(ms, StringUtils.FormatDateTimeMS(seconds));
        Assert.Equal(hms, StringUtils.FormatDateTimeHMS(seconds));
    }

    [Fact]
    public void Text_helpers()
    {
        Assert.Equal("1234567", StringUtils.StringToNumber("1,234,567"));
        Assert.Equal("1234", StringUtils.StringToNumberWidthCommon("1 234", " "));
        Assert.Equal("14-03-2024 12:30:05", StringUtils.FormatDateTime("2024-03-14T12:30:05.0000000"));
        Assert.Equal(DayOfWeek.Friday, StringUtils.ParseEnum<DayOfWeek>("friday"));
    }

    /// <summary>
    /// The new capacity is the larger of capacity * 2 and capacity + added characters, even when
    /// the builder is empty: 4 and 10 give max(8, 14) = 14, and 64 and 70 give max(128, 134) = 134.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 14)]
    [InlineData(64, 70, 134)]
    public void The_builder_grows_by_the_larger_of_the_need_and_doubling(int capacity, int chars, int grown)
    {
        var b = new StringBuilderCustom(capacity);
        b.Append(new string('a', chars));
        Assert.Equal(grown, b.Capacity);
        Assert.Equal(new string('a', chars), b.ToString());
    }

    [Fact]
    public void The_builder_doubles_when_full()
    {
        var b = new StringBuilderCustom(64);
        b.Append(new string('a', 64)).Append("bcdef");
        Assert.Equal(128, b.Capacity);
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(2f, "2")]
    [InlineData(1234567f, "1234567")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "0.1")]
    public void The_builder_writes_floats(float value, string text) => Assert.Equal(text, new StringBuilderCustom(4).Append(value).ToString());

    [Fact]
    public void The_builder_writes_integers_replaces_and_tracks_changes()
    {
        var b = new StringBuilderCustom(64);
        Assert.Equal("* Unlock at level -42|2147483647|-2147483648",
            b.Append("* Unlock at level ").Append(-42).Append("|").Append(int.MaxValue).Append("|").Append(int.MinValue).ToString());
        // A match at the very end must be found, while "ca" ends in only the first letter of "ab"
        // and must stay as it is. A null replacement deletes the match.
        Assert.Equal("cx", new StringBuilderCustom(8).Append("cab").Replace("ab", "x").ToString());
        Assert.Equal("ca", new StringBuilderCustom(8).Append("ca").Replace("ab", "x").ToString());
        Assert.Equal("c", new StringBuilderCustom(8).Append("cab").Replace("ab", null).ToString());
        // IsModified remembers the value it was given, so asking again with the same one answers
        // false. The cast to object picks the overload for references.
        Assert.True(b.IsModified(5));
        Assert.False(b.IsModified(5));
        Assert.True(b.IsModified((object)"x"));
        Assert.False(b.IsModified((object)"x"));
        Assert.True(new StringBuilderCustom(4).IsEmpty());
        Assert.False(new StringBuilderCustom(4).Set("").IsEmpty());
    }
}
