using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CookieCarver.Desktop;

/// <summary>
/// The frame-times file: heading lines (frame and drawing medians, start-up, memory) and then every frame's
/// times. The game's frame timer and the bench's floor program both write it (the floor compiles this file
/// in, so it stays free of the game), and the bench reads the heading lines back.
/// </summary>
internal static class FrameReport
{
    /// <summary>How many first frames are looked at for a long wait between two pictures.</summary>
    public const int EarlyFrames = 30;

    /// <summary>
    /// The first frames (two seconds at 60 a second: the first picture, the game scene being built, the loading
    /// bar) are start-up, which the heading's start-up line measures; the medians are of steady play after them.
    /// A run too short to have steady frames after them is summed up whole.
    /// </summary>
    public const int WarmUpFrames = 120;

    /// <param name="extra">A heading line of the writer's own (without "# " and the line end), or none.</param>
    public static string Format(string label, ReadOnlySpan<float> frameMs, ReadOnlySpan<float> drawMs, double firstFrameMs, double longestEarlyWaitMs, string? extra = null)
    {
        var text = new StringBuilder();
        var steady = frameMs.Length >= 2 * WarmUpFrames ? WarmUpFrames : 0;
        var frame = Summary(frameMs[steady..]);
        var draw = Summary(drawMs[steady..]);
        text.Append(CultureInfo.InvariantCulture, $"# {label}: {frameMs.Length} frames\n");
        if (steady > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"# medians of the {frameMs.Length - steady} frames after the first {steady}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"# frame ms: median {frame.Median:0.00}, p95 {frame.P95:0.00}\n");
        text.Append(CultureInfo.InvariantCulture, $"# draw ms: median {draw.Median:0.00}, p95 {draw.P95:0.00}\n");
        if (extra is not null)
        {
            text.Append("# ").Append(extra).Append('\n');
        }

        using var process = Process.GetCurrentProcess();
        text.Append(CultureInfo.InvariantCulture, $"# first frame shown {firstFrameMs:0} ms after launch; longest wait for the next picture in the first {EarlyFrames} frames {longestEarlyWaitMs:0.0} ms\n");
        text.Append(CultureInfo.InvariantCulture, $"# resident memory at exit {process.WorkingSet64 / 1048576.0:0.0} MiB, peak {process.PeakWorkingSet64 / 1048576.0:0.0} MiB; managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MiB committed\n");
        text.Append("frame_ms draw_ms\n");
        for (var i = 0; i < frameMs.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{frameMs[i]:0.000} {drawMs[i]:0.000}\n");
        }

        return text.ToString();
    }

    /// <summary>Milliseconds from the process's start (as the system recorded it) until now.</summary>
    public static double SinceLaunch()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>Median and 95th percentile (nearest rank) of the samples.</summary>
    public static (float Median, float P95) Summary(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return (0, 0);
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return (Rank(sorted, 0.5), Rank(sorted, 0.95));
    }

    private static float Rank(float[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
