namespace CookieCarver.Engine.UI;

/// <summary>What a sprite is: a picture from assets/images or a shape drawn by the host.</summary>
public enum SpriteShape
{
    Rectangle = 0,
    RoundedRectangle = 1,

    /// <summary>An ellipse filling the rectangle (a circle in a square one).</summary>
    Circle = 2,

    /// <summary>A rounded rectangle whose corner radius is half its shorter side.</summary>
    Pill = 3,

    /// <summary>A picture file.</summary>
    Picture = 4,
}
