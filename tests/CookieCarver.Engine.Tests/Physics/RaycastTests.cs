/*
 * Checks ray casts and closest-point queries against boxes, spheres and capsules whose answers can
 * be worked out by hand. Each test opens its own PhysicsTestBed, places colliders through the
 * static builders and asks the physics world or the collider directly. The table-driven tests pick
 * the shape from the row's name, so those names are part of the logic. Positions and normals are
 * compared with a small tolerance because they come from float arithmetic.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Starts at y = 10 with a direction of length 1, so the distance of a hit is 10 minus the
    /// height of the surface.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void The_nearest_hit_wins_whatever_the_order_of_registration()
    {
        using var bed = new PhysicsTestBed();
        var low = PhysicsTestBed.Box("low", new Vector3(0, 0, 0), Vector3.One);
        var high = PhysicsTestBed.Box("high", new Vector3(0, 3, 0), Vector3.One);
        // The nearest box is registered second of three, so neither "first found" nor "last found"
        // would give the right answer.
        PhysicsTestBed.Sphere("lowest", new Vector3(0, -3, 0), 0.5f);

        Assert.True(bed.Physics.Raycast(Down, float.PositiveInfinity, LayerMask.Everything, out var hit));

        Assert.Same(high, hit.Collider);
        Assert.Same(high.Transform, hit.Transform);
        AssertNear(new Vector3(0, 3.5f, 0), hit.Point);
        AssertNear(Vector3.UnitY, hit.Normal);
        // The upper box reaches from y = 2.5 to 3.5, and 10 - 3.5 = 6.5.
        Assert.Equal(6.5f, hit.Distance, 4);
        _ = low;
    }

    [Fact]
    public void The_layer_mask_and_the_distance_limit_leave_out_what_they_exclude()
    {
        using var bed = new PhysicsTestBed();
        PhysicsTestBed.Box("pieces", new Vector3(0, 3, 0), Vector3.One, layer: 9);
        // The thin slab's top is at y = 0.01, so the ray meets it at 9.99, just past the 9.9 limit
        // used below. The box on layer 9 is nearer, so hitting the slab proves that the mask was
        // applied.
        var surface = PhysicsTestBed.Box("surface", new Vector3(0, 0, 0), new Vector3(20, 0.02f, 20), layer: 8);

        Assert.True(bed.Physics.Raycast(Down, float.PositiveInfinity, LayerMask.Of(8), out var hit));
        Assert.Same(surface, hit.Collider);
        Assert.False(bed.Physics.Raycast(Down, 9.9f, LayerMask.Of(8), out _));
        Assert.False(bed.Physics.Raycast(Down, float.PositiveInfinity, LayerMask.Of(3, 4), out _));
    }

    [Fact]
    public void A_collider_leaves_the_rays_when_disabled_moved_away_or_put_on_another_layer()
    {
        using var bed = new PhysicsTestBed();
        var box = PhysicsTestBed.Box("box", Vector3.Zero, Vector3.One, layer: 8);
        var mask = LayerMask.Of(8);

        // No frame is stepped between these changes and the casts, so a query has to see the new
        // enabled state and position at once.
        box.Enabled = false;
        Assert.False(bed.Physics.Raycast(Down, float.PositiveInfinity, mask, out _));
        box.Enabled = true;
        Assert.True(bed.Physics.Raycast(Down, float.PositiveInfinity, mask, out _));

        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(bed.Physics.Raycast(Down, float.PositiveInfinity, mask, out _));
        box.Transform.Position = Vector3.Zero;

        box.GameObject.Layer = 2;
        Assert.False(bed.Physics.Raycast(Down, float.PositiveInfinity, mask, out _));
        // The cast with the old layer's mask already misses before this step; the cast with the
        // new layer's mask is made after it.
        bed.Frames();
        Assert.True(bed.Physics.Raycast(Down, float.PositiveInfinity, LayerMask.Of(2), out _));

        box.GameObject.SetActive(false);
        Assert.False(bed.Physics.Raycast(Down, float.PositiveInfinity, LayerMask.Everything, out _));
    }

    /// <summary>
    /// The capsule is centred at y = 20 with height 3 and radius 0.5, so its straight part runs
    /// from 19 to 21 and its top is at 21.5. The side ray at 20.3 meets the straight part at 10 -
    /// 0.5 = 9.5. Off centre by 0.3, the cap's surface is sqrt(0.25 - 0.09) = 0.4 above 21, so the
    /// distance is 30 - 21.4 = 8.6.
    /// </summary>
    public static TheoryData<string, Ray, float> ShapeHits => new()
    {
        { "sphere", new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), 4.5f },
        { "turned box corner", new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), 10f - 0.5f },
        { "box face", new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 9.5f },
        { "capsule body from the side", new Ray(new Vector3(10, 20.3f, 0), -Vector3.UnitX), 9.5f },
        { "capsule cap from above", new Ray(new Vector3(0, 30, 0), -Vector3.UnitY), 30f - 21.5f },
        { "capsule cap off centre", new Ray(new Vector3(0.3f, 30, 0), -Vector3.UnitY), 30f - (21f + MathF.Sqrt(0.25f - 0.09f)) },
    };

    [Theory]
    [MemberData(nameof(ShapeHits))]
    public void Each_shape_is_hit_at_its_surface(string name, Ray ray, float distance)
    {
        using var bed = new PhysicsTestBed();
        // The row's name chooses the collider, and any name without its own case gets the capsule.
        // A new row for another shape needs a case here as well.
        switch (name)
        {
            case "sphere":
                PhysicsTestBed.Sphere("s", Vector3.Zero, 0.5f);
                break;
            case "turned box corner":
                // A unit cube turned 45 degrees about z has an edge pointing up at x = 0 … its faces slope either side.
                var turned = PhysicsTestBed.Box("b", new Vector3(5, 0, 0), Vector3.One);
                turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
                // Replaces the row's 9.5, which fits a flat face. Turned by 45 degrees, the cube
                // reaches up by half its diagonal, sqrt(0.5) or about 0.707, so the distance is
                // about 9.293.
                distance = 10f - MathF.Sqrt(0.5f);
                break;
            case "box face":
                PhysicsTestBed.Box("b", Vector3.Zero, Vector3.One);
                break;
            default:
                PhysicsTestBed.Capsule("c", new Vector3(0, 20, 0), 0.5f, 3f, 1);
                break;
        }

        Assert.True(bed.Physics.Raycast(ray, float.PositiveInfinity, LayerMask.Everything, out var hit), name);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(ray.GetPoint(distance), hit.Point);
        // On the turned box the ray meets an edge where either sloping face could supply the
        // normal, so the test asks only that it faces the ray and has length 1.
        Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0f, "the normal faces the ray");
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Rays_that_pass_beside_a_shape_or_start_inside_it_miss(string kind)
    {
        using var bed = new PhysicsTestBed();
        _ = kind switch
        {
            "sphere" => (Collider)PhysicsTestBed.Sphere("s", Vector3.Zero, 0.5f),
            "box" => PhysicsTestBed.Box("b", Vector3.Zero, Vector3.One),
            _ => PhysicsTestBed.Capsule("c", Vector3.Zero, 0.5f, 3f, 1),
        };

        // At (0.6, 0.6) the ray is outside the box's half size of 0.5 and about 0.85 from the axis
        // of the round shapes.
        Assert.False(bed.Physics.Raycast(new Ray(new Vector3(0.6f, 10, 0.6f), -Vector3.UnitY), float.PositiveInfinity, LayerMask.Everything, out _));
        // This ray crosses the capsule's bounding box, which reaches 1.5 up and 0.5 sideways, but
        // misses its cap. From the cap's centre at y = 1 it is 0.45 off on two axes, about 0.64 in
        // all, which is more than the radius of 0.5. A test against the bounds alone would report
        // a hit.
        Assert.False(bed.Physics.Raycast(new Ray(new Vector3(-5, 1.45f, 0.45f), Vector3.UnitX), float.PositiveInfinity, LayerMask.Everything, out _));
        // Starts inside each of the shapes; such a ray must not report the far wall as a hit.
        Assert.False(bed.Physics.Raycast(new Ray(new Vector3(0, 0.1f, 0), Vector3.UnitX), float.PositiveInfinity, LayerMask.Everything, out _));
        // A direction of zero length leads nowhere, so it has to miss rather than yield a distance
        // made of NaN.
        Assert.False(bed.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.Zero), float.PositiveInfinity, LayerMask.Everything, out _));
    }

    /// <summary>
    /// For the upright box each coordinate is limited to -0.5 to 0.5 on its own, so (3, 3, -3)
    /// becomes (0.5, 0.5, -0.5). Points inside come back unchanged. The capsule's top is half its
    /// height of 3, at y = 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box, point outside a face", new Vector3(3, 0.2f, 0), new Vector3(0.5f, 0.2f, 0) },
        { "box, point off a corner", new Vector3(3, 3, -3), new Vector3(0.5f, 0.5f, -0.5f) },
        { "box, point inside", new Vector3(0.1f, -0.2f, 0.3f), new Vector3(0.1f, -0.2f, 0.3f) },
        { "turned box, point above its top edge", new Vector3(0, 3, 0), new Vector3(0, MathF.Sqrt(0.5f), 0) },
        { "sphere, point outside", new Vector3(0, 0, 4), new Vector3(0, 0, 0.5f) },
        { "sphere, point inside", new Vector3(0.1f, 0, 0), new Vector3(0.1f, 0, 0) },
        { "capsule, point beside the body", new Vector3(2, 0.7f, 0), new Vector3(0.5f, 0.7f, 0) },
        { "capsule, point above the cap", new Vector3(0, 5, 0), new Vector3(0, 1.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void The_closest_point_lies_on_the_surface_or_is_the_point_itself_inside(string name, Vector3 point, Vector3 expected)
    {
        using var bed = new PhysicsTestBed();
        // The text before the first comma picks the shape, and an unknown one becomes a capsule.
        // The turned box starts as the same cube and is rotated just below.
        Collider collider = name.Split(',')[0] switch
        {
            "box" => PhysicsTestBed.Box("b", Vector3.Zero, Vector3.One),
            "turned box" => PhysicsTestBed.Box("b", Vector3.Zero, Vector3.One),
            "sphere" => PhysicsTestBed.Sphere("s", Vector3.Zero, 0.5f),
            _ => PhysicsTestBed.Capsule("c", Vector3.Zero, 0.5f, 3f, 1),
        };
        if (name.StartsWith("turned", StringComparison.Ordinal))
        {
            collider.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        }

        AssertNear(expected, bed.Physics.ClosestPoint(collider, point));
    }

    [Fact]
    public void The_closest_point_follows_the_transform_and_its_parent()
    {
        using var bed = new PhysicsTestBed();
        var parent = new GameObject("parent");
        var box = PhysicsTestBed.Box("b", Vector3.Zero, Vector3.One);
        box.Center = new Vector3(0, 0.5f, 0);
        box.Transform.SetParent(parent.Transform);
        // Moving the centre up by 0.5 makes the cube span y = 0 to 1, so the nearest point to one
        // straight above is its top at 1.
        AssertNear(new Vector3(0, 1f, 0), box.ClosestPoint(new Vector3(0, 4, 0)));

        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);

        // The parent's scale of 2 doubles the offset as well as the size. The centre lies at y = 1
        // with a half height of 1, so the top is at 2, and the parent's move puts it at x = 10.
        AssertNear(new Vector3(10, 2f, 0), box.ClosestPoint(new Vector3(10, 4, 0)));
    }

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis. A NaN coordinate
    /// makes the comparison false, so it fails the test instead of slipping through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
