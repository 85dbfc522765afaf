using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Ads;

/// <summary>Buttons of an advert test scene: show each kind of advert and log how a rewarded video ended.</summary>
public sealed class TestAdmobController : Component
{
    public void ShowAds() => AdmobController.Instance?.Show(InterstitialType.Interstitial);

    public void ShowAdsStart() => AdmobController.Instance?.Show(InterstitialType.InterstitialStart);

    public void ShowReward() => AdmobRewardedAds.Instance?.ShowRewardedVideo(OnAnyResult, OnSuccess, OnFailed, OnSkip);

    private static void OnAnyResult() => Log.Info("RESULT: ANY");

    private static void OnSuccess() => Log.Info("RESULT: SUCCESS");

    private static void OnFailed() => Log.Info("RESULT: FAILED");

    private static void OnSkip() => Log.Info("RESULT: SKIP");
}
