/*
 * Checks that CameraConstantWidth sets the vertical field of view so that the horizontal one stays
 * at the design's 36 degrees. A Rig starts a runtime with the given screen size, puts a 60 degree
 * camera and the fitter on one object and steps once, so a test finds the view already fitted.
 * Later changes need further steps before they show.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Device;
using CookieCarver.Game.Tests.Profile;

namespace CookieCarver.Game.Tests.Device;

public sealed class CameraConstantWidthTests
{
    private sealed class Rig : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Rig(int width, int height, float widthOrHeight = 0f, bool keepDesignHeight = true)
        {
            Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder.Path });
            Runtime.ScreenWidth = width;
            Runtime.ScreenHeight = height;
            Host = new HeadlessHost(Runtime, HostOptions.DefaultFixedStep);
            var holder = new GameObject("Camera");
            Camera = holder.AddComponent<Camera>();
            Camera.FieldOfView = 60f;
            Fitter = holder.AddComponent<CameraConstantWidth>(f =>
            {
                f.WidthOrHeight = widthOrHeight;
                f.KeepDesignHeight = keepDesignHeight;
            });
            // Without this frame the camera would still have the 60 degrees set above.
            Host.Step();
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public Camera Camera { get; }

        public CameraConstantWidth Fitter { get; }

        /// <summary>
        /// Works the width angle out from the camera itself, as a check on the fitter's own figure.
        /// At 720 by 1280 the aspect is 0.5625: the tangent of 30 degrees times that is 0.325,
        /// which gives 18 degrees to each side and 36 in all.
        /// </summary>
        public float HorizontalFov => 2f * MathF.Atan(MathF.Tan(Camera.FieldOfView * 0.5f * MathF.PI / 180f) * Camera.Aspect) * 180f / MathF.PI;

        public void Dispose()
        {
            // The runtime works in this folder, so it is stopped before the folder goes.
            Runtime.Shutdown();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// The last two screens share the aspect 0.5625 and keep 60 degrees. The first is narrower at
    /// 0.45, and 0.325 / 0.45 is the tangent of 35.8, so it needs 71.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 71.6f)]
    [InlineData(720, 1280, 60f)]
    [InlineData(540, 960, 60f)]
    public void A_tall_screen_keeps_the_design_width_in_view(int width, int height, float expectedFov)
    {
        using var rig = new Rig(width, height);

        Assert.Equal(36.0f, rig.Fitter.HorizontalFov, 1);
        Assert.Equal(expectedFov, rig.Camera.FieldOfView, 1);
        Assert.Equal(36.0f, rig.HorizontalFov, 1);
    }

    [Fact]
    public void A_wide_window_keeps_the_design_height_unless_told_to_keep_the_width_alone()
    {
        // At an aspect of 0.9 the design width alone would need only about 40 degrees of height,
        // so the 60 are kept. The block ends this rig before the next one starts its own runtime.
        using (var wide = new Rig(900, 1000))
        {
            Assert.Equal(60f, wide.Camera.FieldOfView, 2);
        }

        using var widthOnly = new Rig(900, 1000, keepDesignHeight: false);
        Assert.Equal(36.0f, widthOnly.HorizontalFov, 1);
        Assert.True(widthOnly.Camera.FieldOfView < 60f);
    }

    [Fact]
    public void The_banner_allowance_widens_the_view_a_frame_after_it_comes_and_an_announcement_of_zero_takes_it_away_a_frame_later()
    {
        using var rig = new Rig(1080, 2400);
        var zone = UpdateBannerZone.Instance;
        var before = rig.Camera.FieldOfView;

        zone.AdBannerHeight = 200f;
        // The allowance is 30 more than the banner and changes at once; the camera follows on the
        // second step.
        Assert.Equal(230f, rig.Fitter.minHeight, 3);
        rig.Host.Step();
        Assert.Equal(before, rig.Camera.FieldOfView, 3);
        rig.Host.Step();
        var widened = rig.Camera.FieldOfView;
        // The view is fitted as if the screen were 230 taller: 1080 / 2630 is about 0.41, which
        // opens it from 71.6 to some 76.7 degrees.
        Assert.Equal(CameraConstantWidth.VerticalFovFor(rig.Fitter.HorizontalFov, 1080f / (2400f + 230f)), widened, 3);
        Assert.True(widened > before);

        zone.AdBannerHeight = 0f;
        rig.Host.Step();
        Assert.Equal(widened, rig.Camera.FieldOfView, 3);
        rig.Host.Step();
        Assert.Equal(before, rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void Keeping_the_height_leaves_the_camera_as_set()
    {
        // The same screen gets 71.6 degrees when the width is kept, so the 60 below show that the
        // fitter left the camera alone.
        using var rig = new Rig(1080, 2400, widthOrHeight: 1f);
        rig.Host.Step();

        Assert.Equal(60f, rig.Camera.FieldOfView, 3);
    }
}
