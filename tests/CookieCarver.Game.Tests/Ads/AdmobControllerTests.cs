/*
 * Checks what the advert controller and the rewarded-video manager send to a simulated ad network,
 * and what they do to the clock, the sound volume and the log. Each test builds its own rig and
 * usually runs the start-up through Started, then shows an advert and ends it with FinishShowing.
 * Outcomes that must affect the first loads are scripted on the network before Started. Frames
 * advance only when the rig steps them, so two calls with no step between them fall in the same
 * instant, which the gap tests depend on.
 */
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Ads;

public sealed class AdmobControllerTests
{
    [Fact]
    public void Start_up_requests_both_interstitials_the_banner_and_a_video_with_the_configured_identifiers()
    {
        using var rig = new AdsRig();
        // One frame is too early for a loaded banner, so this reads the 50 pixels announced in
        // advance. The five frames of Started then let the real banner replace that value.
        rig.Steps(1);
        Assert.Equal(50f, rig.Controller.AdBannerHeight);

        rig.Started();

        var network = rig.Network;
        Assert.True(network.IsInitialized);
        // The second entry joins the adapter name and the rig's MediationUnitId with a colon, so a
        // change to that setting in the rig must be repeated here.
        Assert.Equal(new[] { "AppLovin", "MoPub:0123456789abcdef0123456789abcdef" }, network.StartedAdapters);
        Assert.Equal(new[] { "A", "b" }, network.RequestConfiguration!.TestDeviceIds);
        // Two loads because the start unit and the regular unit are separate interstitials, each
        // requested once.
        Assert.Equal(2, network.LoadsRequested(AdFormat.Interstitial));
        Assert.Equal(1, network.LoadsRequested(AdFormat.Banner));
        Assert.Equal(1, network.LoadsRequested(AdFormat.Rewarded));
        Assert.Equal("banner-unit", rig.Controller.Banner!.UnitId);
        Assert.True(rig.Controller.IsBannerLoaded);
        Assert.Equal(rig.Controller.Banner.HeightInPixels, rig.Controller.AdBannerHeight);
        Assert.True(rig.Rewarded.IsVideoReady);
        Assert.Contains("ADS: Banner LoadAd SUCCESS.", rig.Lines);
    }

