namespace CookieCarver.Platform.Ads;

/// <summary>
/// An interstitial or a rewarded video. Each object loads once; a fresh one is made for the next advert.
/// Its events come on the game's main thread, from the engine's frame.
/// </summary>
public class FullScreenAd
{
    private readonly AdsService _service;

    internal FullScreenAd(AdsService service, AdFormat format, string unitId)
    {
        _service = service;
        Format = format;
        UnitId = unitId;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<string>? OnAdFailedToShow;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>On screen: opened and not closed yet.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Shown once already; an advert is never shown twice.</summary>
    public bool WasShown { get; private set; }

    /// <summary>Real time at which the countdown of the showing advert ends.</summary>
    public double CountdownEndsAt { get; internal set; }

    /// <summary>Length of the countdown, in seconds.</summary>
    public float CountdownSeconds { get; internal set; }

    /// <summary>True once the countdown has run out (or a test finished the advert).</summary>
    public bool CountdownDone { get; internal set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _service.Enqueue(Format, UnitId, CompleteLoad);
    }

    /// <summary>Puts the advert on screen. An advert that is not loaded, or was shown already, reports a failure to show.</summary>
    public void Show() => _service.Show(this);

    internal void CompleteLoad(string? error)
    {
        if (error is not null)
        {
            OnAdFailedToLoad?.Invoke(error);
            return;
        }

        IsLoaded = true;
        OnAdLoaded?.Invoke();
    }

    internal void RaiseOpening()
    {
        IsShowing = true;
        WasShown = true;
        OnAdOpening?.Invoke();
    }

    internal void RaiseClosed()
    {
        IsShowing = false;
        IsLoaded = false;
        OnAdClosed?.Invoke();
    }

    internal void RaiseFailedToShow(string error) => OnAdFailedToShow?.Invoke(error);

    internal virtual void OnCountdownDone()
    {
    }
}
