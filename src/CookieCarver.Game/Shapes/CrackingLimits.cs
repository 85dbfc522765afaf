namespace CookieCarver.Game.Shapes;

/// <summary>How coarsely and how finely a cookie can be cracked, in pieces across.</summary>
public static class CrackingLimits
{
    public const int MinCells = 6;
    public const int MaxCells = 120;
}
