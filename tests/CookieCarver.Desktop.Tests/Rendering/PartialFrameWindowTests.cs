using System.Text.RegularExpressions;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// On the software renderer the window draws a carving frame only where the screen changed and leaves the rest as
/// the back buffer holds it. Whatever it leaves out must already be on the screen: the same game played with every
/// frame drawn whole must end on the same picture, pixel for pixel, with coins and crumbs flying, a level won and the
/// next one coming in.
/// </summary>
[Collection(SideBySide.PartialFrames)]
public sealed partial class PartialFrameWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(560)]
    [InlineData(1200)]
    public void A_game_drawn_in_part_ends_on_the_picture_of_the_game_drawn_whole(int frames)
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var temp = new TempFolder();
        var (inPart, drawnInPart) = Play(temp, xvfb, frames, "in-part", wholeFrames: false);
        var (whole, drawnWhole) = Play(temp, xvfb, frames, "whole", wholeFrames: true);

        // Without frames drawn in part there would be nothing to compare.
        Assert.True(drawnInPart > frames / 3, $"only {drawnInPart} of {frames} frames were drawn in part");
        Assert.Equal(0, drawnWhole);

        Assert.Equal((inPart.Width, inPart.Height), (whole.Width, whole.Height));
        var differing = new List<string>();
        for (var y = 0; y < whole.Height; y++)
        {
            for (var x = 0; x < whole.Width; x++)
            {
                if (inPart[x, y] != whole[x, y])
                {
                    differing.Add($"({x}, {y}) {inPart[x, y]} against {whole[x, y]}");
                }
            }
        }

        Assert.True(differing.Count == 0, $"{differing.Count} pixels differ, first {string.Join("; ", differing.Take(8))}");
    }

    private (PngImage Picture, int DrawnInPart) Play(TempFolder temp, string xvfb, int frames, string name, bool wholeFrames)
    {
        var shot = temp.File($"{name}.png");
        var stats = temp.File($"{name}-frames.txt");
        var environment = new Dictionary<string, string?> { ["COOKIE_CARVER_FRAME_STATS"] = stats, ["COOKIE_CARVER_WHOLE_FRAMES"] = wholeFrames ? "1" : null };
        var (exitCode, stdout, stderr) = ProgramRunner.RunInVirtualWindow(
            ["--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--seed", "1",
                "--screenshot", shot, "--data-dir", temp.File($"{name}-data")], temp, xvfb, environment);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.Equal(0, exitCode);
        var counted = InPart().Match(File.ReadAllText(stats));
        Assert.True(counted.Success, "the frame times do not say how many frames were drawn in part");
        return (PngImage.Read(shot), int.Parse(counted.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"(\d+) frames drawn in part")]
    private static partial Regex InPart();
}
