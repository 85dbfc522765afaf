namespace CookieCarver.Game.Policy;

/// <summary>Which layout of the privacy popup to use.</summary>
public enum PolicyViewOrientation
{
    Landscape = 0,
    Portrait = 1,
}
