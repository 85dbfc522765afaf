/*
 * Runs the purchase from the request to its effects: BuyProductID puts an order before the
 * simulated store, StoreDialog shows it, and a cancel or a confirmation comes back through the
 * callback while frames run. The shop, the dialog and the adverts are reached through static
 * members, so a session has to be live and the shop initialized before they are used.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Purchases;

/// <summary>The no-ads purchase through the simulated store, in a whole game.</summary>
public sealed class PurchaseScenarioTests
{
    public const string NoAds = "cookiecarver.noads";

    [Theory]
    [InlineData(null, "$1.99")]
    [InlineData("RU", "1,99 $")]
    public void The_store_dialog_writes_the_price_as_the_players_language_writes_money(string? language, string price)
    {
        using var session = new GameSession(host: new Engine.Hosting.HostOptions { Language = language });
        session.RunUntilPlaying();
        // The shop becomes ready some frames after play begins, so wait for it before buying.
        Assert.True(session.Host.RunUntil(() => ShopManager.Instance.IsInitialized, 600));

        ShopManager.Instance.BuyProductID(NoAds, (_, _) => { });
        // The dialog opens in a step after the request, not inside BuyProductID.
        session.Host.Step();

        Assert.True(StoreDialog.Current!.IsOpen);
        Assert.Equal(price, StoreDialog.Current.priceText!.Text);
        Assert.Equal(price, ShopManager.Instance.GetPurchasePrice(NoAds));
        StoreDialog.Current.cancelButton!.Click();
    }

    [Fact]
    public void Confirming_the_store_dialog_switches_adverts_off_for_good_and_tells_the_buyer()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        Assert.True(session.Host.RunUntil(() => ShopManager.Instance.IsInitialized && AdmobController.Instance is { IsBannerLoaded: true }, 600));
        var results = new List<(bool, PurchaseInfo?)>();
        session.Host.Step();
        // Kept now because the same object is checked again after the purchase, when the list of
        // banners is empty.
        var banner = AdOverlay.Current!.banner!;
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(EngineRuntime.Require.Ads.Banners[0].HeightInPixels, banner.ScreenRect.Height, 1);

        // The dialog waits for an answer; the overlay of the store shows it.
        ShopManager.Instance.BuyProductID(NoAds, (ok, info) => results.Add((ok, info)));
        session.Host.Step();
        Assert.True(StoreDialog.Current!.IsOpen);
        Assert.True(StoreDialog.Current.panel!.ActiveSelf);
        StoreDialog.Current.cancelButton!.Click();
        // The answer comes back within later frames, so the click alone is not enough to read the
        // result.
        Assert.True(session.Host.RunUntil(() => results.Count > 0, 10));
        Assert.False(results.Single().Item1);
        Assert.False(AdmobStaticData.AdsDisabled);
        results.Clear();

        ShopManager.Instance.BuyProductID(NoAds, (ok, info) => results.Add((ok, info)));
        session.Host.Step();
        Assert.Equal(NoAds, EngineRuntime.Require.Store.Pending?.Id);
        // Answers the store directly instead of through the dialog's button; the callback still
        // needs frames to arrive.
        Assert.True(EngineRuntime.Require.Store.Confirm());
        Assert.True(session.Host.RunUntil(() => results.Count > 0, 10));

        Assert.Equal((true, ShopManager.Instance.FindPurchase(NoAds)), results.Single());
        Assert.True(AdmobStaticData.AdsDisabled);
        Assert.Equal(0f, AdmobController.Instance!.AdBannerHeight);
        Assert.Empty(EngineRuntime.Require.Ads.Banners);
        // The advert service has already dropped its banner here, but the overlay hides its own
        // object in its next step.
        session.Host.Step();
        Assert.False(banner.GameObject.ActiveSelf);
    }
}
