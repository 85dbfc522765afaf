using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Ads;

// Temporary stand-in until the rewarded-video manager lands; replaced by the real one on merge.
public sealed class AdmobRewardedAds : Component
{
    public static AdmobRewardedAds? Instance => null;

    public void ShowRewardedVideo(Action? onAnyResult, Action? onSuccess, Action? onFailed, Action? onSkipped)
    {
        onAnyResult?.Invoke();
        onFailed?.Invoke();
    }
}
