using System.Numerics;

namespace CookieCarver.Engine.Physics;

/// <summary>Distances, overlaps and closest points between the world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// A squared length, so motions of 1e-6 units or less count as standing still.
    /// </summary>
    private const float MotionEpsilonSq = 1e-12f;
    private const float ParallelEpsilon = 1e-12f;

    /// <summary>
    /// A point inside the shape comes back unchanged instead of being pushed out to the surface.
    /// </summary>
    public static Vector3 ClosestPoint(in ColliderShape shape, Vector3 point)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            var local = shape.ToLocal(point - shape.P0);
            var clamped = Vector3.Clamp(local, -shape.Half, shape.Half);
            // Returning the input itself spares an inside point the rounding of a trip to local
            // space and back.
            return clamped == local ? point : shape.P0 + shape.FromLocal(clamped);
        }

        var core = ClosestOnSegment(point, shape.P0, shape.P1);
        var away = point - core;
        var distanceSq = away.LengthSquared();
        if (distanceSq <= shape.Radius * shape.Radius)
        {
            return point;
        }

        // The return above leaves distanceSq greater than zero, so the division holds. With the
        // core at the origin, radius 1 and a point at (3, 0, 0), the result is 3 × 1/3 = 1 along
        // X.
        return core + (away * (shape.Radius / MathF.Sqrt(distanceSq)));
    }

    /// <summary>
    /// True when <paramref name="a"/>, moving in a straight line from (a − <paramref name="motion"/>) to where it is,
    /// touches <paramref name="b"/> at any moment. A zero motion is a plain overlap test.
    /// </summary>
    public static bool Overlaps(in ColliderShape a, in ColliderShape b, Vector3 motion)
    {
        // RoundedBox wants the rounded shape first. When that shape is b the motion is negated,
        // because b seen from a moves the other way.
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(a, b, motion) : RoundedBox(b, a, -motion);
        }

        return b.Kind == ShapeKind.Box ? RoundedBox(a, b, motion) : RoundedRounded(a, b, motion);
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        if (lengthSq <= ParallelEpsilon)
        {
            return a;
        }

        // The projection is 0 at a and 1 at b, and the clamp keeps the result between them. From
        // (0, 0, 0) to (4, 0, 0), a point at x = 6 gives 24 / 16 = 1.5, which clamps to 1 and
        // yields b.
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Squared distance between the segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // The nearest points are p1 + d1·s and p2 + d2·t, with s and t both held to 0..1.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon)
        {
            return r.LengthSquared();
        }

        // The first segment is a point, so s has no effect and t is a plain projection onto the
        // second.
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // This is the nearest approach of the two infinite lines, with s then clamped. For
                // parallel lines the denominator vanishes and no single s is best, so 0 is taken
                // and t follows from it.
                s = denominator > ParallelEpsilon * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Moving t to an end changes which s is nearest, so s is solved again. For
                // (0,0,0)–(2,0,0) against (1,1,0)–(1,3,0), s = 0.5 gives t = -0.5; t becomes 0, s
                // comes out at 2/4 = 0.5 and the squared distance is 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return ((p1 + (d1 * s)) - (p2 + (d2 * t))).LengthSquared();
    }

    /// <summary>
    /// Squared distance from the segment a–b to a box, exactly: along the segment the squared distance is a
    /// quadratic between the points where a coordinate crosses a face plane, so each piece is minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in ColliderShape box)
    {
        var la = box.ToLocal(a - box.P0);
        var u = box.ToLocal(b - a);
        var h = box.Half;

        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        AddCuts(la.X, u.X, h.X, cuts, ref count);
        AddCuts(la.Y, u.Y, h.Y, cuts, ref count);
        AddCuts(la.Z, u.Z, h.Z, cuts, ref count);
        SortFew(cuts[..count]);

        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < count; i++)
        {
            var s0 = cuts[i];
            var s1 = cuts[i + 1];
            var mid = la + (u * ((s0 + s1) * 0.5f));

            // On this piece each axis is either inside its slab or past one fixed face.
            float quadratic = 0f;
            float linear = 0f;
            AccumulateAxis(mid.X, la.X, u.X, h.X, ref quadratic, ref linear);
            AccumulateAxis(mid.Y, la.Y, u.Y, h.Y, ref quadratic, ref linear);
            AccumulateAxis(mid.Z, la.Z, u.Z, h.Z, ref quadratic, ref linear);
            var s = quadratic > ParallelEpsilon ? Math.Clamp(-linear / (2f * quadratic), s0, s1) : s0;
            best = MathF.Min(best, LocalBoxDistanceSq(la + (u * s), h));
            if (best == 0f)
            {
                return 0f;
            }
        }

        return MathF.Min(best, MathF.Min(LocalBoxDistanceSq(la, h), LocalBoxDistanceSq(la + u, h)));
    }

    /// <summary>
    /// Sorts a handful of values in place (an insertion sort). The library's span sort allocated a comparison for
    /// every call in the release compiled to native code, hundreds of times a carving frame.
    /// </summary>
    private static void SortFew(Span<float> values)
    {
        for (var i = 1; i < values.Length; i++)
        {
            var value = values[i];
            var j = i - 1;
            while (j >= 0 && values[j] > value)
            {
                values[j + 1] = values[j];
                j--;
            }

            values[j + 1] = value;
        }
    }

    /// <summary>
    /// Solves start + delta·s = ±half. With start -3, delta 4 and half 1 the crossings are 0.5 and
    /// 1; only 0.5 is added, since 0 and 1 are already in the list. An axis that barely moves has
    /// no crossing to add.
    /// </summary>
    private static void AddCuts(float start, float delta, float half, Span<float> cuts, ref int count)
    {
        if (MathF.Abs(delta) <= ParallelEpsilon)
        {
            return;
        }

        var low = (-half - start) / delta;
        var high = (half - start) / delta;
        if (low > 0f && low < 1f)
        {
            cuts[count++] = low;
        }

        if (high > 0f && high < 1f)
        {
            cuts[count++] = high;
        }
    }

    private static void AccumulateAxis(float mid, float start, float delta, float half, ref float quadratic, ref float linear)
    {
        float face;
        if (mid > half)
        {
            face = half;
        }
        else if (mid < -half)
        {
            face = -half;
        }
        else
        {
            return;
        }

        // Adds the expansion of (start + delta·s - face)². The constant term is dropped because it
        // does not shift the minimum, and the caller measures the real distance afterwards.
        quadratic += delta * delta;
        linear += 2f * delta * (start - face);
    }

    private static float LocalBoxDistanceSq(Vector3 local, Vector3 half) =>
        Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero).LengthSquared();

    private static bool IsMoving(Vector3 motion) => motion.LengthSquared() > MotionEpsilonSq;

    private static bool IsPoint(in ColliderShape shape) => shape.P0 == shape.P1;

    private static bool RoundedBox(in ColliderShape rounded, in ColliderShape box, Vector3 motion)
    {
        var reachSq = rounded.Radius * rounded.Radius;
        if (!IsMoving(motion))
        {
            return SegmentBoxDistanceSq(rounded.P0, rounded.P1, box) <= reachSq;
        }

        // A moving point traces a segment, so the resting test gives the exact answer for its
        // path.
        if (IsPoint(rounded))
        {
            return SegmentBoxDistanceSq(rounded.P0 - motion, rounded.P0, box) <= reachSq;
        }

        var sweep = new SegmentBoxSweep(rounded.P0 - motion, rounded.P1 - motion, motion, box);
        return SweepMinimum.Reaches(ref sweep, reachSq);
    }

    private static bool RoundedRounded(in ColliderShape a, in ColliderShape b, Vector3 motion)
    {
        // Growing one core by both radii is the same as growing each by its own: radii 0.5 and
        // 0.25 touch when the cores are within 0.75.
        var reach = a.Radius + b.Radius;
        var reachSq = reach * reach;
        if (!IsMoving(motion))
        {
            return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= reachSq;
        }

        if (IsPoint(a))
        {
            return SegmentSegmentDistanceSq(a.P0 - motion, a.P0, b.P0, b.P1) <= reachSq;
        }

        if (IsPoint(b))
        {
            // Seen from a, b moves the other way.
            return SegmentSegmentDistanceSq(b.P0 + motion, b.P0, a.P0, a.P1) <= reachSq;
        }

        var sweep = new SegmentSegmentSweep(a.P0 - motion, a.P1 - motion, motion, b.P0, b.P1);
        return SweepMinimum.Reaches(ref sweep, reachSq);
    }

    /// <summary>
    /// Separating axes between a box swept along a straight line and a resting box: the faces and edges of
    /// both, plus the sweep direction crossed with every edge, which are the swept volume's own faces and edges.
    /// </summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b, Vector3 motion)
    {
        var offsetEnd = a.P0 - b.P0;
        var offsetStart = offsetEnd - motion;
        Span<Vector3> axesA = stackalloc Vector3[] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[] { b.AxisX, b.AxisY, b.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            // One separating axis proves there is no contact, so the search stops at the first.
            // Contact is reported only after every axis has failed to separate.
            if (Separates(axesA[i], a, b, offsetStart, offsetEnd) || Separates(axesB[i], a, b, offsetStart, offsetEnd))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (Separates(Vector3.Cross(axesA[i], axesB[j]), a, b, offsetStart, offsetEnd))
                {
                    return false;
                }
            }
        }

        // A resting pair has no sweep direction, so these six axes would add nothing.
        if (IsMoving(motion))
        {
            for (var i = 0; i < 3; i++)
            {
                if (Separates(Vector3.Cross(axesA[i], motion), a, b, offsetStart, offsetEnd)
                    || Separates(Vector3.Cross(axesB[i], motion), a, b, offsetStart, offsetEnd))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The axis need not be unit length, because the offsets, the reach and the slack all scale
    /// with it.
    /// </summary>
    private static bool Separates(Vector3 axis, in ColliderShape a, in ColliderShape b, Vector3 offsetStart, Vector3 offsetEnd)
    {
        var lengthSq = axis.LengthSquared();
        // Parallel edges give a cross product near zero, which has no usable direction. Skipping
        // an axis can only lean towards reporting contact.
        if (lengthSq <= 1e-10f)
        {
            return false;
        }

        var reach = ProjectedHalf(a, axis) + ProjectedHalf(b, axis);
        var start = Vector3.Dot(offsetStart, axis);
        var end = Vector3.Dot(offsetEnd, axis);
        // The offset between centres passes through zero on this axis, so the projections meet at
        // some moment of the sweep.
        if ((start <= 0f && end >= 0f) || (start >= 0f && end <= 0f))
        {
            return false;
        }

        // Allow for rounding so that faces lying flush count as touching.
        var slack = 1e-5f * MathF.Sqrt(lengthSq);
        // The nearer end of the sweep decides. On a unit axis, offsets from -5 to -2 with a reach
        // of 1.5 leave 2 > 1.50001, so the boxes are apart.
        return MathF.Min(MathF.Abs(start), MathF.Abs(end)) > reach + slack;
    }

    private static float ProjectedHalf(in ColliderShape box, Vector3 axis) =>
        (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));
}
