namespace CookieCarver.Game.Localization;

/// <summary>
/// Names of the device languages that the text sources know, as the engine reports them
/// (<c>ApplicationInfo.SystemLanguage</c>: "English", "Russian", "Chinese (Simplified)", …).
/// </summary>
public static class SystemLanguage
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string Japanese = "Japanese";
    public const string German = "German";
    public const string Portuguese = "Portuguese";
    public const string Korean = "Korean";

    /// <summary>
    /// The name with everything but letters dropped, so that "Chinese (Simplified)" and "ChineseSimplified"
    /// are the same language; "" for none.
    /// </summary>
    public static string Normalize(string? systemLanguage)
    {
        if (string.IsNullOrEmpty(systemLanguage))
        {
            return string.Empty;
        }

        var letters = new System.Text.StringBuilder(systemLanguage.Length);
        foreach (var c in systemLanguage)
        {
            if (char.IsLetter(c))
            {
                letters.Append(c);
            }
        }

        return letters.ToString();
    }
}
