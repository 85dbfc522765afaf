/*
 * Checks how PriceText.InDollars turns an amount and a language code, which may be null or in
 * lower case, into a dollar price.
 */
using CookieCarver.Game.Purchases;

namespace CookieCarver.Game.Tests.Purchases;

public sealed class PriceTextTests
{
    [Theory]
    [InlineData("EN", 1.99, "$1.99")]
    [InlineData(null, 1.99, "$1.99")]
    [InlineData("RU", 1.99, "1,99 $")]
    [InlineData("ru", 1234.5, "1 234,50 $")]
    [InlineData("DE", 1.99, "1,99 $")]
    [InlineData("EN", 1234.5, "$1,234.50")]
    public void A_price_is_written_as_the_language_writes_money(string? language, double amount, string expected)
    {
        // The amount arrives as a double because an attribute argument cannot be a decimal.
        Assert.Equal(expected, PriceText.InDollars((decimal)amount, language));
    }

    [Fact]
    public void A_language_the_system_has_no_culture_for_is_written_as_in_english_or_in_its_own_way_but_always_in_dollars()
    {
        var text = PriceText.InDollars(1.99m, "QQ");

        // Checks the parts and not one layout, since the form used for such a code is left open.
        Assert.Contains("$", text, StringComparison.Ordinal);
        Assert.Contains("1", text, StringComparison.Ordinal);
        Assert.Contains("99", text, StringComparison.Ordinal);
    }
}
