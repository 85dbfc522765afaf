namespace CookieCarver.Game.Ads;

public enum InterstitialType
{
    /// <summary>The regular interstitial between levels, reloaded after every close.</summary>
    Interstitial = 0,

    /// <summary>The start-of-run interstitial, loaded once per run.</summary>
    InterstitialStart = 1,
}
