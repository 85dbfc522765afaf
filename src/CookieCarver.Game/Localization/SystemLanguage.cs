using System.Globalization;

namespace CookieCarver.Game.Localization;

/// <summary>
/// The device's language by name, as the text sources map it to their language codes.
/// </summary>
public static class SystemLanguage
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string ChineseTraditional = "ChineseTraditional";
    public const string Japanese = "Japanese";
    public const string German = "German";
    public const string Portuguese = "Portuguese";
    public const string Korean = "Korean";
    public const string Unknown = "Unknown";

    /// <summary>The language of a culture; languages the game has no use for are <see cref="Unknown"/>.</summary>
    public static string FromCulture(CultureInfo? culture) => FromCultureName(culture?.Name);

    /// <summary>
    /// The language of a culture or locale name: "ru-RU", "pt_BR.UTF-8", "zh-Hans", "zh-TW" and the like.
    /// </summary>
    public static string FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return Unknown;
        }

        var parts = name.Trim().Split('-', '_', '.', '@');
        return parts[0].ToLowerInvariant() switch
        {
            "en" => English,
            "ru" => Russian,
            "ja" => Japanese,
            "de" => German,
            "pt" => Portuguese,
            "ko" => Korean,
            "zh" => IsTraditionalChinese(parts) ? ChineseTraditional : ChineseSimplified,
            _ => Unknown,
        };
    }

    /// <summary>The language that a language code stands for ("RU" → Russian), or null for an unknown code.</summary>
    public static string? FromCode(string? code) => code?.Trim().ToUpperInvariant() switch
    {
        "EN" => English,
        "RU" => Russian,
        "CN" => ChineseSimplified,
        "JP" => Japanese,
        "DE" => German,
        "PT" => Portuguese,
        "KO" => Korean,
        _ => null,
    };

    private static bool IsTraditionalChinese(string[] parts)
    {
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return true;
                case "HANS":
                    return false;
            }
        }

        return false;
    }
}
