/*
 * Plays whole game sessions to check when an interstitial appears after loading and how it is
 * closed. Each test first runs a session that only prepares saved progress, then opens a second
 * one on the same folder, because the behaviour depends on an earlier run and on the level
 * reached. The second session sets WaitForPlayer, so an advert stays in Showing until the overlay
 * or the built-in player closes it.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Ads;

/// <summary>Interstitials at the end of the loading bar, drawn by the overlay, closed by a finger or by the built-in player.</summary>
public sealed class InterstitialScenarioTests : IDisposable
{
    /// <summary>
    /// Shared by both sessions of a test, so saved data carries over, and unique to each test
    /// instance so that tests do not see each other's progress.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-inter-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => GameSession.TryDelete(_folder);

    /// <summary>A first run that ends with the player on level <paramref name="level"/> (counted from 0).</summary>
    private void FirstRunEndsOn(int level)
    {
        using var first = new GameSession(_folder);
        first.RunUntilPlaying();
        Assert.True(first.Runtime.Prefs.HasKey(MainMenuGame.IS_FIRST_MENU));
        // Subtracting 2 makes this a check for exactly two loads: the first run requests
        // interstitials but shows none.
        Assert.Equal(0, EngineRuntime.Require.Ads.LoadsRequested(AdFormat.Interstitial) - 2);
        Assert.Null(EngineRuntime.Require.Ads.Showing);
        // Set while the first session is still open, so the session opened next on this folder
        // starts from this level.
        DataManager.Instance.SetIdLevel(level);
    }

    [Fact]
    public void A_later_run_opens_on_the_menu_with_the_start_interstitial_and_a_return_to_the_menu_keeps_the_gap()
    {
        FirstRunEndsOn(3);
        using var session = new GameSession(_folder);
        var ads = EngineRuntime.Require.Ads;
        ads.InterstitialOutcome = ShowOutcome.WaitForPlayer;

        Assert.True(session.Host.RunUntil(() => ads.Showing is not null, 2_000), "no interstitial came");
        Assert.Equal("sim-android-interstitial-start-0000", ads.Showing!.UnitId);
        Assert.True(GUIController.Instance.FoundScreen<ScreenMenu>()!.IsShowed);
        Assert.True(AdmobController.Instance!.IsStartShow);
        Assert.Equal(0f, Time.TimeScale);

        // The overlay shows the card; the close button waits for the countdown.
        session.Host.Step();
        var overlay = AdOverlay.Current!;
        Assert.True(overlay.fullScreen!.ActiveSelf);
        Assert.False(overlay.closeButton!.Interactable);
        // A click on the locked button must do nothing, which the next check confirms.
        overlay.closeButton.Click();
        Assert.NotNull(ads.Showing);

        ads.CompleteCountdown();
        session.Host.Step();
        Assert.True(overlay.closeButton.Interactable);
        // The click ends the advert and restores the time scale at once, but the overlay hides its
        // card only on the following frame.
        overlay.closeButton.Click();
        Assert.Null(ads.Showing);
        Assert.Equal(1f, Time.TimeScale);
        session.Host.Step();
        Assert.False(overlay.fullScreen.ActiveSelf);

        // Back to the menu within the gap: the regular interstitial is asked for and refused.
        GameManager.Instance.LoadMenu();
        // Waiting for the log line proves that the request was made and refused. An empty Showing
        // alone would also hold before the menu had asked.
        Assert.True(session.Host.RunUntil(() => session.Logs.Entries.Any(e => e.Message.StartsWith("WAITING FOR: ", StringComparison.Ordinal)), 2_000));
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void A_player_who_has_not_finished_a_level_gets_no_interstitial()
    {
        FirstRunEndsOn(0);
        using var session = new GameSession(_folder);
        // Keeps an unwanted interstitial on screen, so it could not finish unnoticed before the
        // check below.
        EngineRuntime.Require.Ads.InterstitialOutcome = ShowOutcome.WaitForPlayer;

        session.RunUntilPlaying();
        session.Host.RunSeconds(0.5f);

        Assert.Null(EngineRuntime.Require.Ads.Showing);
        // The flag is set here too, although no advert appeared, so it cannot be read as proof
        // that one was shown.
        Assert.True(AdmobController.Instance!.IsStartShow);
    }

    [Fact]
    public void The_built_in_player_closes_the_interstitial_when_it_may_and_plays_on()
    {
        FirstRunEndsOn(1);
        using var session = new GameSession(_folder, new GameOptions { Autoplay = true });
        var ads = EngineRuntime.Require.Ads;
        ads.InterstitialOutcome = ShowOutcome.WaitForPlayer;

        Assert.True(session.Host.RunUntil(() => ads.Showing is not null, 2_000), "no interstitial came");
        // Kept because Showing becomes null on closing, while CountdownDone is still needed
        // afterwards.
        var shown = ads.Showing!;
        Assert.True(session.Host.RunUntil(() => ads.Showing is null, 60 * 10));
        Assert.True(shown.CountdownDone, "the advert was closed before it allowed it");

        // Taken before play starts, so a higher LastLevel later can only come from a level won
        // after the advert.
        var level = DataManager.Instance.LastLevel;
        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && CookieGame.Instance.InputController is { IsInputEnabled: true }, 3_000), "the play never started");
        Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel > level, 60 * 120), "the built-in player did not win the level after the advert");
    }
}
