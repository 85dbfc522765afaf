/*
 * Checks the figures in the frame report, first from made-up samples given straight to
 * FrameReport, then from a FrameTimer driven by hand. The timer reads its time from a function, so
 * the last test decides how long a frame takes without sleeping. That test reads the written file
 * back and picks the numbers out of its text.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace CookieCarver.Desktop.Tests;

public sealed class FrameTimerTests
{
    /// <summary>
    /// Nearest rank takes the sample at place ceil(p × n) of the sorted list and never averages.
    /// Four samples give places 2 and 4, so 2 and 4. Twenty give place 19 for p95: a single 30 sits
    /// at place 20 and is missed, two of them reach place 19. No samples give zeros.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0f, 0f)]
    [InlineData(new float[] { 5f }, 5f, 5f)]
    [InlineData(new float[] { 4f, 1f, 3f, 2f }, 2f, 4f)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 30 }, 1f, 1f)]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 30, 30 }, 1f, 30f)]
    public void Median_and_95th_percentile_are_nearest_rank(float[] samples, float median, float p95)
    {
        Assert.Equal((median, p95), FrameReport.Summary(samples));
    }

    /// <summary>
    /// With 600 frames the start-up is left out and only the 2 ms frames count. With 239 too few
    /// steady ones follow, so the start-up stays in and 90 is expected.
    /// </summary>
    [Theory]
    [InlineData(600, 2f, 2f)]
    [InlineData(239, 90f, 90f)]
    public void The_medians_are_of_steady_frames_when_there_are_enough_after_the_start(int frames, float median, float p95)
    {
        // Start-up: a long first frame, the scene's build and a slow loading bar, then steady play at 2 ms.
        var times = Enumerable.Range(0, frames).Select(i => i == 0 ? 200f : i < FrameReport.WarmUpFrames ? 90f : 2f).ToArray();

        var report = FrameReport.Format("test", times, times, 100, 10);

        Assert.Contains(FormattableString.Invariant($"# frame ms: median {median:0.00}, p95 {p95:0.00}"), report, StringComparison.Ordinal);
        Assert.Contains(FormattableString.Invariant($"# draw ms: median {median:0.00}, p95 {p95:0.00}"), report, StringComparison.Ordinal);
        // Lines that begin with a digit are the single frames: all of them stay listed, even those
        // the medians leave out.
        Assert.Equal(frames, report.Split('\n').Count(l => l.Length > 0 && char.IsAsciiDigit(l[0])));
    }

    [Fact]
    public void The_first_picture_counts_when_it_is_presented_not_when_the_frame_after_it_ends()
    {
        using var folder = new TempFolder();
        var now = 0L;
        var timer = new FrameTimer(folder.File("frames.txt"), () => now);

        // A picture before the first frame (the window's first), then a frame whose work after drawing is long.
        timer.BeginDraw();
        timer.EndDraw();
        var shown = FrameReport.SinceLaunch();
        timer.BeginFrame();
        // Moves the clock by 300 ms between the first picture and the second.
        now += System.Diagnostics.Stopwatch.Frequency * 3 / 10;
        timer.BeginDraw();
        timer.EndDraw();
        timer.EndFrame();
        timer.Write("test");

        var line = Regex.Match(File.ReadAllText(folder.File("frames.txt")), @"first frame shown (\d+) ms after launch; longest wait for the next picture in the first \d+ frames ([\d.]+) ms");
        Assert.True(line.Success);
        var first = double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var longestWait = double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        // The upper bound was read just after the first EndDraw; the extra 1 leaves room for
        // rounding.
        Assert.InRange(first, 1, shown + 1);
        Assert.True(longestWait >= 300, $"The wait between the two pictures was {longestWait} ms.");
    }
}
