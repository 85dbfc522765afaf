using System.Numerics;

namespace CookieCarver.Engine.Geometry;

/// <summary>
/// Plain maths on polygons in the plane, corner by corner: signed area and centroid, bounds, clipping to a
/// half-plane or a disc, insetting a convex polygon, and the turn of its tightest box.
/// </summary>
public static class Polygon
{
    // Room on the stack for a polygon's corners while it is cut; larger ones are cut on the heap.
    private const int StackCorners = 64;

    /// <summary>The z of the cross product of two vectors in the plane: positive when v turns anticlockwise from u.</summary>
    public static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    /// <summary>The unit normal pointing into an anticlockwise polygon.</summary>
    public static Vector2 InwardNormal(Vector2 edge)
    {
        var length = edge.Length();
        return length < 1e-9f ? Vector2.Zero : new Vector2(-edge.Y, edge.X) / length;
    }

    /// <summary>
    /// Keeps the side of the line where dot(p, normal) ≤ offset, written into <paramref name="into"/>
    /// (room for one corner more than the polygon has); returns how many corners are left, or -1 when
    /// the whole polygon is kept and nothing was written.
    /// </summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> polygon, Vector2 normal, float offset, Span<Vector2> into)
    {
        // Most lines pass the polygon by (a piece's far neighbours): one look at every corner says so.
        var n = polygon.Length;
        var outside = false;
        for (var i = 0; i < n && !outside; i++)
        {
            outside = Vector2.Dot(polygon[i], normal) - offset > 0;
        }

        if (!outside)
        {
            return -1;
        }

        var count = 0;
        var p = polygon[0];
        var dp = Vector2.Dot(p, normal) - offset;
        for (var i = 1; i <= n; i++)
        {
            var q = polygon[i == n ? 0 : i];
            var dq = Vector2.Dot(q, normal) - offset;
            if (dp <= 0)
            {
                into[count++] = p;
            }

            if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0))
            {
                into[count++] = p + ((q - p) * (dp / (dp - dq)));
            }

