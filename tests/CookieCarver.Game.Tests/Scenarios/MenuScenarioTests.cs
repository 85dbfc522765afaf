/*
 * Drives the menu through MenuSession, clicking its buttons, answering the store's dialog and
 * pressing the back key. A click or key is followed by at least one frame before its effect is
 * checked. Restart is used to see what outlasts a run and to get back to the menu, so the menu is
 * read from the session again afterwards.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The menu between levels: play, the shop button, the no-ads purchase, the back key.</summary>
public sealed class MenuScenarioTests
{
    /// <summary>
    /// The store takes some frames to start, so a purchase test waits for it before clicking.
    /// </summary>
    private static void RunUntilStoreReady(MenuSession menu) =>
        Assert.True(menu.Session.Host.RunUntil(() => ShopManager.Instance.IsInitialized, 600), "the store never started");

    /// <summary>
    /// Cancelling comes first, on the same session, which also shows that a cancelled purchase
    /// leaves the button able to start another.
    /// </summary>
    [Fact]
    public void Buying_no_ads_hides_the_button_at_once_and_for_good_while_a_cancelled_purchase_changes_nothing()
    {
        using var menu = MenuSession.Start();
        RunUntilStoreReady(menu);
        Assert.True(menu.Menu.IsNoAdsButtonShown);

        menu.Menu._buyNoAdsButton!.Click();
        menu.Session.Host.Step();
        Assert.NotNull(EngineRuntime.Require.Store.Pending);
        Assert.True(EngineRuntime.Require.Store.Cancel());
        // Leaves time for a late reaction to the cancel before checking that nothing changed.
        menu.Session.Host.RunSeconds(0.2f);
        Assert.True(menu.Menu.IsNoAdsButtonShown);
        Assert.False(AdmobStaticData.AdsDisabled);

        menu.Menu._buyNoAdsButton.Click();
        menu.Session.Host.Step();
        Assert.True(EngineRuntime.Require.Store.Confirm());
        Assert.True(menu.Session.Host.RunUntil(() => !menu.Menu.IsNoAdsButtonShown, 10), "the no-ads button stayed");
        // The button must vanish by itself, not because the whole menu closed.
        Assert.True(menu.Menu.IsShowed);
        Assert.True(AdmobStaticData.AdsDisabled);
        // The running flag and the saved player are checked separately, since the restart below
        // depends on what was saved.
        Assert.True(menu.SavedPlayer().adsDisabled);

        // Rewarded videos stay: the shop's video button is still there.
        var shop = menu.OpenShop();
        Assert.True(shop._buyAdsButton!.GameObject.ActiveSelf);

        menu.Restart();
        Assert.False(menu.Menu.IsNoAdsButtonShown);
        Assert.True(AdmobStaticData.AdsDisabled);
    }

    /// <summary>
    /// The back key is tried twice: with the shop open it closes the shop alone, and with nothing
    /// over the menu it asks to quit.
    /// </summary>
    [Fact]
    public void Play_starts_the_level_and_the_shop_opens_over_the_menu_which_the_back_key_quits()
    {
        using var menu = MenuSession.Start();
        Assert.Equal("Level 2", menu.Menu._levelText!.Text);

        var shop = menu.OpenShop();
        Assert.True(menu.Menu.IsShowed);
        Assert.False(MenuSession.Gui.FoundScreen<ScreenTop>()!._settingButton!.GameObject.ActiveSelf);
        menu.Session.Host.Input.HoldKey(Key.Back);
        menu.Session.Host.Step();
        // Let go after one frame, so a single press cannot go on to act on the menu once the shop
        // has closed.
        menu.Session.Host.Input.ReleaseKey(Key.Back);
        menu.Session.Host.RunSeconds(0.4f);
        Assert.False(shop.IsShowed);
        Assert.False(menu.Session.Runtime.Application.QuitRequested);
        Assert.True(MenuSession.Gui.FoundScreen<ScreenTop>()!._settingButton!.GameObject.ActiveSelf);

        menu.Menu._playButton!.Click();
        menu.Session.RunUntilPlaying();
        Assert.Equal(StateGameEnum.Game, GameManager.Instance.CurrentStateGame);
        Assert.False(menu.Menu.IsShowed);
        Assert.True(CookieGame.Instance.InputController!.IsInputEnabled);

        // Play has left the menu, so a restart brings it back for the second back key.
        menu.Restart();
        menu.Session.Host.Input.HoldKey(Key.Back);
        menu.Session.Host.Step();
        Assert.True(menu.Session.Runtime.Application.QuitRequested);
    }
}
