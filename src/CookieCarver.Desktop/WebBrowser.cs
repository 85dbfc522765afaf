/*
 * Hands an address to the program the system has registered for it, and logs a failed start
 * instead of throwing.
 */
using System.Diagnostics;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Desktop;

/// <summary>Opens a checked web address in the desktop's browser, without a shell in between.</summary>
internal static class WebBrowser
{
    public static void Open(Uri address)
    {
        try
        {
            // Elsewhere xdg-open gets the address as one ArgumentList entry, so nothing in it is
            // split or needs quoting.
            var start = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo("xdg-open") { UseShellExecute = false, ArgumentList = { address.AbsoluteUri } };
            // Disposing releases only the handle; the started program runs on.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not open " + address.AbsoluteUri + ": " + e.Message);
        }
    }
}
