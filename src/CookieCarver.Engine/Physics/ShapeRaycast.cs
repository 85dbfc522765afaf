/*
 * Finds where a ray first enters a collider shape, and offers a cheaper yes-or-no test against
 * axis-aligned bounds. Cast chooses the routine: boxes are clipped in their own space, a shape
 * whose core ends coincide is a sphere, and the rest are capsules, built from a cylinder test and
 * two Sphere calls. Distance and normal carry meaning only when the result is true. The formulas
 * rely on a unit direction, which makes the ray parameter equal to the distance.
 */
using System.Numerics;

namespace CookieCarver.Engine.Physics;

/// <summary>
/// Ray tests against the world shapes. The direction is a unit vector. A ray that starts inside a shape does
/// not hit it: the aim ray only wants surfaces it enters.
/// </summary>
internal static class ShapeRaycast
{
    private const float Epsilon = 1e-9f;

    public static bool Cast(in ColliderShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind switch
        {
            ShapeKind.Box => Box(shape, origin, direction, maxDistance, out distance, out normal),
            _ when shape.P0 == shape.P1 => Sphere(shape.P0, shape.Radius, origin, direction, maxDistance, out distance, out normal),
            _ => Capsule(shape, origin, direction, maxDistance, out distance, out normal),
        };

    /// <summary>True when the ray enters the box from min to max within the distance (origin inside counts).</summary>
    public static bool CrossesBounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting at 0 rather than minus infinity cuts off what lies behind the origin and lets
        // an origin inside the box pass.
        var enter = 0f;
        var exit = maxDistance;
        return Slab(origin.X, direction.X, min.X, max.X, ref enter, ref exit)
               && Slab(origin.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)
               && Slab(origin.Z, direction.Z, min.Z, max.Z, ref enter, ref exit);
    }

    /// <summary>
    /// Narrows the shared enter–exit interval to the part between two planes, failing once it is
    /// empty. From origin 5 with direction -1, the planes 2 and 3 give 3 and 2, swapped to 2..3.
    /// </summary>
    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        // A ray parallel to the planes never crosses them, so it is between them for its whole
        // length or not at all. This also avoids dividing by zero.
        if (MathF.Abs(direction) < Epsilon)
        {
            return origin >= min && origin <= max;
        }

        var inverse = 1f / direction;
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - (radius * radius);
        // With c at or below zero the origin is inside or on the sphere; with b above zero the ray
        // points away from the centre.
        if (c <= 0f || b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        // The smaller root of t² + 2bt + c = 0 is the entry. From (-3, 0, 0) along +X at a unit
        // sphere on the origin, b = -3 and c = 8, so the root is 3 - 1 = 2.
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        // With a zero radius the hit lies on the centre and has no outward direction, so the
        // normal faces back along the ray.
        normal = radius > 0f ? Vector3.Normalize(origin + (direction * t) - center) : -direction;
        return true;
    }

    private static bool Capsule(in ColliderShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = shape.Radius;
        // Tested against the whole capsule first, because the cylinder and cap tests below each
        // know only their own part.
        if (Vector3.DistanceSquared(ShapeMath.ClosestOnSegment(origin, shape.P0, shape.P1), origin) <= r * r)
        {
            return false;
        }

        var found = false;
        var best = maxDistance;

        // The round body: the infinite cylinder around the core, kept where it lies between the caps.
        var axis = shape.P1 - shape.P0;
        var axisLengthSq = axis.LengthSquared();
        var m = origin - shape.P0;
        var md = Vector3.Dot(m, axis);
        var nd = Vector3.Dot(direction, axis);
        var a = axisLengthSq - (nd * nd);
        // This reaches zero when the ray runs along the axis. It can then enter only through a
        // cap, and the division by a is avoided.
        if (a > Epsilon * axisLengthSq)
        {
            var k = m.LengthSquared() - (r * r);
            var c = (axisLengthSq * k) - (md * md);
            var b = (axisLengthSq * Vector3.Dot(m, direction)) - (nd * md);
            var discriminant = (b * b) - (a * c);
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var along = md + (t * nd);
                // Here along is the hit's position on the axis times the squared axis length, so 0
                // to axisLengthSq is the stretch between the core ends.
                if (t >= 0f && t <= best && along >= 0f && along <= axisLengthSq)
                {
                    var point = origin + (direction * t);
                    var core = shape.P0 + (axis * (along / axisLengthSq));
                    best = t;
                    normal = SafeNormal(point - core, direction);
                    found = true;
                }
            }
        }

        // Passing best as the limit means a cap replaces the body hit only if it is no farther
        // away. The half of each sphere buried in the body therefore cannot win over a nearer body
        // hit.
        if (Sphere(shape.P0, r, origin, direction, best, out var t0, out var n0))
        {
            best = t0;
            normal = n0;
            found = true;
        }

        if (Sphere(shape.P1, r, origin, direction, best, out var t1, out var n1))
        {
            best = t1;
            normal = n1;
            found = true;
        }

        distance = best;
        return found;
    }

    private static bool Box(in ColliderShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin - box.P0);
        // The distances found in local space are returned as world distances, so ToLocal must
        // preserve length.
        var d = box.ToLocal(direction);
        // Unlike in CrossesBounds, the interval starts at minus infinity, so an origin inside the
        // box shows up as a negative entry and is rejected below.
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = box.Half[i];
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var t0 = (-hi - oi) / di;
            var t1 = (hi - oi) / di;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            // The last plane pair to be entered is the face that is hit. On an exact tie, at an
            // edge or corner, the lower axis is kept.
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = i;
            }

            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }

        // No entry axis is set when the direction is near zero on all three axes, as with a zero
        // direction.
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        // The normal opposes the travel: a ray moving along +X enters through the -X face.
        localNormal[enterAxis] = d[enterAxis] > 0f ? -1f : 1f;
        distance = enter;
        normal = box.FromLocal(localNormal);
        return true;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 direction)
    {
        var lengthSq = v.LengthSquared();
        return lengthSq > 0f ? v / MathF.Sqrt(lengthSq) : -direction;
    }
}
