/*
 * Checks what FontLibrary writes to the log, and which face it returns, when a font file is
 * damaged or missing. Each test fills a temporary fonts folder, asks for a font by name and
 * searches the error lines. The constructor must point the runtime's asset root at that folder
 * before the first Get, or the files written here would not be the ones looked up.
 */
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.UI.Text;
using CookieCarver.Engine.Tests.Storage;

namespace CookieCarver.Engine.Tests.UI;

public sealed class FontMessageTests : IDisposable
{
    private readonly StorageFolder _assets = new();

    public FontMessageTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Path, "fonts"));
        _assets.Runtime.Assets.Root = _assets.Path;
    }

    public void Dispose() => _assets.Dispose();

    private string FontPath(string name) => Path.Combine(_assets.Path, "fonts", name + ".ttf");

    /// <summary>
    /// Evaluated anew at each use, so assertions see lines logged after the test began.
    /// </summary>
    private IEnumerable<string> Lines => _assets.Errors.Select(e => e.Message);

    [Fact]
    public void A_damaged_text_font_is_called_damaged_and_the_stand_in_is_named_as_such()
    {
        File.WriteAllBytes(FontPath("Text"), [0, 1, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8]);

        var face = FontLibrary.Get("Text");

        Assert.True(face.IsStandIn);
        Assert.DoesNotContain(Lines, l => l.Contains("missing", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.Contains("using 'Text' instead", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Contains(FontPath("Text"), StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Contains("stand-in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_title_font_says_so_and_names_the_font_used_instead()
    {
        // A readable Text makes the fallback a real font, so IsStandIn stays false.
        File.Copy(Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf"), FontPath("Text"));
        File.WriteAllText(FontPath("Title"), "not a font at all");

        var face = FontLibrary.Get("Title");

        Assert.Equal("Text", face.Name);
        Assert.False(face.IsStandIn);
        Assert.DoesNotContain(Lines, l => l.Contains("missing", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Contains("'Title'", StringComparison.Ordinal) && l.Contains("using 'Text' instead", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_font_is_called_missing()
    {
        File.Copy(Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf"), FontPath("Text"));

        FontLibrary.Get("Title");

        // The cause and the replacement must come in one error line, not two.
        var line = Assert.Single(Lines);
        Assert.Contains("The font 'Title' is missing", line, StringComparison.Ordinal);
        Assert.Contains("using 'Text' instead", line, StringComparison.Ordinal);
    }
}
