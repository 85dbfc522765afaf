using System.Globalization;
using System.Text.RegularExpressions;

namespace CookieCarver.Desktop.Tests;

public sealed class FrameTimerTests
{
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

    [Fact]
    public void The_first_picture_counts_when_it_is_presented_not_when_the_frame_after_it_ends()
    {
        using var folder = new TempFolder();
        var timer = new FrameTimer(folder.File("frames.txt"));

        // A picture before the first frame (the window's first), then a frame whose work after drawing is long.
        timer.BeginDraw();
        timer.EndDraw();
        var shown = FrameReport.SinceLaunch();
        timer.BeginFrame();
        Thread.Sleep(300);
        timer.BeginDraw();
        timer.EndDraw();
        timer.EndFrame();
        timer.Write("test");

        var line = Regex.Match(File.ReadAllText(folder.File("frames.txt")), @"first frame shown (\d+) ms after launch; longest wait for the next picture in the first \d+ frames ([\d.]+) ms");
        Assert.True(line.Success);
        var first = double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var longestWait = double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(first, 1, shown + 1);
        Assert.True(longestWait >= 300, $"The wait between the two pictures was {longestWait} ms.");
    }
}
