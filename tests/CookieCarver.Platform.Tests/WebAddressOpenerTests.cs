/*
 * Checks which addresses WebAddressOpener passes on. Launcher is replaced by a list's Add, so no
 * browser starts and the list shows exactly what would have been opened.
 */
using CookieCarver.Platform.Web;

namespace CookieCarver.Platform.Tests;

public sealed class WebAddressOpenerTests
{
    /// <summary>
    /// A refused address gives false, not an exception, even for null and the empty string. An
    /// address without a scheme and text shaped like a command-line option are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/privacy?lang=en", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("--new-window https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_and_pages_on_this_computer_reach_the_launcher(string? address, bool opened)
    {
        var launched = new List<Uri>();
        var opener = new WebAddressOpener { Launcher = launched.Add };

        Assert.Equal(opened, opener.Open(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // Only accepted addresses are remembered in Opened.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_page_on_this_computer_is_opened_only_when_it_is_an_html_file_that_exists()
    {
        var folder = Directory.CreateTempSubdirectory("cookie-carver-pages-").FullName;
        try
        {
            var page = Path.Combine(folder, "privacy.html");
            File.WriteAllText(page, "<html></html>");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a page");
            var launched = new List<Uri>();
            var opener = new WebAddressOpener { Launcher = launched.Add };

            // The fragment must not count as part of the file name when the page is looked up, yet
            // it has to reach the launcher.
            Assert.True(opener.Open(new Uri(page).AbsoluteUri + "#ru"));
            Assert.False(opener.Open(new Uri(Path.Combine(folder, "notes.txt")).AbsoluteUri));
            Assert.False(opener.Open(new Uri(Path.Combine(folder, "missing.html")).AbsoluteUri));
            // The same existing page is refused as a bare path; it has to be given as a file URI.
            Assert.False(opener.Open(page));

            var opened = Assert.Single(launched);
            Assert.Equal(page, opened.LocalPath);
            Assert.Equal("#ru", opened.Fragment);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
