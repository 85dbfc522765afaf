/*
 * Plays a long run of levels in the real window and checks that its resident memory settles once
 * the warm-up levels are over. The level count comes from the environment, and the test skips
 * itself without it, off Linux or without xvfb-run. WindowSoak.Run supplies one memory sample a
 * level, and the samples after the warm-up are judged both by their slope and by their highest
 * point.
 */
using System.Globalization;
using CookieCarver.Bench;

namespace CookieCarver.Desktop.Tests;

[Collection(SideBySide.WindowSoak)]
public sealed class WindowSoakTests(ITestOutputHelper output)
{
    /// <summary>Levels to play; the soak runs only when COOKIE_CARVER_SOAK is set (100 levels take 35 to 60 minutes).</summary>
    private static readonly int? Levels = int.TryParse(Environment.GetEnvironmentVariable("COOKIE_CARVER_SOAK"), CultureInfo.InvariantCulture, out var n) ? n : null;

    [Fact]
    public void The_windows_memory_stays_flat_level_after_level()
    {
        Assert.SkipWhen(Levels is null, "The window soak is long: set COOKIE_CARVER_SOAK to the number of levels to play (100, say).");
        Assert.SkipWhen(ProgramRunner.FindOnPath("xvfb-run") is null, "xvfb-run is not installed, so there is no display to open the window on.");
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Resident memory is read from /proc.");

        using var temp = new TempFolder();
        // A smaller request is raised, so at least five levels remain after the warm-up to fit a
        // slope to.
        var samples = WindowSoak.Run(temp.Path, Math.Max(Levels!.Value, WindowSoak.WarmUpLevels + 5));
        foreach (var sample in samples)
        {
            output.WriteLine($"level {sample.Level} (index {sample.Shown}): {sample.ResidentMb:F1} MB");
        }

        Assert.True(samples.Count >= WindowSoak.WarmUpLevels + 5, $"only {samples.Count} levels started");
        var settled = samples.Where(s => s.Level > WindowSoak.WarmUpLevels).ToList();
        // The slope is in MB a level, so 0.1 becomes about 102 KB.
        var growth = WindowSoak.Slope(settled) * 1024;
        var rise = settled.Max(s => s.ResidentMb) - settled[0].ResidentMb;
        output.WriteLine($"after level {WindowSoak.WarmUpLevels}: {growth:F0} KB a level, at most {rise:F1} MB above level {settled[0].Level}");
        // Before, the window gained about 0.5 MB a level after the warm-up and kept rising.
        Assert.True(growth < 200, $"the window's memory grows by {growth:F0} KB a level");
        Assert.True(rise < 25, $"the window's memory rose {rise:F1} MB after the warm-up");
    }
}
