namespace CookieCarver.Game.Ads;

/// <summary>Told once when the no-ads purchase switches adverts off.</summary>
public interface IDisableAdsListener
{
    void OnAdsDisabled();
}
