using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Window;

/// <summary>
/// Connects to the X server before Raylib does: Raylib carries on into OpenGL after its platform failed
/// and crashes there, so an unreachable display must be caught first. The connection is held until the
/// window is open, because an X server with no client left resets itself (Xvfb does) and would refuse
/// Raylib's connection during the reset. Raylib's Linux library speaks X11 only (XWayland on Wayland).
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly nint _library;
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private DisplayProbe(nint library, delegate* unmanaged<nint, int> close, nint display)
    {
        _library = library;
        _close = close;
        _display = display;
    }

    /// <summary>A held connection, or none on systems without X11.</summary>
    /// <exception cref="WindowUnavailableException">The display cannot be reached.</exception>
    public static DisplayProbe? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            throw Unavailable("the X11 client library (libX11.so.6) is not installed");
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            throw Unavailable("the X11 client library (libX11.so.6) lacks XOpenDisplay");
        }

        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            throw Unavailable(string.IsNullOrEmpty(name) ? "DISPLAY is not set, and Raylib needs an X11 display (XWayland on Wayland)" : $"the display '{name}' does not answer");
        }

        return new DisplayProbe(x11, (delegate* unmanaged<nint, int>)close, display);
    }

    public static WindowUnavailableException Unavailable(string reason) => new(
        $"The game window could not be opened: {reason}.\n"
        + "Run without a window with --headless, or give it a virtual display: xvfb-run -a CookieCarver");

    public void Dispose()
    {
        if (_display == 0)
        {
            return;
        }

        _close(_display);
        _display = 0;
        NativeLibrary.Free(_library);
    }
}
