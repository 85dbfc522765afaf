using System.Globalization;

namespace CookieCarver.Game.Purchases;

/// <summary>
/// A price in US dollars written as the player's language writes money: "$1.99" in English, "1,99 $" in
/// Russian. The simulated store quotes dollars; a real one would quote the player's own currency.
/// </summary>
public static class PriceText
{
    public static string InDollars(decimal amount, string? languageCode)
    {
        var format = (NumberFormatInfo)CultureFor(languageCode).NumberFormat.Clone();
        format.CurrencySymbol = "$";

        // The interface's fonts and wrapping know plain spaces; a price is one short line anyway.
        return amount.ToString("C2", format).Replace('\u00A0', ' ').Replace('\u202F', ' ');
    }

    private static CultureInfo CultureFor(string? languageCode)
    {
        var name = languageCode?.Trim().ToUpperInvariant() switch
        {
            null or "" or "EN" => "en-US",
            "RU" => "ru-RU",
            "CN" => "zh-CN",
            "JP" => "ja-JP",
            var code => code.ToLowerInvariant(),
        };
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
    }
}
