using CookieCarver.Engine;
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Ads;

/// <summary>Puts the advert managers into the game scene. The first copy lives for the run; later copies remove themselves.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdmobController";

    private static readonly RuntimeLocal<AdSettings?> Read = new(static () => null);

    /// <summary>The advert settings, read once per run (each runtime reads its own).</summary>
    public static AdSettings Settings => Read.Value ??= AdSettings.Load();

    /// <summary>Forgets the settings read (tests that change them call this).</summary>
    public static void Reset() => Read.Value = null;

    /// <summary>
    /// Under the screens' canvas: a chocolate strip behind the banner, and the panel that holds every
    /// screen, which ends above the banner.
    /// </summary>
    public static GameObject BuildBannerLayout(Transform canvas)
    {
        var back = UiBuilder.Node(canvas, "BannerBack");
        var rect = UiBuilder.Rect(back);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = Vector2.Zero;
        var image = UiBuilder.Image(back, Palette.ChocolateDark);
        var rim = UiBuilder.Node(back.Transform, "Rim");
        var rimRect = UiBuilder.Rect(rim);
        rimRect.AnchorMin = new Vector2(0f, 1f);
        rimRect.AnchorMax = Vector2.One;
        rimRect.Pivot = new Vector2(0.5f, 1f);
        rimRect.SizeDelta = new Vector2(0f, 5f);
        UiBuilder.Image(rim, Palette.Caramel);
        back.AddComponent<AdmobBannerBack>(layout => layout._bannerBack = image);

        var screens = UiBuilder.Fill(UiBuilder.Node(canvas, "Screens"));
        screens.AddComponent<AdmobBannerOffset>();
        return screens;
    }

    public static void Build()
    {
        if (AdmobController.Instance is not null)
        {
            return;
        }

        var settings = Settings;
        var holder = new GameObject(ObjectName);
        holder.AddComponent<AdmobController>(controller => controller.Configure(settings));
        holder.AddComponent<AdmobRewardedAds>(rewarded => rewarded.Configure(settings.MsgSkipped, settings.MsgError));
        AdTemplates.BuildOverlay();
        _ = UpdateBannerZone.Instance;
    }
}
