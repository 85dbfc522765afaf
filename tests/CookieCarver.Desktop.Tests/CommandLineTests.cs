/*
 * Starts the game as a separate process through ProgramRunner and judges it from outside: by its
 * exit code, by what it wrote to its two output streams and by the files it left. Exit code 0 is
 * expected of a run or an answer that went through, 1 of a valid command line that finds no
 * display for its window, and 2 of a command line that is refused. The runs that play are given a
 * temporary data folder or a redirected home, so a developer's own save is not touched.
 */
namespace CookieCarver.Desktop.Tests;

[Collection(SideBySide.CommandLine)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Covers the X11 and the Wayland variable together, since either one left set could still lead
    /// the game to a screen.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Headless_runs_its_frames_without_any_display()
    {
        using var temp = new TempFolder();
        var (exitCode, _, errors) = ProgramRunner.Run(["--headless", "--frames", "300", "--fixed-step", "--data-dir", temp.Path], NoDisplay);

        // The error text doubles as the failure message, so a failed run shows what the game
        // itself said.
        Assert.True(exitCode == 0, errors);
    }

    [Fact]
    public void A_demo_run_without_a_data_folder_plays_in_a_throwaway_one_and_leaves_the_players_save_alone()
    {
        using var temp = new TempFolder();
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        var tmp = Directory.CreateDirectory(temp.File("tmp")).FullName;
        var save = Path.Combine(home, ".local", "share", "CookieCarver");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), "{}");
        // Without XDG_DATA_HOME, .NET finds the user's data folder under HOME, which makes the
        // folder prepared above the player's save. TMPDIR brings the throwaway folder to a place
        // the test can search.
        var environment = new Dictionary<string, string?>(NoDisplay) { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["TMPDIR"] = tmp };

        var (exitCode, output, errors) = ProgramRunner.Run(["--headless", "--autoplay", "--fixed-step", "--frames", "900"], environment);

        Assert.True(exitCode == 0, errors);
        // Single fails on a second matching line as well as on none, so the notice has to come
        // exactly once.
        var said = Assert.Single(output.Split('\n'), line => line.Contains("throwaway data folder", StringComparison.Ordinal));
        Assert.Contains(tmp, said, StringComparison.Ordinal);
        Assert.Contains("--data-dir", said, StringComparison.Ordinal);
        // The file list catches anything added to the save, and the content check below catches a
        // rewrite of the file that was there.
        Assert.Equal(["prefs.json"], Directory.GetFiles(save).Select(Path.GetFileName));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(save, "prefs.json")));
        // The process has ended by now, so an empty result means the throwaway folder was removed
        // on the way out.
        Assert.Empty(Directory.GetFileSystemEntries(tmp, "cookie-carver-*"));

        // A folder named on the command line is used as it is, and nothing is said.
        var kept = temp.File("kept");
        var (keptExit, keptOutput, keptErrors) = ProgramRunner.Run(["--headless", "--autoplay", "--fixed-step", "--frames", "900", "--data-dir", kept], environment);
        Assert.True(keptExit == 0, keptErrors);
        Assert.DoesNotContain("throwaway", keptOutput, StringComparison.Ordinal);
        // The profile in the named folder shows that the run really saved there, not just that it
        // kept quiet.
        Assert.True(File.Exists(Path.Combine(kept, "MainProfile.json")));
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_way_out_is_named()
    {
        using var temp = new TempFolder();
        var (exitCode, _, errors) = ProgramRunner.Run(["--frames", "5", "--data-dir", temp.Path], NoDisplay);

        // The code is 1 and not 2: the options are valid, it is the surroundings that lack a
        // display.
        Assert.Equal(1, exitCode);
        Assert.Contains("--headless", errors, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a dotnet run --project src/CookieCarver.Desktop", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The numbers fail in different ways: 99999999999 does not fit an int, while 2147483647 does
    /// and is only too large for a window. NaN and the infinities are values a float can hold, so a
    /// range check has to turn them away. DE has the right form but no texts, whereas "english"
    /// already fails on its form.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, 2, "--frames")]
    [InlineData(new[] { "--level", "0" }, 2, "--level needs a level number from 1.")]
    [InlineData(new[] { "--bogus" }, 2, "'--bogus'")]
    [InlineData(new[] { "--fixed-step", "NaN" }, 2, "--fixed-step")]
    [InlineData(new[] { "--fixed-step", "Infinity" }, 2, "--fixed-step")]
    [InlineData(new[] { "--fixed-step", "-Infinity" }, 2, "--fixed-step")]
    [InlineData(new[] { "--width", "100000" }, 2, "--width")]
    [InlineData(new[] { "--height", "2147483647" }, 2, "--height")]
    [InlineData(new[] { "--width", "99999999999" }, 2, "--width")]
    [InlineData(new[] { "--lang", "DE" }, 2, "--lang DE: the game's texts come in EN, RU.")]
    [InlineData(new[] { "--lang", "english" }, 2, "--lang takes a two-letter language code")]
    [InlineData(new[] { "--ads", "sometimes" }, 2, "--ads")]
    [InlineData(new[] { "--html", "report.html" }, 2, "--html goes with --report")]
    [InlineData(new[] { "--help" }, 0, "Usage: CookieCarver")]
    [InlineData(new[] { "--version" }, 0, "Cookie Carver 1.0.0")]
    public void Options_that_stop_before_running_say_why(string[] arguments, int expectedExit, string expectedText)
    {
        var (exitCode, output, errors) = ProgramRunner.Run(arguments, NoDisplay);

        Assert.Equal(expectedExit, exitCode);
        // The streams are joined because the rows mix answers with refusals; which stream carries
        // the text is not checked here.
        Assert.Contains(expectedText, output + errors, StringComparison.Ordinal);
        if (expectedExit != 0)
        {
            Assert.Contains("--help", errors, StringComparison.Ordinal);
        }
    }

    /// <summary>Each bad command line costs one sentence and the hint, without a stack trace or a type name.</summary>
    [Theory]
    [InlineData(new[] { "--cookie", "" }, "--cookie needs a file.")]
    [InlineData(new[] { "--cookie", "", "--headless" }, "--cookie needs a file.")]
    [InlineData(new[] { "" }, "Unrecognized command or argument ''.")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number from -2147483648 to 2147483647.")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number from -2147483648 to 2147483647.")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads takes one of no-fill, refuse, skip, fail, not 'sometimes'.")]
    [InlineData(new[] { "--store", "refuse" }, "--store takes one of decline, fail-start, not 'refuse'.")]
    public void A_bad_command_line_is_refused_in_one_line_and_the_hint(string[] arguments, string expected)
    {
        var (exitCode, output, errors) = ProgramRunner.Run(arguments, NoDisplay);

        Assert.Equal(2, exitCode);
        Assert.Empty(output);
        // Comparing the whole list of lines makes any extra one, such as a stack trace, fail the
        // test. Line endings are evened out and the last one trimmed first, or the split would
        // yield an empty third entry.
        Assert.Equal([expected, Program.UsageHint], errors.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_screenshot_asked_of_a_run_without_a_window_is_named_as_left_out()
    {
        using var temp = new TempFolder();
        var (exitCode, _, errors) = ProgramRunner.Run(["--headless", "--frames", "5", "--fixed-step", "--data-dir", temp.Path, "--screenshot", temp.File("s.png")], NoDisplay);

        // Leaving the picture out is a notice and not a refusal, so the run still ends with 0.
        Assert.Equal(0, exitCode);
        Assert.Contains($"--screenshot {temp.File("s.png")} is left out: there is no window to take a picture of with --headless.", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(temp.File("s.png")));
    }
}
