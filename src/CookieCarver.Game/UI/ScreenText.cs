using System.Globalization;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Localization;

namespace CookieCarver.Game.UI;

/// <summary>Texts that screens build from the text table.</summary>
public static class ScreenText
{
    /// <summary>
    /// The text of <paramref name="key"/> used as a format with one argument. A broken format in the text
    /// table shows the text as written (and is logged) instead of taking the screen down.
    /// </summary>
    public static string Format(string key, int value) => Format(key, (object)value);

    /// <summary>The text of <paramref name="key"/> with <paramref name="value"/> in its place.</summary>
    public static string Format(string key, object value) => Format(key, [value]);

    /// <summary>The text of <paramref name="key"/> with <paramref name="values"/> in the places of {0}, {1}, ….</summary>
    public static string Format(string key, params object[] values)
    {
        var format = KelLocalizationManager.Instance.GetLocalText(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, values);
        }
        catch (FormatException)
        {
            Log.Error("The text of '" + key + "' is not a valid format: " + format);
            return format;
        }
    }
}
