
namespace CookieCarver.Desktop.Tests;

/// <summary>The log a player attaches to a report: the whole of it in the state folder, the libraries' own lines in it.</summary>
public sealed class LogFileTests(ITestOutputHelper output)
{
    [Fact]
    public void A_window_run_writes_its_whole_log_to_the_state_folder_and_the_native_libraries_speak_through_it()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");
        using var temp = new TempFolder();
        var state = temp.File("state");

        // The sound system's own configuration, as on a machine without a sound card: no null device set up.
        var home = Directory.CreateDirectory(temp.File("bare-home")).FullName;
        var (exitCode, stdout, stderr) = ProgramRunner.Run(
            ["--frames", "30", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["HOME"] = home, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = state },
            wrapper: xvfb,
            wrapperArguments: ["-a", "-s", "-screen 0 540x960x24"]);
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.True(exitCode == 0, stderr);
        var log = File.ReadAllLines(Path.Combine(state, "cookie-carver", "cookie-carver.log"));
        Assert.Contains(log, line => line.Contains("[info] Raylib: ", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Raylib: ", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING:", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO:", stdout, StringComparison.Ordinal);

        // Where the sound system did speak (no card here), every line of it is in the log instead.
        output.WriteLine($"{log.Count(l => l.Contains("ALSA: ", StringComparison.Ordinal))} ALSA lines in the log");
    }

    [Fact]
    public void The_game_s_own_lines_which_its_runtime_says_go_to_the_same_file()
    {
        using var temp = new TempFolder();
        var state = temp.File("state");

        var (exitCode, _, stderr) = ProgramRunner.Run(
            ["--headless", "--autoplay", "--frames", "60", "--data-dir", temp.File("data")],
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state });

        Assert.True(exitCode == 0, stderr);
        var log = File.ReadAllLines(Path.Combine(state, "cookie-carver", "cookie-carver.log"));
        Assert.Contains(log, line => line.EndsWith("[info] Set default quality", StringComparison.Ordinal));
        Assert.Contains(log, line => line.EndsWith("[info] Init FirebaseAnalytics", StringComparison.Ordinal));
    }
}
