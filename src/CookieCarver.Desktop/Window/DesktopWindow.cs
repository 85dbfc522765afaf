using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using Raylib_cs;

namespace CookieCarver.Desktop.Window;

/// <summary>
/// The game's window on the desktop: opened and checked, as many pixels as the desktop's scale asks for,
/// put back where the player left it (on a monitor that is still there, never larger than it), borderless
/// fullscreen on its monitor and back on F11 or Alt+Enter, and remembered in the data folder at exit.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly string _dataFolder;
    private WindowState _windowed;

    private DesktopWindow(string dataFolder, WindowState windowed)
    {
        _dataFolder = dataFolder;
        _windowed = windowed;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Minimised or hidden: nobody sees the frames.</summary>
    public static bool IsOutOfSight => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    /// <exception cref="WindowUnavailableException">The desktop gave no window.</exception>
    public static DesktopWindow Open(HostOptions options, string title, string dataFolder)
    {
        // No multisampling: on software renderers it doubles the cost of a frame, and the cookie's soft
        // colours hide the jagged edges well enough. The window opens hidden and shows once it is in place.
        // On macOS the frame buffer follows the screen's density only when asked; elsewhere the window is
        // sized in real pixels below.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        Raylib.SetConfigFlags(flags);
        using (DisplayProbe.Connect())
        {
            Raylib.InitWindow(options.Width, options.Height, title);
        }

        if (!Raylib.IsWindowReady())
        {
            throw DisplayProbe.Unavailable("the display refused it or has no OpenGL 3.3 (Raylib's warnings above say which)");
        }

        var monitors = Monitors();
        var scale = OperatingSystem.IsMacOS() ? 1f : ContentScale();
        var saved = options.WindowSizeGiven ? null : WindowStateFile.Load(dataFolder);
        var wanted = saved ?? Centred(
            (int)MathF.Round(options.Width * scale),
            (int)MathF.Round(options.Height * scale),
            Math.Clamp(Raylib.GetCurrentMonitor(), 0, Math.Max(0, monitors.Count - 1)),
            monitors);
        var placed = WindowPlacement.Place(wanted, monitors, HostOptions.MinWindowSide);
        if (placed.Width != options.Width || placed.Height != options.Height)
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
        }

        if (monitors.Count > 0)
        {
            Raylib.SetWindowPosition(placed.X, placed.Y);
        }

        Raylib.SetWindowMinSize(Math.Min(HostOptions.MinWindowSide, placed.Width), Math.Min(HostOptions.MinWindowSide, placed.Height));
        WindowIcon.Apply();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        var window = new DesktopWindow(dataFolder, placed with { Fullscreen = false });
        if (placed.Fullscreen)
        {
            window.ToggleFullscreen();
        }

        if (wanted.Width > placed.Width || wanted.Height > placed.Height)
        {
            Log.Info($"The window was {wanted.Width} x {wanted.Height}, more than its monitor shows; it opens at {placed.Width} x {placed.Height}.");
        }

        return window;
    }

    /// <summary>F11, or Alt with Enter, switches between the window and fullscreen on its monitor.</summary>
    public void HandleFullscreenKeys(KeyQueue keys)
    {
        var altEnter = (keys.IsDownOrTapped(KeyboardKey.LeftAlt) || keys.IsDownOrTapped(KeyboardKey.RightAlt))
                       && (keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter));
        if (keys.WasPressed(KeyboardKey.F11) || altEnter)
        {
            ToggleFullscreen();
        }
    }

    public void ToggleFullscreen()
    {
        if (IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            // Put the window back exactly; Raylib's own memory of it may predate a move or a resize.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        else
        {
            _windowed = CurrentWindowed();
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Keeps where the window is for the next start; called once, before the window closes.</summary>
    public void Remember()
    {
        var fullscreen = IsFullscreen;
        var windowed = fullscreen || Raylib.IsWindowMinimized() ? _windowed : CurrentWindowed();
        WindowStateFile.Save(_dataFolder, windowed with { Monitor = Raylib.GetCurrentMonitor(), Fullscreen = fullscreen });
    }

    private static WindowState CurrentWindowed()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowState((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetCurrentMonitor(), false);
    }

    private static WindowState Centred(int width, int height, int monitor, List<MonitorArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return new WindowState(0, 0, width, height, 0, false);
        }

        var area = monitors[monitor];
        return new WindowState(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height, monitor, false);
    }

    private static List<MonitorArea> Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new List<MonitorArea>(count);
        for (var i = 0; i < count; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            var width = Raylib.GetMonitorWidth(i);
            var height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                monitors.Add(new MonitorArea((int)position.X, (int)position.Y, width, height));
            }
        }

        return monitors;
    }

    /// <summary>The desktop's scale (Xft.dpi on X11, the display setting on Windows), within what makes sense.</summary>
    private static float ContentScale()
    {
        var scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale > 0 ? Math.Clamp(scale, 1f, 4f) : 1f;
    }
}
