/*
 * Checks that WebAddressOpener passes on only absolute http and https addresses, and refuses other
 * schemes, relative or option-like text, empty and null.
 */
using CookieCarver.Platform.Web;

namespace CookieCarver.Platform.Tests;

public sealed class WebAddressOpenerTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/privacy?lang=en", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("--new-window https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_reach_the_launcher(string? address, bool opened)
    {
        var launched = new List<Uri>();
        // The launcher is replaced by a list, so no browser starts and each accepted address can
        // be counted.
        var opener = new WebAddressOpener { Launcher = launched.Add };

        Assert.Equal(opened, opener.Open(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }
}
