using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// The shape to carve, in cookie units: the cookie is a disc of radius 1 centred at the origin with
/// y pointing up the screen, and a point belongs to the shape when <see cref="Contains"/> says so.
/// Shapes are built from a few primitives and combined; the level file describes them the same way.
/// </summary>
public sealed class CookieShape
{
    private readonly Func<Vector2, bool> _contains;

    /// <param name="contains">
    /// Asked from several threads at once while a cookie is cracked, so it must only look, never change anything.
    /// </param>
    public CookieShape(string name, Func<Vector2, bool> contains)
    {
        Name = name;
        _contains = contains;
    }

    public string Name { get; }

    public bool Contains(Vector2 point) => _contains(point);

    /// <summary>The same region under another name.</summary>
    public CookieShape Named(string name) => new(name, _contains);

    public static CookieShape Circle(float radius) => Circle(Vector2.Zero, radius);

    public static CookieShape Circle(Vector2 center, float radius)
    {
        var squared = radius * radius;
        return new("circle", p => Vector2.DistanceSquared(p, center) <= squared);
    }

    /// <summary>An ellipse with half-axes <paramref name="radii"/>, turned by <paramref name="degrees"/> anticlockwise.</summary>
    public static CookieShape Ellipse(Vector2 center, Vector2 radii, float degrees = 0f)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return new("ellipse", p =>
        {
            var d = p - center;
            var x = ((d.X * cos) - (d.Y * sin)) / radii.X;
            var y = ((d.X * sin) + (d.Y * cos)) / radii.Y;
            return (x * x) + (y * y) <= 1f;
        });
    }

    /// <summary>A rectangle of full <paramref name="size"/>, turned by <paramref name="degrees"/> anticlockwise.</summary>
    public static CookieShape Rect(Vector2 center, Vector2 size, float degrees = 0f)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var half = size / 2;
        return new("rect", p =>
        {
            var d = p - center;
            var x = (d.X * cos) - (d.Y * sin);
            var y = (d.X * sin) + (d.Y * cos);
            return MathF.Abs(x) <= half.X && MathF.Abs(y) <= half.Y;
        });
    }

    /// <summary>A stroke with round ends: every point within <paramref name="radius"/> of the segment.</summary>
    public static CookieShape Capsule(Vector2 from, Vector2 to, float radius)
    {
        var squared = radius * radius;
        var along = to - from;
        var length = along.LengthSquared();
        return new("capsule", p =>
        {
            // The closest point of the segment, as the engine's geometry finds it: the shape reading uses nothing of the engine.
            var t = length <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - from, along) / length, 0f, 1f);
            return Vector2.DistanceSquared(p, from + (along * t)) <= squared;
        });
    }

    /// <summary>A star with <paramref name="points"/> tips, the first one at <paramref name="degrees"/> (90 points up).</summary>
    public static CookieShape Star(Vector2 center, int points, float outerRadius, float innerRadius, float degrees = 90f)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (degrees * MathF.PI / 180f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = center + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        return Polygon("star", corners);
    }

    /// <summary>A closed polygon, by the even-odd rule.</summary>
    public static CookieShape Polygon(string name, IReadOnlyList<Vector2> corners)
    {
        var copy = corners.ToArray();
        return new(name, p => InsidePolygon(p, copy));
    }

    public static CookieShape Union(IReadOnlyList<CookieShape> parts)
    {
        var copy = parts.ToArray();
        return new("union", p =>
        {
            foreach (var part in copy)
            {
                if (part.Contains(p))
                {
                    return true;
                }
            }

            return false;
        });
    }

    public static CookieShape Intersection(IReadOnlyList<CookieShape> parts)
    {
        var copy = parts.ToArray();
        return new("intersection", p =>
        {
            foreach (var part in copy)
            {
                if (!part.Contains(p))
                {
                    return false;
                }
            }

            return copy.Length > 0;
        });
    }

    /// <summary><paramref name="from"/> with every one of <paramref name="cuts"/> taken out of it.</summary>
    public static CookieShape Difference(CookieShape from, IReadOnlyList<CookieShape> cuts)
    {
        var copy = cuts.ToArray();
        return new("difference", p =>
        {
            if (!from.Contains(p))
            {
                return false;
            }

            foreach (var cut in copy)
            {
                if (cut.Contains(p))
                {
                    return false;
                }
            }

            return true;
        });
    }

    /// <summary><paramref name="count"/> copies of the shape turned evenly about <paramref name="center"/>: petals, arms, spokes.</summary>
    public static CookieShape Repeat(CookieShape shape, int count, Vector2 center)
    {
        var turns = new (float Sin, float Cos)[count];
        for (var i = 0; i < count; i++)
        {
            turns[i] = MathF.SinCos(-MathF.Tau * i / count);
        }

        return new("repeat", p =>
        {
            var d = p - center;
            foreach (var (sin, cos) in turns)
            {
                if (shape.Contains(center + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos))))
                {
                    return true;
                }
            }

            return false;
        });
    }

    /// <summary>The shape together with its mirror image across the upright line x = <paramref name="axisX"/>.</summary>
    public static CookieShape Mirror(CookieShape shape, float axisX = 0f) =>
        new("mirror", p => shape.Contains(p) || shape.Contains(new Vector2((2 * axisX) - p.X, p.Y)));

    public static bool InsidePolygon(Vector2 p, IReadOnlyList<Vector2> corners)
    {
        var inside = false;
        for (int i = 0, j = corners.Count - 1; i < corners.Count; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
