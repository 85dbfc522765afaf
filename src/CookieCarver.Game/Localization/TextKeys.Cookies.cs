namespace CookieCarver.Game.Localization;

/// <summary>Texts about the player's own cookies.</summary>
public static partial class TextKeys
{
    /// <summary>Format: a dropped picture or outline is now the cookie, {0} = its file name.</summary>
    public const string COOKIE_DROPPED = "cookie_dropped";

    /// <summary>Format: a dropped cookie waits for the next attempt, {0} = its file name.</summary>
    public const string COOKIE_NEXT = "cookie_next";

    /// <summary>Format: a dropped file cannot become a cookie, {0} = why (the file's name first).</summary>
    public const string COOKIE_REFUSED = "cookie_refused";

    /// <summary>Format: several files in cookies/ cannot become cookies, {0} = why the first cannot, {1} = how many more.</summary>
    public const string COOKIES_REFUSED = "cookies_refused";
}
