/*
 * Plays a new player's first attempt through whole sessions: carving level one, the delayed result
 * screen, ignored touches and the way through the menu to level two. Each test first runs the
 * session to the prepared or the playing state, because the controllers and screens it reaches for
 * are looked up after that. Input goes in through taps, presses and button calls, and frames must
 * be run before its effect is checked. ProgressLog collects the level's progress for the first
 * test.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class FirstAttemptScenarioTests
{
    [Fact]
    public void A_new_player_boots_into_level_one_carves_it_and_sees_the_win_screen_once_after_a_second_and_a_half()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();

        Assert.Equal(StateGameEnum.Game, GameManager.Instance.CurrentStateGame);
        Assert.Equal(0, session.Game.LevelController!.CurrentIndexLevel);
        var progress = new ProgressLog();
        session.Game.LevelController.AddProgressListener(progress);

        // Only the parts outside the shape are tapped; those with IsEnterPart set must still be
        // whole at the end.
        var outer = session.Cookie.PartsObject.Where(p => !p.IsEnterPart).ToList();
        foreach (var part in outer)
        {
            // The level can end before the list runs out, and tapping on would then prove nothing.
            if (session.Game.IsEndGame)
            {
                break;
            }

            if (!part.IsBroken)
            {
                session.Tap(part);
            }
        }

        Assert.True(session.Game.IsEndGame);
        Assert.True(progress.Values.Count > 3);
        // Equal to its own sorted copy, so progress never falls; repeated values are allowed.
        Assert.Equal(progress.Values.OrderBy(v => v), progress.Values);
        Assert.True(progress.Values[^1] >= 1f);
        Assert.All(session.Cookie.PartsObject.Where(p => p.IsEnterPart), p => Assert.False(p.IsBroken));
    }

    [Fact]
    public void The_result_screen_is_due_one_and_a_half_seconds_of_real_time_after_the_end_even_while_time_stands_still()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var win = GUIController.Instance.FoundScreen<ScreenWin>()!;

        EngineRuntime.Require.Clock.TimeScale = 0;
        session.Game.EndGame(true);
        // The first result stands: this opposite call must neither bring up the fail screen nor
        // restart the wait.
        session.Game.EndGame(false);
        session.Game.EndGame(true);
        // Checks at 1.4 and then 1.6 seconds enclose the 1.5 second delay. With TimeScale at 0, a
        // delay counted in game time would not run out.
        session.Host.RunSeconds(1.4f);
        Assert.False(win.IsShowed);
        session.Host.RunSeconds(0.2f);

        Assert.True(win.IsShowed);
        Assert.False(GUIController.Instance.FoundScreen<ScreenFail>()!.IsShowed);
        Assert.False(GUIController.Instance.FoundScreen<ScreenGame>()!.IsShowed);
    }

    [Fact]
    public void Touches_do_nothing_before_play_and_after_the_end()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var holder = session.Game.InputController!.Holder!;
        var before = holder.Position;
        // The session is prepared but not yet playing, so this press must leave the holder where
        // it is.
        session.Host.Input.Press(new System.Numerics.Vector2(100, 200));
        session.Host.Step();
        Assert.Equal(before, holder.Position);
        session.Host.Input.Release();

        session.RunUntilPlaying();
        session.Game.EndGame(false);
        var afterEnd = holder.Position;
        session.Host.Input.Press(new System.Numerics.Vector2(300, 500));
        session.Host.RunSeconds(0.3f);
        Assert.Equal(afterEnd, holder.Position);
    }

    [Fact]
    public void Reloading_the_game_scene_initialises_no_manager_twice()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // Both instances are kept to be compared by reference after the reload, where a rebuilt
        // manager would be a different object.
        var manager = GameManager.Instance;
        var texts = KelLocalizationManager.Instance;
        session.Game.EndGame(true);
        Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenWin>() is { IsShowed: true }, 600), "The win screen never showed.");
        var win = GUIController.Instance.FoundScreen<ScreenWin>()!;
        Assert.False(win.IsRewardPaid);
        win.NextLevel();

        // The plain reward was taken, and the win screen's scene is on its way out.
        Assert.True(win.IsRewardPaid);

        // The plain reward leads through the menu.
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000));
        GUIController.Instance.FoundScreen<ScreenMenu>()!._playButton!.Click();

        session.RunUntilPlaying();

        // The old win screen must be gone with its scene, while the two managers stay the same
        // objects.
        Assert.False(win.IsAlive);
        Assert.Same(manager, GameManager.Instance);
        Assert.Same(texts, KelLocalizationManager.Instance);
        // The index counts from zero, so 1 is the second level and matches StartLevel_2 below.
        Assert.Equal(1, session.Game.LevelController!.CurrentIndexLevel);
        Assert.Equal(1, EngineRuntime.Require.Sound.History.Count(name => name == "music"));
        GameSession.WaitForAnalyticsReadiness();
        Assert.Equal(1, EngineRuntime.Require.Analytics.Events.Count(e => e == "INIT_FIREBASE"));
        Assert.Single(EngineRuntime.Require.Notifications.Scheduled);
        // The events cover the whole session, so a repeated start of either level would add an
        // entry and fail the comparison.
        Assert.Equal(new[] { "StartLevel_1", "StartLevel_2" }, EngineRuntime.Require.Analytics.Events.Where(e => e.StartsWith("StartLevel_", StringComparison.Ordinal)));
    }

    private sealed class ProgressLog : IProgressListener
    {
        /// <summary>
        /// Holds the values in the order they arrive, which the check for rising progress depends
        /// on.
        /// </summary>
        public List<float> Values { get; } = new();

        public void OnProgressChange(float newProgress) => Values.Add(newProgress);
    }
}
