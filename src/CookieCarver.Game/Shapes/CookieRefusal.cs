namespace CookieCarver.Game.Shapes;

/// <summary>Why a picture or an outline cannot become a cookie.</summary>
public enum CookieRefusal
{
    /// <summary>The file is missing, unreadable, not a picture or an SVG, or an SVG that cannot be read as drawn (text, a reference loop).</summary>
    Unreadable,

    /// <summary>Nothing in it would be the shape.</summary>
    Empty,

    /// <summary>Some of it is narrower than two pieces even at the finest cracking.</summary>
    TooThin,

    /// <summary>The file, the picture or the outline is bigger than a cookie can be made from.</summary>
    TooLarge,
}

/// <summary>A picture or outline that cannot become a cookie; the message says which and why, in a player's words.</summary>
public sealed class CookieRefusedException(CookieRefusal reason, string message) : Exception(message)
{
    public CookieRefusal Reason { get; } = reason;
}
