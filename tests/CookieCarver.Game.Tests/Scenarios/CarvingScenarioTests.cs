/*
 * Plays whole attempts in a GameSession and checks what the game leaves in its profile file. Each
 * test steps the host until the game is ready and then compares DataManager, the screens and the
 * disk with what the play or the prepared file should give. Order matters: a session saves when it
 * ends and may remove its folder, so files and singletons are read while their session is still
 * running.
 */
using System.Numerics;
using System.Text;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole attempts played with a dragged pointer, with the profile read back from the disk.</summary>
public sealed class CarvingScenarioTests
{
    [Fact]
    public void Dragging_round_the_outside_of_level_one_wins_and_the_file_holds_exactly_the_coins_paid()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();

        // The circles go from the edge inwards, so the needle clears the outer pieces ring by ring
        // without crossing the shape, whose pieces must all be whole afterwards.
        session.Drag(Rings(2.8f, 2.45f, 2.1f, 1.95f));

        Assert.True(session.Game.IsEndGame, "The drag did not end the level.");
        Assert.All(session.Cookie.PartsObject.Where(p => p.IsEnterPart), p => Assert.False(p.IsBroken));
        Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenWin>() is { IsShowed: true }, 600), "The win screen never showed.");
        var paid = session.Game.LevelController!.LevelReward;
        Assert.True(paid > 0);
        // The file is read with the session still open, so the save made on leaving cannot stand
        // in for the one under test; the wait gives that one time to be written.
        session.Host.RunSeconds(1.1f);

        var json = DecodeProfile(session.ProfilePath);
        // The pattern is anchored at both ends, so an added, missing or reordered property fails
        // it. Money must equal the one reward, which also shows that the profile began at zero.
        Assert.Matches(
            "^\\{\"Version\":\"1.0\",\"SoundValue\":1,\"MusicValue\":1,\"Vibration\":true,\"TimeShowRateUse\":false,"
            + "\"PlayerData\":\\{\"adsDisabled\":false,\"Money\":" + paid + ",\"IdLastLevel\":1,\"CurrentTypeTool\":0,\"UnlockTools\":\\[0\\]\\},"
            + "\"TypeLanguage\":0\\}$",
            json);
    }

    [Fact]
    public void Cutting_across_the_shape_loses_and_a_restart_finds_the_profile_as_it_was_saved()
    {
        string folder;
        long money;
        using (var session = new GameSession(dataFolder: null))
        {
            folder = session.DataFolder;
            session.RunUntilPlaying();
            session.Drag(new[] { new Vector3(-2.9f, 0, 0.1f), new Vector3(0, 0, 0.1f), new Vector3(2.9f, 0, 0.1f) }, framesPerPoint: 20);
            Assert.True(session.Game.IsEndGame);
            Assert.True(session.Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenFail>() is { IsShowed: true }, 600), "The fail screen never showed.");
            Assert.False(GUIController.Instance.FoundScreen<ScreenWin>()!.IsShowed);
            money = DataManager.Instance.Money;
            Assert.True(money > 0, "Crossing the outer pieces on the way in pays for them.");
            // Copied before the session ends, so the money must already be on disk when the fail
            // screen shows, not only after the save on leaving.
            CopyFolder(folder, folder + "-kept");
        }

        // The session above deleted its folder on the way out; play on from the copy it left. That session
        // saves on its way out too, so it ends before its folder goes.
        try
        {
            using var again = new GameSession(folder + "-kept");
            again.RunUntilPlaying();
            Assert.Equal(money, DataManager.Instance.Money);
            // A lost level pays for its broken pieces but does not move the player on.
            Assert.Equal(0, DataManager.Instance.LastLevel);
        }
        finally
        {
            GameSession.TryDelete(folder + "-kept");
        }

        Assert.False(Directory.Exists(folder + "-kept"));
    }

    /// <summary>
    /// Each entry fails in its own way. Seventeen characters is no multiple of four, so the cut
    /// text is invalid Base64; the exclamation mark is outside the Base64 alphabet; the last
    /// decodes well, but to text that is not JSON.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"Version\":\"1.0\",\"PlayerData\":{\"Money\":5}}"))[..17] },
        { "not Base64", "this is not a profile!" },
        { "not JSON", Convert.ToBase64String(Encoding.UTF8.GetBytes("coins=999")) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_profile_is_kept_aside_and_the_game_plays_on_from_the_backup_or_the_default(string damage, string content)
    {
        foreach (var withBackup in new[] { true, false })
        {
            var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-damaged-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                File.WriteAllText(Path.Combine(folder, "MainProfile.json"), content);
                if (withBackup)
                {
                    var good = new GameData();
                    good.PlayerData.Money = 77;
                    good.PlayerData.IdLastLevel = 2;
                    File.WriteAllText(Path.Combine(folder, "MainProfile.json.bak"), ProfileCodec.Encode(good));
                }

                using var session = new GameSession(folder);
                session.RunUntilPrepared();

                Assert.Equal(withBackup ? 77 : 0, DataManager.Instance.Money);
                Assert.Equal(withBackup ? 2 : 0, session.Game.LevelController!.CurrentIndexLevel);
                Assert.True(session.Logs.Entries.Any(e => e.Message.Contains("MainProfile.json", StringComparison.Ordinal)), damage);
                // The wildcard leaves the ending of the name open; exactly one such file may
                // exist, and it holds the damaged text unchanged.
                var keptAside = Directory.GetFiles(folder, "MainProfile.json.corrupt*");
                Assert.Single(keptAside);
                Assert.Equal(content, File.ReadAllText(keptAside[0]));

                // The player hears about it once the loading bar is done.
                var toast = session.Runtime.FindFirst<CustomToast>();
                Assert.NotNull(toast);
                Assert.True(session.Host.RunUntil(() => toast.Message.Length > 0, 600));
                Assert.Contains(withBackup ? "last good copy" : "Starting afresh", toast.Message, StringComparison.Ordinal);
            }
            finally
            {
                GameSession.TryDelete(folder);
            }
        }
    }

    /// <summary>Closed circles round the cookie's centre, outermost first, joined where the drag moves inwards.</summary>
    private static IEnumerable<Vector3> Rings(params float[] radii)
    {
        foreach (var radius in radii)
        {
            // Rounding up keeps neighbouring points at most 0.25 apart: radius 2.8 gives 70.4,
            // hence 71 steps. The loop includes the last step, which returns to the starting angle
            // and closes the circle, and the next radius starts at that same angle.
            var steps = (int)MathF.Ceiling(2 * MathF.PI * radius / 0.25f);
            for (var i = 0; i <= steps; i++)
            {
                var angle = i * 2 * MathF.PI / steps;
                yield return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            }
        }
    }

    private static string DecodeProfile(string path) =>
        Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));

    /// <summary>
    /// Copies only the files directly in the folder; subfolders are left behind.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
