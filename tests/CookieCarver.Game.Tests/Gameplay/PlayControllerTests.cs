/*
 * Checks how CookieGame behaves in a scene without its controllers and in one that supplies them.
 * The first test calls StartGame, Play and EndGame directly on a bare component and compares the
 * resulting log. The second plays a GameSession through to a win and expects no such message. Both
 * pick out the relevant entries by the "CookieGame:" prefix, so a change to that prefix would
 * break the first test and empty the second of meaning.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Scenarios;

namespace CookieCarver.Game.Tests.Gameplay;

public sealed class PlayControllerTests
{
    [Fact]
    public void A_scene_that_leaves_out_the_gameplay_parts_is_told_in_the_log_and_the_attempt_still_runs_its_course()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = folder.Path }, log: log.Log);
        var host = new HeadlessHost(runtime, HostOptions.DefaultFixedStep);
        try
        {
            var game = new GameObject("CookieGame").AddComponent<CookieGame>();

            game.StartGame();
            game.Play();
            game.EndGame(true);

            // Order and count matter as well as wording, because the whole filtered sequence is
            // compared. A repeated or reordered message fails the test.
            var lines = log.Sink.Entries.Select(e => e.Message).Where(m => m.StartsWith("CookieGame:", StringComparison.Ordinal)).ToList();
            Assert.Equal(
                new[]
                {
                    "CookieGame: the scene gives no tool controller; no needle is set up.",
                    "CookieGame: the scene gives no level controller; no cookie is placed.",
                    "CookieGame: the scene gives no input controller; the needle takes no touches.",
                    "CookieGame: the scene gives no input controller; there is no needle to stop.",
                    "CookieGame: the scene gives no level controller; no win effects are shown.",
                },
                lines);
            Assert.True(game.IsEndGame);
            host.RunSeconds(0.1f);
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void The_game_scene_gives_every_part_so_nothing_is_reported_missing()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Game.EndGame(true);
        // Time runs on after the win so that a message logged by delayed work is caught too.
        session.Host.RunSeconds(1.6f);

        Assert.DoesNotContain(session.Logs.Entries, e => e.Message.StartsWith("CookieGame:", StringComparison.Ordinal));
    }
}
