/*
 * Feeds generated damaged profile texts to whole sessions through CsCheck, each in its own folder
 * beside a backup of 321 coins at level index 4. ProfileCodec.TryDecode settles for each text
 * whether the file or the backup is the expected source. Lost progress and stack traces are summed
 * over the samples and asserted at the end, whereas the log line limit and the new save are
 * asserted within each sample.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Tests.Profile;
using CsCheck;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>
/// Whole sessions, each started over a generated damaged profile beside a good backup: the game always
/// reaches a level, plays on the backup when the file is no profile, says so in one line, and saves again.
/// COOKIE_CARVER_SWEEP_CASES sets the number of sessions (12 by default).
/// </summary>
public sealed class DamagedProfileSweepTests(ITestOutputHelper output)
{
    /// <summary>
    /// An unset variable, "abc", "0" and "-3" all give 12.
    /// </summary>
    private static readonly int Cases =
        int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_SWEEP_CASES"), out var n) && n > 0 ? n : 12;

    [Fact]
    public void Every_damaged_profile_leaves_a_game_that_plays_and_saves()
    {
        var backup = new GameData { PlayerData = new PlayerData { Money = 321, IdLastLevel = 4 } };
        var refused = 0;
        var stackTraces = 0;
        var lost = 0;

        // Kept to one thread because the sessions share the static DataManager.Instance and the
        // counters are plain captured variables.
        ProfileDecoderProperties.DamagedText.Sample(text =>
        {
            using var folder = new TempFolder();
            var store = new ProfileFileStore(folder.Path, DataManager.DEFAULT_PROFILE_NAME);
            Assert.True(store.TrySave(backup));
            Assert.True(store.TrySave(backup));
            File.WriteAllText(store.FilePath, text);
            var good = ProfileCodec.TryDecode(text, out var fromFile, out _);

            using var session = new GameSession(folder.Path);
            session.RunUntilPrepared();
            session.Host.RunSeconds(1f);

            var data = DataManager.Instance;
            var expected = good ? fromFile! : backup;
            // More money than expected passes and only less counts as lost, but the level must
            // match exactly.
            if (data.Money < expected.PlayerData.Money || data.LastLevel != expected.PlayerData.IdLastLevel)
            {
                lost++;
                output.WriteLine($"Lost progress over {text}: money {data.Money}, level {data.LastLevel}");
            }

            refused += good ? 0 : 1;
            // A line break followed by "   at " is how .NET begins a frame in an exception's stack
            // trace.
            stackTraces += session.Logs.Entries.Count(e => e.Message.Contains("\n   at ", StringComparison.Ordinal));
            var profileLines = session.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(store.FilePath, StringComparison.Ordinal));
            Assert.True(profileLines <= 1, $"{profileLines} lines about the profile for {text}");

            // The added coin makes a save due, so the file must decode again whatever it held
            // before.
            data.AddMoney(1);
            session.Host.RunSeconds(1.5f);
            Assert.True(ProfileCodec.TryDecode(File.ReadAllText(store.FilePath), out var saved, out var error), error);
            Assert.Equal(data.Money, saved.PlayerData.Money);
        }, iter: Cases, threads: 1);

        output.WriteLine($"{Cases} sessions over damaged profiles: {refused} refused and played on the backup, {stackTraces} stack traces, {lost} lost.");
        Assert.Equal(0, stackTraces);
        Assert.Equal(0, lost);
    }
}
