using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Ads;

namespace CookieCarver.Game.UI.Screens;

/// <summary>
/// How the result screens ask for a rewarded video. An answer that arrives after the screen is gone (the
/// player moved on another way, or the scene was reloaded) is dropped, so a late reward is never paid twice.
/// With no rewarded-video manager in the scene the request ends as a failed video.
/// </summary>
internal static class RewardedVideoRequest
{
    public static void Show(Component owner, Action onSuccess, Action? onFailed = null, Action? onSkipped = null)
    {
        var ads = AdmobRewardedAds.Instance;
        if (ads is null)
        {
            Log.Error("ADS: no rewarded video manager in the scene");
            onFailed?.Invoke();
            return;
        }

        ads.ShowRewardedVideo(
            null,
            () => IfAlive(owner, onSuccess),
            onFailed is null ? null : () => IfAlive(owner, onFailed),
            onSkipped is null ? null : () => IfAlive(owner, onSkipped));
    }

    private static void IfAlive(Component owner, Action action)
    {
        if (owner.IsAlive)
        {
            action();
        }
    }
}