            p = q;
            dp = dq;
        }

        return count;
    }

    /// <summary>
    /// Cuts the first <paramref name="count"/> corners of <paramref name="polygon"/> by the half-plane, as
    /// <see cref="ClipHalfPlane"/>: what is left is in <paramref name="polygon"/> again (the two spans trade
    /// places when anything was cut), and <paramref name="count"/> says how many corners it has.
    /// </summary>
    public static void Cut(ref Span<Vector2> polygon, ref Span<Vector2> spare, ref int count, Vector2 normal, float offset)
    {
        var kept = ClipHalfPlane(polygon[..count], normal, offset, spare);
        if (kept < 0)
        {
            return;
        }

        count = kept;
        var swap = polygon;
        polygon = spare;
        spare = swap;
    }

    /// <summary>
    /// A convex anticlockwise polygon cut to the disc: the parts outside are replaced by arcs of the
    /// rim, fine enough that the edge looks round.
    /// </summary>
    public static List<Vector2> ClipToDisc(List<Vector2> polygon, float radius)
    {
        var r2 = radius * radius;
        var allInside = true;
        foreach (var p in polygon)
        {
            allInside &= p.LengthSquared() <= r2;
        }

        if (allInside)
        {
            return polygon;
        }

        // The boundary walked in order: corners inside the disc, and the points where it leaves and re-enters.
        var walk = new List<(Vector2 Point, bool Leaves)>();
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            var pInside = p.LengthSquared() <= r2;
            if (pInside)
            {
                walk.Add((p, false));
            }

            // Where p + t (q − p) meets the circle.
            var d = q - p;
            var a = d.LengthSquared();
            var b = 2 * Vector2.Dot(p, d);
            var c = p.LengthSquared() - r2;
            var discriminant = (b * b) - (4 * a * c);
            if (a <= 0 || discriminant < 0)
            {
                continue;
            }

            var root = MathF.Sqrt(discriminant);
            var t1 = (-b - root) / (2 * a);
            var t2 = (-b + root) / (2 * a);
            if (!pInside && t1 > 0 && t1 < 1)
            {
                walk.Add((p + (d * t1), false));
            }

            if (t2 > 0 && t2 < 1 && (pInside || (t1 > 0 && t1 < 1)))
            {
                walk.Add((p + (d * t2), true));
            }
        }

        if (walk.Count == 0)
        {
            return new List<Vector2>();
        }

        const float step = 0.07f;
        var result = new List<Vector2>(walk.Count + 8);
        for (var i = 0; i < walk.Count; i++)
        {
            result.Add(walk[i].Point);
            if (!walk[i].Leaves)
            {
                continue;
            }

            var from = MathF.Atan2(walk[i].Point.Y, walk[i].Point.X);
            var next = walk[(i + 1) % walk.Count].Point;
            var sweep = MathF.Atan2(next.Y, next.X) - from;
            while (sweep < 0)
            {
                sweep += MathF.Tau;
            }

            var steps = (int)(sweep / step);
            for (var k = 1; k <= steps; k++)
            {
                var angle = from + (sweep * k / (steps + 1));
                result.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }

        return result;
    }

    /// <summary>Shrinks a convex polygon by moving every edge inwards by <paramref name="distance"/>.</summary>
    public static Vector2[] InsetConvex(ReadOnlySpan<Vector2> polygon, float distance)
    {
        var n = polygon.Length;
        Span<Vector2> cut = n < StackCorners / 2 ? stackalloc Vector2[StackCorners] : new Vector2[2 * n];
        Span<Vector2> spare = n < StackCorners / 2 ? stackalloc Vector2[StackCorners] : new Vector2[2 * n];
        polygon.CopyTo(cut);
        var count = n;
        var ccw = SignedArea(polygon) > 0;
        for (var i = 0; i < n && count >= 3; i++)
        {
            var p = polygon[i];
            var edge = polygon[(i + 1) % n] - p;
            var length = edge.Length();
            if (length < 1e-6f)
            {
                continue;
            }

            // The outward normal; keep what lies at least `distance` inside the edge.
            var outward = (ccw ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X)) / length;
            Cut(ref cut, ref spare, ref count, outward, Vector2.Dot(p, outward) - distance);
        }

        var left = DropCloseCorners(cut[..count], distance * 0.25f, spare);
        return spare[..left].ToArray();
    }

    /// <summary>
    /// The corners, into <paramref name="into"/> (as long as the polygon), less each one too close to
    /// the one kept before it, and less the last ones too close to the first; returns how many are left.
    /// </summary>
    public static int DropCloseCorners(ReadOnlySpan<Vector2> polygon, float minDistance, Span<Vector2> into)
    {
        if (polygon.Length < 3)
        {
            polygon.CopyTo(into);
            return polygon.Length;
        }

        var min2 = minDistance * minDistance;
        var count = 0;
        foreach (var p in polygon)
        {
            if (count == 0 || Vector2.DistanceSquared(into[count - 1], p) >= min2)
            {
                into[count++] = p;
            }
        }

        while (count >= 3 && Vector2.DistanceSquared(into[count - 1], into[0]) < min2)
        {
            count--;
        }

        return count;
    }

    /// <summary>Signed: positive when the corners run anticlockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        return area / 2;
    }

    public static Vector2 Centroid(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        var sum = Vector2.Zero;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var cross = (p.X * q.Y) - (q.X * p.Y);
            area += cross;
            sum += (p + q) * cross;
        }

        if (MathF.Abs(area) < 1e-9f)
        {
            var mean = Vector2.Zero;
            foreach (var p in polygon)
            {
                mean += p;
            }

            return mean / polygon.Length;
        }

        return sum / (3 * area);
    }

    /// <summary>
    /// The smallest rectangle around a convex polygon lies along one of its edges; this is the turn
    /// about y that lines the piece's own x axis up with that edge.
    /// </summary>
    public static float TightestTurn(ReadOnlySpan<Vector2> polygon)
    {
        var bestArea = float.MaxValue;
        var bestAngle = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var edge = polygon[(i + 1) % polygon.Length] - polygon[i];
            if (edge.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var u = Vector2.Normalize(edge);
            var v = new Vector2(-u.Y, u.X);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in polygon)
            {
                var along = new Vector2(Vector2.Dot(p, u), Vector2.Dot(p, v));
                min = Vector2.Min(min, along);
                max = Vector2.Max(max, along);
            }

            var area = (max.X - min.X) * (max.Y - min.Y);
            if (area < bestArea)
            {
                bestArea = area;

                // A turn by a about y carries the x axis to (cos a, −sin a) in the (x, z) plane.
                bestAngle = MathF.Atan2(-u.Y, u.X);
            }
        }

        return bestAngle;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> polygon)
    {
        var min = polygon[0];
        var max = polygon[0];
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }
}
