/*
 * Runs the built program as a child process with an image given to --cookie or --preview, and
 * judges it by exit code, console text, log or screenshot. Each test keeps the game's data in its
 * own TempFolder. The headless and refusal tests take the display variables away through
 * NoDisplay, while the screenshot test needs xvfb-run and is skipped without it.
 */
namespace CookieCarver.Desktop.Tests;

/// <summary>--cookie and --preview from the command line: a bad file is a bad value, a good one is shown.</summary>
[Collection(SideBySide.OwnCookie)]
public sealed class OwnCookieCommandLineTests
{
    /// <summary>
    /// A null value makes ProgramRunner.Run remove the variable from the child's environment, so
    /// these runs find no display even when the tests are started from a desktop session.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static string Example(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "cookies-examples", name);

    [Theory]
    [InlineData("--cookie")]
    [InlineData("--preview")]
    public void A_file_that_cannot_become_a_cookie_is_refused_before_anything_opens(string option)
    {
        using var temp = new TempFolder();
        // The name says SVG but the content is plain words, so the refusal has to come from the
        // content.
        var notes = temp.File("notes.svg");
        File.WriteAllText(notes, "just words");

        var (exitCode, _, errors) = ProgramRunner.Run([option, notes, "--data-dir", temp.File("data")], NoDisplay);

        Assert.Equal(2, exitCode);
        Assert.Contains($"{option}: notes.svg: it is not a PNG, JPEG, BMP, GIF, TGA or SVG file although its name ends in '.svg'", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_preview_describes_the_cookie_and_ends()
    {
        using var temp = new TempFolder();
        var (exitCode, output, errors) = ProgramRunner.Run(["--headless", "--preview", Example("cat.svg"), "--data-dir", temp.File("data")], NoDisplay);

        // With no window the caption is the whole answer: printed on the console whatever the build keeps off it.
        Assert.True(exitCode == 0, errors);
        Assert.Matches(@"cat\.svg: \d+ pieces across, [\d,]+ pieces, [\d,]+ of them the shape to keep", output);
    }

    [Fact]
    public void A_headless_game_plays_with_a_cookie_from_the_command_line()
    {
        using var temp = new TempFolder();
        var state = temp.File("state");
        // The copy leaves the shared NoDisplay unchanged, and the state folder of its own means
        // LogOf reads this run's log only.
        var (exitCode, _, errors) = ProgramRunner.Run(
            ["--headless", "--frames", "200", "--fixed-step", "--cookie", Example("gingerbread.png"), "--data-dir", temp.File("data")],
            new Dictionary<string, string?>(NoDisplay) { ["XDG_STATE_HOME"] = state });

        Assert.True(exitCode == 0, errors);
        Assert.Contains("[info] gingerbread.png is your own cookie for the next level.", ProgramRunner.LogOf(state));
    }

    [Fact]
    public void A_preview_screenshot_shows_the_cookie_in_the_window()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var temp = new TempFolder();
        var shot = temp.File("fish.png");
        var (exitCode, _, errors) = ProgramRunner.RunInVirtualWindow(
            ["--preview", Example("fish.svg"), "--screenshot", shot, "--width", "270", "--height", "480", "--data-dir", temp.File("data")], temp, xvfb);

        Assert.True(exitCode == 0, errors);
        var image = PngImage.Read(shot);
        Assert.Equal((270, 480), (image.Width, image.Height));

        // The shape to keep is the pale dough (not the white plate): plenty of it in the middle of the cookie.
        var light = 0;
        // Every second pixel both ways gives 100 rows of 115 samples, 11,500 in all, so the 400
        // asked for below is about 3.5 percent.
        for (var y = 140; y < 340; y += 2)
        {
            for (var x = 20; x < 250; x += 2)
            {
                var (r, g, b) = image[x, y];
                // The last condition rules out neutral greys: (230, 230, 230) passes the first
                // three but has r - b = 0, while (240, 215, 185) passes all four.
                if (r > 225 && g > 200 && b is > 170 and < 232 && r - b > 20)
                {
                    light++;
                }
            }
        }

        Assert.True(light > 400, $"only {light} pixels of the shape's dough");
    }
}
