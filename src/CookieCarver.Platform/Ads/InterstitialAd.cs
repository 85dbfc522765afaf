namespace CookieCarver.Platform.Ads;

/// <summary>A full-screen advert between levels; it can be closed once its countdown has run out.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdsService service, string unitId)
        : base(service, AdFormat.Interstitial, unitId)
    {
    }
}
