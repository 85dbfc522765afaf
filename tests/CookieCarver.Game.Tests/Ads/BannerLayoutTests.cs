using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>The banner zone and the two layout components on a 480-dpi phone of 1080 × 1920 pixels (1.5 pixels a canvas unit).</summary>
public sealed class BannerLayoutTests
{
    private const float Scale = 1.5f;

    private static AdsRig Phone(bool withGui = true, bool profile = false)
    {
        var rig = new AdsRig(profile: profile);
        rig.Runtime.Application.ScreenDpi = 480f;
        rig.Runtime.ScreenWidth = 1080;
        rig.Runtime.ScreenHeight = 1920;

        // A banner that never loads keeps the announced height where the test puts it.
        rig.Network.FailLoads(Platform.Ads.AdFormat.Banner);
        if (withGui)
        {
            new GameObject("GUI").AddComponent<GUIController>();
        }

        return rig;
    }

    private static (Image Back, RectTransform Panel) Layout()
    {
        var canvas = GUIController.Instance.CanvasRectTransform!.GameObject;
        var back = UiBuilder.Node(canvas.Transform, "BannerBack");
        var image = UiBuilder.Image(back, Palette.ChocolateDark);
        back.AddComponent<AdmobBannerBack>(b => b._bannerBack = image);
        var panel = UiBuilder.Fill(UiBuilder.Node(canvas.Transform, "Panel"));
        panel.AddComponent<AdmobBannerOffset>();
        return (image, RectTransform.Of(panel));
    }

    [Fact]
    public void The_areas_follow_the_screen_density_the_window_reads_from_the_display()
    {
        using var rig = Phone();
        rig.Runtime.Application.ScreenDpi = 96f;
        var (back, panel) = Layout();
        rig.Started();

        // On a plain desktop screen the 50 px announced before any banner beat the default banner's 30 px.
        Assert.Equal(50f / Scale * 1.15f, RectTransform.Of(back.GameObject).SizeDelta.Y, 3);

        // The window moves to a dense screen: the default banner is 150 px there, and the areas grow a frame later.
        rig.Runtime.Application.ScreenDpi = 480f;
        rig.Steps(1);
        Assert.Equal(150f / Scale * 1.15f, RectTransform.Of(back.GameObject).SizeDelta.Y, 3);
        Assert.Equal(-150f / Scale * 1.15f, panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void Before_any_banner_the_default_banner_on_a_480_dpi_screen_wins_and_a_taller_one_grows_the_areas()
    {
        using var rig = Phone();
        var (back, panel) = Layout();
        rig.Started();

        Assert.Equal(50f, rig.Controller.AdBannerHeight);
        var expected = 150f / Scale * 1.15f;
        Assert.Equal(expected, RectTransform.Of(back.GameObject).SizeDelta.Y, 3);
        Assert.Equal(-expected, panel.SizeDelta.Y, 3);

        rig.Controller.AdBannerHeight = 175f;
        Assert.Equal(175f / Scale * 1.15f, RectTransform.Of(back.GameObject).SizeDelta.Y, 3);
        Assert.Equal(-175f / Scale * 1.15f, panel.SizeDelta.Y, 3);

        // The panel keeps its top and ends above the banner.
        Assert.Equal(1920f, panel.ScreenRect.Top, 1);
        Assert.Equal(175f * 1.15f, panel.ScreenRect.Bottom, 1);

        // A window made twice as wide and tall: the same pixels take half the canvas units.
        rig.Runtime.ScreenWidth = 2160;
        rig.Runtime.ScreenHeight = 3840;
        rig.Steps(1);
        Assert.Equal(175f / (2 * Scale) * 1.15f, RectTransform.Of(back.GameObject).SizeDelta.Y, 3);
        Assert.Equal(175f * 1.15f, panel.ScreenRect.Bottom, 1);
    }

    [Fact]
    public void With_adverts_bought_away_the_backing_has_no_height_and_the_panel_fills_its_parent()
    {
        using var rig = Phone(profile: true);
        var (back, panel) = Layout();
        rig.Started();

        DataManager.Instance.DisableAds();

        Assert.Equal(0f, RectTransform.Of(back.GameObject).SizeDelta.Y);
        Assert.Equal(0f, panel.SizeDelta.Y);
        Assert.Equal(0f, panel.ScreenRect.Bottom, 3);
    }

    [Fact]
    public void The_banner_zone_converts_pixels_into_canvas_units_and_passes_them_on_unchanged_without_a_screen_controller()
    {
        using (var rig = Phone())
        {
            rig.Started();
            var zone = UpdateBannerZone.Instance;
            rig.Steps(1);
            var heard = new List<float>();
            zone.OnSetAdBannerHeight += heard.Add;

            rig.Controller.AdBannerHeight = 150f;

            Assert.Equal(100f, zone.AdBannerHeight, 3);
            Assert.Equal(new[] { 100f }, heard);
        }

        using (var bare = Phone(withGui: false))
        {
            bare.Started();
            var zone = UpdateBannerZone.Instance;
            bare.Steps(1);
            Assert.Equal(50f, zone.AdBannerHeight);
            bare.Controller.AdBannerHeight = 150f;
            Assert.Equal(150f, zone.AdBannerHeight);
        }
    }
}
