/*
 * Runs rewarded videos inside a full game and checks which callbacks fire, in what order and when.
 * A test waits until a video is loaded, requests it through the Outcomes recorder, ends it by a
 * call on the simulated network or by a scripted ShowOutcome, and then steps frames, because the
 * results of a shown video arrive after it closes. Load counts show whether a replacement was
 * requested, and the toast text shows what the player was told.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>Rewarded videos in a whole game, scripted through the simulated ad network.</summary>
public sealed class RewardedVideoScenarioTests
{
    /// <summary>
    /// Records callbacks by name in call order, so one list comparison checks the order, the choice
    /// of outcome and the absence of repeats.
    /// </summary>
    private sealed class Outcomes
    {
        public readonly List<string> Calls = new();

        public void Show() => AdmobRewardedAds.Instance!.ShowRewardedVideo(
            () => Calls.Add("any"), () => Calls.Add("success"), () => Calls.Add("failed"), () => Calls.Add("skipped"));
    }

    /// <summary>
    /// Loading spans several frames, so a request made without this wait could fail for lack of a
    /// video.
    /// </summary>
    private static void RunUntilVideoReady(GameSession session) =>
        Assert.True(session.Host.RunUntil(() => AdmobRewardedAds.Instance is { IsVideoReady: true }, 600), "no rewarded video loaded");

    [Fact]
    public void A_video_watched_to_its_end_pays_once_after_the_game_runs_again_and_a_closed_one_is_skipped()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        RunUntilVideoReady(session);
        var ads = EngineRuntime.Require.Ads;
        var outcomes = new Outcomes();

        outcomes.Show();
        Assert.IsType<RewardedAd>(ads.Showing);
        Assert.Equal(0f, session.Runtime.Clock.TimeScale);
        Assert.Equal(0f, session.Runtime.Sound.AudioVolume);

        // Another request while the video is on screen is dropped and never called back.
        outcomes.Show();
        // The video has ended, yet no callback has run; they come in the frames stepped below,
        // once the game is running again.
        ads.FinishShowing();
        Assert.Empty(outcomes.Calls);
        session.Host.Step();
        session.Host.Step();
        // A single pair although Show was called twice, which confirms that the second request
        // left no trace.
        Assert.Equal(new[] { "any", "success" }, outcomes.Calls);
        Assert.Equal(1f, session.Runtime.Clock.TimeScale);
        Assert.Equal(1f, session.Runtime.Sound.AudioVolume);
        // A watched video also restarts the interstitial gap, so a player does not get an
        // interstitial straight after it.
        Assert.False(AdmobController.Instance!.CheckAdsTime());

        // Every shown video is followed by a fresh one loading.
        Assert.Equal(2, ads.LoadsRequested(AdFormat.Rewarded));

        outcomes.Calls.Clear();
        RunUntilVideoReady(session);
        outcomes.Show();
        // Leaves the video before its end: "any" still runs, but "skipped" takes the place of
        // "success".
        ads.SkipShowing();
        session.Host.Step();
        session.Host.Step();
        Assert.Equal(new[] { "any", "skipped" }, outcomes.Calls);
        Assert.Equal(KelLocalizationManager.Instance.GetLocalText(TextKeys.ADS_VIDEO_SKIPPED), Toast());
        Assert.Equal(3, ads.LoadsRequested(AdFormat.Rewarded));
    }

    /// <summary>
    /// Gives an empty string when there is no runtime, no toast or no message, so callers can
    /// compare it without null checks.
    /// </summary>
    private static string Toast() => EngineRuntime.Current?.FindFirst<CustomToast>()?.Message ?? string.Empty;

    [Fact]
    public void With_no_toast_keys_a_skipped_video_shows_no_toast_and_null_callbacks_are_fine()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        RunUntilVideoReady(session);
        // Covers null for one key and an empty string for the other. Only the skipped key is used
        // below.
        AdmobRewardedAds.Instance!.Configure(msgSkipped: null, msgError: string.Empty);

        AdmobRewardedAds.Instance.ShowRewardedVideo(null, null, null, null);
        EngineRuntime.Require.Ads.SkipShowing();
        session.Host.Step();
        session.Host.Step();

        Assert.Equal(string.Empty, Toast());
        Assert.False(AdmobRewardedAds.Instance.IsVideoRequested);
        // The initial load plus one replacement: a skipped video is replaced just like a watched
        // one.
        Assert.Equal(2, EngineRuntime.Require.Ads.LoadsRequested(AdFormat.Rewarded));
    }

    [Fact]
    public void A_video_that_cannot_be_shown_reports_a_failure_and_the_next_request_may_try_again()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        RunUntilVideoReady(session);
        var ads = EngineRuntime.Require.Ads;
        var outcomes = new Outcomes();

        ads.ShowOutcome = ShowOutcome.FailToShow;
        // The video already loaded is unaffected, so the first request still reaches the network
        // and is refused there. Only the replacements fail to load.
        ads.FailLoads(AdFormat.Rewarded);
        outcomes.Show();
        session.Host.Step();
        session.Host.Step();
        Assert.Equal(new[] { "any", "failed" }, outcomes.Calls);
        Assert.Null(ads.Showing);
        Assert.Equal(1f, session.Runtime.Clock.TimeScale);

        // With every load failing there is no video at all: the failure comes at once.
        outcomes.Calls.Clear();
        // Showing would work again from here, so the next failure can only come from having no
        // video loaded.
        ads.ShowOutcome = ShowOutcome.Finish;
        session.Host.RunSeconds(0.2f);
        outcomes.Show();
        // No frame is stepped after the request: without a video there is nothing to close, and
        // the callbacks run inside the call.
        Assert.Equal(new[] { "any", "failed" }, outcomes.Calls);
        Assert.Equal(KelLocalizationManager.Instance.GetLocalText(TextKeys.ADS_VIDEO_FAILED), Toast());

        // Loads come back; the retry every 2 s of real time finds a video, and a scripted finish pays.
        outcomes.Calls.Clear();
        ads.SucceedLoads(AdFormat.Rewarded);
        RunUntilVideoReady(session);
        outcomes.Show();
        // The Finish outcome set earlier ends the video without a call from the test, so this
        // waits for both callbacks to arrive.
        Assert.True(session.Host.RunUntil(() => outcomes.Calls.Count == 2, 10));
        Assert.Equal(new[] { "any", "success" }, outcomes.Calls);
    }
}
