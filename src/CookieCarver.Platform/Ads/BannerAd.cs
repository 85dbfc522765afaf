namespace CookieCarver.Platform.Ads;

/// <summary>A banner anchored to the bottom of the screen, as wide as the screen.</summary>
public sealed class BannerAd
{
    private readonly AdsService _service;

    internal BannerAd(AdsService service, string unitId, int screenWidth, int screenHeight)
    {
        _service = service;
        UnitId = unitId;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdLoadFailed;

    public string UnitId { get; }

    /// <summary>The screen width the adaptive size was worked out for.</summary>
    public int ScreenWidth { get; }

    /// <summary>The screen height the adaptive size was capped by; 0 when unknown.</summary>
    public int ScreenHeight { get; }

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>The banner's height in screen pixels once loaded; 0 before.</summary>
    public float HeightInPixels { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsDestroyed)
        {
            _service.Enqueue(AdFormat.Banner, UnitId, Complete);
        }
    }

    public void Show() => IsVisible = !IsDestroyed;

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        _service.Forget(this);
    }

    private void Complete(string? error)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (error is not null)
        {
            OnBannerAdLoadFailed?.Invoke(error);
            return;
        }

        IsLoaded = true;
        HeightInPixels = _service.BannerHeightFor(ScreenWidth, ScreenHeight);
        OnBannerAdLoaded?.Invoke();
    }
}
