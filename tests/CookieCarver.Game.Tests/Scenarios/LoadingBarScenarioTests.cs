using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The game scene's loading bar: how long it takes for whom, and how it fills.</summary>
public sealed class LoadingBarScenarioTests
{
    private const float BarSeconds = 1.5f;

    private static ScreenFakeLoading Bar => GUIController.Instance.FoundScreen<ScreenFakeLoading>()!;

    /// <summary>Runs until the bar of a new game scene has started, and gives its fill time.</summary>
    private static float BarTime(GameSession session, GUIController? before = null)
    {
        Assert.True(
            session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance != before && Bar is { IsShowed: true }, 3_000),
            "The loading bar never came up.");
        return Bar.FakeTime;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_returning_player_waits_3_3_times_as_long_for_the_first_bar_of_a_run_and_later_bars_take_the_plain_time(int levelsDone)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-loading-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameSession(folder))
            {
                // The very first bar of all takes the plain time.
                Assert.Equal(BarSeconds, BarTime(first));
                first.RunUntilPlaying();
                Assert.True(first.Runtime.Prefs.HasKey(MainMenuGame.IS_FIRST_MENU));
                DataManager.Instance.SetIdLevel(levelsDone);
                DataManager.Instance.Save();
            }

            using var again = new GameSession(folder);
            Assert.Equal(4.95f, BarTime(again), 4);

            // Back through the loading scene in the same run: the start-of-run turn is used, the bar is plain.
            Assert.True(again.Host.RunUntil(() => Bar is { IsShowed: false } && CookieCarver.Game.Ads.AdmobController.Instance is { IsStartShow: true }, 3_000));
            var gui = GUIController.Instance;
            GameManager.Instance.LoadSimpleGame();
            Assert.Equal(BarSeconds, BarTime(again, gui));
        }
        finally
        {
            GameSession.TryDelete(folder);
        }
    }

    /// <summary>
    /// While the first bar runs the level's cookie is made ready a part a frame (cracked on a worker thread, its pieces
    /// made a share at a time), and only then placed, in a frame of its own; the bar moves on meanwhile.
    /// </summary>
    [Fact]
    public void The_levels_cookie_is_made_ready_over_the_bars_first_frames_before_it_is_placed()
    {
        using var session = new GameSession();
        BarTime(session);
        var level = CookieCarver.Game.Content.GameScenes.Content.Levels.LevelsData[0];
        var game = CookieCarver.Game.Gameplay.CookieGame.Instance;
        var fills = new List<float>();
        var readyBeforePlaced = false;
        for (var frame = 0; frame < 30 && game.LevelController?.CurrentCookieModel is null; frame++)
        {
            fills.Add(Bar.Fill);
            readyBeforePlaced |= level.IsBuilt;
            session.Host.Step();
        }

        Assert.NotNull(game.LevelController?.CurrentCookieModel);
        Assert.True(readyBeforePlaced, $"the cookie was built in the frame that placed it, not made ready before ({fills.Count} frames)");
        Assert.True(fills.Count >= 2, $"the cookie was placed {fills.Count} frames into the bar: too soon to have been cracked in a frame and put together in another");
        Assert.True(fills[^1] > fills[0], "the bar stood still while the cookie was made ready");
    }

    [Theory]
    [InlineData(2f, 0.3f, 1f, 0.65f)]
    [InlineData(1.5f, 0.1f, 0.75f, 0.55f)]
    [InlineData(4f, 0f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1.2f, 1f)]
    public void The_bar_fills_from_its_start_value_to_full_in_its_time(float seconds, float start, float after, float expected)
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var bar = Bar;
        var ended = false;

        bar.Init(seconds, start, null, () => ended = true);
        Assert.Equal(start, bar.Fill);
        session.Host.RunSeconds(after);

        // One frame's worth either way: the bar steps at the end of each frame.
        var frame = (1f - start) / seconds / 60f;
        Assert.Equal(Math.Min(expected, 1f), Math.Min(bar.Fill, 1f), frame + 1e-4f);
        Assert.Equal(after >= seconds, ended);
    }
}
