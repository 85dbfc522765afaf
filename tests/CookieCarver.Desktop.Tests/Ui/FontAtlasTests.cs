using CookieCarver.Desktop.Ui;
using Raylib_cs;

namespace CookieCarver.Desktop.Tests.Ui;

public sealed class FontAtlasTests
{
    public static TheoryData<float[][], int, int, int> Cases => new()
    {
        // One row of glyphs at the top: the atlas ends below it, padding included.
        { [[4, 4, 10, 20], [18, 4, 12, 22]], 4, 512, 30 },
        // The lowest glyph decides, not the last one listed; a fraction of a pixel rounds up.
        { [[4, 40, 10, 20.5f], [18, 4, 12, 22]], 4, 512, 65 },
        // Glyphs reaching the atlas's end (or past it) keep the whole atlas.
        { [[4, 500, 10, 12]], 4, 512, 512 },
        { [[4, 508, 10, 12]], 4, 512, 512 },
        // Nothing placed (every glyph empty) still leaves a picture of one row.
        { [], 4, 512, 1 },
        { [[0, 0, 0, 0]], 0, 256, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_atlas_is_cut_below_its_last_row_of_glyphs(float[][] recs, int padding, int atlasHeight, int expected)
    {
        var rectangles = recs.Select(r => new Rectangle(r[0], r[1], r[2], r[3])).ToArray();

        Assert.Equal(expected, UiFontCache.AtlasRowsEnd(rectangles, padding, atlasHeight));
    }
}
