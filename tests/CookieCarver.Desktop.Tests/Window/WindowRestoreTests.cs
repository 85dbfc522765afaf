using System.Text.Json;

namespace CookieCarver.Desktop.Tests.Window;

/// <summary>The real window on a virtual 1000 × 800 screen, opened from a window state left by an earlier run.</summary>
[Collection(SideBySide.WindowRestore)]
public sealed class WindowRestoreTests(ITestOutputHelper output)
{
    private const string Screen = "-screen 0 1000x800x24";

    [Theory]
    // Last seen on a second monitor that is gone, taller than the screen now: back on screen, capped.
    [InlineData("{\"X\": 5000, \"Y\": 100, \"Width\": 600, \"Height\": 1200, \"Monitor\": 3, \"Fullscreen\": false}", 600, 800, false, 200, 0, 600, 800)]
    // Left in fullscreen: fullscreen again on the screen, and the window it came from is kept for later.
    [InlineData("{\"X\": 50, \"Y\": 60, \"Width\": 500, \"Height\": 700, \"Monitor\": 0, \"Fullscreen\": true}", 1000, 800, true, 50, 60, 500, 700)]
    // A damaged state: the default window, centred.
    [InlineData("{\"X\": 50, \"Y\"", 540, 800, false, 230, 0, 540, 800)]
    // A size asked for on the command line wins over the remembered window, fullscreen included.
    [InlineData("{\"X\": 50, \"Y\": 60, \"Width\": 500, \"Height\": 700, \"Monitor\": 0, \"Fullscreen\": true}", 400, 640, false, 300, 80, 400, 640, "--width", "400", "--height", "640")]
    public void The_window_comes_back_as_it_was_left_within_the_screen_there_is(
        string saved, int shotWidth, int shotHeight, bool fullscreen, int x, int y, int width, int height, params string[] options)
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, "window.json"), saved);
        var shot = temp.File("shot.png");

        var (exitCode, stdout, stderr) = ProgramRunner.Run(
            ["--frames", "20", "--fixed-step", "--screenshot", shot, "--data-dir", data, .. options],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null },
            wrapper: xvfb,
            wrapperArguments: ["-a", "-s", Screen]);
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.Equal(0, exitCode);
        var image = PngImage.Read(shot);
        Assert.Equal((shotWidth, shotHeight), (image.Width, image.Height));

        using var left = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        var state = left.RootElement;
        Assert.Equal(
            (x, y, width, height, fullscreen),
            (state.GetProperty("X").GetInt32(), state.GetProperty("Y").GetInt32(), state.GetProperty("Width").GetInt32(),
                state.GetProperty("Height").GetInt32(), state.GetProperty("Fullscreen").GetBoolean()));
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_and_the_run_fails()
    {
        using var temp = new TempFolder();
        var (exitCode, _, errors) = ProgramRunner.Run(
            ["--frames", "5", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = ":65000", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, exitCode);
        Assert.Contains("The game window could not be opened: the display ':65000' does not answer.", errors, StringComparison.Ordinal);
        Assert.Contains("--headless", errors, StringComparison.Ordinal);
    }
}
