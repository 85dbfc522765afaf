using CookieCarver.Game.Core;

namespace CookieCarver.Game.Ads;

/// <summary>The banner's height on screen; the interface and the needle's aim make room for it.</summary>
public sealed class UpdateBannerZone : Singleton<UpdateBannerZone>
{
    public Action<float>? OnSetAdBannerHeight;

    /// <summary>Height of the banner in screen pixels; 0 while no banner shows.</summary>
    public float AdBannerHeight { get; private set; }

    public void SetBannerHeight(float height)
    {
        AdBannerHeight = height;
        OnSetAdBannerHeight?.Invoke(height);
    }

    protected override void OnCreate() => GameObject.KeepAcrossScenes();
}
