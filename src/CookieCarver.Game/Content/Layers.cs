namespace CookieCarver.Game.Content;

/// <summary>The physics layers of the game's scenes.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>The cookie's flat touch surface: the needle's aim ray hits only this.</summary>
    public const int CookieSurface = 8;

    /// <summary>The breakable pieces.</summary>
    public const int CookiePieces = 9;

    public const int Needle = 10;
}