    [Fact]
    public void Interstitials_keep_the_gap_the_first_passes_at_once_and_the_start_one_is_never_reloaded()
    {
        // A 30-second gap does not hold back the first interstitial: LastShowingTime is negative
        // infinity until one counts as shown, so the time elapsed exceeds any finite gap.
        using var rig = new AdsRig(timeBetweenAds: 30f).Started();
        var network = rig.Network;

        rig.Controller.Show(InterstitialType.InterstitialStart);
        var shown = Assert.IsType<InterstitialAd>(network.Showing);
        Assert.Equal("start-unit", shown.UnitId);
        Assert.True(rig.Controller.IsShowing);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(0f, rig.Runtime.Sound.AudioVolume);
        Assert.Contains("ADS: Start Interstitial Start", rig.Lines);

        // Closing takes effect inside this call; the time scale and the volume are back at 1
        // before another frame runs.
        network.FinishShowing();
        Assert.False(rig.Controller.IsShowing);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(1f, rig.Runtime.Sound.AudioVolume);
        // Three frames would be enough for a replacement to be requested, so a count still at 2
        // shows that the start unit is used once per run.
        rig.Steps(3);
        Assert.Equal(2, network.LoadsRequested(AdFormat.Interstitial));

        // Inside the gap nothing shows and the wait is logged.
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.Null(network.Showing);
        // Only the two ends of the message are matched, because the seconds left depend on how
        // many frames have been stepped since the first advert.
        Assert.Contains(rig.Lines, l => l.StartsWith("WAITING FOR: ", StringComparison.Ordinal) && l.EndsWith(" seconds", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_gap_a_request_in_the_same_instant_as_the_close_is_refused_and_a_later_one_shows_a_fresh_interstitial()
    {
        // Zero is the edge case of the gap rule. With no frame between close and request the
        // elapsed time is 0, and 0 is refused, so the elapsed time must be strictly greater than
        // the gap.
        using var rig = new AdsRig(timeBetweenAds: 0f).Started();
        var network = rig.Network;
        rig.Controller.Show(InterstitialType.Interstitial);
        var first = network.Showing;
        network.FinishShowing();

        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.Null(network.Showing);
        Assert.Contains("WAITING FOR: 0 seconds", rig.Lines);

        // The closed one was replaced by a fresh regular interstitial, loaded in the next frame.
        Assert.Equal(3, network.LoadsRequested(AdFormat.Interstitial));
        // The steps do two jobs: they move the clock past the closing instant and let the
        // replacement finish loading. Without them the next request would be refused again.
        rig.Steps(2);
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.NotNull(network.Showing);
        // An interstitial object is shown once; the second showing must come from the replacement
        // and not from the closed instance.
        Assert.NotSame(first, network.Showing);
    }

    [Fact]
    public void An_interstitial_not_loaded_loses_its_turn_without_moving_the_clock()
    {
        using var rig = new AdsRig(timeBetweenAds: 30f);
        // Has to come before Started, which is where the first interstitials are requested.
        rig.Network.FailLoads(AdFormat.Interstitial);
        rig.Started();

        rig.Controller.Show(InterstitialType.Interstitial);

        Assert.Null(rig.Network.Showing);
        Assert.Contains("ADS: Start Interstitial is null or not yet loaded.", rig.Lines);
        // Still negative infinity, so the missed turn does not start a 30-second wait for the next
        // request.
        Assert.Equal(double.NegativeInfinity, rig.Controller.LastShowingTime);
    }

    [Fact]
    public void An_interstitial_the_network_refuses_to_show_leaves_the_gap_as_it_was()
    {
        using var rig = new AdsRig(timeBetweenAds: 30f);
        // Here the load succeeds and only the showing fails, which takes a different path from an
        // advert that never loaded.
        rig.Network.InterstitialOutcome = ShowOutcome.FailToShow;
        rig.Started();

        rig.Controller.Show(InterstitialType.Interstitial);
        rig.Steps(1);

        Assert.Null(rig.Network.Showing);
        Assert.Contains("ADS: Interstitial was not shown: " + AdsService.RefusedError, rig.Lines);
        Assert.Equal(double.NegativeInfinity, rig.Controller.LastShowingTime);

        // WaitForPlayer keeps the advert in Showing until the test ends it. Only one frame has
        // passed, far less than the 30-second gap, so this request passes only because the refused
        // one left LastShowingTime alone.
        rig.Network.InterstitialOutcome = ShowOutcome.WaitForPlayer;
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.IsType<InterstitialAd>(rig.Network.Showing);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("WAITING FOR", StringComparison.Ordinal));
    }

    [Fact]
    public void Adverts_bought_away_while_an_interstitial_is_on_screen_let_the_game_run_again_when_it_closes()
    {
        // The profile store is needed because DisableAds is called on DataManager, which the rig
        // initialises only on request.
        using var rig = new AdsRig(profile: true).Started();
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        DataManager.Instance.DisableAds();
        // The controller is already disabled while the interstitial is still up. Its close
        // handling must restore the time scale and volume regardless, or the game would stay
        // frozen and silent.
        Assert.False(rig.Controller.IsEnabled);
        rig.Network.FinishShowing();

        Assert.False(rig.Controller.IsShowing);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(1f, rig.Runtime.Sound.AudioVolume);
    }

    /// <summary>
    /// In the first case 80 is below 120 and is ignored. In the second, 0 resets the height. In the
    /// third, -5 also counts as a reset to 0, so 60 is growth from 0; had -5 been ignored, the
    /// height would have stayed at 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 120f, 80f }, 120f)]
    [InlineData(new[] { 50f, 120f, 0f }, 0f)]
    [InlineData(new[] { 120f, -5f, 60f }, 60f)]
    public void The_announced_banner_height_only_grows_but_drops_to_zero(float[] heights, float expected)
    {
        using var rig = new AdsRig();
        var announced = new List<float>();
        rig.Controller.OnSetAdBannerHeight += announced.Add;

        foreach (var height in heights)
        {
            rig.Controller.AdBannerHeight = height;
        }

        Assert.Equal(expected, rig.Controller.AdBannerHeight);
        // Listeners hear every assignment, including one that leaves the height unchanged, such as
        // 80 after 120.
        Assert.Equal(heights.Length, announced.Count);
    }

    [Fact]
    public void Buying_adverts_away_removes_the_banner_at_once_refuses_interstitials_but_keeps_rewarded_videos()
    {
        using var rig = new AdsRig(timeBetweenAds: 0f, profile: true).Started();
        var heights = new List<float>();
        rig.Controller.OnSetAdBannerHeight += heights.Add;

        // No frame is stepped before the checks that follow, so the banner, the height and the
        // enabled flag must all change within this call.
        DataManager.Instance.DisableAds();

        Assert.Equal(0f, rig.Controller.AdBannerHeight);
        Assert.Equal(0f, heights[^1]);
        Assert.Empty(rig.Network.Banners);
        Assert.False(rig.Controller.IsEnabled);
        Assert.Contains("BANNER HIDE", rig.Lines);

        // With a gap of 0, two frames rule out the timing rule as the reason for the refusal
        // below.
        rig.Steps(2);
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.Null(rig.Network.Showing);
        // The time is finite although no interstitial reached the screen, unlike after a failed
        // load or a refused showing, where it stays at negative infinity.
        Assert.True(rig.Controller.LastShowingTime > double.NegativeInfinity);

        var finished = false;
        rig.Rewarded.ShowRewardedVideo(null, () => finished = true, null, null);
        rig.Network.FinishShowing();
        rig.Steps(2);
        Assert.True(finished);
    }

    [Fact]
    public void After_an_earlier_no_ads_purchase_the_banner_is_never_requested_though_interstitials_load()
    {
        // The purchase is made before the controller exists, as if in an earlier run, so the
        // height starts at 0 and not at 50.
        using var rig = new AdsRig(adsBoughtAway: true);
        rig.Steps(1);
        Assert.Equal(0f, rig.Controller.AdBannerHeight);

        rig.Started();

        Assert.Equal(0, rig.Network.LoadsRequested(AdFormat.Banner));
        // Interstitials still load; the purchase takes effect for them when Show is called.
        Assert.Equal(2, rig.Network.LoadsRequested(AdFormat.Interstitial));
        rig.Controller.Show(InterstitialType.Interstitial);
        Assert.Null(rig.Network.Showing);
        Assert.True(rig.Rewarded.IsVideoReady);
    }

    [Fact]
    public void Any_error_while_a_video_is_shown_is_a_failed_video_not_a_crash()
    {
        using var rig = new AdsRig().Started();
        rig.Steps(2);
        Assert.True(rig.Rewarded.IsVideoReady);

        // Not the network's own error: something listening to it breaks while the video goes up.
        rig.Network.ShowingChanged += () => throw new InvalidOperationException("a listener broke");
        var calls = new List<string>();
        rig.Rewarded.ShowRewardedVideo(() => calls.Add("any"), () => calls.Add("success"), () => calls.Add("failed"), () => calls.Add("skipped"));

        // No frame is stepped: the exception is caught during the request itself, and "any" runs
        // before the specific outcome.
        Assert.Equal(new[] { "any", "failed" }, calls);
        Assert.Contains("ADS: rewarded video could not be shown: a listener broke", rig.Lines);
    }

    [Fact]
    public void The_runtime_switch_keeps_the_network_started_but_loads_nothing_and_videos_fail_at_once()
    {
        using var rig = new AdsRig(adsOffBySwitch: true).Started();
        Assert.True(rig.Network.IsInitialized);
        // Load counts cannot be negative, so a sum of 0 means that no format was requested.
        Assert.Equal(0, rig.Network.LoadsRequested(AdFormat.Banner) + rig.Network.LoadsRequested(AdFormat.Interstitial) + rig.Network.LoadsRequested(AdFormat.Rewarded));
        Assert.Equal(0f, rig.Controller.AdBannerHeight);

        var calls = new List<string>();
        rig.Rewarded.ShowRewardedVideo(() => calls.Add("any"), () => calls.Add("success"), () => calls.Add("failed"), () => calls.Add("skipped"));
        Assert.Equal(new[] { "any", "failed" }, calls);
        // A failed request must not leave the flag set once its callbacks have run.
        Assert.False(rig.Rewarded.IsVideoRequested);
    }
}
