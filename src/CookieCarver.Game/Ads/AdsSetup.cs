using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Ads;

/// <summary>Puts the advert managers into the game scene. The first copy lives for the run; later copies remove themselves.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdmobController";

    private static AdSettings? _settings;

    /// <summary>The advert settings, read once per run.</summary>
    public static AdSettings Settings => _settings ??= AdSettings.Load();

    /// <summary>Forgets the settings read (tests that change them call this).</summary>
    public static void Reset() => _settings = null;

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
