/*
 * Checks the camera's conversions between screen and world, its field of view and size settings,
 * and the choice of Camera.Main. The conversion tests get a camera from Setup, which starts a
 * headless runtime with a portrait screen and aims the camera steeply down at a point near the
 * origin; those that hold for both projections are theories fed by Projections. Expected values
 * come from geometry or from the view and projection matrices, so the two directions of conversion
 * are checked on their own as well as against each other. The Camera.Main test builds its own
 * runtime because it must start without a camera.
 */
using System.Numerics;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public static TheoryData<Projection> Projections => new() { Projection.Perspective, Projection.Orthographic };

    [Theory]
    [MemberData(nameof(Projections))]
    public void The_ray_through_the_screen_centre_runs_along_forward(Projection projection)
    {
        var (_, camera) = Setup(projection);

        var ray = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight / 2f, 0));

        AssertNear(camera.Forward, ray.Direction);
        // Rays start on the near plane, not at the camera's position, and this holds for both
        // projections.
        AssertNear(camera.Position + (camera.Forward * camera.Near), ray.Origin);
        AssertNear(Vector3.Normalize(new Vector3(0, 0.45f, 0) - camera.Position), camera.Forward);
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_to_screen_undoes_screen_point_to_ray(Projection projection)
    {
        var (_, camera) = Setup(projection);
        // The points include the bottom-left corner and the exact centre of the 1080 by 1920
        // screen, plus two off-centre ones that would expose swapped or mirrored axes.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(37, 1201), new Vector2(700, 12) })
        {
            foreach (var distance in new[] { 1f, 7.5f, 40f })
            {
                var ray = camera.ScreenPointToRay(new Vector3(screen, 0));
                var world = ray.GetPoint(distance);

                var back = camera.WorldToScreenPoint(world);

                Assert.Equal(screen.X, back.X, 1);
                Assert.Equal(screen.Y, back.Y, 1);
                // The returned Z is depth along forward, not distance along the ray. The two
                // differ for off-centre perspective rays, which lean away from forward.
                Assert.Equal(Vector3.Dot(world - camera.Position, camera.Forward), back.Z, 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void The_screen_origin_is_bottom_left_with_y_up(Projection projection)
    {
        var (_, camera) = Setup(projection);
        var centre = camera.Position + (camera.Forward * 10f);

        var above = camera.WorldToScreenPoint(centre + camera.Up);
        var right = camera.WorldToScreenPoint(centre + camera.Right);
        var corner = camera.ScreenPointToRay(Vector3.Zero);

        Assert.True(above.Y > camera.PixelHeight / 2f);
        Assert.Equal(camera.PixelWidth / 2f, above.X, 2);
        Assert.True(right.X > camera.PixelWidth / 2f);
        // Only a perspective corner ray leans down from forward. Orthographic rays run parallel to
        // it, so there the corner shows only in the ray's origin, checked next.
        Assert.True(Vector3.Dot(corner.Direction - camera.Forward, camera.Up) < 0f || projection == Projection.Orthographic);
        Assert.True(Vector3.Dot(corner.Origin - camera.Position, camera.Up) < 0f);
        Assert.True(Vector3.Dot(corner.Origin - camera.Position, camera.Right) < 0f);
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void Screen_points_agree_with_the_view_and_projection_matrices_a_renderer_would_use(Projection projection)
    {
        var (_, camera) = Setup(projection);
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left; the reverse order would give wrong clip positions.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0.3f, -1.7f), new Vector3(-2.9f, 0, 2.9f) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Maps -1..1 to pixels, so 0 lands on 540 across and 960 up. Y is not flipped, since
            // screen points count upwards from the bottom.
            var expected = new Vector2((ndc.X + 1f) * 0.5f * camera.PixelWidth, (ndc.Y + 1f) * 0.5f * camera.PixelHeight);

            var screen = camera.WorldToScreenPoint(world);

            Assert.Equal(expected.X, screen.X, 1);
            Assert.Equal(expected.Y, screen.Y, 1);
        }
    }

    [Fact]
    public void Orthographic_rays_are_parallel_and_span_the_view_height()
    {
        var (_, camera) = Setup(Projection.Orthographic);
        camera.OrthographicSize = 4f;

        var bottom = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, 0, 0));
        var top = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight, 0));

        AssertNear(bottom.Direction, top.Direction);
        // OrthographicSize is half the view height: a size of 4 spans 8 units from bottom to top.
        // RenderFovy gives that full height here, and the angle in degrees once the projection is
        // perspective.
        Assert.Equal(8f, Vector3.Distance(bottom.Origin, top.Origin), 3);
        Assert.Equal(8f, camera.RenderFovy);
        camera.Projection = Projection.Perspective;
        Assert.Equal(camera.FieldOfView, camera.RenderFovy);
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_follows_the_screen_size()
    {
        var (runtime, camera) = Setup(Projection.Perspective);
        camera.FieldOfView = 90f;
        camera.Transform.Rotation = Quaternion.Identity;

        var top = camera.ScreenPointToRay(new Vector3(camera.PixelWidth / 2f, camera.PixelHeight, 0));
        // Half of the 90 degree vertical angle lies between forward and the top edge.
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(top.Direction, camera.Forward)) * 180f / MathF.PI, 2);

        // The size is changed on the runtime alone, and the camera must follow without a frame
        // being run. With an aspect of 2 and a vertical half angle of 45 degrees, the right edge
        // lies at atan(2 * tan 45), about 63.4 degrees.
        runtime.ScreenWidth = 1000;
        runtime.ScreenHeight = 500;
        Assert.Equal(2f, camera.Aspect);
        var right = camera.ScreenPointToRay(new Vector3(1000, 250, 0));
        Assert.Equal(MathF.Atan(2f) * 180f / MathF.PI, MathF.Acos(Vector3.Dot(right.Direction, camera.Forward)) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Main_prefers_the_active_camera_marked_main_and_falls_back_to_the_first_active()
    {
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = TempFolder() });
        _ = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        Assert.Null(Camera.Main);

        var plain = new GameObject("plain").AddComponent<Camera>();
        var main = new GameObject("main").AddComponent<Camera>();
        main.IsMain = true;
        // The plain camera was created first, so this shows that the mark outranks scene order.
        Assert.Same(main, Camera.Main);

        main.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        // Main's object is still inactive here, so disabling the last usable camera leaves none.
        // The plain camera stays disabled for the rest of the test and cannot act as a fallback.
        plain.Enabled = false;
        Assert.Null(Camera.Main);

        // Back on, then a second marked camera: the first in scene order wins; a destroyed one is never main.
        main.GameObject.SetActive(true);
        var later = new GameObject("later").AddComponent<Camera>();
        later.IsMain = true;
        Assert.Same(main, Camera.Main);
        GameObject.Destroy(main.GameObject);
        runtime.Frame(1 / 60f);
        Assert.Same(later, Camera.Main);
        // Activating a destroyed object must not bring it back, even though it was marked main and
        // came first.
        main.GameObject.SetActive(true);
        Assert.Same(later, Camera.Main);
    }

    /// <summary>
    /// Loads a scene and steps the host once before creating the camera, so the camera joins a
    /// running scene. Tests may change the returned camera and runtime freely, as each call builds
    /// new ones.
    /// </summary>
    private static (EngineRuntime Runtime, Camera Camera) Setup(Projection projection)
    {
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = TempFolder() })
        {
            ScreenWidth = 1080,
            ScreenHeight = 1920,
        };
        var host = new HeadlessHost(runtime);
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        host.Step();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Projection = projection;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 12.5f, 5.6f);
        camera.LookAt(new Vector3(0, 0.45f, 0), Vector3.UnitY);
        return (runtime, camera);
    }

    /// <summary>
    /// A fresh GUID gives each runtime its own data folder path, so tests do not share stored data.
    /// The method only builds the path and creates nothing on disk.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "cc-camera-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector rather than each component. A
    /// NaN result fails too, because its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
