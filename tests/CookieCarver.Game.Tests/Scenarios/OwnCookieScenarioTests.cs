/*
 * Runs whole headless sessions on cookies made from the player's own picture and SVG files, and
 * checks the level, the toasts, the logs and the recorded events. A file gets in by one of three
 * ways: the CookieFile option, a drop onto the running game, or the cookies folder inside the data
 * folder, which is read as the game starts. A file that cannot be used must leave the usual level
 * in place and give its reason. Tests recognise the cookie in play by its object's name, which
 * contains the file name, and RunUntilAnotherCookie waits for a restart by comparing models. That
 * helper needs the old model, so it has to be taken before the drop or restart.
 */
using CookieCarver.Engine.UI;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.Tests.Shapes;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole sessions with the player's own cookie: from the command line, and dropped onto the window.</summary>
public sealed class OwnCookieScenarioTests
{
    private static string Example(string name) => Path.Combine(Pictures.Examples, name);

    private static string CookieName(GameSession session) => session.Cookie.GameObject.Name;

    /// <summary>Runs until the game scene has come back with another cookie than <paramref name="before"/>.</summary>
    private static void RunUntilAnotherCookie(GameSession session, CookieModel before, string what) =>
        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentCookieModel is { IsAlive: true } model && model != before, 1_200), what);

    [Fact]
    public void The_built_in_player_wins_a_level_made_from_a_picture_and_the_next_level_is_the_usual_one()
    {
        using var session = new GameSession(null, new GameOptions { Autoplay = true, CookieFile = Example("gingerbread.png") });

        // The game object exists again only once its scene is awake, so IsAwake is tested first
        // and short-circuits the rest; input being ready marks the start of the attempt.
        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.InputController?.IsInit == true, 3_000), "the first attempt never started");
        var cookie = session.Cookie;
        var level = session.Game.LevelController!.LevelData!;
        Assert.Contains("gingerbread.png", CookieName(session), StringComparison.Ordinal);
        Assert.True(level.Cells >= 11, "the picture is cracked at least as finely as the first level");
        // The win percentage comes from the first level's settings, so an own cookie changes the
        // shape but not how much must be carved.
        Assert.Equal(session.Game.LevelConfig!.LevelsData[0].WinPercent, level.WinPercent);

        // The limit is 7,200 frames, as the built-in player carves piece by piece; on a timeout
        // the message tells how many outer pieces it had broken.
        Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 60 * 120), $"the picture's level never ended: {cookie.PartsObject.Count(p => !p.IsEnterPart && p.IsBroken)} of {cookie.PartsObject.Count(p => !p.IsEnterPart)} outer pieces broken");
        // IsEndGame is set for a loss too, so the win is read from LastLevel moving from 0 to 1.
        Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == 1, 1_200), "the picture's level was not won");
        Assert.True(DataManager.Instance.Money > 0, "breaking its outer pieces paid no coins");

        // The level index counts from zero, so 1 is the second level; the cookie is awaited too,
        // because its name is read next.
        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentIndexLevel == 1 && session.Game.LevelController.CurrentCookieModel is not null, 3_000), "the next level never came");
        Assert.DoesNotContain("gingerbread", CookieName(session), StringComparison.Ordinal);
    }

    [Fact]
    public void The_built_in_player_wins_a_level_made_from_a_line_icon_drawn_with_strokes_alone()
    {
        var icon = Path.Combine(Pictures.Fixtures, "house-icon.svg");
        // The file is loaded once on its own, outside the game, to show that its strokes needed no
        // thickening; otherwise the session would be testing a different shape.
        var read = CookieCarver.Game.Shapes.CookieFile.Load(icon);
        Assert.False(read.Thickened, "the icon's strokes are bold enough to carve as drawn");

        using var session = new GameSession(null, new GameOptions { Autoplay = true, CookieFile = icon });

        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.InputController?.IsInit == true, 3_000), "the first attempt never started");
        var cookie = session.Cookie;
        Assert.Contains("house-icon.svg", CookieName(session), StringComparison.Ordinal);

        // The shape to keep is the drawn lines and the filled window, not the open rooms between them.
        var inner = cookie.PartsObject.Count(p => p.IsEnterPart);
        // The bounds use whole-number division: of 400 pieces, between 20 and 200 may belong to
        // the shape to keep. Filled-in rooms would push the count up, and lost strokes would push
        // it down.
        Assert.InRange(inner, cookie.PartsObject.Length / 20, cookie.PartsObject.Length / 2);

        Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 60 * 120), $"the icon's level never ended: {cookie.PartsObject.Count(p => !p.IsEnterPart && p.IsBroken)} of {cookie.PartsObject.Count(p => !p.IsEnterPart)} outer pieces broken");
        Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == 1, 1_200), "the icon's level was not won");
    }

    [Fact]
    public void A_dropped_outline_restarts_the_attempt_on_it_and_a_toast_names_it()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var before = session.Cookie;
        // Tapping an outer piece marks the old cookie before the drop, so the later check for
        // broken pieces can tell a fresh cookie from the carved one.
        session.Tap(before.PartsObject.First(p => !p.IsEnterPart));

        session.Runtime.DropFiles([Example("cat.svg")]);
        RunUntilAnotherCookie(session, before, "the attempt did not restart");
        // The toast is read as soon as the new cookie is there, before more frames run, and a
        // missing toast becomes an empty string so that the assertion fails with a readable
        // message.
        Assert.Contains("cat.svg", ToastLayer.Find()?.Message ?? string.Empty, StringComparison.Ordinal);
        session.RunUntilPlaying();

        // Straight back into play on a whole cookie, on the same level.
        Assert.Contains("cat.svg", CookieName(session), StringComparison.Ordinal);
        Assert.DoesNotContain(session.Cookie.PartsObject, p => p.IsBroken);
        // The level is still the first: dropping a file restarts the attempt and counts neither as
        // a win nor as a skip.
        Assert.Equal(0, DataManager.Instance.LastLevel);

        // A retry keeps the player's cookie.
        var dropped = session.Cookie;
        // The dropped cookie's model is kept above because the retry builds a new one from the
        // same file: the model must differ while the name stays.
        session.Game.Restart();
        RunUntilAnotherCookie(session, dropped, "the retry never began");
        Assert.Contains("cat.svg", CookieName(session), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_dropped_after_the_attempt_ended_waits_for_the_next_attempt()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var before = session.Cookie;
        // The attempt has to be over before the drop, as a drop during play restarts at once.
        session.Game.EndGame(false);

        session.Runtime.DropFiles([Example("fish.svg")]);
        session.Host.RunSeconds(0.5f);
        // Half a second later the same model is still in place, so the file was only put aside,
        // and the toast says that it comes next.
        Assert.Same(before, session.Cookie);
        Assert.Contains("comes next: fish.svg", ToastLayer.Find()?.Message ?? string.Empty, StringComparison.Ordinal);

        session.Game.Restart();
        RunUntilAnotherCookie(session, before, "the retry never began");
        Assert.Contains("fish.svg", CookieName(session), StringComparison.Ordinal);
    }

    [Fact]
    public void A_dropped_file_that_cannot_become_a_cookie_changes_nothing_and_the_toast_says_why()
    {
        using var folder = new TempFolder();
        var bad = Path.Combine(folder.Path, "holiday.jpg");
        // The name claims a JPEG but the content is plain text, so the refusal must come from what
        // the file holds and not from its extension.
        File.WriteAllText(bad, "not a picture at all");
        using var session = new GameSession();
        session.RunUntilPlaying();
        var before = session.Cookie;

        session.Runtime.DropFiles([bad]);
        session.Host.RunSeconds(0.5f);

        Assert.Same(before, session.Cookie);
        // Input is still enabled, so the refused drop has not interrupted the attempt in progress.
        Assert.True(session.Game.InputController!.IsInputEnabled);
        var toast = ToastLayer.Find()?.Message ?? string.Empty;
        Assert.Contains("holiday.jpg: it is not a PNG, JPEG, BMP, GIF, TGA or SVG file", toast, StringComparison.Ordinal);
        // The refusal is logged as well as shown, so it can still be found after the toast has
        // gone.
        Assert.Contains(session.Logs.Entries, e => e.Message.Contains("holiday.jpg", StringComparison.Ordinal));
    }

    [Fact]
    public void An_attempt_on_an_own_cookie_is_recorded_under_its_file_name()
    {
        using var session = new GameSession(null, new GameOptions { CookieFile = Example("cat.svg") });
        session.RunUntilPlaying();
        session.Game.EndGame(false);
        Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenFail>() is { IsShowed: true }, 600), "The fail screen never showed.");
        // Recording needs analytics to be ready, so this wait comes before the frames that look
        // for the event in the log.
        GameSession.WaitForAnalyticsReadiness();
        Assert.True(session.Host.RunUntil(() => EventLogReader.Read(session.DataFolder).Events.Any(e => e.Name == "FailLevel_1"), 600), "The fail was never recorded.");

        // Events without a level are left out, which leaves the start and the fail; both must
        // carry the file name and come in this order.
        var recorded = EventLogReader.Read(session.DataFolder).Events.Where(e => e.Level is not null).ToList();
        Assert.Equal(
            [("StartLevel_1", "cat.svg"), ("FailLevel_1", "cat.svg")],
            recorded.Select(e => (e.Name, e.Cookie)));
    }

    [Fact]
    public void A_file_in_cookies_that_cannot_become_one_is_told_by_a_toast_as_the_game_starts()
    {
        var data = Path.Combine(Path.GetTempPath(), "cookie-carver-refused-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "cookies"));
        // The bad file must be in place before the session is created, because this test is about
        // what is told at the start of the game.
        File.WriteAllText(Path.Combine(data, "cookies", "holiday.jpg"), "not a picture at all");
        try
        {
            // The inner block disposes the first session before the second one opens the same data
            // folder.
            using (var session = new GameSession(data))
            {
                Assert.True(session.Host.RunUntil(() => ToastLayer.Find()?.Message is not null, 600), "no toast told of the refused file");
                var toast = ToastLayer.Find()!.Message!;
                Assert.StartsWith("Not a cookie: holiday.jpg: ", toast, StringComparison.Ordinal);
                Assert.Contains("holiday.jpg", toast, StringComparison.Ordinal);
            }

            // Two of them: one toast names the first and counts the rest.
            File.WriteAllText(Path.Combine(data, "cookies", "notes.txt"), "my cookies");
            // This session belongs to the try block, so it is disposed before the finally clause
            // deletes its folder.
            using var again = new GameSession(data);
            Assert.True(again.Host.RunUntil(() => ToastLayer.Find()?.Message is not null, 600), "no toast told of the refused files");
            // With two refused files the toast gives the reason for holiday.jpg alone and counts
            // notes.txt in "and 1 more"; the anchors make sure nothing else is in the message.
            Assert.Matches("^Not a cookie: holiday\\.jpg: .+, and 1 more in cookies/$", ToastLayer.Find()!.Message!);
        }
        finally
        {
            GameSession.TryDelete(data);
        }
    }

    [Fact]
    public void A_bad_cookie_on_the_command_line_leaves_the_usual_level_and_says_why()
    {
        using var session = new GameSession(null, new GameOptions { CookieFile = "/nowhere/drawing.svg" });
        session.RunUntilPrepared();

        Assert.DoesNotContain("drawing", CookieName(session), StringComparison.Ordinal);
        // The log names the option and the bare file name without its directory, and the game goes
        // on with the usual cookie.
        Assert.Contains(session.Logs.Entries, e => e.Message.StartsWith("--cookie: drawing.svg: there is no such file", StringComparison.Ordinal));
    }
}
