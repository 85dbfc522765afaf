using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Routines;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Ads;

/// <summary>
/// Shows rewarded videos on request and tells the caller how each ended: watched to the reward, closed
/// early, or no video to show. One video is kept loading or loaded at all times; a failed load is tried
/// again 2 s of real time later. While a video is on screen the game is paused through the ad controller.
/// Rewarded videos stay available after the no-ads purchase.
/// </summary>
public sealed class AdmobRewardedAds : Component
{
    public const float RetryDelay = 2f;

    // Each runtime remembers its own.
    private static readonly RuntimeLocal<AdmobRewardedAds?> Instances = new(static () => null);

    [EditorField]
    private string? _msgSkipped;

    [EditorField]
    private string? _msgError;

    private bool _wasCurrentVideoRewarded;
    private bool _videoIsRequested;
    private string _rewardId = string.Empty;
    private Func<AdRequest>? GetAdRequest;
    private RewardedAd? _rewardBasedVideo;
    private Routine? _rewardAdsActionDelayedRoutine;
    private Action<ShowResult>? _callback;

    /// <summary>The rewarded-ads manager of the running game, found once and remembered; none without one.</summary>
    public static AdmobRewardedAds? Instance
    {
        get
        {
            if (Instances.Value is { IsAlive: true } instance)
            {
                return instance;
            }

            return Instances.Value = EngineRuntime.Current?.FindFirst<AdmobRewardedAds>();
        }
    }

    /// <summary>A show request is in progress; further requests are ignored until its outcome is told.</summary>
    public bool IsVideoRequested => _videoIsRequested;

    /// <summary>A video is loaded and ready to be shown now.</summary>
    public bool IsVideoReady => _rewardBasedVideo is { IsLoaded: true, WasShown: false };

    public string? MsgSkipped => _msgSkipped;

    public string? MsgError => _msgError;

    public void Configure(string? msgSkipped, string? msgError)
    {
        _msgSkipped = msgSkipped;
        _msgError = msgError;
    }

    /// <summary>Starts keeping a video loaded; does nothing once a video object exists.</summary>
    public void Init(string rewardId, Func<AdRequest> getAdRequest)
    {
        ArgumentNullException.ThrowIfNull(getAdRequest);
        if (_rewardBasedVideo is not null)
        {
            return;
        }

        _rewardId = rewardId;
        GetAdRequest = getAdRequest;
        RequestRewardBasedVideo();
    }

    /// <summary>
    /// Shows a video. Once per accepted request, <paramref name="onAnyResult"/> is called and then exactly one
    /// of the other three: <paramref name="onSuccess"/> only when the video was watched to its reward, after it
    /// has closed and the game runs again. A call made while another request is in progress is ignored and
    /// never called back. Every callback may be null.
    /// </summary>
    public void ShowRewardedVideo(Action? onAnyResult, Action? onSuccess, Action? onFailed, Action? onSkipped)
    {
        if (_videoIsRequested)
        {
            return;
        }

        void Handler(ShowResult result)
        {
            _videoIsRequested = false;
            onAnyResult?.Invoke();
            switch (result)
            {
                case ShowResult.Failed:
                    if (!string.IsNullOrEmpty(_msgError))
                    {
                        ShowNotification(_msgError);
                    }

                    onFailed?.Invoke();
                    break;
                case ShowResult.Skipped:
                    if (!string.IsNullOrEmpty(_msgSkipped))
                    {
                        ShowNotification(_msgSkipped);
                    }

                    onSkipped?.Invoke();
                    break;
                case ShowResult.Finished:
                    onSuccess?.Invoke();
                    AdmobController.Instance?.UpdateLastShowingTime();
                    break;
            }
        }

        _videoIsRequested = true;
        if (!ShowReward(Handler))
        {
            Handler(ShowResult.Failed);
        }
    }

    protected override void OnCreate()
    {
        if (Instance is { } other && other != this)
        {
            return;
        }

        Instances.Value = this;
    }

    private bool ShowReward(Action<ShowResult> callback)
    {
        _callback = callback;
        try
        {
            if (_rewardBasedVideo is not { IsLoaded: true } video)
            {
                return false;
            }

            video.Show();
            return true;
        }
        catch (Exception e)
        {
            // Whatever the network raises, the caller hears of a failed video and the game goes on.
            Log.Error("ADS: rewarded video could not be shown: " + e.Message);
            return false;
        }
    }

    private void RequestRewardBasedVideo()
    {
        CreateAdObject();
        _rewardBasedVideo!.LoadAd(GetAdRequest?.Invoke() ?? new AdRequest());
    }

    private void CreateAdObject()
    {
        var video = EngineRuntime.Require.Ads.CreateRewarded(_rewardId);
        _rewardBasedVideo = video;
        video.OnAdOpening += () => SetShowing(true);
        video.OnAdClosed += () => SetShowing(false);
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdFailedToShow += HandleRewardBasedVideoFailedToShow;
    }

    private static void SetShowing(bool showing)
    {
        if (AdmobController.Instance is { } controller)
        {
            controller.IsShowing = showing;
        }
    }

    private void HandleRewardBasedVideoLoaded()
    {
    }

    private void HandleRewardBasedVideoFailedToLoad(string error)
    {
        if (_rewardAdsActionDelayedRoutine is { IsRunning: true })
        {
            return;
        }

        _rewardAdsActionDelayedRoutine = StartRoutine(DelayedRewardAdsAction(RetryDelay));
    }

    private void HandleRewardBasedVideoOpened() => _wasCurrentVideoRewarded = false;

    private void HandleRewardBasedVideoRewarded(AdReward reward) => _wasCurrentVideoRewarded = true;

    private void HandleRewardBasedVideoClosed() => StartRoutine(DeferredRewardAdsHandler());

    // The network would not open the video it had loaded: the caller hears of a failure instead of waiting for ever.
    private void HandleRewardBasedVideoFailedToShow(string error)
    {
        Log.Error("ADS: rewarded video failed to show: " + error);
        var callback = _callback;
        _callback = null;
        if (_videoIsRequested && callback is not null)
        {
            callback(ShowResult.Failed);
        }

        RequestRewardBasedVideo();
    }

    private IEnumerator<object?> DelayedRewardAdsAction(float timeDelay)
    {
        yield return Wait.RealSeconds(timeDelay);
        RequestRewardBasedVideo();
        _rewardAdsActionDelayedRoutine = null;
    }

    private IEnumerator<object?> DeferredRewardAdsHandler()
    {
        yield return Wait.NextFrame;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(_wasCurrentVideoRewarded ? ShowResult.Finished : ShowResult.Skipped);
        RequestRewardBasedVideo();
    }

    private static void ShowNotification(string notificationText) =>
        ToastMessage.Show(KelLocalizationManager.Instance.GetLocalText(notificationText));
}
