/*
 * Checks the lock on a data folder, which is a file held open with FileShare.None for as long as
 * its owner runs. The holder is either a real first copy of the game or a FileStream opened by the
 * test itself. Further runs on the same folder then show who is refused, with exit code 1, and who
 * may go ahead. IsHeld and WaitUntil let a test wait until a started copy has really taken the
 * folder.
 */
using System.Diagnostics;

namespace CookieCarver.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second is refused while the first plays, and a first that died leaves nothing stuck.</summary>
[Collection(SideBySide.DataFolderLock)]
public sealed class DataFolderLockTests
{
    /// <summary>
    /// Ends by itself after 60 frames. It names no data folder, so each use has to add --data-dir.
    /// </summary>
    private static readonly string[] ShortRun = ["--headless", "--autoplay", "--frames", "60", "--fixed-step"];

    [Fact]
    public void A_second_copy_is_refused_in_one_line_while_the_first_plays_and_starts_once_the_first_was_killed()
    {
        using var temp = new TempFolder();
        var profile = temp.File("MainProfile.json");
        // Gets no --frames, so that it is still playing when the second copy arrives; the finally
        // block ends it.
        using var first = ProgramRunner.Start(["--headless", "--autoplay", "--fixed-step", "--data-dir", temp.Path]);
        try
        {
            // The profile is looked for first, so the lock is not probed before that file exists.
            // The probe opens the lock file exclusively itself and could get in the way of a copy
            // that is just taking it.
            WaitUntil(() => File.Exists(profile) && IsHeld(temp.Path), first, "the first copy never took the folder");

            var (exitCode, output, errors) = ProgramRunner.Run([.. ShortRun, "--data-dir", temp.Path]);

            Assert.Equal(1, exitCode);
            Assert.Empty(output);
            Assert.Equal(
                $"Cookie Carver is already running with the data folder \"{temp.Path}\": close that copy first, or give this one another folder with --data-dir.",
                errors.TrimEnd());
            // Refusing the second copy must not disturb the one that plays.
            Assert.False(first.HasExited, "the first copy stopped");
        }
        finally
        {
            // A killed process gets no chance to tidy up, so the lock is freed only when the
            // system closes its files. Waiting for the exit matters: the next run could otherwise
            // still find the folder held.
            first.Kill();
            Assert.True(first.WaitForExit(30_000), "the killed copy did not go away");
        }

        var next = ProgramRunner.Run([.. ShortRun, "--data-dir", temp.Path]);
        Assert.True(next.ExitCode == 0, next.Errors);
    }

    [Fact]
    public void A_lock_held_by_any_process_refuses_the_game_and_its_release_lets_it_play()
    {
        using var temp = new TempFolder();
        // Has no using, because the lock must be released halfway through the test.
        var held = new FileStream(temp.File(DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var refused = ProgramRunner.Run([.. ShortRun, "--data-dir", temp.Path]);
        // Looked up before the release, since the run after it writes a profile of its own.
        var wroteProfile = File.Exists(temp.File("MainProfile.json"));
        held.Dispose();
        var played = ProgramRunner.Run([.. ShortRun, "--data-dir", temp.Path]);

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("already running with the data folder", refused.Errors, StringComparison.Ordinal);
        Assert.False(wroteProfile, "the refused copy wrote a profile");
        Assert.True(played.ExitCode == 0, played.Errors);
        Assert.True(File.Exists(temp.File("MainProfile.json")));
    }

    [Fact]
    public void The_report_the_reminders_and_a_preview_run_beside_a_game()
    {
        using var temp = new TempFolder();
        using var held = new FileStream(temp.File(DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // A real drawing from the test's output folder, so the preview has something to load.
        var cat = Path.Combine(AppContext.BaseDirectory, "assets", "cookies-examples", "cat.svg");

        Assert.Equal(0, ProgramRunner.Run(["--preview", cat, "--headless", "--frames", "5", "--data-dir", temp.Path]).ExitCode);
        Assert.Equal(0, ProgramRunner.Run(["--report", "--data-dir", temp.Path]).ExitCode);
        // The bus address leads nowhere, so no reminder reaches a real desktop, and the command
        // must still end with 0.
        Assert.Equal(0, ProgramRunner.Run(["--deliver-reminders", "--data-dir", temp.Path], new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent" }).ExitCode);
    }

    /// <summary>A folder that cannot hold a lock file is no reason to refuse: the game plays and its saves say what is wrong.</summary>
    [Fact]
    public void A_data_folder_that_cannot_hold_the_lock_file_does_not_stop_the_game()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("data"), "a file where the folder should be");

        var (exitCode, _, errors) = ProgramRunner.Run([.. ShortRun, "--data-dir", temp.File("data")]);

        Assert.True(exitCode == 0, errors);
        Assert.DoesNotContain("already running", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries to open the lock file exclusively and gives it back at once. FileMode.Open keeps the
    /// probe from creating the file. FileNotFoundException is itself an IOException, so its catch
    /// has to come first for a missing file to count as free. The folder must exist, as a missing
    /// one would end in the last catch and read as held.
    /// </summary>
    private static bool IsHeld(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>
    /// Polls every 20 ms for up to 60 seconds, and gives up early when the process has ended, since
    /// the condition could then no longer come true.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, Process process, string failure)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            // The message is built on every pass, and ExitCode throws while the process runs,
            // hence the second look at HasExited.
            Assert.False(process.HasExited, failure + $" (it ended with {(process.HasExited ? process.ExitCode : 0)})");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), failure);
            Thread.Sleep(20);
        }
    }
}
