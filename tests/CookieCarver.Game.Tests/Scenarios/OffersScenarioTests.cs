/*
 * Plays the extra-life and extra-time offers in headless sessions and checks each way they can
 * end: left alone, declined, accepted, hidden from outside, or declined by the built-in player.
 * The hand-driven tests open the offer through ShowOffer, which starts play, hooks counters onto
 * the outcome callbacks and shows the screen; the autoplay test ends the level and shows its offer
 * itself. The tests then run the host for a set time and compare the timer text, the ticking
 * sound's channel (-1 when there is none) and the fail screen. The screens are reached through
 * static instances, so a session must be running before they are read.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The timed extra-life and extra-time offers, shown during play as whoever offers them would.</summary>
public sealed class OffersScenarioTests
{
    public static TheoryData<Type> Offers => new() { typeof(ScreenExtraLife), typeof(ScreenExtraTime) };

    /// <summary>
    /// Play must have begun before the offer is looked up, because the screens belong to the
    /// running scene. The two frames at the end let the offer start, so callers find its timer text
    /// and ticking channel already set.
    /// </summary>
    private static TimedOfferScreen ShowOffer(GameSession session, Type type, Counter? fails = null, Counter? successes = null)
    {
        session.RunUntilPlaying();
        var gui = GUIController.Instance;
        var offer = (TimedOfferScreen)gui.FoundScreen(type)!;
        // Without a counter the callback is cleared to null, so those tests also show that an
        // offer works with nobody listening.
        offer.OnFail = fails is null ? null : fails.Count;
        offer.OnSuccessWatch = successes is null ? null : successes.Count;
        gui.ShowScreen(offer);
        session.Host.Step();
        session.Host.Step();
        return offer;
    }

    private static bool FailShown => GUIController.Instance.FoundScreen<ScreenFail>() is { IsShowed: true };

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_left_alone_counts_down_from_five_shows_zero_for_a_frame_then_gives_way_to_the_fail_screen(Type type)
    {
        using var session = new GameSession();
        var fails = new Counter();
        var offer = ShowOffer(session, type, fails);
        Assert.Equal("5", offer._timerText!.Text);
        Assert.NotEqual(-1, offer.TimerChannel);
        Assert.False(offer.IsNoButtonShown);

        // The no button is due after two seconds: at 1.8 s it is still hidden while the timer has
        // gone from 5 to 4, and 0.3 s more (2.1 s) carries it past the mark.
        session.Host.RunSeconds(1.8f);
        Assert.False(offer.IsNoButtonShown);
        Assert.Equal("4", offer._timerText.Text);
        session.Host.RunSeconds(0.3f);
        Assert.True(offer.IsNoButtonShown);

        // The condition runs as a probe on the way to "0": it adds the text only when it differs
        // from the last one, so many frames of "3" leave a single entry.
        var seen = new List<string>();
        Assert.True(session.Host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != offer._timerText.Text)
            {
                seen.Add(offer._timerText.Text);
            }

            return offer._timerText.Text == "0";
        }, 400));
        // Sampling may begin just before the change to "3", so anything ahead of it is dropped;
        // from there no number may be missing or repeated.
        Assert.Equal(new[] { "3", "2", "1", "0" }, seen.SkipWhile(s => s != "3"));
        // The zero is on screen while the offer is still up; the handover to the fail screen
        // happens in the very next frame.
        Assert.False(FailShown);
        Assert.True(offer.IsShowed);

        session.Host.Step();
        Assert.True(FailShown);
        Assert.False(offer.IsShowed);
        Assert.Equal(1, fails.Value);
        Assert.Equal(-1, offer.TimerChannel);
        Assert.Equal("Level 1 failed", GUIController.Instance.FoundScreen<ScreenFail>()!._titleText!.Text);

        // Another second of frames shows that the finished countdown does not report the failure
        // again.
        session.Host.RunSeconds(1f);
        Assert.Equal(1, fails.Value);
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Saying_no_twice_stops_the_countdown_and_its_ticking_and_shows_the_fail_screen_once(Type type)
    {
        using var session = new GameSession();
        var fails = new Counter();
        var offer = ShowOffer(session, type, fails);
        session.Host.RunSeconds(2.1f);
        var noButton = offer._noButton!;

        ResultRig.Tap(session, noButton);
        // The tap has already declined the offer, so this direct call is the second no, and it
        // must neither raise the callback nor show the screen again.
        offer.Skip();

        Assert.Equal(1, fails.Value);
        Assert.True(FailShown);
        Assert.Equal(-1, offer.TimerChannel);
        var shown = offer._timerText!.Text;
        // Two seconds would change a running countdown at least once, so an unchanged text proves
        // it has stopped.
        session.Host.RunSeconds(2f);
        Assert.Equal(shown, offer._timerText.Text);
        Assert.False(noButton.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void While_time_stands_still_the_countdown_waits_but_the_no_button_still_comes_after_two_seconds(Type type)
    {
        using var session = new GameSession();
        var offer = ShowOffer(session, type);
        // With the time scale at zero the countdown gets no time, yet the button's two-second
        // delay still runs, so the delay must not depend on scaled time.
        EngineRuntime.Require.Clock.TimeScale = 0f;

        session.Host.RunSeconds(2.2f);

        Assert.Equal("5", offer._timerText!.Text);
        Assert.True(offer.IsNoButtonShown);
        Assert.False(FailShown);
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Yes_only_clicks_and_accepting_hides_the_offer_without_the_fail_screen_and_stops_the_ticking(Type type)
    {
        using var session = new GameSession();
        var fails = new Counter();
        var successes = new Counter();
        var offer = ShowOffer(session, type, fails, successes);

        // Pressing yes neither closes the offer nor reports success; that comes with OnSuccess,
        // which is called by hand below.
        ResultRig.Tap(session, offer._yesButton!);
        Assert.True(offer.IsShowed);
        Assert.Equal(0, successes.Value);

        // The second call must be ignored, and the six seconds after it outlast the whole
        // five-second countdown, so a timer still running would have shown the fail screen.
        offer.OnSuccess();
        offer.OnSuccess();
        session.Host.RunSeconds(6f);

        Assert.Equal(1, successes.Value);
        Assert.Equal(0, fails.Value);
        Assert.False(FailShown);
        Assert.False(offer.IsShowed);
        Assert.Equal(-1, offer.TimerChannel);
    }

    [Fact]
    public void An_offer_hidden_from_outside_stops_its_ticking_loop_and_the_next_showing_starts_afresh()
    {
        using var session = new GameSession();
        var offer = ShowOffer(session, typeof(ScreenExtraLife));
        session.Host.RunSeconds(2.5f);
        // The channel number is kept here because the offer resets TimerChannel to -1 when hidden,
        // and the sound itself is checked as well as the field.
        var channel = offer.TimerChannel;
        Assert.NotEqual(-1, channel);

        GUIController.Instance.HideScreen(offer);
        session.Host.RunSeconds(6f);

        Assert.Equal(-1, offer.TimerChannel);
        Assert.False(EngineRuntime.Require.Sound.IsPlaying(channel));
        Assert.False(FailShown);

        // The first showing had run 2.5 s and already offered its no button, so "5" and a hidden
        // button mean that both were reset.
        GUIController.Instance.ShowScreen(offer);
        session.Host.Step();
        session.Host.Step();
        Assert.Equal("5", offer._timerText!.Text);
        Assert.False(offer.IsNoButtonShown);
    }

    [Fact]
    public void The_extra_time_offer_says_how_much_time_it_adds()
    {
        using var session = new GameSession();
        var offer = (ScreenExtraTime)ShowOffer(session, typeof(ScreenExtraTime));

        Assert.Equal("+15 sec", offer._addTimeText!.Text);
    }

    [Fact]
    public void The_built_in_player_closes_the_exit_prompt_and_declines_an_offer_once_its_no_is_offered_then_retries()
    {
        using var session = new GameSession(null, new GameOptions { Autoplay = true });
        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.InputController is { IsInit: true }, 3_000));
        var gui = GUIController.Instance;
        var prompt = gui.FoundScreen<ScreenMessageExit>()!;
        gui.ShowScreen(prompt);
        Assert.True(session.Host.RunUntil(() => !prompt.IsShowed, 120), "The exit prompt stayed up.");
        Assert.False(session.Runtime.Application.QuitRequested);

        // The level is lost first, so that declining the offer leads on to the fail screen, from
        // which the built-in player retries.
        session.Game.EndGame(false);
        var offer = gui.FoundScreen<ScreenExtraLife>()!;
        gui.ShowScreen(offer);
        Assert.True(session.Host.RunUntil(() => !offer.IsShowed, 400), "The offer stayed up.");
        Assert.True(session.Host.RunUntil(() => gui.FoundScreen<ScreenFail>() is { IsShowed: true }, 60));
        // The loading screen's appearance is the sign that a retry has begun, and NeedSkipMenu
        // shows that it goes back to play past the menu.
        Assert.True(session.Host.RunUntil(() => EngineRuntime.Require.FindFirst<ScreenLoadingScene>() is not null, 600), "The built-in player did not retry.");
        Assert.True(GameManager.Instance.NeedSkipMenu);
    }

    internal sealed class Counter
    {
        public int Value { get; private set; }

        public void Count() => Value++;
    }
}
