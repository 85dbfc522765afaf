/*
 * Checks how marked-up text becomes positioned glyphs and lines, first through the parser and
 * layout directly and then through a Label on a canvas. Lay is the direct path: RichText.Parse
 * fills a list of styled characters and a list of links, and TextLayout.Build places them in a box
 * of a given size. The label tests set properties and then read Layout, which follows the current
 * text, font size and window size. Distances inside a layout run right and down from the top left
 * of the box, in pixels.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Engine.UI.Text;

namespace CookieCarver.Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each InlineData row gets a
    /// bed of its own. Tests that call only Lay need it too, because its constructor points
    /// Assets.Root at the folder with the fonts.
    /// </summary>
    private readonly UiTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The pixel size goes straight to the layout, without the canvas scaling a Label applies, so
    /// tests can compute expected positions from the face's metrics at 32. Markup is on, so a tag
    /// in the text is parsed, not printed.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 1000f, HorizontalAlignment h = HorizontalAlignment.Left, VerticalAlignment v = VerticalAlignment.Top, int px = 32, string font = "Text")
    {
        var chars = new List<StyledChar>();
        var links = new List<string>();
        RichText.Parse(text, markup: true, chars, links);
        var face = FontLibrary.Get(font);
        var layout = new TextLayout();
        // Both faces are handed over because bold is a flag on each character, and the layout
        // picks the face glyph by glyph.
        layout.Build(chars, links, new TextSettings(face, FontLibrary.BoldOf(face), px, width, height, h, v));
        return layout;
    }

    [Fact]
    public void The_game_fonts_are_read_with_their_own_metrics()
    {
        foreach (var name in new[] { "Title", "Text", "TextBold" })
        {
            var face = FontLibrary.Get(name);
            // The name is passed as the failure message, since otherwise a failure in the loop
            // would not tell which font it was.
            Assert.False(face.IsStandIn, name);
            Assert.True(face.HasGlyph('Ж') && face.HasGlyph('ё') && face.HasGlyph('W'), name + " lacks Cyrillic or Latin letters");
            Assert.True(face.Advance('W', 32) > face.Advance('i', 32), name + ": W should be wider than i");
            Assert.True(face.LineHeight(32) >= 32f, name);
        }

        // Text has a separate bold face, while Title maps to itself, so bold markup in a Title
        // text keeps the same face.
        Assert.Equal("TextBold", FontLibrary.BoldOf(FontLibrary.Get("Text")).Name);
        Assert.Same(FontLibrary.Get("Title"), FontLibrary.BoldOf(FontLibrary.Get("Title")));
    }

    [Fact]
    public void A_missing_font_falls_back_to_the_text_font_instead_of_failing()
    {
        var face = FontLibrary.Get("NoSuchFont");
        // The face reports the name of the font really used, not the one asked for, which is what
        // makes the fallback visible.
        Assert.Equal("Text", face.Name);
        Assert.True(Lay("Hello", 500f).ContentWidth > 0f);
    }

    [Fact]
    public void A_long_Russian_line_wraps_at_word_ends_inside_the_width()
    {
        const string text = "Проведите иглой по печенью и аккуратно вырежьте фигуру, не задев её края";
        const float width = 300f;
        var layout = Lay(text, width);

        // Three lines is only a lower bound, so small changes in the font's metrics do not break
        // the test. The width limit and the rejoined text are the strict conditions.
        Assert.True(layout.Lines.Count >= 3, $"only {layout.Lines.Count} lines");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width, $"a line is {line.Width} px wide"));
        Assert.False(layout.CutWords);
        // Joining with single blanks restores the source only if every break fell on a blank: a
        // break inside a word would add a blank to it. Trim lets a line keep its trailing blank,
        // and a leading one is ruled out separately below.
        var rejoined = string.Join(" ", layout.LinesAsText().Split('\n').Select(l => l.Trim()));
        Assert.Equal(text, rejoined);
        Assert.All(layout.LinesAsText().Split('\n'), line => Assert.False(line.StartsWith(' '), "a line starts with a blank"));
    }

    [Fact]
    public void Explicit_line_breaks_start_new_lines_and_a_word_longer_than_the_line_is_cut()
    {
        // Three kinds of break appear here, and the carriage return with line feed must count as
        // one, or an empty line would follow the second word.
        var layout = Lay("Один\nДва\r\nТри<br>Четыре", 1000f);
        Assert.Equal("Один\nДва\nТри\nЧетыре", layout.LinesAsText());
        Assert.Equal(layout.LineHeight, layout.Lines[1].Y - layout.Lines[0].Y, 3);

        // The word has 18 letters and no blank to break at, so at 80 px it is split between
        // letters and CutWords reports it. Removing the line breaks must give the exact word back,
        // so no hyphen may be added at a cut.
        var cut = Lay("Неприкосновенность", 80f);
        Assert.True(cut.Lines.Count > 1);
        Assert.True(cut.CutWords);
        Assert.Equal("Неприкосновенность", cut.LinesAsText().Replace("\n", ""));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Lines_are_aligned_in_the_box(HorizontalAlignment h, VerticalAlignment v)
    {
        const float width = 400f, height = 300f;
        var layout = Lay("Short\nA somewhat longer line", width, height, h, v);

        foreach (var line in layout.Lines)
        {
            var expectedX = h switch
            {
                HorizontalAlignment.Center => (width - line.Width) / 2f,
                HorizontalAlignment.Right => width - line.Width,
                _ => 0f,
            };
            Assert.Equal(expectedX, line.X, 2);
            // Start is an index into the layout's Glyphs, and glyph positions are measured from
            // the box, not from their line.
            Assert.Equal(line.X, layout.Glyphs[line.Start].X, 2);
        }

        // Vertical alignment moves the block of lines as a whole, so checking the first line is
        // enough. A block 80 px high would start at 110 for Middle and 220 for Bottom.
        var expectedTop = v switch
        {
            VerticalAlignment.Middle => (height - layout.ContentHeight) / 2f,
            VerticalAlignment.Bottom => height - layout.ContentHeight,
            _ => 0f,
        };
        Assert.Equal(expectedTop, layout.Lines[0].Y, 2);
    }

    [Fact]
    public void Glyphs_advance_by_the_font_metrics_with_kerning()
    {
        var face = FontLibrary.Get("Title");
        var layout = Lay("AVA", 1000f, font: "Title");
        // The first glyph sits at 0, so the second starts one advance further, corrected by the
        // pair's kerning. The last assertion keeps that kerning from being zero, in which case a
        // layout that ignored it would pass as well.
        var expected = face.Advance('A', 32) + face.Kerning('A', 'V', 32);
        Assert.Equal(expected, layout.Glyphs[1].X, 3);
        Assert.True(face.Kerning('A', 'V', 32) < 0f, "the font's A-V pair should be kerned tighter");
    }

    [Fact]
    public void Colour_and_bold_tags_style_their_spans_and_unknown_or_broken_tags_stay_as_written()
    {
        var chars = new List<StyledChar>();
        var links = new List<string>();
        // The indices below count visible characters after the tags are taken out: "Red" is 0 to
        // 2, the blank 3, "g" 4, "B" 5, the next blank 6 and the "<" of the unknown tag 7. In the
        // eight-digit form the last pair is the alpha, so 80 hex gives 128. The digits "zz" are
        // not hexadecimal, so that tag stays as text.
        RichText.Parse("<color=#ff0000>Red</color> <#00ff0080>g<b>B</b></color> <x> <color=#zz>!", markup: true, chars, links);
        var text = string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));

        Assert.Equal("Red gB <x> <color=#zz>!", text);
        Assert.Equal(new Color(255, 0, 0), chars[0].Color);
        // Null means no tag set a colour, which differs from being coloured white or black.
        Assert.Null(chars[3].Color);
        Assert.Equal(new Color(0, 255, 0, 128), chars[4].Color);
        Assert.True(chars[5].Bold && !chars[4].Bold);
        Assert.Equal(new Color(0, 255, 0, 128), chars[5].Color);
        Assert.Null(chars[7].Color);

        var plain = new List<StyledChar>();
        RichText.Parse("<b>x</b>", markup: false, plain, links);
        // With markup off, the tags are ordinary characters: 3 for the opening tag, 1 for the
        // letter and 4 for the closing tag.
        Assert.Equal(8, plain.Count);
    }

    [Fact]
    public void Bold_spans_are_measured_with_the_bold_font()
    {
        var regular = Lay("WWWW", 1000f).ContentWidth;
        var bold = Lay("<b>WWWW</b>", 1000f);
        Assert.Equal("TextBold", bold.Glyphs[0].Face.Name);
        Assert.NotEqual(regular, bold.ContentWidth);
    }

    [Theory]
    [InlineData("I agree to the <link=\"policy\"><#0099ff>privacy policy</color></link> of the game.", "policy")]
    [InlineData("Я принимаю <link=https://example.com/privacy><#0099ff>политику конфиденциальности</color></link>", "https://example.com/privacy")]
    public void A_tap_on_a_link_finds_its_id_and_a_tap_beside_it_finds_none(string text, string id)
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Text", canvas.Transform, Vector2.Zero, new Vector2(420f, 300f));
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 34f;
        label.Text = text;

        var layout = label.Layout;
        Assert.NotEmpty(layout.Links);
        Assert.All(layout.Links, region => Assert.Equal(id, region.Id));
        var screen = rect.ScreenRect;
        // A link may give several regions, which must all carry the same id. The last one is used
        // for the tap.
        var box = layout.Links[^1];
        // Screen Y runs upwards while layout Y runs down, so layout distances are subtracted from
        // the top of the rectangle. No scaling is needed, because at the bed's 720 by 1280 one
        // canvas unit is one pixel.
        var onLink = new Vector2(screen.X + box.X + (box.Width / 2f), screen.Top - box.Y - (box.Height / 2f));
        Assert.Equal(id, label.FindLink(onLink));

        var first = layout.Glyphs[0];
        var onFirstWord = new Vector2(screen.X + first.X + 2f, screen.Top - first.Y - (layout.LineHeight / 2f));
        Assert.Null(label.FindLink(onFirstWord));
        Assert.Null(label.FindLink(new Vector2(screen.X - 5f, screen.Y - 5f)));

        // A scaled panel (a popup growing in) moves the link with it.
        rect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var centre = rect.ScreenRect.Center;
        // The element scales about its centre, so the centre stays put and each offset from it is
        // halved: a point 100 px to the right moves to 50 px.
        var scaledOnLink = centre + ((onLink - screen.Center) * 0.5f);
        Assert.Equal(id, label.FindLink(scaledOnLink));
    }

    [Fact]
    public void Auto_size_shrinks_the_text_until_it_fits_but_not_below_the_minimum()
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Caption", canvas.Transform, Vector2.Zero, new Vector2(300f, 80f));
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 60f;
        label.AutoSize = true;
        label.MinFontSize = 20f;
        label.Text = "Новый уровень открыт";

        var layout = label.Layout;
        // The upper bound leaves out 60, the size that was set, so the text must really have
        // shrunk.
        Assert.InRange(layout.PixelSize, 20, 59);
        Assert.True(layout.ContentHeight <= 80.5f);
        Assert.False(layout.CutWords);

        // Sixty words cannot fit this box even at 20, so the size stops at the minimum instead of
        // shrinking on.
        label.Text = string.Join(' ', Enumerable.Repeat("слово", 60));
        Assert.Equal(20, label.Layout.PixelSize);
    }

    [Fact]
    public void Text_at_another_window_size_lays_out_at_the_matching_pixel_size()
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Caption", canvas.Transform, Vector2.Zero, new Vector2(300f, 80f));
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "Level 12";
        Assert.Equal(40, label.Layout.PixelSize);

        // 540 by 960 is three quarters of the bed's default window, so 40 units become 30 pixels.
        // Only the runtime is changed, so the label has to notice the new size when Layout is next
        // read.
        _bed.Runtime.ScreenWidth = 540;
        _bed.Runtime.ScreenHeight = 960;
        Assert.Equal(30, label.Layout.PixelSize);
    }

    [Fact]
    public void An_unchanged_label_is_not_laid_out_again_and_allocates_nothing()
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Caption", canvas.Transform, Vector2.Zero, new Vector2(300f, 200f));
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = "Монеты: <#ffcc00>1250</color>";
        var first = label.Layout;
        var glyph = first.Glyphs[0];

        // This call comes before the count starts, so anything created on first use is not charged
        // to the loop. The counter covers the current thread only, so tests on other threads do
        // not disturb it.
        _ = label.LayoutFor(rect.Rect, canvas.ScaleFactor);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = label.LayoutFor(rect.Rect, canvas.ScaleFactor);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        label.Text = "Монеты: 1251";
        // Six letters, a colon, a blank and four digits make 12, so the blank has a glyph entry as
        // well.
        Assert.Equal(12, label.Layout.Glyphs.Count);
        Assert.Equal(glyph.Codepoint, label.Layout.Glyphs[0].Codepoint);
    }

    [Fact]
    public void A_cloned_label_keeps_its_settings()
    {
        var template = GameObject.CreateTemplate("Caption");
        RectTransform.Of(template).SetAnchor(new Vector2(0.5f), new Vector2(321f, 45f));
        var label = template.AddComponent<Label>();
        label.Text = "<b>Hi</b>";
        label.Font = "Title";
        label.FontSize = 52f;
        label.HorizontalAlignment = HorizontalAlignment.Right;

        var canvas = UiTestBed.Canvas();
        var copy = GameObject.Instantiate(template, canvas.Transform).GetComponent<Label>()!;

        Assert.Equal(("<b>Hi</b>", "Title", 52f, HorizontalAlignment.Right), (copy.Text, copy.Font, copy.FontSize, copy.HorizontalAlignment));
        Assert.Equal(new Vector2(321f, 45f), copy.Rect.SizeDelta);
    }
}
