/*
 * Buys, wins and chooses needles in the shop and checks the cards, the coins, the sounds and the
 * saved profile. MenuSession.Start brings a game to its menu with a prepared profile, OpenShop
 * shows the shop, and the tests then click its buttons or call its handlers directly. An unlock is
 * written to the profile at once, while the roulette only shows it over the next seconds, so tests
 * read the winner from DataManager first and check the cards after WatchRoulette or
 * RunUntilSettled. Cards are found by needle through MenuSession.CardOf, because the roulette
 * helpers work with positions in the shop's card array.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The needle shop played headless: real profile files, the menu's buttons, the roulette on real time.</summary>
public sealed class ShopScenarioTests
{
    /// <summary>
    /// The cost the shop is expected to show. Amounts in the tests are built from it, so it has to
    /// follow the configured cost if that changes.
    /// </summary>
    private const int Price = 500;

    /// <summary>
    /// Enum.GetValues returns the needles in order of their values. The tests rely on Tool1, the
    /// needle a new profile owns, coming first when they skip or slice this list.
    /// </summary>
    private static TypeToolEnum[] AllTools => Enum.GetValues<TypeToolEnum>();

    /// <summary>
    /// Returns at once when no roulette is running, so it can also be called after an attempt that
    /// unlocked nothing.
    /// </summary>
    private static void RunUntilSettled(MenuSession menu, ScreenShopTools shop) =>
        Assert.True(menu.Session.Host.RunUntil(() => !shop.IsUnlocking, 600), "The roulette never settled.");

    /// <summary>The card the highlight is on, -1 for none; the shop never highlights two at once.</summary>
    private static int Highlighted(ScreenShopTools shop)
    {
        var lit = Enumerable.Range(0, shop._shopItems.Length).Where(i => shop._shopItems[i].IsSelected).ToList();
        Assert.True(lit.Count <= 1, $"cards {string.Join(", ", lit)} are highlighted at once");
        return lit.Count == 1 ? lit[0] : -1;
    }

    /// <summary>
    /// Runs frames until the roulette settles, noting each card the highlight moves to as a frame shows it
    /// and when, in real seconds from now. The last stop and the settle fall in one frame, so a frame shows
    /// the last stop only when it is already the won card.
    /// </summary>
    private static List<(int Card, double At)> WatchRoulette(MenuSession menu, ScreenShopTools shop)
    {
        var clock = menu.Session.Runtime.Clock;
        var started = clock.RealTime;
        var moves = new List<(int Card, double At)>();
        // The card lit at the start is only the point of comparison; it is not recorded as a move.
        var last = Highlighted(shop);
        var settled = menu.Session.Host.RunUntil(
            () =>
            {
                // The condition doubles as the recorder, run once per check. It notes the
                // highlight before it asks whether the roulette is over, so the card lit in the
                // settling frame is still recorded.
                var now = Highlighted(shop);
                if (now != last)
                {
                    moves.Add((now, clock.RealTime - started));
                    last = now;
                }

                return !shop.IsUnlocking;
            },
            600);
        Assert.True(settled, "The roulette never settled.");
        return moves;
    }

    [Fact]
    public void Buying_for_coins_runs_the_roulette_over_locked_cards_and_settles_on_a_new_needle_that_is_paid_chosen_and_saved()
    {
        // 620 coins pay for one needle and leave 120, too few for a second.
        using var menu = MenuSession.Start(data => data.SetMoney(Price + 120));
        var shop = menu.OpenShop();
        Assert.Equal(Price.ToString(System.Globalization.CultureInfo.CurrentCulture), shop._costText!.Text);
        Assert.True(shop._buyButton!.Interactable);
        Assert.True(shop._buyAdsButton!.Interactable);
        Assert.False(menu.Menu.canvasGroup!.Interactable);
        Assert.True(MenuSession.CardOf(shop, TypeToolEnum.Tool1).IsSelected);
        Assert.All(AllTools.Skip(1), t => Assert.True(MenuSession.CardOf(shop, t).IsLockShown));
        // Collected before the purchase, because the won card is no longer locked once the
        // roulette has settled.
        var locked = AllTools.Skip(1).Select(t => Array.IndexOf(shop._shopItems, MenuSession.CardOf(shop, t))).ToList();

        shop._buyButton.Click();
        Assert.True(shop.IsUnlocking);
        Assert.False(shop._buyButton.Interactable);
        Assert.False(shop._buyAdsButton.Interactable);

        // The unlock is in the profile before the show: the roulette only tells it.
        var won = DataManager.Instance.PlayerData.CurrentTypeTool;
        Assert.NotEqual(TypeToolEnum.Tool1, won);
        Assert.Equal(120, DataManager.Instance.Money);
        // The profile already names the winner, but its card keeps the lock until the roulette
        // settles, so the result is not given away early.
        Assert.True(MenuSession.CardOf(shop, won).IsLockShown);

        // The loop starts with the roulette and plays until it settles; each stop lights another locked card.
        var loop = shop.RouletteSound;
        Assert.True(menu.Session.Runtime.Sound.IsPlaying(loop));
        var moves = WatchRoulette(menu, shop);
        // With ten steps, nine stops are seen on their own and the tenth falls together with the
        // settle. If the ninth already lit the won card, the settle changes nothing and nine moves
        // are recorded; otherwise there are ten.
        Assert.InRange(moves.Count, ScreenShopTools.ROULETTE_STEPS - 1, ScreenShopTools.ROULETTE_STEPS);
        Assert.All(moves, m => Assert.Contains(m.Card, locked));
        for (var i = 1; i < moves.Count; i++)
        {
            Assert.NotEqual(moves[i - 1].Card, moves[i].Card);
        }

        Assert.False(menu.Session.Runtime.Sound.IsPlaying(loop));

        var card = MenuSession.CardOf(shop, won);
        Assert.Equal(Array.IndexOf(shop._shopItems, card), moves[^1].Card);
        Assert.Equal(won, CookieGame.Instance.ToolController!.ShownModel);
        Assert.True(card.IsSelected);
        Assert.False(card.IsLockShown);
        Assert.Single(shop._shopItems, i => i.IsSelected);
        Assert.All(shop._winObjects!, w => Assert.True(w.GameObject.ActiveSelf));
        Assert.Contains("unlock", menu.Session.Runtime.Sound.History);
        // One entry for the whole show: the sound is a single loop and is not started again at
        // each stop.
        Assert.Single(menu.Session.Runtime.Sound.History, s => s == "roulette");
        Assert.Equal(-1, shop.RouletteSound);

        // 120 coins no longer buy a needle; the video still does.
        Assert.False(shop._buyButton.Interactable);
        Assert.True(shop._buyAdsButton.Interactable);
        var saved = menu.SavedPlayer();
        Assert.Equal(120, saved.Money);
        Assert.Equal(won, saved.CurrentTypeTool);
        // The order counts as well: a new needle is added behind the ones already owned.
        Assert.Equal(new[] { TypeToolEnum.Tool1, won }, saved.UnlockTools);
        // Only the start of the object's name is compared, so anything that follows the needle's
        // name does not matter.
        Assert.StartsWith(NeedleNameOf(won), CookieGame.Instance.InputController!.CurrentNeedle!.GameObject.Name);
    }

    [Fact]
    public void With_two_needles_left_the_highlight_alternates_ten_times_on_real_time_0_3_s_apart_then_settles_on_the_won_card()
    {
        using var menu = MenuSession.Start(data =>
        {
            data.SetMoney(Price);
            // Leaves just the last two needles locked. Each stop must move to another locked card,
            // so the highlight can only go back and forth between them.
            foreach (var tool in AllTools[..^2])
            {
                data.UnlockTool(tool);
            }
        });
        var shop = menu.OpenShop();
        var first = Array.IndexOf(shop._shopItems, MenuSession.CardOf(shop, AllTools[^2]));
        var second = Array.IndexOf(shop._shopItems, MenuSession.CardOf(shop, AllTools[^1]));

        // The roulette counts real time: a game that stands still does not hold it up.
        shop._buyButton!.Click();
        var clock = menu.Session.Runtime.Clock;
        clock.TimeScale = 0f;
        var moves = WatchRoulette(menu, shop);
        clock.TimeScale = 1f;

        // The roulette's count of stops starts on the first locked card, so the first stop is the other one;
        // the tenth shares its frame with the settle.
        var stops = ScreenShopTools.ROULETTE_STEPS - 1;
        // Even positions expect the second card and odd ones the first: stop 1 (i = 0) is on the
        // second, stop 2 on the first, and stop 9 (i = 8) on the second again.
        Assert.Equal(Enumerable.Range(0, stops).Select(i => i % 2 == 0 ? second : first), moves.Take(stops).Select(m => m.Card));
        for (var i = 0; i < moves.Count; i++)
        {
            // Each stop is measured from the start, so delays may not add up. The first has to
            // fall between 0.299 and about 0.333 s and the ninth between 2.699 and about 2.733 s,
            // which allows two frames at 60 per second.
            Assert.InRange(moves[i].At, (0.3 * (i + 1)) - 0.001, (0.3 * (i + 1)) + (2.0 / 60));
        }

        var won = DataManager.Instance.PlayerData.CurrentTypeTool;
        // Either of the two may win, so the test reads the winner and then checks that the
        // highlight and the shown model agree with it.
        Assert.Contains(won, AllTools[^2..]);
        Assert.Equal(Array.IndexOf(shop._shopItems, MenuSession.CardOf(shop, won)), Highlighted(shop));
        Assert.Equal(won, CookieGame.Instance.ToolController!.ShownModel);
    }

    [Fact]
    public void Cards_beyond_the_configured_needles_show_neither_needle_nor_lock_ignore_taps_and_stay_out_of_the_roulette()
    {
        using var menu = MenuSession.Start(data => data.SetMoney(Price));
        var tools = CookieGame.Instance.ToolController!;
        var config = tools.ToolConfig!;
        // The configuration is cut to seven needles before the shop opens, so that the cards from
        // index 7 on are filled with nothing.
        tools.Init(new ToolInformationConfig(config.ToolInfos[..7], config.CostUnlock));
        var shop = menu.OpenShop();

        var empty = shop._shopItems[7..];
        Assert.All(empty, card =>
        {
            Assert.Equal(-1, card.Id);
            Assert.False(card.IsIconShown);
            Assert.False(card.IsLockShown);
        });
        Assert.All(shop._shopItems[1..7], card => Assert.True(card.IsIconShown && card.IsLockShown));

        var clicks = menu.Session.Runtime.Sound.History.Count(s => s == "click");
        empty[0]._selectButton!.Click();
        // An empty card does not even play the click sound, unlike a locked one, which clicks but
        // selects nothing.
        Assert.Equal(clicks, menu.Session.Runtime.Sound.History.Count(s => s == "click"));
        Assert.True(shop._shopItems[0].IsSelected);

        shop._buyButton!.Click();
        // Card 0 holds the owned needle and the cards from 7 on are empty, which leaves 1 to 6 for
        // the roulette.
        Assert.All(WatchRoulette(menu, shop), m => Assert.InRange(m.Card, 1, 6));
        Assert.All(empty, card => Assert.False(card.IsSelected || card.IsLockShown || card.IsIconShown));
    }

    [Fact]
    public void Too_few_coins_grey_the_button_and_a_press_anyway_takes_nothing_and_says_so()
    {
        // 499 coins, one short of the cost, test the limit itself.
        using var menu = MenuSession.Start(data => data.SetMoney(Price - 1));
        var shop = menu.OpenShop();
        Assert.False(shop._buyButton!.Interactable);

        // The coins ran out after the shop came up: the handler checks again.
        shop.UnlockTool();
        menu.Session.Host.Step();

        Assert.False(shop.IsUnlocking);
        Assert.Equal("Not enough coins!", menu.Session.Runtime.FindFirst<CustomToast>()!.Message);
        var saved = menu.SavedPlayer();
        Assert.Equal(Price - 1, saved.Money);
        Assert.Equal(new[] { TypeToolEnum.Tool1 }, saved.UnlockTools);
        Assert.Equal(TypeToolEnum.Tool1, saved.CurrentTypeTool);
    }

    [Theory]
    [InlineData(ShowOutcome.Finish, true)]
    [InlineData(ShowOutcome.Skip, false)]
    [InlineData(ShowOutcome.FailToShow, false)]
    public void Only_a_video_watched_to_its_end_unlocks_a_needle(ShowOutcome outcome, bool unlocks)
    {
        using var menu = MenuSession.Start();
        var shop = menu.OpenShop();
        var money = DataManager.Instance.Money;
        // The video has to be loaded before the button is clicked; otherwise the test would see a
        // missing video and not the outcome it asks for.
        Assert.True(menu.Session.Host.RunUntil(() => AdmobRewardedAds.Instance is { IsVideoReady: true }, 600), "no rewarded video loaded");
        EngineRuntime.Require.Ads.RewardedOutcome = outcome;

        shop._buyAdsButton!.Click();
        // Waits for both the video to be gone and the request to be closed. The extra step after
        // it gives the reward a frame to reach the shop before IsUnlocking is read.
        Assert.True(menu.Session.Host.RunUntil(() => EngineRuntime.Require.Ads.Showing is null && AdmobRewardedAds.Instance is { IsVideoRequested: false }, 1200));
        menu.Session.Host.Step();
        Assert.Equal(unlocks, shop.IsUnlocking);
        RunUntilSettled(menu, shop);

        var saved = menu.SavedPlayer();
        Assert.Equal(unlocks ? 2 : 1, saved.UnlockTools.Count);
        Assert.Equal(unlocks, saved.CurrentTypeTool != TypeToolEnum.Tool1);
        // A needle won by video costs no coins, and neither does a video that was skipped or
        // failed.
        Assert.Equal(money, saved.Money);
    }

    [Fact]
    public void With_one_needle_left_the_unlock_settles_at_once_and_then_both_buttons_are_off()
    {
        using var menu = MenuSession.Start(data =>
        {
            // 1,500 coins leave 1,000 after the purchase, enough for another needle. The buttons
            // must therefore go off because nothing is left to unlock, not for want of coins.
            data.SetMoney(Price * 3);
            foreach (var tool in AllTools[..^1])
            {
                data.UnlockTool(tool);
            }
        });
        var shop = menu.OpenShop();
        Assert.False(shop._allOpenText!.GameObject.ActiveSelf);

        shop._buyButton!.Click();
        // The highlight is noted right after the click and after each of the next two frames, so a
        // stop on another card would show up in the list.
        var lit = new List<int> { Highlighted(shop) };
        menu.Session.Host.Step();
        lit.Add(Highlighted(shop));
        menu.Session.Host.Step();
        lit.Add(Highlighted(shop));

        // No stop ever lights another card, and no tick is left looping.
        Assert.False(shop.IsUnlocking);
        Assert.All(lit, card => Assert.Equal(Array.IndexOf(shop._shopItems, MenuSession.CardOf(shop, AllTools[^1])), card));
        Assert.Equal(-1, shop.RouletteSound);
        Assert.Equal(AllTools[^1], CookieGame.Instance.ToolController!.ShownModel);
        Assert.Equal(AllTools[^1], DataManager.Instance.PlayerData.CurrentTypeTool);
        Assert.True(MenuSession.CardOf(shop, AllTools[^1]).IsSelected);
        Assert.False(shop._buyButton.Interactable);
        Assert.False(shop._buyAdsButton!.Interactable);
        Assert.True(shop._allOpenText.GameObject.ActiveSelf);

        // Every needle owned: a press that slips through takes no coins and starts nothing.
        shop.UnlockTool();
        shop.UnlockAdsTool();
        Assert.False(shop.IsUnlocking);
        Assert.Null(EngineRuntime.Require.Ads.Showing);
        // Only the one real purchase has been paid: 1,500 - 500 = 1,000.
        Assert.Equal(Price * 2, menu.SavedPlayer().Money);

        // Shown again, the shop still knows.
        shop._closeButton!.Click();
        menu.Session.Host.RunSeconds(0.4f);
        menu.OpenShop();
        Assert.False(shop._buyButton.Interactable);
        Assert.False(shop._buyAdsButton.Interactable);
    }

    [Fact]
    public void Choosing_an_owned_needle_makes_the_game_carve_with_it_and_a_locked_card_only_clicks()
    {
        // Owning Tool3 does not choose it: Tool1 stays the current needle until the card is
        // clicked.
        using var menu = MenuSession.Start(data => data.UnlockTool(TypeToolEnum.Tool3));
        var shop = menu.OpenShop();
        var clicks = menu.Session.Runtime.Sound.History.Count(s => s == "click");

        // Tool5 is still locked, so the click is heard but neither the profile nor the highlight
        // changes.
        MenuSession.CardOf(shop, TypeToolEnum.Tool5)._selectButton!.Click();
        Assert.Equal(clicks + 1, menu.Session.Runtime.Sound.History.Count(s => s == "click"));
        Assert.Equal(TypeToolEnum.Tool1, DataManager.Instance.PlayerData.CurrentTypeTool);
        Assert.True(MenuSession.CardOf(shop, TypeToolEnum.Tool1).IsSelected);

        MenuSession.CardOf(shop, TypeToolEnum.Tool3)._selectButton!.Click();
        Assert.Equal(TypeToolEnum.Tool3, DataManager.Instance.PlayerData.CurrentTypeTool);
        Assert.Single(shop._shopItems, i => i.IsSelected);
        Assert.True(MenuSession.CardOf(shop, TypeToolEnum.Tool3).IsSelected);
        Assert.StartsWith(NeedleNameOf(TypeToolEnum.Tool3), CookieGame.Instance.InputController!.CurrentNeedle!.GameObject.Name);

        // Closing gives the menu back; play carves with the chosen needle, and so does the next run.
        shop._closeButton!.Click();
        menu.Session.Host.RunSeconds(0.4f);
        Assert.True(menu.Menu.canvasGroup!.Interactable);
        Assert.Equal(1f, menu.Menu.canvasGroup.Opacity);
        menu.Menu._playButton!.Click();
        menu.Session.RunUntilPlaying();
        Assert.StartsWith(NeedleNameOf(TypeToolEnum.Tool3), CookieGame.Instance.InputController!.CurrentNeedle!.GameObject.Name);

        // After the restart the needle is read through CookieGame.Instance again, so the check is
        // on the new run, which had to take its choice from the saved profile.
        menu.Restart();
        Assert.StartsWith(NeedleNameOf(TypeToolEnum.Tool3), CookieGame.Instance.InputController!.CurrentNeedle!.GameObject.Name);
    }

    [Fact]
    public void Closing_the_shop_mid_roulette_keeps_the_new_needle_and_gives_the_buttons_back()
    {
        using var menu = MenuSession.Start(data => data.SetMoney(Price * 3));
        var shop = menu.OpenShop();
        shop._buyButton!.Click();
        // Half a second lies between the first stop at 0.3 s and the second at 0.6 s, so the shop
        // closes with the roulette well under way.
        menu.Session.Host.RunSeconds(0.5f);
        var won = DataManager.Instance.PlayerData.CurrentTypeTool;

        // A press that slips through while the roulette runs takes nothing.
        shop.UnlockTool();
        shop.UnlockAdsTool();
        // The 1,000 coins left would pay for another needle, so it is the running roulette that
        // turns the second press away.
        Assert.Equal(Price * 2, DataManager.Instance.Money);
        Assert.Null(EngineRuntime.Require.Ads.Showing);

        menu.Session.Host.Input.HoldKey(Key.Back);
        menu.Session.Host.Step();
        menu.Session.Host.Input.ReleaseKey(Key.Back);
        // Ten stops of 0.3 s take 3 s, so after 4 s a roulette that had gone on behind the closed
        // shop would have run its full length.
        menu.Session.Host.RunSeconds(4f);

        Assert.False(shop.IsShowed);
        Assert.False(shop.IsUnlocking);
        Assert.True(menu.Menu.IsShowed);
        Assert.True(shop._buyButton.Interactable);
        Assert.Equal(new[] { TypeToolEnum.Tool1, won }, menu.SavedPlayer().UnlockTools);

        menu.OpenShop();
        // Closing cut the show short, so the cards must take their state from the profile when the
        // shop opens again.
        Assert.True(MenuSession.CardOf(shop, won).IsSelected);
        Assert.False(MenuSession.CardOf(shop, won).IsLockShown);
        Assert.Single(shop._shopItems, i => i.IsSelected);
    }

    [Fact]
    public void A_paid_unlock_that_arrives_after_the_shop_closed_still_grants_a_needle()
    {
        using var menu = MenuSession.Start();
        var shop = menu.OpenShop();
        shop._closeButton!.Click();
        menu.Session.Host.RunSeconds(0.4f);
        Assert.False(shop.GameObject.ActiveInHierarchy);

        // A video's reward comes back once the player has already left the shop.
        shop.Unlock();

        // With the shop closed there is no roulette to show, so the needle is granted without one
        // and can be read from the profile at once.
        Assert.False(shop.IsUnlocking);
        var saved = menu.SavedPlayer();
        Assert.Equal(2, saved.UnlockTools.Count);
        // Index 0 is the needle owned from the start; index 1 is the new one, which must also have
        // become the current choice.
        Assert.Equal(saved.UnlockTools[1], saved.CurrentTypeTool);
    }

    /// <summary>
    /// The enum member's own name is appended, so Tool3 gives Needle_Tool3. Renaming a member
    /// changes the object name these tests expect.
    /// </summary>
    private static string NeedleNameOf(TypeToolEnum tool) => "Needle_" + tool;
}
