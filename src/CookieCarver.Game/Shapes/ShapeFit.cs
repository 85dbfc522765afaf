using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// Where a picture's or an outline's drawing goes on the cookie: centred on its bounds and scaled, the
/// same both ways, until its farthest point lies <see cref="Radius"/> from <see cref="Center"/>. Pictures
/// and SVG count y downwards; the cookie counts it upwards, so the drawing is turned the right way up.
/// </summary>
public readonly record struct ShapeFit(Vector2 Center, float Radius)
{
    /// <summary>The area the game's shapes are kept within, leaving outer pieces all round.</summary>
    public const float DefaultRadius = 0.8f;

    public static ShapeFit Default => new(Vector2.Zero, DefaultRadius);

    /// <summary>The map from the drawing's own units to cookie units.</summary>
    /// <param name="min">The drawing's bounds, smallest corner.</param>
    /// <param name="farthest">How far the drawing's farthest point lies from the middle of its bounds.</param>
    public Matrix3x2 From(Vector2 min, Vector2 max, float farthest)
    {
        var scale = farthest > 0 ? Radius / farthest : 1f;
        var middle = (min + max) / 2;
        return Matrix3x2.CreateTranslation(-middle) * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(Center);
    }
}
