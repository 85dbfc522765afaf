using System.Globalization;

namespace CookieCarver.Game.Tests.UI.Formatting;

/// <summary>Runs a test under a chosen current culture and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(CultureInfo culture)
    {
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>The invariant culture with a comma for the decimal separator, as many locales write it.</summary>
    public static CultureInfo CommaDecimal()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return culture;
    }

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
