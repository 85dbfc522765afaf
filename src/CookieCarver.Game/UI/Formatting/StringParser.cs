using System.Globalization;

namespace CookieCarver.Game.UI;

/// <summary>
/// Text forms of numbers, times and dates for screens. Decimal separators, digits and date patterns follow
/// the current culture.
/// </summary>
public static class StringParser
{
    private const string MONEY_PATTERN = "{0:## ### ### ### ### ### ### ### ### ### ###}";

    private static readonly System.Text.CompositeFormat MoneyFormat = System.Text.CompositeFormat.Parse(MONEY_PATTERN);

    /// <summary>
    /// The default text of <paramref name="f"/> cut to at most <paramref name="maxLenght"/> characters,
    /// without a trailing decimal separator: 45.678 → "45", 5.5 → "5.5", 100 → "100".
    /// </summary>
    public static string GetPercentString(int maxLenght, float f)
    {
        var text = f.ToString(CultureInfo.CurrentCulture);
        if (text.Length > maxLenght)
        {
            text = text[..Math.Max(maxLenght, 0)];
        }

        var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        if (separator.Length > 0 && text.EndsWith(separator, StringComparison.Ordinal))
        {
            text = text[..^separator.Length];
        }
        else if (text.EndsWith('.'))
        {
            text = text[..^1];
        }

        return text;
    }

    public static string GetPercentString(float f) => GetPercentString(3, f);

    /// <summary>
    /// A clock text for <paramref name="t"/> seconds: "1h 02m 05s" from an hour on, else "01:15"; with
    /// <paramref name="isNeedMilli"/> and at most 10 seconds, seconds and hundredths ("07:25").
    /// </summary>
    public static string GetTimeString(float t, bool isNeedMilli = false)
    {
        var span = ToSpan(t);
        var culture = CultureInfo.CurrentCulture;
        if (span.Hours > 0)
        {
            return string.Format(culture, "{0:0}h {1:D2}m {2:D2}s", span.Hours, span.Minutes, span.Seconds);
        }

        if (!isNeedMilli || span.TotalSeconds > 10)
        {
            return string.Format(culture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
        }

        return string.Format(culture, "{0:D2}:{1:D2}", span.Seconds, span.Milliseconds / 10);
    }

    /// <summary>The hours, minutes and seconds components of <paramref name="t"/> seconds.</summary>
    public static void GetTime(float t, out int hours, out int minutes, out int seconds)
    {
        var span = ToSpan(t);
        hours = span.Hours > 0 ? span.Hours : 0;
        minutes = span.Minutes;
        seconds = span.Seconds;
    }

    /// <summary>The amount in groups of three digits split by single spaces: 1234567 → "1 234 567".</summary>
    public static string GetMoneyStringFormat(long money)
    {
        if (money == 0)
        {
            return "0";
        }

        if (money < 0)
        {
            // Grouping goes on the digits alone, so the sign does not end up apart from them.
            var magnitude = unchecked((ulong)-(money + 1)) + 1;
            return CultureInfo.CurrentCulture.NumberFormat.NegativeSign
                   + string.Format(CultureInfo.CurrentCulture, MoneyFormat, magnitude).Trim();
        }

        return string.Format(CultureInfo.CurrentCulture, MoneyFormat, money).Trim();
    }

    /// <summary><paramref name="value"/> with exactly one decimal.</summary>
    public static string GetFloatFormat(float value) =>
        string.Format(CultureInfo.CurrentCulture, "{0:f1}", value).Trim();

    /// <summary>At least six digits with leading zeros: 42 → "000042".</summary>
    public static string GetOdometerStringFormat(long curValue) =>
        curValue.ToString("D6", CultureInfo.CurrentCulture).Trim();

    /// <summary>The date part of <paramref name="newDate"/> in the culture's short date pattern.</summary>
    public static string GetDate(DateTime newDate) =>
        newDate.Date.ToString("d", CultureInfo.CurrentCulture);

    /// <summary>Seconds as a time span; a value that is not a number counts as 0, a huge one as the longest span.</summary>
    private static TimeSpan ToSpan(float t)
    {
        if (float.IsNaN(t))
        {
            return TimeSpan.Zero;
        }

        double seconds = t;
        if (seconds >= TimeSpan.MaxValue.TotalSeconds)
        {
            return TimeSpan.MaxValue;
        }

        if (seconds <= TimeSpan.MinValue.TotalSeconds)
        {
            return TimeSpan.MinValue;
        }

        return TimeSpan.FromSeconds(seconds);
    }
}
