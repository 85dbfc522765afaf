/*
 * Pins down the short form of amounts, three leading digits with a magnitude letter, in two places
 * that must agree: ShortAmount.Format and the ShortText of a NumberValue. It also holds the
 * counter to allocating nothing when it shows amounts again, and the format to ignoring the
 * current culture.
 */
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI.Formatting;

public sealed class ShortAmountTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1999 gives 1.99K and 999999 stays 999K instead of becoming
    /// 1.00M. long.MinValue is listed because its absolute value does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.00K")]
    [InlineData(1999L, "1.99K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(100000L, "100K")]
    [InlineData(123456L, "123K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1.00M")]
    [InlineData(1000001L, "1.00M")]
    [InlineData(98765432L, "98.7M")]
    [InlineData(2147483646L, "2.14B")]
    [InlineData(999999999999L, "999B")]
    [InlineData(1234567890123L, "1.23T")]
    [InlineData(long.MaxValue, "9.22X")]
    [InlineData(-1500L, "-1.50K")]
    [InlineData(long.MinValue, "-9.22X")]
    public void Amount_keeps_three_digits_and_a_magnitude_letter(long amount, string expected)
    {
        Assert.Equal(expected, ShortAmount.Format(amount));
        Assert.Equal(expected, new NumberValue { Value = amount }.ShortText);
    }

    [Fact]
    public void A_counter_reads_as_the_short_form_of_every_amount_and_counting_again_allocates_nothing()
    {
        // Amounts around every step of the short form: below 1,000, at each digit and magnitude boundary,
        // and both ends of the range.
        var amounts = new List<long> { long.MinValue, long.MaxValue, -1000, -999 };
        // Stops at 18 because 9 * 10^18 + 7 still fits in a long, while 10^19 does not.
        for (var exponent = 0; exponent <= 18; exponent++)
        {
            var power = (long)Math.Pow(10, exponent);
            amounts.AddRange([power - 1, power, power + 1, (power * 9) + 7]);
        }

        var counter = new NumberValue();
        foreach (var amount in amounts)
        {
            counter.Value = amount;
            Assert.Equal(ShortAmount.Format(amount), counter.ShortText);
        }

        // A first pass over the same amounts, across the step at 1,000, so that the measured pass
        // below only repeats texts the counter has already shown.
        for (var amount = 880L; amount <= 1440; amount++)
        {
            counter.Value = amount;
            _ = counter.ShortText;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var amount = 880L; amount <= 1440; amount++)
        {
            counter.Value = amount;
            _ = counter.ShortText;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Under 1,000 even amounts a counter has never shown make no text.
        var fresh = new NumberValue();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var amount = 0L; amount < 1000; amount++)
        {
            fresh.Value = amount;
            _ = fresh.ShortText;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Short_form_ignores_the_culture()
    {
        using var culture = new CultureScope(CultureScope.CommaDecimal());

        Assert.Equal("12.3K", ShortAmount.Format(12345));
    }
}
