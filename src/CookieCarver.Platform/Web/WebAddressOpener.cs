using CookieCarver.Engine.Logging;

namespace CookieCarver.Platform.Web;

/// <summary>
/// Stand-in for the system's web-address opener. It takes only absolute http and https addresses and hands
/// them to the launcher the host installs (the window's: the desktop's browser); without one (headless runs,
/// tests) it logs the address. Every address it was asked to open is kept, newest last.
/// </summary>
public sealed class WebAddressOpener
{
    private readonly List<string> _opened = new();

    public static WebAddressOpener Shared { get; set; } = new();

    /// <summary>Opens a checked address for real; none: the address is only logged.</summary>
    public Action<Uri>? Launcher { get; set; }

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Opens <paramref name="address"/>; false (and a log line) when it is not a web address.</summary>
    public bool Open(string? address)
    {
        if (!TryParse(address, out var uri))
        {
            Log.Error("Not a web address, not opened: '" + address + "'");
            return false;
        }

        _opened.Add(uri.AbsoluteUri);
        if (Launcher is null)
        {
            Log.Info("Opening " + uri.AbsoluteUri);
            return true;
        }

        try
        {
            Launcher(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or PlatformNotSupportedException)
        {
            Log.Error("Could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, and nothing else.</summary>
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
