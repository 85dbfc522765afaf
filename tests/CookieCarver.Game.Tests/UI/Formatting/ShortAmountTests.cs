using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI.Formatting;

public sealed class ShortAmountTests
{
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
    public void Short_form_ignores_the_culture()
    {
        using var culture = new CultureScope(CultureScope.CommaDecimal());

        Assert.Equal("12.3K", ShortAmount.Format(12345));
    }
}
