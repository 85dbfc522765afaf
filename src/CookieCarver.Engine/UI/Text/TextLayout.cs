namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// Laid-out text: glyphs, lines and link boxes, in pixels relative to the top left of the rectangle, y down.
/// The lists are reused when the text is laid out again.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextLinkRegion> _links = new();

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    public IReadOnlyList<TextLinkRegion> Links => _links;

    /// <summary>The pixel size the text was laid out at (after any automatic shrinking).</summary>
    public int PixelSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>From the top of a line box to its baseline.</summary>
    public float Ascent { get; private set; }

    /// <summary>The widest line, without trailing blanks.</summary>
    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    /// <summary>True when a word was longer than the line and had to be cut.</summary>
    public bool CutWords { get; private set; }

    /// <summary>The link under a point given from the rectangle's top left (y down); none when there is none.</summary>
    public string? LinkAt(float x, float y)
    {
        for (var i = 0; i < _links.Count; i++)
        {
            if (_links[i].Contains(x, y))
            {
                return _links[i].Id;
            }
        }

        return null;
    }

    /// <summary>The text's characters as laid out, with a '\n' between lines (for tests and diagnostics).</summary>
    public string LinesAsText()
    {
        var builder = new System.Text.StringBuilder();
        for (var l = 0; l < _lines.Count; l++)
        {
            if (l > 0)
            {
                builder.Append('\n');
            }

            var line = _lines[l];
            for (var g = line.Start; g < line.Start + line.Count; g++)
            {
                builder.Append(char.ConvertFromUtf32(_glyphs[g].Codepoint));
            }
        }

        return builder.ToString();
    }

    /// <summary>Lays out <paramref name="chars"/> (from <see cref="RichText.Parse"/>) in a box of the given size.</summary>
    public void Build(List<StyledChar> chars, List<string> linkIds, in TextSettings settings)
    {
        _glyphs.Clear();
        _lines.Clear();
        _links.Clear();
        CutWords = false;
        var px = Math.Max(1, settings.PixelSize);
        PixelSize = px;
        var face = settings.Face;
        LineHeight = face.LineHeight(px) * Math.Max(0.1f, settings.LineSpacing);
        Ascent = face.Ascent(px);
        var maxWidth = settings.Wrap && settings.Width > 0f ? settings.Width + 0.01f : float.PositiveInfinity;

        var lineStart = 0;
        var penX = 0f;
        var lastBreak = -1;
        var previous = -1;
        FontFace? previousFace = null;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, _glyphs.Count);
                lineStart = _glyphs.Count;
                penX = 0f;
                lastBreak = -1;
                previous = -1;
                continue;
            }

            var glyphFace = c.Bold ? settings.BoldFace : face;
            var advance = glyphFace.Advance(c.Codepoint, px);
            var x = penX + (previous >= 0 && previousFace == glyphFace ? glyphFace.Kerning(previous, c.Codepoint, px) : 0f);
            if (!IsBlank(c.Codepoint) && x + advance > maxWidth && _glyphs.Count > lineStart)
            {
                if (lastBreak >= lineStart && lastBreak < _glyphs.Count - 1)
                {
                    // Carry the word in progress over to a new line.
                    EndLine(lineStart, lastBreak + 1);
                    var shift = _glyphs[lastBreak + 1].X;
                    for (var k = lastBreak + 1; k < _glyphs.Count; k++)
                    {
                        _glyphs[k] = _glyphs[k] with { X = _glyphs[k].X - shift, Line = _lines.Count };
                    }

                    lineStart = lastBreak + 1;
                    x -= shift;
                }
                else
                {
                    // One word longer than the line: cut it here.
                    CutWords |= lastBreak != _glyphs.Count - 1;
                    EndLine(lineStart, _glyphs.Count);
                    lineStart = _glyphs.Count;
                    x = 0f;
                }

                lastBreak = -1;
            }

            _glyphs.Add(new LaidGlyph(c.Codepoint, glyphFace, x, 0f, advance, c.Color, c.Link, _lines.Count));
            penX = x + advance;
            if (IsBlank(c.Codepoint) || c.Codepoint is '-' or 0x2013 or 0x2014 or '/')
            {
                lastBreak = _glyphs.Count - 1;
            }

            previous = c.Codepoint;
            previousFace = glyphFace;
        }

        EndLine(lineStart, _glyphs.Count);
        Place(settings, linkIds);
    }

    private void EndLine(int start, int end)
    {
        var width = 0f;
        for (var g = end - 1; g >= start; g--)
        {
            if (!IsBlank(_glyphs[g].Codepoint))
            {
                width = _glyphs[g].X + _glyphs[g].Advance;
                break;
            }
        }

        _lines.Add(new TextLine(start, end - start, width, 0f, 0f));
    }

    private void Place(in TextSettings settings, List<string> linkIds)
    {
        ContentWidth = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            ContentWidth = MathF.Max(ContentWidth, _lines[l].Width);
        }

        ContentHeight = _lines.Count * LineHeight;
        var top = settings.Vertical switch
        {
            VerticalAlignment.Middle => (settings.Height - ContentHeight) * 0.5f,
            VerticalAlignment.Bottom => settings.Height - ContentHeight,
            _ => 0f,
        };

        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var left = settings.Horizontal switch
            {
                HorizontalAlignment.Center => (settings.Width - line.Width) * 0.5f,
                HorizontalAlignment.Right => settings.Width - line.Width,
                _ => 0f,
            };
            var y = top + (l * LineHeight);
            _lines[l] = line with { X = left, Y = y };
            var linkStart = -1;
            for (var g = line.Start; g < line.Start + line.Count; g++)
            {
                var glyph = _glyphs[g] with { X = _glyphs[g].X + left, Y = y };
                _glyphs[g] = glyph;
                var endsRun = linkStart >= 0 && (glyph.Link != _glyphs[linkStart].Link);
                if (endsRun)
                {
                    AddLinkBox(linkStart, g - 1, linkIds);
                    linkStart = -1;
                }

                if (linkStart < 0 && glyph.Link >= 0)
                {
                    linkStart = g;
                }
            }

            if (linkStart >= 0)
            {
                AddLinkBox(linkStart, line.Start + line.Count - 1, linkIds);
            }
        }
    }

    private void AddLinkBox(int first, int last, List<string> linkIds)
    {
        var a = _glyphs[first];
        var b = _glyphs[last];
        var link = a.Link;
        if (link < 0 || link >= linkIds.Count)
        {
            return;
        }

        _links.Add(new TextLinkRegion(linkIds[link], a.X, a.Y, (b.X + b.Advance) - a.X, LineHeight));
    }

    private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000;
}
