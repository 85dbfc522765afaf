using CookieCarver.Engine;

namespace CookieCarver.Platform.Ads;

/// <summary>
/// Stand-in for a mobile advertising SDK. It serves house adverts: loads finish after a short delay of
/// real time (or fail, when told to), full-screen adverts stay on screen until closed, with a countdown
/// that ends a rewarded video's wait for its reward. Every event comes from the engine's frame, on the
/// main thread, never from inside the call that caused it (except the opening of a shown advert).
/// <para>
/// Tests and scripted runs steer it: <see cref="ShowOutcome"/> makes every full-screen advert finish or
/// be skipped by itself; <see cref="FinishShowing"/>, <see cref="SkipShowing"/> and <see cref="Close"/>
/// act on the advert on screen; <see cref="FailLoads"/> makes loads fail; <see cref="LoadDelay"/> 0
/// makes loads finish in the next frame.
/// </para>
/// </summary>
public sealed class AdsService
{
    public const string NoFillError = "No fill: the simulated network has no advert for this request.";
    public const string NotReadyError = "The advert is not ready to be shown.";
    public const string BusyError = "Another advert is on screen.";
    public const string RefusedError = "The simulated network refused to show the advert.";
    public const string ShowErrorMessage = "The simulated network raised an error while showing the video.";

    private readonly List<PendingLoad> _pending = new();
    private readonly Dictionary<AdFormat, int> _failures = new();
    private readonly List<BannerAd> _banners = new();
    private readonly List<string> _adapters = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Seconds of real time a load takes; 0 finishes it in the next frame.</summary>
    public float LoadDelay { get; set; } = 0.8f;

    /// <summary>Seconds an interstitial counts down before it may be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded video plays before it grants its reward.</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>An adaptive banner's height as a share of the screen width, in pixels, never below <see cref="MinBannerHeight"/>.</summary>
    public float BannerHeightShare { get; set; } = 0.125f;

    public float MinBannerHeight { get; set; } = 50f;

    /// <summary>An adaptive banner is never taller than this share of the screen height.</summary>
    public float MaxBannerHeightShareOfHeight { get; set; } = 0.075f;

    /// <summary>How interstitials end by themselves; by default they wait for the close button.</summary>
    public ShowOutcome InterstitialOutcome { get; set; } = ShowOutcome.WaitForPlayer;

    /// <summary>How rewarded videos end by themselves; by default they wait for the close button.</summary>
    public ShowOutcome RewardedOutcome { get; set; } = ShowOutcome.WaitForPlayer;

    /// <summary>Sets how every full-screen advert ends (reads the rewarded videos' setting).</summary>
    public ShowOutcome ShowOutcome
    {
        get => RewardedOutcome;
        set
        {
            InterstitialOutcome = value;
            RewardedOutcome = value;
        }
    }

    /// <summary>When set, showing a rewarded video raises an <see cref="AdNetworkException"/> from the call.</summary>
    public bool RaiseErrorOnRewardedShow { get; set; }

    public RequestConfiguration? RequestConfiguration { get; set; }

    /// <summary>The mediation adapters started, in order, each as "network" or "network:unit".</summary>
    public IReadOnlyList<string> StartedAdapters => _adapters;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Banners made and not destroyed.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    /// <summary>Loads asked for and not finished yet.</summary>
    public int PendingLoads => _pending.Count;

    /// <summary>Every load asked for, by format (tests count reloads with it).</summary>
    public int LoadsRequested(AdFormat format) => _requested.TryGetValue(format, out var n) ? n : 0;

    private readonly Dictionary<AdFormat, int> _requested = new();

    /// <summary>Raised when a full-screen advert opens or closes (the overlay listens).</summary>
    public event Action? ShowingChanged;

