using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Ads;

/// <summary>
/// The one advert manager: starts the ads network, owns the bottom banner and the two interstitials,
/// keeps interstitials at least <see cref="TimeBetweenAds"/> seconds of game time apart, and pauses and
/// mutes the game while a full-screen advert is on screen. It publishes the banner's height so that the
/// interface and the camera make room for it. It lives from the first game scene to the end of the run.
/// </summary>
public sealed class AdmobController : Component, IDisableAdsListener
{
    public const string MediationNetworkFirst = "AppLovin";
    public const string MediationNetworkSecond = "MoPub";

    // Each runtime has its own.
    private static readonly RuntimeLocal<AdmobController?> Instances = new(static () => null);

    [EditorField]
    private float _timeBetweenAds;

    [EditorField]
    private float _min = 50f;

    [EditorField]
    private AdmobIdsProperty _adnroidIds = new();

    [EditorField]
    private AdmobIdsProperty _iosProperty = new();

    [EditorField]
    private List<string> _testDeviceIds = new();

    [EditorField]
    private string _mediationUnitId = string.Empty;

    private bool _isShowing;
    private bool _isEnabled = true;
    private bool _isBannerLoaded;
    private bool _inited;
    private bool _isBannerVisible = true;
    private float _adBannerHeight;
    private double _lastShowingTime = double.NegativeInfinity;
    private string _bannerId = string.Empty;
    private string _interId = string.Empty;
    private string _startId = string.Empty;
    private string _rewardId = string.Empty;
    private InterstitialAd? _interstitial;
    private InterstitialAd? _interstitialStart;
    private InterstitialType _currentInterstitialType = InterstitialType.Interstitial;
    private BannerAd? _adBannerView;

    // The interstitial last handed to the network and the pacing clock before it, so a refused show is undone.
    private InterstitialAd? _askedToShow;
    private double _timeBeforeShow = double.NegativeInfinity;

    /// <summary>Raised with the banner height in pixels every time it is set.</summary>
    public event Action<float>? OnSetAdBannerHeight;

    /// <summary>The controller of the running game, or none.</summary>
    public static AdmobController? Instance => Instances.Value is { IsAlive: true } instance ? instance : null;

    public bool IsFirstStart { get; set; }

    /// <summary>The start-of-run interstitial has had its turn in this run.</summary>
    public bool IsStartShow { get; set; }

    public float TimeBetweenAds => _timeBetweenAds;

    /// <summary>Interstitials and the banner may still be shown; cleared for good once adverts are off.</summary>
    public bool IsEnabled => _isEnabled;

    public bool IsBannerLoaded => _isBannerLoaded;

    /// <summary>The banner object, while one exists.</summary>
    public BannerAd? Banner => _adBannerView;

    /// <summary>Game time of the last full-screen advert shown or closed.</summary>
    public double LastShowingTime => _lastShowingTime;

    /// <summary>
    /// Height of the banner in pixels. It only grows, except that it drops to 0 when adverts are off or
    /// a value of 0 or less is set.
    /// </summary>
    public float AdBannerHeight
    {
        get => _adBannerHeight;
        set
        {
            var height = value > 0 && !AdmobStaticData.AdsDisabled ? MathF.Max(_adBannerHeight, value) : 0f;
            _adBannerHeight = height;
            OnSetAdBannerHeight?.Invoke(height);
        }
    }

    /// <summary>A full-screen advert is on screen: game time stands still and the game is silent.</summary>
    public bool IsShowing
    {
        get => _isShowing;
        set
        {
            _isShowing = value;
            SetPaused(value);
        }
    }

    private bool IsBannerVisible
    {
        get => _isBannerVisible;
        set
        {
            if (_isBannerVisible == value)
            {
                return;
            }

            _isBannerVisible = value;
            if (value && _isEnabled)
            {
                _adBannerView?.Show();
                if (_isBannerLoaded)
                {
                    AdBannerHeight = _adBannerView?.HeightInPixels ?? MathF.Max(AdBannerHeight, 0f);
                }
            }
            else
            {
                _adBannerView?.Hide();
                AdBannerHeight = 0;
            }
        }
    }

