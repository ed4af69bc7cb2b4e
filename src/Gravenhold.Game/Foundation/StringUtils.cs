using System.Globalization;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// Number, duration and date texts for the screens. Amounts are shown with English grouping ("1,234") whatever
/// the device's culture, so every player sees the same digits.
/// </summary>
public static class StringUtils
{
    private static readonly CultureInfo Shown = CultureInfo.InvariantCulture;

    /// <summary>The whole number with group separators: 1234567 gives 1,234,567.</summary>
    public static string FormatNumber(long money) => money.ToString("n0", Shown);

    /// <summary>
    /// A single-precision amount as a whole number with group separators: the value is first cut to the seven
    /// significant digits a float holds, then rounded half away from zero (2.5 gives 3, as players expect;
    /// .NET's own "n0" would round it to the even 2).
    /// </summary>
    public static string FormatNumber(float money)
    {
        if (float.IsNaN(money)) return "0";
        if (float.IsInfinity(money)) return money > 0 ? "∞" : "-∞";
        double value = money;
        double abs = Math.Abs(value);
        int wholeDigits = abs < 1 ? 1 : (int)Math.Floor(Math.Log10(abs)) + 1;
        if (wholeDigits > 7)
        {
            double scale = Math.Pow(10, wholeDigits - 7);
            value = Math.Round(value / scale, MidpointRounding.AwayFromZero) * scale;
            return value.ToString("#,##0", Shown);
        }
        // decimal keeps the seven-digit cut and the rounding exact.
        decimal d = decimal.Round((decimal)value, 7 - wholeDigits, MidpointRounding.AwayFromZero);
        d = decimal.Round(d, 0, MidpointRounding.AwayFromZero);
        return d.ToString("#,##0", Shown);
    }

    /// <summary>1.234567e6 with 2 decimals gives 1.23M; 999 gives 999; 1.5e3 with 0 gives 2K.</summary>
    public static string AbbreviateNumber(double _numb, int _fixed)
    {
        string suffix = "";
        double value = _numb;
        if (_numb >= 1e9) { value = _numb / 1e9; suffix = "B"; }
        else if (_numb >= 1e6) { value = _numb / 1e6; suffix = "M"; }
        else if (_numb >= 1e3) { value = _numb / 1e3; suffix = "K"; }
        string pattern = "#,##0." + new string('#', Math.Max(0, _fixed));
        return value.ToString(pattern, Shown) + suffix;
    }

    public static string StringToNumber(string str) => str.Replace(",", "", StringComparison.Ordinal);

    public static string StringToNumberWidthCommon(string str, string common) =>
        string.IsNullOrEmpty(common) ? str : str.Replace(common, "", StringComparison.Ordinal);

    /// <summary>One day, one hour, one minute and one second give "1d 1h: 1:1".</summary>
    public static string FormatDateTimeDHMS(int s)
    {
        var t = TimeSpan.FromSeconds(s);
        return string.Create(Shown, $"{t.Days}d {t.Hours}h: {t.Minutes}:{t.Seconds}");
    }

    /// <summary>The seconds of the minute as two digits; "0" for nothing left.</summary>
    public static string FormatDateTimeS(int s) => s <= 0 ? "0" : (s % 60).ToString("00", Shown);

    /// <summary>Whole minutes (not folded into hours) and seconds: 3725 gives 62:05.</summary>
    public static string FormatDateTimeMS(int s) =>
        s <= 0 ? "0" : (s / 60).ToString("00", Shown) + ":" + (s % 60).ToString("00", Shown);

    /// <summary>The standard span text: 01:02:05, and 1.01:01:01 from one day on.</summary>
    public static string FormatDateTimeHMS(int s) => TimeSpan.FromSeconds(s).ToString("c", Shown);

    /// <summary>A stored date-time rewritten as "dd-MM-yyyy HH:mm:ss"; the text itself when it is not a date.</summary>
    public static string FormatDateTime(string time) =>
        TimeHelper.TryParseStoredDate(time, out var d) ? d.ToString("dd-MM-yyyy HH:mm:ss", Shown) : time;

    /// <summary>The value of <typeparamref name="T"/> named <paramref name="value"/>, ignoring case.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum => Enum.Parse<T>(value, ignoreCase: true);
}
