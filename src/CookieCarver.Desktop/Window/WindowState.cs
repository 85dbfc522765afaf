namespace CookieCarver.Desktop.Window;

/// <summary>
/// Where the window was left: its area on the desktop in pixels when it last stood as a window (kept while
/// fullscreen, so leaving fullscreen finds it again), the monitor it was on, and whether it filled that monitor.
/// </summary>
internal sealed record WindowState(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen)
{
    public bool Overlaps(MonitorArea monitor) => OverlapWith(monitor) > 0;

    /// <summary>How many pixels of the window lie on the monitor.</summary>
    public long OverlapWith(MonitorArea monitor)
    {
        var width = Math.Min((long)X + Width, (long)monitor.X + monitor.Width) - Math.Max(X, monitor.X);
        var height = Math.Min((long)Y + Height, (long)monitor.Y + monitor.Height) - Math.Max(Y, monitor.Y);
        return width > 0 && height > 0 ? width * height : 0;
    }
}
