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

    /// <summary>The map from the drawing's own units to cookie units, for a drawing measured by <see cref="FitBounds.Of"/>.</summary>
    public Matrix3x2 From(FitBounds bounds) => From(bounds.Min, bounds.Max, bounds.Farthest);
}

/// <summary>
/// What fitting needs to know of a drawing made of points: the box round them and how far the farthest lies
/// from the box's middle. A point that is not finite (numbers beyond what a float holds, once transformed),
/// or one too far from the middle to measure, is passed over.
/// </summary>
public readonly record struct FitBounds(Vector2 Min, Vector2 Max, float Farthest)
{
    /// <summary>True when the points enclose no area: there are none, or they lie on one line across or down.</summary>
    public bool IsFlat => !(Max.X > Min.X) || !(Max.Y > Min.Y);

    /// <summary>Measures the points of <paramref name="rings"/> and <paramref name="more"/> together.</summary>
    /// <param name="rings">Enumerated twice: once for the box, once for the farthest point.</param>
    public static FitBounds Of(IEnumerable<Vector2[]> rings, ReadOnlySpan<Vector2> more = default)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var ring in rings)
        {
            Bound(ring, ref min, ref max);
        }

        Bound(more, ref min, ref max);
        var middle = (min + max) / 2;
        var farthest = 0f;
        foreach (var ring in rings)
        {
            farthest = MathF.Max(farthest, FarthestSquared(ring, middle));
        }

        farthest = MathF.Max(farthest, FarthestSquared(more, middle));
        return new FitBounds(min, max, MathF.Sqrt(farthest));
    }

    private static void Bound(ReadOnlySpan<Vector2> points, ref Vector2 min, ref Vector2 max)
    {
        foreach (var p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
    }

    /// <summary>The squared distance of the farthest point from <paramref name="middle"/>.</summary>
    private static float FarthestSquared(ReadOnlySpan<Vector2> points, Vector2 middle)
    {
        var farthest = 0f;
        foreach (var p in points)
        {
            var d = Vector2.DistanceSquared(p, middle);
            if (float.IsFinite(d))
            {
                farthest = MathF.Max(farthest, d);
            }
        }

        return farthest;
    }
}
