using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Window;

/// <summary>
/// Asks the X server for a connection before Raylib does: Raylib carries on into OpenGL after its
/// platform failed and crashes there, so an unreachable display must be caught first. Raylib's Linux
/// library speaks X11 only (Wayland desktops give it XWayland).
/// </summary>
internal static class DisplayProbe
{
    /// <returns>Why no window can be opened, or none when the display answers (and on other systems).</returns>
    public static unsafe string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return "the X11 client library (libX11.so.6) lacks XOpenDisplay";
            }

            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
            {
                var name = Environment.GetEnvironmentVariable("DISPLAY");
                return string.IsNullOrEmpty(name) ? "DISPLAY is not set, and Raylib needs an X11 display (XWayland on Wayland)" : $"the display '{name}' does not answer";
            }

            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
