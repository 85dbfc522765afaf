/*
 * Plays whole games against a simulated advert network and store, and checks what reaches the
 * player and the game's code: callbacks, toasts, log lines, clock speed and timers. A scenario
 * opens a GameSession with the behaviour in its GameOptions, runs until play has begun, then
 * advances the host and reads the outcome from static instances such as AdmobController and
 * EngineRuntime. Those statics are shared, so the tests count on running one at a time. The last
 * two tests play no game: they check how a behaviour's name is chosen and parsed.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;
using CookieCarver.Platform.Store;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>
/// The ways a tester can make the simulated network and store answer (--ads, --store, or the advert
/// settings), each played in a whole game through the real command line.
/// </summary>
public sealed class SimulatedServicesScenarioTests
{
    /// <summary>
    /// Reads as an empty string when there is no runtime, toast or message, so callers compare text
    /// and never meet a null.
    /// </summary>
    private static string Toast() => EngineRuntime.Current?.FindFirst<CustomToast>()?.Message ?? string.Empty;

    /// <summary>
    /// Goes through the game's own localization manager, so the expected text is in whatever
    /// language the session is using.
    /// </summary>
    private static string Text(string key) => KelLocalizationManager.Instance.GetLocalText(key);

    /// <summary>What a rewarded video request hears under each behaviour, and the toast the player sees.</summary>
    public static TheoryData<string, bool, string, string> VideoBehaviours => new()
    {
        // behaviour, a video loads, the callbacks, the toast's key
        { "no-fill", false, "any failed", TextKeys.ADS_VIDEO_FAILED },
        { "refuse", true, "any failed", TextKeys.ADS_VIDEO_FAILED },
        { "skip", true, "any skipped", TextKeys.ADS_VIDEO_SKIPPED },
        { "fail", true, "any failed", TextKeys.ADS_VIDEO_FAILED },
    };

    [Theory]
    [MemberData(nameof(VideoBehaviours))]
    public void Each_advert_behaviour_gives_the_video_request_its_outcome_and_toast(string behaviour, bool loads, string calls, string toastKey)
    {
        using var session = new GameSession(null, new GameOptions { AdsBehaviour = behaviour });
        session.RunUntilPlaying();
        if (loads)
        {
            // The pattern is also false while Instance is still null, so the wait covers both the
            // creation of the service and the load.
            Assert.True(session.Host.RunUntil(() => AdmobRewardedAds.Instance is { IsVideoReady: true }, 600), "no rewarded video loaded");
        }
        else
        {
            // A load that cannot succeed gives no state to wait for, so a second of play is
            // allowed before checking that nothing is ready.
            session.Host.RunSeconds(1f);
            Assert.False(AdmobRewardedAds.Instance!.IsVideoReady);
        }

        // Callbacks are recorded in the order they arrive: a skipped video must leave "any" and
        // then "skipped", which join to "any skipped". Two entries therefore mean a complete
        // answer.
        var heard = new List<string>();
        AdmobRewardedAds.Instance!.ShowRewardedVideo(() => heard.Add("any"), () => heard.Add("success"), () => heard.Add("failed"), () => heard.Add("skipped"));
        Assert.True(session.Host.RunUntil(() => heard.Count == 2, 10), $"'{behaviour}': the request was never answered");
        // The extra time lets the toast appear, and a surplus third callback would lengthen the
        // joined text and fail the comparison.
        session.Host.RunSeconds(0.2f);

        Assert.Equal(calls, string.Join(' ', heard));
        Assert.Equal(Text(toastKey), Toast());
        // Whatever the outcome, the request must be over, the clock back at normal speed and no
        // advert left on screen, or the game would stay paused.
        Assert.False(AdmobRewardedAds.Instance.IsVideoRequested);
        Assert.Equal(1f, session.Runtime.Clock.TimeScale);
        Assert.Null(EngineRuntime.Require.Ads.Showing);
    }

    [Fact]
    public void With_no_fill_the_banner_fails_and_keeps_its_announced_room_and_the_video_is_tried_again_every_two_seconds()
    {
        using var session = new GameSession(null, new GameOptions { AdsBehaviour = "no-fill" });
        session.RunUntilPlaying();
        var controller = AdmobController.Instance!;
        // Loads were already requested during startup, so the retries are counted as a difference
        // from this figure.
        var loads = EngineRuntime.Require.Ads.LoadsRequested(AdFormat.Rewarded);

        // A window of 4.1 seconds holds two or three retries spaced two seconds apart, depending
        // on where in the cycle it opens.
        session.Host.RunSeconds(4.1f);

        Assert.False(controller.IsBannerLoaded);
        Assert.Contains(session.Logs.Entries, e => e.Message == "ADS: Banner LoadAd FAILED: " + AdsService.NoFillError);
        Assert.Equal(AdsSetup.Settings.MinBannerHeight, controller.AdBannerHeight);
        Assert.InRange(EngineRuntime.Require.Ads.LoadsRequested(AdFormat.Rewarded) - loads, 2, 3);
    }

    [Fact]
    public void An_interstitial_the_network_refuses_is_logged_costs_no_gap_and_the_next_turn_may_show()
    {
        using var session = new GameSession(null, new GameOptions { AdsBehaviour = "refuse" });
        session.RunUntilPlaying();
        var controller = AdmobController.Instance!;
        // With no load pending, the interstitial has had its chance to arrive, so the failure
        // below comes from showing it and not from its absence.
        Assert.True(session.Host.RunUntil(() => EngineRuntime.Require.Ads.PendingLoads == 0, 600));
        var before = controller.LastShowingTime;

        controller.Show(InterstitialType.Interstitial);
        session.Host.Step();

        Assert.Null(EngineRuntime.Require.Ads.Showing);
        Assert.Contains(session.Logs.Entries, e => e.Message == "ADS: Interstitial was not shown: " + AdsService.RefusedError);
        // The refused show must leave the last showing time alone, because a moved time would
        // start a new gap and CheckAdsTime would hold back the next turn.
        Assert.Equal(before, controller.LastShowingTime);
        Assert.True(controller.CheckAdsTime());

        // The network shows again: the same interstitial, still loaded, comes on the next turn.
        EngineRuntime.Require.Ads.InterstitialOutcome = ShowOutcome.WaitForPlayer;
        controller.Show(InterstitialType.Interstitial);
        Assert.IsType<InterstitialAd>(EngineRuntime.Require.Ads.Showing);
        Assert.Equal(0f, session.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("decline", true)]
    [InlineData("fail-start", false)]
    public void Each_store_behaviour_refuses_the_no_ads_purchase_with_the_cannot_purchase_toast(string behaviour, bool starts)
    {
        using var session = new GameSession(null, new GameOptions { StoreBehaviour = behaviour });
        session.RunUntilPlaying();
        // Gives the store time to start, or to fail at it, before IsInitialized is read.
        session.Host.RunSeconds(0.5f);
        Assert.Equal(starts, ShopManager.Instance.IsInitialized);
        var results = new List<bool>();

        // Only the success flag is kept, so an empty list means that the callback never ran.
        ShopManager.Instance.BuyProductID(PurchaseScenarioTestsProduct, (ok, _) => results.Add(ok));
        session.Host.RunSeconds(0.3f);

        // A declined payment calls back; a store that never started cannot take the request at all.
        Assert.Equal(starts ? new[] { false } : Array.Empty<bool>(), results);
        // Both routes end in the same toast, whether or not the callback ran, with adverts still
        // on and no purchase left pending.
        Assert.Equal(Text(TextKeys.CANNOT_PURCHASE), Toast());
        Assert.False(AdmobStaticData.AdsDisabled);
        Assert.Null(EngineRuntime.Require.Store.Pending);
    }

    /// <summary>
    /// With no option the setting decides; "refuse" on the command line beats "skip" in the
    /// settings; an empty or unknown setting leaves adverts waiting for the player.
    /// </summary>
    [Theory]
    [InlineData(null, "skip", ShowOutcome.Skip)]
    [InlineData("refuse", "skip", ShowOutcome.FailToShow)]
    [InlineData(null, "", ShowOutcome.WaitForPlayer)]
    [InlineData(null, "sometimes", ShowOutcome.WaitForPlayer)]
    public void The_command_line_wins_over_the_settings_and_an_unknown_name_is_logged(string? option, string setting, ShowOutcome rewarded)
    {
        using var log = new LogCapture();
        var options = new GameOptions { AdsBehaviour = option };
        // Apply takes no runtime as an argument, so one must exist before it is called for the
        // outcome to land on.
        var runtime = new EngineRuntime(log: log.Log);

        SimulatedServices.Apply(options, new AdSettings { AdsBehaviour = setting });

        Assert.Equal(rewarded, runtime.Ads.RewardedOutcome);
        // The equality works both ways: the unknown name must be logged, and the other three cases
        // must not produce that line.
        Assert.Equal(setting == "sometimes", log.Sink.Entries.Any(e => e.Message.Contains("adsBehaviour 'sometimes'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_name_the_command_line_accepts_is_a_behaviour_of_the_simulated_services()
    {
        Assert.All(GameOptions.AdsBehaviours, name => Assert.True(SimulatedBehaviour.TryParse(name, out AdsBehaviour b) && b != AdsBehaviour.Normal, name));
        Assert.All(GameOptions.StoreBehaviours, name => Assert.True(SimulatedBehaviour.TryParse(name, out StoreBehaviour b) && b != StoreBehaviour.Normal, name));

        // Every behaviour has a name the command line takes, and back.
        Assert.Equal(GameOptions.AdsBehaviours, Enum.GetValues<AdsBehaviour>().Skip(1).Select(SimulatedBehaviour.NameOf));
        // Skip(1) drops the lowest enum value, and the comparison is ordered, so a new behaviour
        // needs its name at the same position in the command line's list.
        Assert.Equal(GameOptions.StoreBehaviours, Enum.GetValues<StoreBehaviour>().Skip(1).Select(SimulatedBehaviour.NameOf));
        // Parsing ignores case and outer spaces but keeps the hyphen, and refuses a number, which
        // Enum.TryParse would have accepted.
        Assert.True(SimulatedBehaviour.TryParse(" No-Fill ", out AdsBehaviour spaced) && spaced == AdsBehaviour.NoFill);
        Assert.False(SimulatedBehaviour.TryParse("1", out AdsBehaviour _));
        Assert.False(SimulatedBehaviour.TryParse("nofill", out AdsBehaviour _));
    }

    private const string PurchaseScenarioTestsProduct = Purchases.PurchaseScenarioTests.NoAds;
}
