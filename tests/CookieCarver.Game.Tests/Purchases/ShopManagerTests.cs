/*
 * Drives ShopManager through whole game sessions, with either the development fake shop or the
 * simulated store behind it. Most tests start from StartedSession, which returns once the shop is
 * initialized, then set how the store should answer, buy or restore, and run frames until the
 * callback, toast or log line can be checked. The store, the shop and the saved data are reached
 * through static instances, so each test needs a live session and sets the store's behaviour after
 * creating it.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Store;

namespace CookieCarver.Game.Tests.Purchases;

public sealed class ShopManagerTests
{
    private const string NoAds = PurchaseScenarioTests.NoAds;

    /// <summary>
    /// Falls back to a string at every missing link, so a test can compare the message even when no
    /// toast has been created.
    /// </summary>
    private static string Toast() => CookieCarver.Engine.EngineRuntime.Current?.FindFirst<CustomToast>()?.Message ?? string.Empty;

    /// <summary>
    /// Looked up at each use, because the text depends on the localization of the session now
    /// running.
    /// </summary>
    private static string CannotPurchase => KelLocalizationManager.Instance.GetLocalText(TextKeys.CANNOT_PURCHASE);

    private static GameSession StartedSession(bool developmentBuild = false) => StartedSessionIn(null, developmentBuild);

    /// <summary>
    /// A null folder leaves the choice of data folder to GameSession; a named one lets two sessions
    /// share a profile.
    /// </summary>
    private static GameSession StartedSessionIn(string? folder, bool developmentBuild = false)
    {
        var session = new GameSession(folder, host: new HostOptions { Development = developmentBuild });
        session.RunUntilPrepared();
        // Being prepared does not mean the shop is ready: it gets up to 60 more frames, about a
        // second, to finish its start.
        Assert.True(session.Host.RunUntil(() => ShopManager.Instance.IsInitialized, 60));
        return session;
    }

    [Fact]
    public void The_development_fake_shop_grants_no_ads_one_frame_later_with_no_store_dialog()
    {
        using var session = StartedSession(developmentBuild: true);
        var results = new List<(bool Ok, PurchaseInfo? Info)>();

        ShopManager.Instance.BuyProductID(NoAds, (ok, info) => results.Add((ok, info)));
        // Checked before any frame runs: the fake shop has placed no order with the store and has
        // not granted anything yet, so the grant must come from the steps below.
        Assert.Null(EngineRuntime.Require.Store.Pending);
        Assert.False(AdmobStaticData.AdsDisabled);
        session.Host.Step();
        session.Host.Step();

        Assert.Equal(NoAds, Assert.Single(results).Info!.productId);
        Assert.True(results[0].Ok);
        Assert.True(DataManager.Instance.IsAdsDisabled);
        Assert.Null(EngineRuntime.Require.Store.Pending);
        // The fake shop supplies its own fixed price, while the title is still that of the
        // product.
        Assert.Equal(ShopManager.FakePrice, ShopManager.Instance.GetPurchasePrice(NoAds));
        Assert.Equal("No Ads", ShopManager.Instance.GetPurchaseTitle(NoAds));
    }

    [Theory]
    [InlineData(PurchaseOutcome.Cancel, false)]
    [InlineData(PurchaseOutcome.Decline, true)]
    public void A_failed_purchase_tells_the_buyer_and_only_a_decline_shows_a_toast(PurchaseOutcome outcome, bool toast)
    {
        using var session = StartedSession();
        // A preset outcome makes the simulated store answer by itself, so no dialog button is
        // pressed in this test.
        EngineRuntime.Require.Store.Outcome = outcome;
        var results = new List<(bool Ok, PurchaseInfo? Info)>();

        ShopManager.Instance.BuyProductID(NoAds, (ok, info) => results.Add((ok, info)));
        Assert.True(session.Host.RunUntil(() => results.Count > 0, 10));

        Assert.False(results.Single().Ok);
        // A failure still hands the buyer the product it was about, so the info is not null here.
        Assert.Equal(NoAds, results[0].Info!.productId);
        Assert.False(AdmobStaticData.AdsDisabled);
        Assert.False(ShopManager.Instance.IsPurchaseInProgress);
        // Compares two truths: for Cancel the toast must differ from the refusal text, for Decline
        // it must equal it.
        Assert.Equal(toast, Toast() == CannotPurchase);
        // Matches only the start of the line, because the reason at its end differs between the
        // two outcomes.
        Assert.Contains(session.Logs.Entries, e => e.Message.StartsWith("OnPurchaseFailed: FAIL. Product: 'cookiecarver.noads', PurchaseFailureReason: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_product_the_store_does_not_know_shows_the_toast_and_never_calls_back()
    {
        using var session = StartedSession();
        var called = false;

        ShopManager.Instance.BuyProductID("no.such.product", (_, _) => called = true);
        // Frames must pass before checking that nothing happened, or a late callback would go
        // unnoticed.
        session.Host.RunSeconds(0.2f);

        Assert.False(called);
        Assert.Equal(CannotPurchase, Toast());
        Assert.Null(EngineRuntime.Require.Store.Pending);
    }

    [Fact]
    public void A_store_that_never_starts_logs_why_and_refuses_every_purchase()
    {
        using var session = new GameSession();
        // Set between creating the session and preparing it, so that the failure is in place when
        // the shop starts. StartedSession cannot be used here, as it insists on an initialized
        // shop.
        EngineRuntime.Require.Store.FailInitialization = InitializationFailureReason.PurchasingUnavailable;
        session.RunUntilPrepared();
        session.Host.RunSeconds(0.2f);
        var called = false;

        ShopManager.Instance.BuyProductID(NoAds, (_, _) => called = true);
        ShopManager.Instance.RestorePurchases();
        session.Host.RunSeconds(0.2f);

        Assert.False(ShopManager.Instance.IsInitialized);
        Assert.False(called);
        Assert.Equal(CannotPurchase, Toast());
        Assert.Contains(session.Logs.Entries, e => e.Message == "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable");
        // The restore request is stopped in ShopManager and does not reach the store.
        Assert.Equal(0, EngineRuntime.Require.Store.RestoreCount);
        // Without store data the price falls back to the localized text for buying, so a label
        // still has something to show, and the title is empty.
        Assert.Equal(KelLocalizationManager.Instance.GetLocalText(TextKeys.BUY), ShopManager.Instance.GetPurchasePrice(NoAds));
        Assert.Equal(string.Empty, ShopManager.Instance.GetPurchaseTitle(NoAds));
    }

    [Fact]
    public void A_product_that_grants_nothing_still_reports_success_and_an_unknown_grant_is_logged_and_never_told()
    {
        using var session = StartedSession(developmentBuild: true);
        // A second Init gives the shop a catalogue holding just the tip jar, whose type None has
        // no effect to apply.
        ShopManager.Instance.Init(new PurchaseConfig
        {
            purchases = new[] { new PurchaseInfo { type = GameProductType.None, productId = "tip", productTitle = "Tip jar" } },
        });
        var results = new List<bool>();

        ShopManager.Instance.BuyProductID("tip", (ok, _) => results.Add(ok));
        session.Host.Step();
        session.Host.Step();
        Assert.Equal(new[] { true }, results);
        Assert.False(AdmobStaticData.AdsDisabled);

        // The fake shop lets an id outside the catalogue through to the grant, where it is logged;
        // the real store path refuses such an id earlier, with a toast.
        ShopManager.Instance.BuyProductID("gone", (ok, _) => results.Add(ok));
        session.Host.Step();
        session.Host.Step();
        // The one entry is still the tip jar's, so the unknown product added no result.
        Assert.Single(results);
        Assert.Contains(session.Logs.Entries, e => e.Message == "Purchased unknown product!");
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.OSXPlayer, true)]
    public void Restore_runs_only_on_the_apple_platforms(RuntimePlatform platform, bool restores)
    {
        using var session = StartedSession();
        // ShopManager decides by the platform the store reports, so the test can pose as any of
        // them on one machine.
        EngineRuntime.Require.Store.Platform = platform;

        ShopManager.Instance.RestorePurchases();
        session.Host.Step();

        Assert.Equal(restores ? 1 : 0, EngineRuntime.Require.Store.RestoreCount);
        // The refusal ends with the platform's name: for Android the line ends in "Current =
        // Android".
        var expected = restores
            ? "RestorePurchases continuing: True. If no further messages, no purchases available to restore."
            : "RestorePurchases FAIL. Not supported on this platform. Current = " + platform;
        Assert.Contains(session.Logs.Entries, e => e.Message == expected);
    }

    [Theory]
    [InlineData("No Ads (Cookie Carver)", "No Ads")]
    [InlineData("Remove adverts", "Remove adverts")]
    [InlineData("", "")]
    public void A_store_title_loses_its_parenthesised_suffix(string title, string expected)
    {
        using var session = StartedSession();
        // The title is changed in the store's own product, which ShopManager reads when asked. "No
        // Ads (Cookie Carver)" loses the space before the bracket too; a title with no bracket, or
        // an empty one, is unchanged.
        EngineRuntime.Require.Store.WithId(NoAds)!.LocalizedTitle = title;

        Assert.Equal(expected, ShopManager.Instance.GetPurchaseTitle(NoAds));
        Assert.Equal("$1.99", ShopManager.Instance.GetPurchasePrice(NoAds));
    }

    [Fact]
    public void After_the_purchase_a_new_run_shows_no_banner_and_no_interstitial_but_rewarded_videos_still_pay()
    {
        // Both sessions use this folder, so what the second one knows of the purchase comes from
        // the saved profile.
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-noads-" + Guid.NewGuid().ToString("N"));
        using (var first = StartedSessionIn(folder))
        {
            EngineRuntime.Require.Store.Outcome = PurchaseOutcome.Succeed;
            // The callback may be null; the purchase is still granted, as the wait on
            // IsAdsDisabled shows.
            ShopManager.Instance.BuyProductID(NoAds, null);
            Assert.True(first.Host.RunUntil(() => DataManager.Instance.IsAdsDisabled, 10));
            // Lets the game run on after the flag changes, before the session is disposed and the
            // next one reads the folder.
            first.Host.RunSeconds(0.5f);
        }

        try
        {
            using var second = new GameSession(folder);
            second.RunUntilPlaying();
            Assert.True(AdmobStaticData.AdsDisabled);
            Assert.Equal(0f, AdmobController.Instance!.AdBannerHeight);
            Assert.Empty(EngineRuntime.Require.Ads.Banners);
            // Asks for the advert outright, so that its absence is due to the purchase and not to
            // nobody having asked.
            AdmobController.Instance.Show(InterstitialType.Interstitial);
            Assert.Null(EngineRuntime.Require.Ads.Showing);

            Assert.True(second.Host.RunUntil(() => AdmobRewardedAds.Instance is { IsVideoReady: true }, 60));
            var paid = false;
            AdmobRewardedAds.Instance!.ShowRewardedVideo(null, () => paid = true, null, null);
            // Plays the video to its end, which is what earns the reward; the callback follows
            // within a few frames.
            EngineRuntime.Require.Ads.FinishShowing();
            Assert.True(second.Host.RunUntil(() => paid, 5));
        }
        finally
        {
            // The second session is declared inside the try block, so it is disposed before its
            // folder is deleted.
            GameSession.TryDelete(folder);
        }
    }
}
