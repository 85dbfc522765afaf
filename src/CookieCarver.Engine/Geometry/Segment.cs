using System.Numerics;

namespace CookieCarver.Engine.Geometry;

/// <summary>Plain maths on a line segment in the plane: the point of it closest to another point.</summary>
public static class Segment
{
    /// <summary>
    /// How far along the segment from the origin to <paramref name="along"/> its point closest to
    /// <paramref name="offset"/> lies: 0 at the origin, 1 at the far end; 0 for a segment of no length.
    /// </summary>
    /// <param name="offset">The point, from the segment's start.</param>
    /// <param name="along">The segment's far end, from its start.</param>
    public static float ClosestAlong(Vector2 offset, Vector2 along)
    {
        var length = along.LengthSquared();
        return length <= 0f ? 0f : Math.Clamp(Vector2.Dot(offset, along) / length, 0f, 1f);
    }

    /// <summary>The point of the segment from <paramref name="a"/> to <paramref name="b"/> closest to <paramref name="p"/>.</summary>
    public static Vector2 ClosestPoint(Vector2 p, Vector2 a, Vector2 b)
    {
        var along = b - a;
        return a + (along * ClosestAlong(p - a, along));
    }
}
