using System.Diagnostics;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Profile;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// The game, playing by itself headless, is killed outright (SIGKILL) again and again at random moments
/// while it saves, and started once more on the same data folder. After every kill the profile must decode
/// and hold at least the last level that a finished save was seen to write. COOKIE_CARVER_KILL_ROUNDS sets
/// the number of kills (8 by default); COOKIE_CARVER_KILL_SEED repeats a run's moments.
/// </summary>
[Collection(SideBySide.KillDuringSave)]
public sealed class KillDuringSaveTests(ITestOutputHelper output)
{
    private static readonly int Rounds =
        int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_KILL_ROUNDS"), out var n) && n > 0 ? n : 8;

    [Fact]
    public void Killing_the_game_at_random_moments_never_breaks_the_profile_nor_loses_a_finished_save()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_KILL_SEED"), out var s) ? s : Environment.TickCount;
        var random = new Random(seed);

        // Said first, so a failure anywhere below can be played again with the same kills.
        output.WriteLine($"Kill moments from seed {seed}; COOKIE_CARVER_KILL_SEED={seed} plays them again.");
        using var temp = new TempFolder();
        var profile = Path.Combine(temp.Path, "MainProfile.json");

        // The built-in player never spends, so both the level and the coins only grow.
        var bestSeen = Progress.None;
        var broken = 0;
        var lost = 0;
        var mostTemporaries = 0;
        var caughtWriting = 0;

        for (var round = 0; round < Rounds; round++)
        {
            using var game = StartGame(temp.Path);
            try
            {
                // Start-up takes about half a second; the kill falls anywhere in the play after it.
                var killAt = Stopwatch.StartNew();
                var delay = TimeSpan.FromMilliseconds(random.Next(400, 2_500));
                while (killAt.Elapsed < delay)
                {
                    Assert.False(game.HasExited, $"The game stopped by itself in round {round} (exit {(game.HasExited ? game.ExitCode : 0)}).");
                    if (Progress.Read(profile) is { } seen)
                    {
                        Assert.True(seen.AtLeast(bestSeen), $"Round {round}: the profile went back from {bestSeen} to {seen} while the game ran.");
                        bestSeen = seen;
                    }

                    Thread.Sleep(random.Next(0, 6));
                }
            }
            finally
            {
                game.Kill();
                Assert.True(game.WaitForExit(30_000), "The killed game did not go away.");
            }

            if (!File.Exists(profile) && bestSeen == Progress.None)
            {
                continue;
            }

            if (Progress.Read(profile) is not { } saved)
            {
                broken++;
                output.WriteLine($"Round {round}: the profile does not decode after the kill.");
                continue;
            }

            if (!saved.AtLeast(bestSeen))
            {
                lost++;
                output.WriteLine($"Round {round}: the profile holds {saved}, but {bestSeen} had been saved.");
            }

            bestSeen = saved;

            // A temporary file left behind means the kill fell inside a write.
            var left = Temporaries(temp.Path);
            mostTemporaries = Math.Max(mostTemporaries, left);
            caughtWriting += left > 0 ? 1 : 0;
        }

        // One more start, long enough to clean up after the last kill.
        using (var last = StartGame(temp.Path, "--frames", "30"))
        {
            if (!last.WaitForExit(60_000))
            {
                last.Kill();
                Assert.Fail("The last start did not finish.");
            }
        }

        var keptAside = Directory.GetFiles(temp.Path, "MainProfile.json.corrupt-*").Length;
        output.WriteLine(
            $"{Rounds} kills (seed {seed}), {caughtWriting} of them inside a write: {broken} broken profiles, {lost} lost saves, "
            + $"last {bestSeen}, at most {mostTemporaries} temporary files left by a kill, {Temporaries(temp.Path)} after the next start, "
            + $"{keptAside} files kept aside.");

        Assert.Equal(0, broken);
        Assert.Equal(0, lost);
        Assert.Equal(0, keptAside);
        Assert.Equal(0, Temporaries(temp.Path));
        Assert.True(bestSeen.Level > 0, "No level was ever saved: the game did not play.");
    }

    private static Process StartGame(string dataFolder, params string[] more) =>
        ProgramRunner.Start(["--headless", "--autoplay", "--fixed-step", "--data-dir", dataFolder, .. more]);

    private static string ReadText(string path) =>
        AtomicFile.TryReadAllText(path, ProfileFileStore.READ_LIMIT, out var text, out _) ? text : string.Empty;

    private static int Temporaries(string folder) => Directory.GetFiles(folder, ".*.tmp").Length;

    /// <summary>How far a profile is: the level to play next and the coins.</summary>
    private readonly record struct Progress(int Level, long Money)
    {
        public static readonly Progress None = new(-1, -1);

        public bool AtLeast(Progress other) => Level >= other.Level && Money >= other.Money;

        public static Progress? Read(string path) =>
            ProfileCodec.TryDecode(ReadText(path), out var data, out _)
                ? new Progress(data.PlayerData.IdLastLevel, data.PlayerData.Money)
                : null;

        public override string ToString() => $"level index {Level} with {Money} coins";
    }
}
