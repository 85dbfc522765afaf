using CookieCarver.Engine.Logging;
using CookieCarver.Game.Ads;

namespace CookieCarver.Game.UI.Screens;

/// <summary>The shop's unlock by rewarded video: only a video watched to its end unlocks.</summary>
public sealed partial class ScreenShopTools
{
    partial void ShowUnlockVideo()
    {
        if (AdmobRewardedAds.Instance is not { } rewarded)
        {
            Log.Warning("No rewarded videos in this scene: the needle stays locked.");
            return;
        }

        rewarded.ShowRewardedVideo(null, Unlock, null, null);
    }
}
