/*
 * Checks the text helpers of StringParser with literal inputs and expected strings. Tests whose
 * result could depend on the culture set one through CultureScope, which restores the old culture
 * when disposed, so they do not rely on the machine's settings or affect later tests.
 */
using System.Globalization;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI.Formatting;

public sealed class StringParserTests
{
    /// <summary>
    /// The text is cut to maxLength characters, not rounded, and then loses a separator left at its
    /// end: 45.678 at length 3 becomes "45." and then "45". Length 0 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(3, 45.678f, "45")]
    [InlineData(3, 5.5f, "5.5")]
    [InlineData(3, 100f, "100")]
    [InlineData(3, 7f, "7")]
    [InlineData(4, 45.678f, "45.6")]
    [InlineData(2, 5.5f, "5")]
    [InlineData(5, 1234.5f, "1234")]
    [InlineData(0, 12f, "")]
    public void Percent_text_is_cut_and_loses_a_trailing_point(int maxLength, float value, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, StringParser.GetPercentString(maxLength, value));
    }

    /// <summary>
    /// Without a length argument the results match a limit of 3: "45," loses its comma, while "5,5"
    /// fits whole.
    /// </summary>
    [Theory]
    [InlineData(45.678f, "45")]
    [InlineData(5.5f, "5,5")]
    public void Percent_text_drops_the_cultures_own_trailing_separator(float value, string expected)
    {
        using var culture = new CultureScope(CultureScope.CommaDecimal());

        Assert.Equal(expected, StringParser.GetPercentString(value));
    }

    /// <summary>
    /// Hundredths appear only when asked for and only up to 10 seconds: 9.5 gives 09:50, but 10.5
    /// gives 00:10 as minutes and seconds. Whole days are dropped, so 86400 reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(75f, false, "01:15")]
    [InlineData(0f, false, "00:00")]
    [InlineData(3725f, false, "1h 02m 05s")]
    [InlineData(3725f, true, "1h 02m 05s")]
    [InlineData(9.5f, true, "09:50")]
    [InlineData(7.25f, true, "07:25")]
    [InlineData(10f, true, "10:00")]
    [InlineData(10.5f, true, "00:10")]
    [InlineData(10.5f, false, "00:10")]
    [InlineData(86400f, false, "00:00")]
    [InlineData(float.NaN, false, "00:00")]
    public void Time_text_follows_the_largest_component(float seconds, bool needMilli, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, StringParser.GetTimeString(seconds, needMilli));
    }

    /// <summary>
    /// These values are far beyond any integer number of seconds, so only a non-empty text is
    /// required, not a particular one.
    /// </summary>
    [Fact]
    public void Time_text_of_a_huge_value_does_not_throw()
    {
        Assert.NotEmpty(StringParser.GetTimeString(float.PositiveInfinity));
        Assert.NotEmpty(StringParser.GetTimeString(float.MaxValue, true));
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1: the day is dropped and 1, 1, 1 remain, not 25 hours.
    /// </summary>
    [Theory]
    [InlineData(3725f, 1, 2, 5)]
    [InlineData(75f, 0, 1, 15)]
    [InlineData(90061f, 1, 1, 1)]
    public void Time_components_take_hours_only_from_the_hours_component(float seconds, int hours, int minutes, int secs)
    {
        StringParser.GetTime(seconds, out var h, out var m, out var s);

        Assert.Equal((hours, minutes, secs), (h, m, s));
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(5L, "5")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1 000")]
    [InlineData(1234567L, "1 234 567")]
    [InlineData(long.MaxValue, "9 223 372 036 854 775 807")]
    [InlineData(-1234L, "-1 234")]
    public void Money_text_groups_digits_by_three(long money, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, StringParser.GetMoneyStringFormat(money));
    }

    /// <summary>
    /// Six is a minimum width: shorter numbers are padded with zeros, and 1234567 keeps its seven
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(42L, "000042")]
    [InlineData(0L, "000000")]
    [InlineData(1234567L, "1234567")]
    public void Odometer_text_has_at_least_six_digits(long value, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, StringParser.GetOdometerStringFormat(value));
    }

    [Fact]
    public void Float_and_date_texts_follow_the_current_culture()
    {
        using (new CultureScope(CultureInfo.InvariantCulture))
        {
            // Rounded to one decimal, unlike the percent text, which is cut: 2.46 gives 2.5.
            Assert.Equal("2.5", StringParser.GetFloatFormat(2.46f));
            Assert.Equal("12/31/2024", StringParser.GetDate(new DateTime(2024, 12, 31, 23, 59, 0, DateTimeKind.Local)));
        }

        using (new CultureScope(CultureScope.CommaDecimal()))
        {
            Assert.Equal("2,0", StringParser.GetFloatFormat(2f));
        }
    }
}
