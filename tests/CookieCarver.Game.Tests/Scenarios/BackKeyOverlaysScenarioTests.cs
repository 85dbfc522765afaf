/*
 * Checks which layer takes the back key when something covers the menu. Each test first builds a
 * returning player's session with the start interstitial held open; the store dialog and the
 * rewarded video are then reached by closing that advert. Presses go through ResultRig.PressBack,
 * and QuitRequested on the engine's application shows whether a press fell through to the menu.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The back key while a store dialog or a full-screen advert lies over the menu (where the key quits).</summary>
public sealed class BackKeyOverlaysScenarioTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so every case gets a folder
    /// and a profile of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-back-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => GameSession.TryDelete(_folder);

    /// <summary>A returning player on the menu, with the start interstitial up and waiting for the player.</summary>
    private GameSession OnTheMenuWithTheStartAdvert()
    {
        // A first run reaches play and stores level 2, which makes the next session open on the
        // menu instead of going straight into a game. It is disposed before the second session
        // opens the same folder.
        using (var first = new GameSession(_folder))
        {
            first.RunUntilPlaying();
            DataManager.Instance.SetIdLevel(2);
        }

        var session = new GameSession(_folder);
        // Set before the new session runs its frames, so that the start advert stays up until the
        // test deals with it.
        EngineRuntime.Require.Ads.InterstitialOutcome = ShowOutcome.WaitForPlayer;
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenMenu>() is { IsShowed: true } && EngineRuntime.Require.Ads.Showing is not null, 3_000), "the menu and its advert never came up");
        session.Host.Step();
        return session;
    }

    /// <summary>
    /// Follows the order the advert demands: the countdown ends, a step lets the overlay take that
    /// in, and then the close button works. The extra time lets the closing finish before the
    /// check.
    /// </summary>
    private static void CloseTheAdvert(GameSession session)
    {
        EngineRuntime.Require.Ads.CompleteCountdown();
        session.Host.Step();
        AdOverlay.Current!.OnCloseButton();
        session.Host.RunSeconds(0.2f);
        Assert.Null(EngineRuntime.Require.Ads.Showing);
    }

    [Fact]
    public void The_back_key_cancels_the_store_dialog_and_only_a_second_one_quits_from_the_menu()
    {
        using var session = OnTheMenuWithTheStartAdvert();
        CloseTheAdvert(session);
        var results = new List<bool>();
        ShopManager.Instance.BuyProductID(Purchases.PurchaseScenarioTests.NoAds, (ok, _) => results.Add(ok));
        session.Host.Step();
        Assert.True(StoreDialog.Current!.IsOpen);

        // The dialog takes this press as a cancel: the buyer is told false and the order is gone,
        // while the menu stays and no quit is requested.
        ResultRig.PressBack(session);
        Assert.True(session.Host.RunUntil(() => results.Count > 0, 10));
        Assert.False(results.Single());
        Assert.Null(EngineRuntime.Require.Store.Pending);
        Assert.False(AdmobStaticData.AdsDisabled);
        Assert.False(EngineRuntime.Require.Application.QuitRequested);
        Assert.True(GUIController.Instance.FoundScreen<ScreenMenu>()!.IsShowed);

        // With nothing left over the menu, the same key now reaches it.
        ResultRig.PressBack(session);
        Assert.True(EngineRuntime.Require.Application.QuitRequested);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_back_key_on_an_advert_closes_it_when_it_may_be_closed_and_never_quits(AdFormat format)
    {
        using var session = OnTheMenuWithTheStartAdvert();
        var ads = EngineRuntime.Require.Ads;
        var results = new List<ShowResult>();
        // The interstitial case uses the start advert already showing; the rewarded case has to
        // clear it first and then ask for a video.
        if (format == AdFormat.Rewarded)
        {
            CloseTheAdvert(session);
            // Just the last callback is given, the one for a skipped video, so an entry in the
            // results means the video was left without a reward.
            AdmobRewardedAds.Instance!.ShowRewardedVideo(null, null, null, () => results.Add(ShowResult.Skipped));
            Assert.True(session.Host.RunUntil(() => ads.Showing is not null, 600), "no video came");
            session.Host.Step();
        }

        // One press is enough to close the rewarded video, while the interstitial needs a second
        // one after its countdown.
        ResultRig.PressBack(session);
        Assert.False(EngineRuntime.Require.Application.QuitRequested);
        if (format == AdFormat.Interstitial)
        {
            // Before its countdown an interstitial stays; afterwards the key closes it.
            Assert.NotNull(ads.Showing);
            ads.CompleteCountdown();
            ResultRig.PressBack(session);
        }

        Assert.Null(ads.Showing);
        // Game time must run at normal speed again once the advert is gone, or the menu beneath
        // would stay frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(EngineRuntime.Require.Application.QuitRequested);
        Assert.True(GUIController.Instance.FoundScreen<ScreenMenu>()!.IsShowed);
        if (format == AdFormat.Rewarded)
        {
            // The skip is reported some frames after the video has closed, so it is waited for
            // separately.
            Assert.True(session.Host.RunUntil(() => results.Count > 0, 60), "the video was not reported skipped");
        }
    }
}
