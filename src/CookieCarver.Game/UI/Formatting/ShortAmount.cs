using System.Globalization;

namespace CookieCarver.Game.UI;

/// <summary>
/// The short form of a coin amount with a magnitude letter: 999, 1.00K, 12.3K, 123K, 1.00M, 2.14B.
/// The first three digits are kept and the rest dropped, never rounded.
/// </summary>
public static class ShortAmount
{
    private const string MAGNITUDE_LETTERS = "KMBTQX";

    /// <summary>
    /// The part of an amount that its short form shows: the amount itself below 1,000, else its first three
    /// digits with zeros after them (12,345 → 12,300). Amounts with the same shown part read the same.
    /// </summary>
    public static long ShownPart(long amount)
    {
        if (amount is > -1000 and < 1000)
        {
            return amount;
        }

        var scale = 1L;
        for (var rest = amount / 1000; rest != 0; rest /= 10)
        {
            scale *= 10;
        }

        return amount / scale * scale;
    }

    public static string Format(long amount)
    {
        if (amount < 0)
        {
            // Amounts shown are never negative; keep the sign rather than garble the digits.
            return "-" + FormatMagnitude(unchecked((ulong)-(amount + 1)) + 1);
        }

        return FormatMagnitude((ulong)amount);
    }

    private static string FormatMagnitude(ulong amount)
    {
        var digits = amount.ToString(CultureInfo.InvariantCulture);
        var exponent = digits.Length - 1;
        if (exponent < 3)
        {
            return digits;
        }

        var letter = MAGNITUDE_LETTERS[(exponent / 3) - 1];
        var integerDigits = (exponent % 3) + 1;
        var firstThree = digits[..3];
        return integerDigits < 3
            ? firstThree[..integerDigits] + "." + firstThree[integerDigits..] + letter
            : firstThree + letter;
    }
}