    /// <summary>Takes the identifiers and tuning values from the settings.</summary>
    public void Configure(AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _timeBetweenAds = settings.TimeBetweenAds;
        _min = settings.MinBannerHeight;
        _adnroidIds = settings.Android;
        _iosProperty = settings.Ios;
        _testDeviceIds = settings.TestDeviceIds;
        _mediationUnitId = settings.MediationUnitId;
    }

    /// <summary>Shows an interstitial of that type if adverts are on, the gap has passed and it has loaded.</summary>
    public void Show(InterstitialType interType)
    {
        var interstitial = GetInterstitial(interType);
        if (AdmobStaticData.AdsDisabled)
        {
            _isEnabled = false;
        }

        if (!_isEnabled)
        {
            HandleAdClosed();
            return;
        }

        if (!CheckAdsTime())
        {
            return;
        }

        if (interstitial is null || !interstitial.IsLoaded)
        {
            Log.Error("ADS: Start Interstitial is null or not yet loaded.");
            return;
        }

        Log.Error("ADS: Start Interstitial " + (interType == InterstitialType.InterstitialStart ? "Start" : string.Empty));
        _timeBeforeShow = _lastShowingTime;
        _askedToShow = interstitial;
        interstitial.Show();
        _lastShowingTime = Time.GameTime;
    }

    /// <summary>Whether the gap since the last full-screen advert has passed.</summary>
    public bool CheckAdsTime()
    {
        var due = _lastShowingTime + _timeBetweenAds;
        var now = Time.GameTime;
        if (now > due)
        {
            return true;
        }

        Log.Error("WAITING FOR: " + ((float)(due - now)).ToString(CultureInfo.CurrentCulture) + " seconds");
        return false;
    }

    /// <summary>Counts the gap from now: no interstitial follows right after a rewarded video.</summary>
    public void UpdateLastShowingTime() => _lastShowingTime = Time.GameTime;

    public void OnAdsDisabled() => RemoveAds();

