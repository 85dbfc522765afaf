/*
 * Checks where WindowPlacement.Place puts a remembered window, given the monitors present now.
 * Each row of a table holds a saved state, a monitor list and the exact state expected, and one
 * theory runs the rows by index. Besides comparing the result, the theory tests a general rule:
 * when there is a monitor, the whole window lies on the one the result names.
 */
using CookieCarver.Desktop.Window;

namespace CookieCarver.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Applied to each side on its own: 20 × 960 grows to 200 × 960 with the height untouched.
    /// </summary>
    private const int MinSide = 200;

    /// <summary>
    /// The arguments are left, top, width and height in one shared desktop space. The three areas
    /// touch without overlapping: the left one ends at x = 0 and the right one starts at x = 1920.
    /// </summary>
    private static readonly MonitorArea Laptop = new(0, 0, 1920, 1080);
    private static readonly MonitorArea RightOfLaptop = new(1920, 0, 2560, 1440);
    private static readonly MonitorArea LeftOfLaptop = new(-1280, 0, 1280, 1024);

    /// <summary>
    /// Centring splits the spare room: (1920 − 540) / 2 = 690 and (1080 − 960) / 2 = 60. Pulling in
    /// moves only as far as needed: 1920 − 540 = 1380. The straddling window has 120 of its 540
    /// columns on the first monitor and 420 on the second, so it moves to x = 1920. A window as
    /// tall as its monitor sits at the top, with no room left for the title bar allowance.
    /// </summary>
    private static readonly (string Why, WindowState Saved, MonitorArea[] Monitors, WindowState Expected)[] Cases =
    [
        (
            "fits where it was: kept as it is",
            new(100, 60, 540, 960, 0, false), [Laptop],
            new(100, 60, 540, 960, 0, false)
        ),
        (
            "on the second monitor, which is still there",
            new(2200, 200, 540, 960, 1, true), [Laptop, RightOfLaptop],
            new(2200, 200, 540, 960, 1, true)
        ),
        (
            "the second monitor was unplugged: centred on the one left, fullscreen kept",
            new(2200, 200, 540, 960, 1, true), [Laptop],
            new(690, 60, 540, 960, 0, true)
        ),
        (
            "a monitor left of the first is gone: negative coordinates come back on screen",
            new(-1000, 100, 540, 800, 1, false), [Laptop],
            new(690, 140, 540, 800, 0, false)
        ),
        (
            "monitors renumbered: the one it overlaps wins over the remembered number",
            new(-1000, 100, 540, 800, 0, false), [Laptop, LeftOfLaptop],
            new(-1000, 100, 540, 800, 1, false)
        ),
        (
            "hanging off the right edge: pulled in",
            new(1700, 100, 540, 960, 0, false), [Laptop],
            new(1380, 100, 540, 960, 0, false)
        ),
        (
            "title bar above the top: pushed down to leave it grabbable",
            new(100, -50, 540, 800, 0, false), [Laptop],
            new(100, WindowPlacement.TitleBarAllowance, 540, 800, 0, false)
        ),
        (
            "taller than the monitor: capped to it, at its top",
            new(100, 100, 1080, 1920, 0, false), [Laptop],
            new(100, 0, 1080, 1080, 0, false)
        ),
        (
            "a window the size of its monitor stays at its corner",
            new(0, 0, 540, 960, 0, false), [new(0, 0, 540, 960)],
            new(0, 0, 540, 960, 0, false)
        ),
        (
            "too small to play in: grown to the smallest side",
            new(100, 100, 20, 10, 0, false), [Laptop],
            new(100, 100, MinSide, MinSide, 0, false)
        ),
        (
            "a monitor smaller than the smallest side: the monitor wins",
            new(0, 0, 540, 960, 0, false), [new(0, 0, 160, 120)],
            new(0, 0, 160, 120, 0, false)
        ),
        (
            "straddling two monitors: stays on the one holding most of it",
            new(1800, 100, 540, 960, 0, false), [Laptop, RightOfLaptop],
            new(1920, 100, 540, 960, 1, false)
        ),
        (
            "no monitor reported: only the size is made sane",
            new(5000, 5000, 20, 960, 2, false), [],
            new(5000, 5000, MinSide, 960, 2, false)
        ),
    ];

    /// <summary>
    /// Follows the length of Cases, so a new row is run without any change here.
    /// </summary>
    public static TheoryData<int> CaseNumbers => new(Enumerable.Range(0, Cases.Length));

    [Theory]
    [MemberData(nameof(CaseNumbers))]
    public void A_remembered_window_lands_whole_on_a_monitor_that_exists(int number)
    {
        var (why, saved, monitors, expected) = Cases[number];
        var placed = WindowPlacement.Place(saved, monitors, MinSide);

        Assert.True(expected == placed, $"{why}: expected {expected}, got {placed}");
        if (monitors.Length > 0)
        {
            // The monitor number must index the current list, so a remembered 1 has to become 0
            // when one monitor is left. With an empty list there is nothing to index and the saved
            // number is kept.
            var monitor = monitors[placed.Monitor];
            Assert.True(placed.OverlapWith(monitor) == (long)placed.Width * placed.Height, $"{why}: {placed} is not wholly on {monitor}");
        }
    }
}
