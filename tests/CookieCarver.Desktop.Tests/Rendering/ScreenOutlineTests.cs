/*
 * Checks the part of the screen where a solid hides the backdrop, from plain geometry up to a
 * plate under the camera. The hull and reach tests work on points in a 4 by 4 square; the
 * projection test holds Project against the engine's own camera. The plate tests share
 * PlateUnderCamera, and AssertCovered then projects the mesh itself and samples pixels, so an
 * outline that is too large fails. Screen points here count y from the top.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>The outline of a solid on the screen, inside which the backdrop is not filled.</summary>
public sealed class ScreenOutlineTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Each row holds a name for the failure message, the points and the number of corners
    /// expected; points that enclose no area give 0.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Hulls => new()
    {
        { "a square with points inside and on its edges", [new(0, 0), new(4, 0), new(4, 4), new(0, 4), new(2, 2), new(1, 3), new(2, 0), new(4, 2)], 4 },
        { "the same corner twice", [new(0, 0), new(0, 0), new(3, 0), new(0, 3)], 3 },
        { "points in a line", [new(0, 0), new(1, 1), new(2, 2), new(3, 3)], 0 },
        { "two points", [new(0, 0), new(1, 0)], 0 },
    };

    [Theory]
    [MemberData(nameof(Hulls))]
    public void The_hull_keeps_only_the_outer_corners(string what, Vector2[] points, int corners)
    {
        var hull = new Vector2[points.Length + 1];
        // ConvexHull fills the caller's buffer and returns how many entries count. It is handed a
        // copy, so the check below runs against the untouched points.
        var count = ScreenOutline.ConvexHull(points.ToArray(), hull);

        Assert.True(corners == count, $"{what}: {count} corners");
        for (var i = 0; i < count; i++)
        {
            // Every point lies on the inner side of every edge, or on it.
            var a = hull[i];
            // The remainder joins the last corner back to the first, closing the outline.
            var b = hull[(i + 1) % count];
            // This holds the hull to one winding as well: for edge (0,0) to (4,0) the point (2,2)
            // gives 4 * 2 - 0 * 2 = 8, and a hull listed the other way round would give negative
            // values. The small negative limit allows for rounding.
            Assert.All(points, p => Assert.True(Cross(b - a, p - a) >= -1e-4f, $"{what}: {p} is outside edge {a}–{b}"));
        }
    }

    [Theory]
    [InlineData(2f, 2f, 1f, 0f, 2f)]
    [InlineData(2f, 2f, 0f, -1f, 2f)]
    [InlineData(1f, 1f, 0.6f, 0.8f, 3.75f)]
    [InlineData(1f, 3f, -1f, 0f, 1f)]
    public void The_reach_is_the_distance_to_the_edge_along_the_direction(float x, float y, float dx, float dy, float expected)
    {
        var square = Square();

        // From (1,1) along (0.6, 0.8) the right edge is 3 / 0.6 = 5 away and the far y edge 3 /
        // 0.8 = 3.75, so the nearer one, 3.75, is the reach.
        Assert.Equal(expected, ScreenOutline.Reach(square, new Vector2(x, y), new Vector2(dx, dy)), 3);
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(4f, 2f)]
    [InlineData(-0.01f, 2f)]
    public void A_point_outside_or_on_the_edge_has_no_reach(float x, float y)
    {
        // The ray from (-0.01, 2) runs into the square, yet gives NaN: the start must lie strictly
        // inside, whatever the direction.
        Assert.True(float.IsNaN(ScreenOutline.Reach(Square(), new Vector2(x, y), Vector2.UnitX)));
    }

    [Fact]
    public void Corners_show_where_the_engine_camera_puts_them()
    {
        var (camera, _) = PlateUnderCamera();
        var view = CameraView.From(camera);
        foreach (var corner in new[] { Vector3.Zero, new Vector3(3.7f, -0.13f, 3.7f), new Vector3(-3.7f, 0.01f, -2f), new Vector3(0f, 1f, 4f) })
        {
            var shown = camera.WorldToScreenPoint(corner);
            var projected = ScreenOutline.Project(corner, view, Width, Height);

            Assert.NotNull(projected);
            Assert.Equal(shown.X, projected.Value.X, 2);
            // The engine's camera counts y from the bottom and Project from the top, hence the
            // flip.
            Assert.Equal(Height - shown.Y, projected.Value.Y, 2);
        }
    }

    [Fact]
    public void A_plate_covers_every_pixel_its_outline_leaves_out_and_a_moved_camera_moves_it()
    {
        var (camera, plate) = PlateUnderCamera();
        var outline = new ScreenOutline();

        // ToArray takes a copy, so the comparisons below hold even if the next call on the same
        // outline reuses its memory.
        var corners = outline.Of(plate, CameraView.From(camera), Width, Height).ToArray();
        // With no corners InsideBy accepts every pixel, so an empty outline has to be caught here,
        // before AssertCovered.
        Assert.True(corners.Length >= 3, "no outline");
        AssertCovered(plate.Mesh!, CameraView.From(camera), corners);

        // The same frame again is the same outline; a camera that moves gets a new one.
        Assert.Equal(corners, outline.Of(plate, CameraView.From(camera), Width, Height).ToArray());
        camera.Transform.Position += new Vector3(1.5f, 0f, 0f);
        var moved = outline.Of(plate, CameraView.From(camera), Width, Height).ToArray();
        Assert.NotEqual(corners, moved);
        AssertCovered(plate.Mesh!, CameraView.From(camera), moved);
    }

    [Fact]
    public void A_solid_reaching_behind_the_camera_has_no_outline()
    {
        var (camera, plate) = PlateUnderCamera();
        // The plate now lies just below the camera and stretches about 3.75 to each side. The
        // camera looks down towards negative z, so the plate's near part is behind it, and the
        // result must be empty, not a partial outline.
        plate.Transform.Position = camera.Position - new Vector3(0f, 0.2f, 0f);

        Assert.True(new ScreenOutline().Of(plate, CameraView.From(camera), Width, Height).IsEmpty);
    }

    /// <summary>Every pixel centre inside the outline, two pixels in from its edge, lies on a triangle of the mesh that faces the camera.</summary>
    private static void AssertCovered(Mesh mesh, CameraView view, Vector2[] corners)
    {
        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // Mesh positions are used as world positions, without the object's transform, so this
            // suits only a solid left at the origin; the tests that call it move just the camera.
            // A vertex that Project cannot place would throw here.
            var a = ScreenOutline.Project(mesh.Positions[mesh.Indices[t * 3]], view, Width, Height)!.Value;
            var b = ScreenOutline.Project(mesh.Positions[mesh.Indices[(t * 3) + 1]], view, Width, Height)!.Value;
            var c = ScreenOutline.Project(mesh.Positions[mesh.Indices[(t * 3) + 2]], view, Width, Height)!.Value;
            triangles.Add((a, b, c));
        }

        var checkedPixels = 0;
        // Looking at every third pixel both ways tests 180 * 320 = 57,600 places and not all
        // 518,400.
        for (var y = 0; y < Height; y += 3)
        {
            for (var x = 0; x < Width; x += 3)
            {
                var pixel = new Vector2(x + 0.5f, y + 0.5f);
                if (!InsideBy(corners, pixel, 2f))
                {
                    continue;
                }

                checkedPixels++;
                Assert.True(triangles.Exists(t => InTriangle(pixel, t.A, t.B, t.C)), $"pixel ({x}, {y}) is left out of the backdrop but nothing covers it");
            }
        }

        // Without this floor an outline too small to hold any sampled pixel would pass with
        // nothing checked.
        Assert.True(checkedPixels > 1_000, $"only {checkedPixels} pixels inside the outline");
    }

    private static bool InsideBy(Vector2[] corners, Vector2 point, float margin)
    {
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var edge = corners[(i + 1) % corners.Length] - a;
            // The cross product divided by the edge's length is the signed distance from the
            // edge's line, positive inside. It relies on corners in the order ConvexHull gives.
            if (Cross(edge, point - a) / edge.Length() < margin)
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        // Three signs that agree, zero included, put the point inside or on the border; accepting
        // both signs makes the triangle's winding irrelevant.
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2[] Square()
    {
        // Passing the points through ConvexHull gives Reach its corners in hull order.
        Vector2[] points = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
        var hull = new Vector2[5];
        var count = ScreenOutline.ConvexHull(points, hull);
        return hull[..count];
    }

    /// <summary>In a fresh runtime, a plate and a camera looking at it as the game's does: from above and in front, 50° high.</summary>
    private static (Camera Camera, MeshRenderer Plate) PlateUnderCamera()
    {
        // The runtime comes before the objects, which take no reference to it and join the current
        // one as they are created.
        _ = new EngineRuntime { ScreenWidth = Width, ScreenHeight = Height };
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0, 11.2f, 5.2f);
        camera.LookAt(new Vector3(0, 0, 0.55f), Vector3.UnitY);
        var plate = new GameObject("Plate").AddComponent<MeshRenderer>();
        plate.Mesh = PlateMesh();
        return (camera, plate);
    }

    /// <summary>A raised middle on a wider rim, as the game's plate stands.</summary>
    private static Mesh PlateMesh()
    {
        var builder = new MeshBuilder();
        builder.AddCylinder(3.4f, 0.02f, 72, Color.White, -0.01f);
        builder.AddCylinder(3.75f, 0.12f, 72, Color.White, -0.13f);
        return builder.Build("Plate");
    }
}