    /// <summary>A new, empty ad request.</summary>
    public AdRequest GetAdRequest() => new();

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instances.Value = this;
        GameObject.KeepAcrossScenes();
    }

    protected override void OnStart()
    {
        if (Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        AdBannerHeight = _min;
        StartRoutine(PreInit());
    }

    protected override void OnDestroy()
    {
        if (Instances.Value == this)
        {
            AdmobStaticData.RemoveIDisableAdsListener(this);
            if (_isShowing)
            {
                SetPaused(false);
            }

            Instances.Value = null;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Instances.Value == this)
        {
            AdmobStaticData.RemoveIDisableAdsListener(this);
        }
    }

    private static void SetPaused(bool paused)
    {
        var runtime = EngineRuntime.Require;
        runtime.Clock.TimeScale = paused ? 0f : 1f;
        runtime.Sound.AudioVolume = paused ? 0f : 1f;
    }

    private IEnumerator<object?> PreInit()
    {
        yield return Wait.EndOfFrame;
        _bannerId = _adnroidIds.BannerId;
        _interId = _adnroidIds.InterId;
        _startId = _adnroidIds.StartId;
        _rewardId = _adnroidIds.RewardId;
        var sdk = EngineRuntime.Require.Ads;
        sdk.Initialize(static () => { });
        sdk.StartMediationAdapter(MediationNetworkFirst);
        sdk.StartMediationAdapter(MediationNetworkSecond, _mediationUnitId);
        SetTestDevices();
        StartRoutine(Init(true));
        AdmobStaticData.AddIDisableAdsListener(this);
    }

    private IEnumerator<object?> Init(bool need)
    {
        yield return Wait.NextFrame;
        if (GameManager.IsAwake && GameManager.Instance.RuntimeConfig is { DisableAds: true })
        {
            yield break;
        }

        if (!need || _inited)
        {
            RemoveAds();
        }
        else
        {
            _inited = true;
            RequestInterstitial(InterstitialType.Interstitial);
            RequestInterstitial(InterstitialType.InterstitialStart);
            if (!AdmobStaticData.AdsDisabled)
            {
                RequestBanner();
            }
        }

        yield return Wait.NextFrame;
        AdmobRewardedAds.Instance?.Init(_rewardId, GetAdRequest);
    }

    private void SetTestDevices() =>
        EngineRuntime.Require.Ads.RequestConfiguration = new RequestConfiguration { TestDeviceIds = _testDeviceIds.ToArray() };

    private void RequestBanner()
    {
        if (!_isEnabled)
        {
            Log.Error("ADS: Banner NOT REQUIRED (ads disabled).");
            return;
        }

        var banner = EngineRuntime.Require.Ads.CreateBanner(_bannerId, EngineRuntime.Require.ScreenWidth, EngineRuntime.Require.ScreenHeight);
        _adBannerView = banner;
        banner.OnBannerAdLoaded += () =>
        {
            if (_adBannerView != banner)
            {
                return;
            }

            if (_isBannerVisible)
            {
                AdBannerHeight = banner.HeightInPixels;
            }

            _isBannerLoaded = true;
            Log.Info("ADS: Banner LoadAd SUCCESS.");
        };
        banner.OnBannerAdLoadFailed += error => Log.Error("ADS: Banner LoadAd FAILED: " + error);
        banner.LoadAd(GetAdRequest());
    }

    private void RequestInterstitial(InterstitialType interType)
    {
        var sdk = EngineRuntime.Require.Ads;
        InterstitialAd interstitial;
        switch (interType)
        {
            case InterstitialType.InterstitialStart:
                interstitial = sdk.CreateInterstitial(_startId);
                _interstitialStart = interstitial;
                break;
            case InterstitialType.Interstitial:
                interstitial = sdk.CreateInterstitial(_interId);
                _interstitial = interstitial;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(interType), interType, null);
        }

        interstitial.LoadAd(GetAdRequest());
        interstitial.OnAdOpening += HandleAdOpening;
        interstitial.OnAdClosed += HandleAdClosed;
        interstitial.OnAdFailedToShow += error => HandleAdFailedToShow(interstitial, error);
    }

    private InterstitialAd? GetInterstitial(InterstitialType interType)
    {
        _currentInterstitialType = interType;
        return interType switch
        {
            InterstitialType.InterstitialStart => _interstitialStart,
            InterstitialType.Interstitial => _interstitial,
            _ => throw new ArgumentOutOfRangeException(nameof(interType), interType, null),
        };
    }

    private void HandleAdOpening()
    {
        _askedToShow = null;
        var interstitial = GetInterstitial(_currentInterstitialType);
        if (interstitial is not null)
        {
            interstitial.OnAdOpening -= HandleAdOpening;
        }

        IsShowing = true;
    }

    // The network would not open the interstitial: it was never on screen, so it costs the player no gap and
    // the next turn may show it.
    private void HandleAdFailedToShow(InterstitialAd interstitial, string error)
    {
        Log.Error("ADS: Interstitial was not shown: " + error);
        if (_askedToShow == interstitial)
        {
            _askedToShow = null;
            _lastShowingTime = _timeBeforeShow;
        }
    }

    private void HandleAdClosed()
    {
        var interstitial = GetInterstitial(_currentInterstitialType);
        if (_isEnabled)
        {
            if (interstitial is not null)
            {
                interstitial.OnAdClosed -= HandleAdClosed;
            }

            if (_currentInterstitialType == InterstitialType.Interstitial)
            {
                RequestInterstitial(InterstitialType.Interstitial);
            }

            IsShowing = false;
        }
        else if (_isShowing)
        {
            // Adverts were switched off while this one was on screen: the game must not stay paused.
            IsShowing = false;
        }

        _lastShowingTime = Time.GameTime;
    }

    private void RemoveAds()
    {
        _isEnabled = false;
        if (_adBannerView is { } banner)
        {
            banner.Hide();
            banner.Destroy();
            _adBannerView = null;
            AdBannerHeight = 0;
            Log.Info("BANNER HIDE");
        }
    }
}
