using System.Numerics;

namespace CookieCarver.Game.Shapes;

/// <summary>How the open ends of a stroke are drawn.</summary>
internal enum LineCap
{
    Butt,
    Round,
    Square,
}

/// <summary>How a stroke turns a corner.</summary>
internal enum LineJoin
{
    Miter,
    Round,
    Bevel,
}

/// <summary>How wide a stroke is and how it ends and turns, in the element's own units.</summary>
internal readonly record struct StrokeStyle(float Width, LineCap Cap, LineJoin Join, float MiterLimit);

/// <summary>
/// Convex polygons kept one after another in a single list, for a stroke's band and for a drawing's many
/// strokes at once: their union is what the strokes paint.
/// </summary>
internal sealed class ConvexPieces
{
    private readonly List<Vector2> _corners = [];
    private readonly List<int> _ends = [];

    public int Count => _ends.Count;

    public int CornerCount => _corners.Count;

    public ReadOnlySpan<Vector2> this[int piece] =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corners)[(piece == 0 ? 0 : _ends[piece - 1]).._ends[piece]];

    public Span<Vector2> Corners => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corners);

    public void Add(Vector2 corner) => _corners.Add(corner);

    /// <summary>Ends the piece begun since the last one; fewer than three corners is no piece.</summary>
    public void End()
    {
        var start = _ends.Count == 0 ? 0 : _ends[^1];
        if (_corners.Count - start < 3)
        {
            _corners.RemoveRange(start, _corners.Count - start);
            return;
        }

        _ends.Add(_corners.Count);
    }
}

/// <summary>
/// The band a stroke paints along a line of points, as convex pieces whose union is the band: a rectangle
/// along each segment, a wedge or a fan at each corner by the join, and the caps at the open ends.
/// </summary>
internal static class StrokeBand
{
    private const int MaxRoundSteps = 64;

    /// <summary>Adds the band of one subpath, made in its own units and carried by <paramref name="transform"/>.</summary>
    /// <param name="tolerance">How far a round cap or join may stray from the true circle, in the subpath's units.</param>
    public static void Add(ConvexPieces into, ReadOnlySpan<Vector2> line, bool closed, StrokeStyle style, Matrix3x2 transform, float tolerance)
    {
        var half = style.Width / 2f;
        if (!(half > 0f))
        {
            return;
        }

        // Repeated points draw nothing; a closed line need not repeat its first point at the end.
        Span<Vector2> points = line.Length <= 256 ? stackalloc Vector2[line.Length] : new Vector2[line.Length];
        var count = 0;
        foreach (var p in line)
        {
            if (count == 0 || Vector2.DistanceSquared(p, points[count - 1]) > 1e-12f * half * half)
            {
                points[count++] = p;
            }
        }

        if (closed && count > 1 && Vector2.DistanceSquared(points[0], points[count - 1]) <= 1e-12f * half * half)
        {
            count--;
        }

        points = points[..count];
        var step = RoundStep(half, tolerance);
        if (count == 1)
        {
            // A subpath of no length shows only its caps: a dot or a square.
            if (style.Cap == LineCap.Round)
            {
                Disc(into, points[0], half, step, transform);
            }
            else if (style.Cap == LineCap.Square)
            {
                Quad(into, points[0] + new Vector2(-half, -half), points[0] + new Vector2(half, -half), points[0] + new Vector2(half, half), points[0] + new Vector2(-half, half), transform);
            }

            return;
        }

        closed &= count > 2;
        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            var n = Normal(b - a) * half;
            Quad(into, a + n, b + n, b - n, a - n, transform);
        }

        for (var i = closed ? 0 : 1; i < (closed ? count : count - 1); i++)
        {
            var before = points[(i + count - 1) % count];
            var at = points[i];
            var after = points[(i + 1) % count];
            Join(into, before, at, after, half, style, step, transform);
        }

