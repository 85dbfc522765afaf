/*
 * Drives the ad and store services through a headless engine, so waiting is done by counting steps
 * rather than sleeping. Each test builds a service, starts a load, a video or a purchase, calls
 * Steps to let time pass, and then compares the recorded callbacks with an expected order. The
 * services are not handed the runtime, yet their delays move only as the host steps, so the
 * constructor has to run first. Callbacks are collected in string lists because their order
 * matters as much as their presence.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Platform.Ads;
using CookieCarver.Platform.Store;

namespace CookieCarver.Platform.Tests;

public sealed class AdsAndStoreStandInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-platform-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _runtime;
    private readonly HeadlessHost _host;

    public AdsAndStoreStandInTests()
    {
        Directory.CreateDirectory(_folder);
        _runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder });
        // One step stands for 0.1 s, and every frame count below relies on it: changing this value
        // shifts all the timing assertions.
        _host = new HeadlessHost(_runtime, 0.1f);
    }

    public void Dispose()
    {
        // The runtime stops before its data folder is deleted, so nothing it runs can still be
        // using the folder.
        _runtime.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
        }
    }

    /// <summary>
    /// The single scripted failure is used up by whichever load comes first, so two ads of the same
    /// unit end differently: the first gets the no-fill error and the second loads.
    /// </summary>
    [Fact]
    public void Loads_finish_after_their_delay_of_real_time_and_scripted_failures_run_out()
    {
        var ads = new AdsService { LoadDelay = 0.5f };
        ads.FailLoads(AdFormat.Interstitial, times: 1);
        var first = ads.CreateInterstitial("unit");
        var second = ads.CreateInterstitial("unit");
        var events = new List<string>();
        first.OnAdFailedToLoad += e => events.Add("first failed: " + e);
        second.OnAdLoaded += () => events.Add("second loaded");

        first.LoadAd(new AdRequest());
        second.LoadAd(new AdRequest());
        // Four steps make 0.4 s, short of the 0.5 s delay, so both loads are still pending and no
        // callback has run.
        Steps(4);
        Assert.Empty(events);
        Assert.Equal(2, ads.PendingLoads);

        // Three more steps bring the total to 0.7 s, past the delay for both ads.
        Steps(3);
        Assert.Equal(new[] { "first failed: " + AdsService.NoFillError, "second loaded" }, events);
        Assert.False(first.IsLoaded);
        Assert.True(second.IsLoaded);
    }

    /// <summary>
    /// The expected heights fit an eighth of the width, capped at 7.5 % of a known height and never
    /// under 50. For 540 x 960 that is 67.5, rounded to 68; for 1920 x 1080 the width would give
    /// 240, but the height caps it at 81.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 68f)] // the design window: a share of the width
    [InlineData(1080, 1920, 135f)] // the same at 200 %
    [InlineData(1920, 1080, 81f)] // a landscape monitor in fullscreen: capped by the height
    [InlineData(300, 1000, 50f)] // never below the smallest banner
    [InlineData(1920, 0, 240f)] // height unknown: the width alone
    public void A_loaded_banner_is_as_tall_as_its_screen_allows(int width, int height, float expected)
    {
        var ads = new AdsService { LoadDelay = 0f };
        var banner = ads.CreateBanner("unit", width, height);

        banner.LoadAd(new AdRequest());
        Steps(2);

        Assert.True(banner.IsLoaded);
        Assert.Equal(expected, banner.HeightInPixels);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_countdown_ends_and_is_shown_only_once()
    {
        var ads = new AdsService { LoadDelay = 0f, RewardedSeconds = 1f };
        var video = ads.CreateRewarded("unit");
        var events = new List<string>();
        video.OnAdOpening += () => events.Add("open");
        video.OnUserEarnedReward += _ => events.Add("reward");
        video.OnAdClosed += () => events.Add("closed");
        video.OnAdFailedToShow += _ => events.Add("failed to show");
        video.LoadAd(new AdRequest());
        Steps(1);

        video.Show();
        Assert.Same(video, ads.Showing);
        Assert.Equal(1f, ads.CountdownLeft(), 3);
        // Half of the one-second countdown has passed here; the six steps after it reach 1.1 s,
        // one step beyond the end, so float rounding cannot leave a remainder.
        Steps(5);
        Assert.Equal(new[] { "open" }, events);
        Steps(6);
        Assert.True(video.CountdownDone);
        Assert.Equal(0f, ads.CountdownLeft());
        Assert.True(ads.Close());
        Assert.Equal(new[] { "open", "reward", "closed" }, events);

        // A loaded video is spent by its first showing, so this call must report a failure and
        // leave Showing null.
        video.Show();
        Steps(1);
        Assert.Equal("failed to show", events[^1]);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void A_purchase_waits_for_its_dialog_and_a_bought_non_consumable_cannot_be_bought_twice()
    {
        var store = new StoreService();
        var listener = new Listener();
        store.Initialize(listener, new[] { new ProductDefinition("noads", ProductType.NonConsumable, new Dictionary<string, string> { [StoreService.GooglePlay] = "gp.noads" }) { Price = "2.49 $" } });
        // Initialization is reported on a later step, not inside Initialize, so a caller cannot
        // use the store straight after the call.
        Assert.False(store.IsInitialized);
        Steps(1);
        Assert.True(listener.Initialized);
        var product = store.WithId("noads")!;
        Assert.Equal("gp.noads", product.StoreSpecificId);
        Assert.Equal("2.49 $", product.LocalizedPriceString);

        store.InitiatePurchase(product);
        // The second request is refused while the first waits for its dialog, and the first stays
        // pending. The refusal also arrives through the listener, one step later.
        store.InitiatePurchase(product);
        Assert.Same(product, store.Pending);
        Steps(1);
        Assert.Equal(new[] { "failed ExistingPurchasePending" }, listener.Events);

        Assert.True(store.Confirm());
        // Confirm returns false once there is no pending purchase, so a repeated confirmation
        // cannot buy twice.
        Assert.False(store.Confirm());
        Steps(1);
        Assert.Equal("bought noads", listener.Events[^1]);

        // Ownership is checked before a dialog opens: Pending stays null and only the failure is
        // reported.
        store.InitiatePurchase(product);
        Steps(1);
        Assert.Null(store.Pending);
        Assert.Equal("failed DuplicateTransaction", listener.Events[^1]);
    }

    private sealed class Listener : IStoreListener
    {
        public bool Initialized;
        public readonly List<string> Events = new();

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) => Initialized = true;

        public void OnInitializeFailed(InitializationFailureReason reason) => Events.Add("init failed " + reason);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
        {
            Events.Add("bought " + purchase.PurchasedProduct.Id);
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Events.Add("failed " + reason);
    }
}
