namespace CookieCarver.Desktop.Window;

/// <summary>
/// Puts a remembered window back on the monitors there are now: on the monitor it overlaps most, else on
/// the one it was on if that is still there, else on the first; never larger than that monitor and never
/// even partly off it, with room above for the title bar when the window is short enough to leave some.
/// A window none of whose monitors are left is centred on the first.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The strip above the window kept on screen, so its title bar can still be grabbed.</summary>
    public const int TitleBarAllowance = 32;

    public static WindowState Place(WindowState saved, IReadOnlyList<MonitorArea> monitors, int minSide)
    {
        if (monitors.Count == 0)
        {
            return saved with { Width = Math.Max(minSide, saved.Width), Height = Math.Max(minSide, saved.Height) };
        }

        var index = ChooseMonitor(saved, monitors);
        var monitor = monitors[index];
        var width = Math.Min(Math.Max(minSide, saved.Width), monitor.Width);
        var height = Math.Min(Math.Max(minSide, saved.Height), monitor.Height);
        var top = height + TitleBarAllowance <= monitor.Height ? monitor.Y + TitleBarAllowance : monitor.Y;

        int x, y;
        if (saved.Overlaps(monitor))
        {
            x = Math.Clamp(saved.X, monitor.X, monitor.X + monitor.Width - width);
            y = Math.Clamp(saved.Y, top, monitor.Y + monitor.Height - height);
        }
        else
        {
            x = monitor.X + (monitor.Width - width) / 2;
            y = Math.Max(top, monitor.Y + (monitor.Height - height) / 2);
        }

        return new WindowState(x, y, width, height, index, saved.Fullscreen);
    }

    private static int ChooseMonitor(WindowState saved, IReadOnlyList<MonitorArea> monitors)
    {
        var best = -1;
        long bestOverlap = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var overlap = saved.OverlapWith(monitors[i]);
            if (overlap > bestOverlap)
            {
                best = i;
                bestOverlap = overlap;
            }
        }

        if (best >= 0)
        {
            return best;
        }

        return saved.Monitor >= 0 && saved.Monitor < monitors.Count ? saved.Monitor : 0;
    }
}
