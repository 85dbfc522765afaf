/*
 * Lets the game's autoplay carve whole levels and checks that each one is won. One test plays the
 * first three levels in a single session and limits how much of the shape may break; the other
 * writes a profile that opens on a chosen fine level and asks just for a win. Both wait for the
 * level to be ready, then for its end, then for the saved progress to move on, with a limit in
 * frames on each wait.
 */
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class AutoPlayScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void The_built_in_player_wins_the_first_levels_keeping_the_shapes()
    {
        using var session = new GameSession(null, new GameOptions { Autoplay = true });
        // Levels count from 0 here and in LevelController, but from 1 in the messages.
        for (var level = 0; level < 3; level++)
        {
            // The index alone is not enough: the game must be awake and its input set up, or the
            // cookie could be read too early.
            Assert.True(
                session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentIndexLevel == level && session.Game.InputController?.IsInit == true, 3_000),
                $"level {level + 1} never started");
            // Taken before the level ends, so that the pieces counted below belong to this level
            // and not to the next.
            var cookie = session.Cookie;
            Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 6_000), $"level {level + 1} never ended");
            var inner = cookie.PartsObject.Where(p => p.IsEnterPart).ToList();
            var broken = inner.Count(p => p.IsBroken);
            output.WriteLine($"level {level + 1}: {broken} of {inner.Count} inner pieces broken, {DataManager.Instance.Money} coins");
            // Integer division allows one broken piece in twenty, rounded down: 130 inner pieces
            // allow 6, and fewer than 20 allow none.
            Assert.True(broken <= inner.Count / 20, $"level {level + 1}: the player broke {broken} of {inner.Count} inner pieces");
            // The win is recorded some frames after the end: finishing level index 0 must bring
            // LastLevel to 1. The next pass relies on it, as it waits for that index.
            Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == level + 1, 600), $"level {level + 1} was not counted as won");
        }
    }

    /// <summary>
    /// The finest cookies leave outer pieces hard against the shape; the player must still finish them
    /// (pressing such pieces on their far side, or giving up a few inner pieces) instead of standing still.
    /// </summary>
    [Theory]
    [InlineData(7, 540, 960)]
    [InlineData(17, 540, 960)]
    [InlineData(17, 720, 1280)]
    [InlineData(17, 900, 1000)]
    public void The_built_in_player_finishes_the_fine_levels(int levelIndex, int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // IdLastLevel selects the level to open, so 17 starts what the messages call level 18.
            var json = "{\"Version\":\"1.0\",\"SoundValue\":1,\"MusicValue\":1,\"Vibration\":true,\"TimeShowRateUse\":false,"
                       + "\"PlayerData\":{\"adsDisabled\":false,\"Money\":100,\"IdLastLevel\":" + levelIndex + ",\"CurrentTypeTool\":0,\"UnlockTools\":[0]},\"TypeLanguage\":0}";
            // The profile is stored as Base64 text and must be in place before the session is
            // created on this folder.
            File.WriteAllText(Path.Combine(folder, "MainProfile.json"), Profile.ProfileSamples.Base64(json));
            using var session = new GameSession(folder, new GameOptions { Autoplay = true });

            // The window's size moves every aim by a fraction of a pixel, enough to decide the last pieces.
            session.Runtime.ScreenWidth = width;
            session.Runtime.ScreenHeight = height;
            Assert.True(
                session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentIndexLevel == levelIndex && session.Game.InputController?.IsInit == true, 3_000),
                $"level {levelIndex + 1} never started");
            var cookie = session.Cookie;

            // Three minutes of play at most; the player carves a fine level in well under one.
            Assert.True(session.Host.RunUntil(() => session.Game.IsEndGame, 60 * 180), $"level {levelIndex + 1} never ended: {cookie.PartsObject.Count(p => !p.IsEnterPart && p.IsBroken)} of {cookie.PartsObject.Count(p => !p.IsEnterPart)} outer pieces broken, {cookie.PartsObject.Count(p => p.IsEnterPart && p.IsBroken)} inner");
            // Broken inner pieces are reported but not limited here, since the player may give
            // some up to finish.
            var inner = cookie.PartsObject.Where(p => p.IsEnterPart).ToList();
            output.WriteLine($"level {levelIndex + 1}: {inner.Count(p => p.IsBroken)} of {inner.Count} inner pieces broken");
            Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == levelIndex + 1, 600), $"level {levelIndex + 1} was not won");
        }
        finally
        {
            // The session's scope ends with the try block, so it is disposed before the folder is
            // removed.
            GameSession.TryDelete(folder);
        }
    }
}
