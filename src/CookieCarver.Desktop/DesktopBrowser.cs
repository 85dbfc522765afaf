using System.Diagnostics;

namespace CookieCarver.Desktop;

/// <summary>Opens a checked web address in the desktop's browser, passed as one argument and never through a shell.</summary>
internal static class DesktopBrowser
{
    public static void Open(Uri address)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        start.UseShellExecute = false;
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
