/*
 * Starts whole game sessions over a temporary folder whose profile is unreadable, replaced by a
 * directory or filled with extreme numbers, and checks what the player keeps, what is shown and
 * what is logged. WriteSaves lays out the backup and the profile before the session is created
 * over that folder. ToastsShown then steps the frames and counts a message, and the assertions
 * compare DataManager.Instance, the session's log entries and the files on disk.
 * DataManager.Instance is static, so it is read only while the test's own session is open.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole sessions started over profile files that a crash, a full disk or a curious player left behind.</summary>
public sealed class DamagedProfileScenarioTests
{
    private const string RESTORED = "Your saved game was damaged, so the last good copy was restored.";
    private const string CANNOT_SAVE = "Progress cannot be saved right now. The game keeps trying.";

    private static GameData Progress(long money, int level) => new() { PlayerData = new PlayerData { Money = money, IdLastLevel = level } };

    /// <summary>The profile file and its backup as a player some levels in leaves them.</summary>
    private static void WriteSaves(string folder, GameData backup, string profileText)
    {
        var store = new ProfileFileStore(folder, DataManager.DEFAULT_PROFILE_NAME);
        // Saved twice so that the same data stands both in the profile and in its .bak file; the
        // text written afterwards replaces only the profile.
        Assert.True(store.TrySave(backup));
        Assert.True(store.TrySave(backup));
        File.WriteAllText(store.FilePath, profileText);
    }

    /// <summary>Plays the given frames and counts how often the toast came up with this text.</summary>
    private static int ToastsShown(GameSession session, string text, int frames, Action<int>? beforeFrame = null)
    {
        var shown = 0;
        var wasUp = false;
        for (var i = 0; i < frames; i++)
        {
            // Runs before the step, so a change made here for frame i is already there when that
            // frame is played.
            beforeFrame?.Invoke(i);
            session.Host.Step();
            var toast = session.Runtime.FindFirst<CustomToast>();
            var up = toast is { canvasGroup.Opacity: > 0f } && toast.Message == text;
            // Only the change from hidden to visible counts: a toast that stays up for 90 frames
            // is one showing, while one that fades out fully and returns is two.
            if (up && !wasUp)
            {
                shown++;
            }

            wasUp = up;
        }

        return shown;
    }

    private static string[] Lines(GameSession session, LogLevel level) =>
        session.Logs.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    [Fact]
    public void A_profile_the_json_reader_refuses_on_access_is_set_aside_and_play_goes_on_from_the_backup()
    {
        using var folder = new TempFolder();
        WriteSaves(folder.Path, Progress(120, 3), ProfileSamples.Base64("{\"Version\":\"\\ud800\",\"PlayerData\":{\"Money\":5}}"));
        using var session = new GameSession(folder.Path);

        var toasts = ToastsShown(session, RESTORED, 600);

        Assert.Equal(1, toasts);
        Assert.Equal(120, DataManager.Instance.Money);
        Assert.Equal(3, DataManager.Instance.LastLevel);
        Assert.Single(Lines(session, LogLevel.Error), l => l.Contains("cannot be used", StringComparison.Ordinal));
        Assert.DoesNotContain(session.Logs.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.Path, "MainProfile.json.corrupt-*"));

        // Shows that saving works again after the recovery: 120 + 30 must be in the file as 150,
        // once the delayed save has had its time.
        DataManager.Instance.AddMoney(30);
        session.Host.RunSeconds(1.5f);
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(session.ProfilePath), out var saved, out _));
        Assert.Equal(150, saved.PlayerData.Money);
    }

    [Fact]
    public void A_folder_in_place_of_the_profile_plays_on_the_backup_tells_the_player_once_and_logs_little()
    {
        using var folder = new TempFolder();
        WriteSaves(folder.Path, Progress(120, 3), string.Empty);
        var profile = Path.Combine(folder.Path, "MainProfile.json");
        // A directory cannot take the name while the file exists, so the file goes first; the
        // backup stays as the only readable save.
        File.Delete(profile);
        Directory.CreateDirectory(profile);
        using var session = new GameSession(folder.Path);

        // Coins come in all the time, so a save is due every second or so.
        var toasts = ToastsShown(session, CANNOT_SAVE, 50 * 60, frame =>
        {
            // True on frames 59, 119 and so on up to 2999, which makes 50 coins in 3000 frames and
            // turns 120 into 170.
            if (frame % 60 == 59)
            {
                DataManager.Instance.AddMoney(1);
            }
        });

        Assert.Equal(1, toasts);
        Assert.Equal(170, DataManager.Instance.Money);
        Assert.Equal(3, DataManager.Instance.LastLevel);
        // Fifty changes ask for a save, yet the failure may fill no more than two error lines.
        Assert.InRange(Lines(session, LogLevel.Error).Length, 1, 2);
        Assert.True(Directory.Exists(profile));
        // The failed saves must leave the backup as it was, at 120 and not at 170.
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(profile + ".bak"), out var backup, out _));
        Assert.Equal(120, backup.PlayerData.Money);

        // Once the folder is gone the waiting coins reach the file without any new change.
        Directory.Delete(profile);
        Assert.True(session.Host.RunUntil(() => File.Exists(profile), 60 * 30), "the profile was never written again");
        Assert.True(ProfileCodec.TryDecode(File.ReadAllText(profile), out var saved, out _));
        Assert.Equal(170, saved.PlayerData.Money);
    }

    [Fact]
    public void A_save_that_starts_failing_after_a_good_start_tells_the_player_once()
    {
        using var folder = new TempFolder();
        WriteSaves(folder.Path, Progress(120, 3), ProfileCodec.Encode(Progress(120, 3)));
        using var session = new GameSession(folder.Path);
        // Two seconds of healthy play come first, so a toast counted later can only come from the
        // blocked path.
        Assert.Equal(0, ToastsShown(session, CANNOT_SAVE, 120));

        // The profile's place is taken by a folder while the game runs; coins keep coming.
        var profile = Path.Combine(folder.Path, "MainProfile.json");
        File.Delete(profile);
        Directory.CreateDirectory(profile);
        var toasts = ToastsShown(session, CANNOT_SAVE, 20 * 60, frame =>
        {
            if (frame % 60 == 59)
            {
                DataManager.Instance.AddMoney(1);
            }
        });

        Assert.Equal(1, toasts);
        Assert.Equal(140, DataManager.Instance.Money);
    }

    [Fact]
    public void A_level_index_at_the_very_top_starts_a_level_with_a_sound_number()
    {
        using var folder = new TempFolder();
        // Written without a backup, so the values checked below can only come from this file. The
        // level is int.MaxValue, where adding one would wrap to a negative number.
        File.WriteAllText(
            Path.Combine(folder.Path, "MainProfile.json"),
            ProfileSamples.Base64("{\"PlayerData\":{\"Money\":9200000000000000000,\"IdLastLevel\":2147483647}}"));
        using var session = new GameSession(folder.Path);

        session.RunUntilPrepared();
        session.Host.RunSeconds(2f);

        Assert.Equal(DataManager.MONEY_LIMIT, DataManager.Instance.Money);
        Assert.Equal(ProfileCodec.MAX_LEVEL_INDEX, DataManager.Instance.LastLevel);
        // Level names end in an underscore and the index plus one, as in StartLevel_1, so a
        // wrapped index would show up in the log as "_-".
        Assert.DoesNotContain(session.Logs.Entries, e => e.Message.Contains("_-", StringComparison.Ordinal));
        // The file is set aside even though its numbers were used, cut down to the limits.
        Assert.Single(Directory.GetFiles(folder.Path, "MainProfile.json.corrupt-*"));
    }
}