    /// <summary>Makes the network answer the way a tester asked for (see <see cref="AdsBehaviour"/>).</summary>
    public void Simulate(AdsBehaviour behaviour)
    {
        switch (behaviour)
        {
            case AdsBehaviour.NoFill:
                FailLoads(AdFormat.Banner);
                FailLoads(AdFormat.Interstitial);
                FailLoads(AdFormat.Rewarded);
                break;
            case AdsBehaviour.Refuse:
                ShowOutcome = ShowOutcome.FailToShow;
                break;
            case AdsBehaviour.Skip:
                RewardedOutcome = ShowOutcome.Skip;
                break;
            case AdsBehaviour.Fail:
                RaiseErrorOnRewardedShow = true;
                break;
        }
    }

    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        if (onComplete is not null)
        {
            Later(0f, onComplete);
        }
    }

    public void StartMediationAdapter(string network, string? unitId = null) =>
        _adapters.Add(string.IsNullOrEmpty(unitId) ? network : network + ":" + unitId);

    public BannerAd CreateBanner(string unitId, int screenWidth, int screenHeight = 0)
    {
        var banner = new BannerAd(this, unitId, screenWidth, screenHeight);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    /// <summary>
    /// The adaptive banner height for a screen, in pixels: a share of the width, but on a wide screen (a
    /// fullscreen landscape monitor) no more than a share of the height, as real adaptive banners cap it.
    /// A height of 0 means unknown.
    /// </summary>
    public float BannerHeightFor(int screenWidth, int screenHeight = 0)
    {
        var height = screenWidth * BannerHeightShare;
        if (screenHeight > 0)
        {
            height = MathF.Min(height, screenHeight * MaxBannerHeightShareOfHeight);
        }

        return MathF.Max(MinBannerHeight, MathF.Round(height));
    }

    /// <summary>The next <paramref name="times"/> loads of that format fail (all of them by default).</summary>
    public void FailLoads(AdFormat format, int times = int.MaxValue) => _failures[format] = times;

    /// <summary>Loads of that format succeed again.</summary>
    public void SucceedLoads(AdFormat format) => _failures.Remove(format);

    /// <summary>Ends the countdown of the advert on screen: a rewarded video grants its reward. The advert stays open.</summary>
    public bool CompleteCountdown()
    {
        if (Showing is not { } ad)
        {
            return false;
        }

        if (!ad.CountdownDone)
        {
            ad.CountdownDone = true;
            ad.OnCountdownDone();
        }

        return true;
    }

    /// <summary>Plays the advert on screen to its end (the reward of a rewarded video) and closes it.</summary>
    public bool FinishShowing()
    {
        if (!CompleteCountdown())
        {
            return false;
        }

        return Close();
    }

    /// <summary>Closes the advert on screen at once; a rewarded video closed before its countdown ends grants nothing.</summary>
    public bool SkipShowing() => Close();

    /// <summary>The close button: takes the advert on screen away.</summary>
    public bool Close()
    {
        if (Showing is not { } ad)
        {
            return false;
        }

        Showing = null;
        ad.RaiseClosed();
        ShowingChanged?.Invoke();
        return true;
    }

    /// <summary>Seconds left on the showing advert's countdown (0 when done or when nothing shows).</summary>
    public float CountdownLeft()
    {
        if (Showing is not { CountdownDone: false } ad)
        {
            return 0f;
        }

        var now = EngineRuntime.Current?.Clock.RealTime ?? ad.CountdownEndsAt;
        return (float)Math.Max(0, ad.CountdownEndsAt - now);
    }

    internal void Enqueue(AdFormat format, string unitId, Action<string?> complete)
    {
        _requested[format] = LoadsRequested(format) + 1;
        var load = new PendingLoad(format, unitId, complete);
        _pending.Add(load);
        Later(LoadDelay, () => Complete(load));
    }

    internal void Forget(BannerAd banner) => _banners.Remove(banner);

    internal void Show(FullScreenAd ad)
    {
        if (ad.Format == AdFormat.Rewarded && RaiseErrorOnRewardedShow)
        {
            throw new AdNetworkException(ShowErrorMessage);
        }

        var outcome = ad.Format == AdFormat.Rewarded ? RewardedOutcome : InterstitialOutcome;
        var error = !ad.IsLoaded || ad.WasShown ? NotReadyError
            : Showing is not null ? BusyError
            : outcome == ShowOutcome.FailToShow ? RefusedError
            : null;
        if (error is not null)
        {
            Later(0f, () => ad.RaiseFailedToShow(error));
            return;
        }

        Showing = ad;
        var seconds = ad.Format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds;
        ad.CountdownSeconds = seconds;
        ad.CountdownEndsAt = (EngineRuntime.Current?.Clock.RealTime ?? 0) + seconds;
        ad.RaiseOpening();
        ShowingChanged?.Invoke();
        Later(seconds, () =>
        {
            if (Showing == ad)
            {
                CompleteCountdown();
            }
        });

        if (outcome is ShowOutcome.Finish or ShowOutcome.Skip)
        {
            Later(0f, () =>
            {
                if (Showing != ad)
                {
                    return;
                }

                if (outcome == ShowOutcome.Finish)
                {
                    FinishShowing();
                }
                else
                {
                    SkipShowing();
                }
            });
        }
    }

    private void Complete(PendingLoad load)
    {
        if (!_pending.Remove(load))
        {
            return;
        }

        string? error = null;
        if (_failures.TryGetValue(load.Format, out var left) && left > 0)
        {
            error = NoFillError;
            if (left != int.MaxValue)
            {
                _failures[load.Format] = left - 1;
            }
        }

        load.Complete(error);
    }

    /// <summary>Runs the action from a later frame of the running engine; with no engine, at once.</summary>
    private static void Later(float seconds, Action action)
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.Delays.Schedule(Math.Max(0f, seconds), action);
        }
        else
        {
            action();
        }
    }

    private sealed record PendingLoad(AdFormat Format, string UnitId, Action<string?> Complete);
}