        if (!closed)
        {
            Cap(into, points[0], points[1], half, style.Cap, step, transform);
            Cap(into, points[count - 1], points[count - 2], half, style.Cap, step, transform);
        }
    }

    /// <summary>The angle between the points of a round cap or join that keeps it within the tolerance.</summary>
    private static float RoundStep(float radius, float tolerance)
    {
        var least = MathF.Tau / MaxRoundSteps;
        if (tolerance >= radius)
        {
            return MathF.PI / 2f;
        }

        return MathF.Max(2f * MathF.Acos(1f - (tolerance / radius)), least);
    }

    private static Vector2 Normal(Vector2 along)
    {
        var d = Vector2.Normalize(along);
        return new Vector2(-d.Y, d.X);
    }

    private static void Join(ConvexPieces into, Vector2 before, Vector2 at, Vector2 after, float half, StrokeStyle style, float step, Matrix3x2 transform)
    {
        var d0 = Vector2.Normalize(at - before);
        var d1 = Vector2.Normalize(after - at);
        var cross = (d0.X * d1.Y) - (d0.Y * d1.X);
        var dot = Vector2.Dot(d0, d1);
        if (MathF.Abs(cross) < 1e-6f)
        {
            if (dot > 0f)
            {
                return;
            }

            // Turning straight back: a round join is the whole end of the band, the others show nothing past it.
            if (style.Join == LineJoin.Round)
            {
                Disc(into, at, half, step, transform);
            }

            return;
        }

        // The gap between the two segments' rectangles lies on the outside of the turn.
        var side = cross > 0 ? -1f : 1f;
        var o0 = at + (new Vector2(-d0.Y, d0.X) * half * side);
        var o1 = at + (new Vector2(-d1.Y, d1.X) * half * side);
        switch (style.Join)
        {
            case LineJoin.Miter:
            {
                // The miter's length over the stroke's width is 1 / sin(θ / 2), θ the angle between the segments.
                var halfTurnCos = MathF.Sqrt(MathF.Max(0f, (1f + dot) / 2f));
                if (halfTurnCos > 0f && 1f / halfTurnCos <= style.MiterLimit)
                {
                    var bisector = Vector2.Normalize((o0 - at) + (o1 - at));
                    var tip = at + (bisector * (half / halfTurnCos));
                    Quad(into, at, o0, tip, o1, transform);
                }
                else
                {
                    Triangle(into, at, o0, o1, transform);
                }

                break;
            }

            case LineJoin.Round:
                Fan(into, at, o0 - at, MathF.Acos(Math.Clamp(dot, -1f, 1f)) * -side, half, step, transform);
                break;
            default:
                Triangle(into, at, o0, o1, transform);
                break;
        }
    }

    /// <summary>The cap at <paramref name="end"/>, where the line arrives from <paramref name="inner"/>.</summary>
    private static void Cap(ConvexPieces into, Vector2 end, Vector2 inner, float half, LineCap cap, float step, Matrix3x2 transform)
    {
        var outward = Vector2.Normalize(end - inner);
        var n = new Vector2(-outward.Y, outward.X) * half;
        switch (cap)
        {
            case LineCap.Round:
                Fan(into, end, n, -MathF.PI, half, step, transform);
                break;
            case LineCap.Square:
                var ahead = outward * half;
                Quad(into, end + n, end + n + ahead, end - n + ahead, end - n, transform);
                break;
        }
    }

    /// <summary>A fan about <paramref name="centre"/> from the arm <paramref name="from"/>, turning by <paramref name="angle"/> (at most half a turn).</summary>
    private static void Fan(ConvexPieces into, Vector2 centre, Vector2 from, float angle, float radius, float step, Matrix3x2 transform)
    {
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(angle) / step), 1, MaxRoundSteps / 2);
        into.Add(Vector2.Transform(centre, transform));
        var start = MathF.Atan2(from.Y, from.X);
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(start + (angle * i / steps));
            into.Add(Vector2.Transform(centre + (new Vector2(cos, sin) * radius), transform));
        }

        into.End();
    }

    private static void Disc(ConvexPieces into, Vector2 centre, float radius, float step, Matrix3x2 transform)
    {
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 8, MaxRoundSteps);
        for (var i = 0; i < steps; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / steps);
            into.Add(Vector2.Transform(centre + (new Vector2(cos, sin) * radius), transform));
        }

        into.End();
    }

    private static void Triangle(ConvexPieces into, Vector2 a, Vector2 b, Vector2 c, Matrix3x2 transform)
    {
        into.Add(Vector2.Transform(a, transform));
        into.Add(Vector2.Transform(b, transform));
        into.Add(Vector2.Transform(c, transform));
        into.End();
    }

    private static void Quad(ConvexPieces into, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Matrix3x2 transform)
    {
        into.Add(Vector2.Transform(a, transform));
        into.Add(Vector2.Transform(b, transform));
        into.Add(Vector2.Transform(c, transform));
        into.Add(Vector2.Transform(d, transform));
        into.End();
    }
}
