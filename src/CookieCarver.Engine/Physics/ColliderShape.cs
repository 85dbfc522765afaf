/*
 * Holds world-space collider geometry in one struct for spheres, capsules and boxes. The colliders
 * build it through Rounded or Box, which fill only the fields their kind uses, so readers check
 * Kind first. GetBounds then supplies the axis-aligned box that the collider stores beside it.
 */
using System.Numerics;

namespace CookieCarver.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider placed in the world. Spheres and capsules are a core segment (a point for spheres) grown by
/// <see cref="Radius"/>; boxes are an oriented box around <see cref="P0"/>.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 P0;
    /// <summary>
    /// Equals P0 for boxes, and for capsules whose core has shrunk to a point.
    /// </summary>
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Half the edge lengths along AxisX, AxisY and AxisZ, with scale already applied.
    /// </summary>
    public Vector3 Half;

    public readonly Vector3 Center => Kind == ShapeKind.Box ? P0 : (P0 + P1) * 0.5f;

    public static ColliderShape Rounded(ShapeKind kind, Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = kind,
        P0 = p0,
        P1 = p1,
        Radius = radius,
    };

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        P0 = center,
        P1 = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = half,
    };

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            // Sums how far each half edge reaches along a world axis. A box with halves of 1,
            // turned 45 degrees about z, reaches about 1.414 in x and y.
            var extent = new Vector3(
                (Half.X * MathF.Abs(AxisX.X)) + (Half.Y * MathF.Abs(AxisY.X)) + (Half.Z * MathF.Abs(AxisZ.X)),
                (Half.X * MathF.Abs(AxisX.Y)) + (Half.Y * MathF.Abs(AxisY.Y)) + (Half.Z * MathF.Abs(AxisZ.Y)),
                (Half.X * MathF.Abs(AxisX.Z)) + (Half.Y * MathF.Abs(AxisY.Z)) + (Half.Z * MathF.Abs(AxisZ.Z)));
            min = P0 - extent;
            max = P0 + extent;
            return;
        }

        var r = new Vector3(Radius);
        min = Vector3.Min(P0, P1) - r;
        max = Vector3.Max(P0, P1) + r;
    }

    /// <summary>The shape's coordinates of a world offset from its centre.</summary>
    public readonly Vector3 ToLocal(Vector3 offset) =>
        new(Vector3.Dot(offset, AxisX), Vector3.Dot(offset, AxisY), Vector3.Dot(offset, AxisZ));

    /// <summary>
    /// Undoes ToLocal, as the box axes are perpendicular and of unit length; Rounded leaves them
    /// zero.
    /// </summary>
    public readonly Vector3 FromLocal(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);
}
