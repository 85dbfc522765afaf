
/*
 * Runs the real game in a virtual window through ProgramRunner and judges it from outside, by its
 * exit code, output, screenshot, log and saved profile. Each test keeps its files in its own
 * temporary folder and is skipped where xvfb-run is missing. The runs use a set number of frames
 * and a fixed step, and the files are read only after the process has ended. Pictures are judged
 * by counting pixels within colour ranges, not by comparison with a stored image.
 */
namespace CookieCarver.Desktop.Tests;

[Collection(SideBySide.WindowSmoke)]
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void The_built_in_player_wins_level_one_in_the_window_and_the_profile_keeps_its_coins()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        // The frame count must leave the built-in player time to finish level one, because the
        // profile checks at the end depend on that win.
        var (exitCode, stdout, stderr) = ProgramRunner.RunInVirtualWindow(
            ["--autoplay", "--frames", "1500", "--fixed-step", "--screenshot", shot, "--data-dir", temp.File("data")], temp, xvfb);
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.Equal(0, exitCode);
        Assert.True(File.Exists(shot), "no screenshot was written");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Every second pixel in both directions is sampled, 270 × 480 = 129,600 in all. Colours
        // are packed into one int each so that the set counts distinct ones.
        var colours = new HashSet<int>();
        var warmBrown = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r << 16) | (g << 8) | b);
                // Brown here means red over green over blue with a clear gap between red and blue;
                // the bounds on red leave out very dark and very bright pixels.
                if (r > g && g > b && r - b > 60 && r is > 120 and < 250)
                {
                    warmBrown++;
                }
            }
        }

        var sampled = image.Width / 2 * (image.Height / 2);
        Assert.True(colours.Count > 300, $"only {colours.Count} distinct colours: the picture looks blank");
        // One twentieth of the samples is 6,480, so a few stray brown pixels do not pass for a
        // cookie.
        Assert.True(warmBrown > sampled / 20, $"only {warmBrown} of {sampled} sampled pixels are cookie-brown");

        // The profile is stored as Base64 text around JSON, so it has to be decoded before
        // parsing.
        var profile = System.Text.Json.JsonDocument.Parse(Convert.FromBase64String(File.ReadAllText(Path.Combine(temp.File("data"), "MainProfile.json"))));
        var player = profile.RootElement.GetProperty("PlayerData");
        Assert.True(player.GetProperty("IdLastLevel").GetInt32() >= 1, "the built-in player did not win level one");
        Assert.True(player.GetProperty("Money").GetInt64() > 0, "no coins were paid into the profile");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_line_saying_why_in_every_build()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        // The folder to write into is a file, so no picture can go there.
        using var temp = new TempFolder();
        var notAFolder = temp.File("not-a-folder");
        File.WriteAllText(notAFolder, "a file");
        var state = temp.File("state");
        // XDG_STATE_HOME points into the temporary folder, which lets the log of this run alone be
        // read back below.
        var (exitCode, stdout, stderr) = ProgramRunner.RunInVirtualWindow(
            ["--frames", "5", "--fixed-step", "--screenshot", Path.Combine(notAFolder, "shot.png"), "--data-dir", temp.File("data")],
            temp,
            xvfb,
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state });
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.Equal(1, exitCode);
        // Assert.Single demands exactly one matching line, so a message printed twice fails as
        // surely as a missing one, and it returns that line for the check on the path.
        var said = Assert.Single(stderr.Split('\n'), line => line.Contains("The screenshot could not be written to ", StringComparison.Ordinal));
        Assert.Contains("not-a-folder", said, StringComparison.Ordinal);
        Assert.Single(ProgramRunner.LogOf(state), line => line.StartsWith("[error] The screenshot could not be written to ", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_is_drawn_as_soft_glyphs_in_its_colour_not_as_boxes()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        // A first level with the policy accepted: the hint's cream text on its chocolate panel stays up until the
        // player drags.
        using var temp = new TempFolder();
        // The folder is created up front because the preferences must be in place before the game
        // starts.
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"PrivacyPolicyAccepted\":1}");
        var shot = temp.File("shot.png");
        var (exitCode, stdout, stderr) = ProgramRunner.RunInVirtualWindow(
            ["--frames", "200", "--fixed-step", "--screenshot", shot, "--data-dir", data], temp, xvfb);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(0, exitCode);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The hint's two lines of text, left of its button.
        int cream = 0, black = 0, between = 0, all = 0;
        // The region is tied to the 540 × 960 picture asserted above and holds 255 × 50 = 12,750
        // pixels. A change to the hint's layout means moving these bounds.
        for (var y = 640; y < 690; y++)
        {
            for (var x = 45; x < 300; x++)
            {
                var (r, g, b) = image[x, y];
                all++;
                cream += r > 200 && g > 180 && b > 150 ? 1 : 0;
                black += r + g + b < 40 ? 1 : 0;
                // Only red is tested, and its range ends where cream begins, so no pixel is
                // counted as both.
                between += r is > 110 and <= 200 ? 1 : 0;
            }
        }

        // Cream must cover more than 510 and fewer than 6,375 of the pixels: below that the text
        // is missing, above it the glyphs are filled in.
        Assert.True(cream > all / 25, $"only {cream} of {all} pixels are the text's cream: the text is missing");
        Assert.True(cream < all / 2, $"{cream} of {all} pixels are cream: the glyphs are drawn as solid boxes");
        Assert.True(black == 0, $"{black} pixels are black: the glyphs' empty space is drawn");
        Assert.True(between > cream / 10, $"only {between} pixels lie between the text and its panel: the glyphs' edges are not soft");
    }
}
