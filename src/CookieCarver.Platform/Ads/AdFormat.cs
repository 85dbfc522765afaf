namespace CookieCarver.Platform.Ads;

/// <summary>The kinds of advert the stand-in serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
