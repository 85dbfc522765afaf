namespace CookieCarver.Platform.Web;

/// <summary>
/// Stand-in for the phone's web-address opener. It opens only absolute http and https addresses, through
/// the launcher the host sets (a desktop browser); without a launcher it only records what it was asked.
/// </summary>
public sealed class WebAddressOpener
{
    /// <summary>Opens a checked address outside the game; none while the host has no browser to offer.</summary>
    public Action<Uri>? Launcher { get; set; }

    /// <summary>Every address handed on, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>
    /// True when the address was handed on; anything but an absolute web address, or a page on this computer
    /// (the game's own privacy text), is refused.
    /// </summary>
    public bool Open(string? address)
    {
        if (!IsWebAddress(address, out var uri) && !IsLocalPage(address, out uri))
        {
            return false;
        }

        Opened.Add(uri.AbsoluteUri);
        Launcher?.Invoke(uri);
        return true;
    }

    /// <summary>A file address of an HTML page that exists on this computer (a fragment such as "#ru" is kept).</summary>
    public static bool IsLocalPage(string? address, out Uri uri)
    {
        uri = null!;
        // Written out as a file address: a bare path is not taken for one.
        if (string.IsNullOrWhiteSpace(address)
            || !address.TrimStart().StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || !parsed.IsFile
            || !parsed.LocalPath.EndsWith(".html", StringComparison.OrdinalIgnoreCase)
            || !File.Exists(parsed.LocalPath))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
