using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI.Text;

namespace CookieCarver.Engine.Tests.UI;

public sealed class FontFaceTests
{
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.95)]
    [InlineData(0.999)]
    public void A_font_file_cut_short_is_refused_with_a_line_saying_so(double kept)
    {
        // Its metrics at the front still read well, but the glyphs the window would rasterize are gone.
        var shipped = File.ReadAllBytes(Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf"));
        var path = Path.Combine(Path.GetTempPath(), "cc-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, shipped[..(int)(shipped.Length * kept)]);
        // The test's own runtime keeps every other test's lines out of its log.
        var logs = new MemoryLogSink();
        _ = new EngineRuntime(log: new EngineLog(logs));
        try
        {
            Assert.Null(FontFace.Load("Text", path));
            Assert.Equal(1, logs.Count("cut short or damaged"));
            Assert.Equal(1, logs.Count(Path.GetFileName(path)));
            Assert.NotNull(FontFace.Load("Text", Path.Combine(UiTestBed.FindAssets(), "fonts", "Text.ttf")));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
