/*
 * Turns a label's string into a flat list of styled codepoints in one left-to-right pass, with
 * link ids in a separate list. Parse keeps the running state (a stack of colours, a bold depth,
 * the current link) and stamps it on each character it emits. At a "<" it asks TryTag, which
 * recognises a tag without changing that state and reports where the text resumes; Parse then
 * applies the tag. When TryTag refuses, the "<" is emitted like any other character.
 */
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// Reads the markup of a label: <c>&lt;color=#rrggbb&gt;</c> (or <c>#rrggbbaa</c>, quoted or not), the short
/// <c>&lt;#rrggbb&gt;</c>, <c>&lt;/color&gt;</c> (colours nest), <c>&lt;b&gt;…&lt;/b&gt;</c>,
/// <c>&lt;link="id"&gt;…&lt;/link&gt;</c> (or <c>&lt;link=id&gt;</c>), and <c>&lt;br&gt;</c>. A tag it does not
/// know, or a broken one, stays in the text as written, so a stray "&lt;" never swallows a sentence.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="chars"/> and <paramref name="links"/> (link ids, indexed by <see cref="StyledChar.Link"/>).</summary>
    public static void Parse(string? text, bool markup, List<StyledChar> chars, List<string> links)
    {
        // Both lists are emptied before the null check, so a caller reusing them gets no leftovers
        // from an earlier text.
        chars.Clear();
        links.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // Open colours, innermost at colourDepth - 1. The stack has 16 slots; a colour opened when
        // it is full overwrites the top slot instead of growing the depth, which keeps the index
        // in range.
        Span<Color> colours = stackalloc Color[16];
        var colourDepth = 0;
        var boldDepth = 0;
        var link = -1;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (markup && c == '<' && TryTag(text, i, out var end, out var tag))
            {
                switch (tag.Kind)
                {
                    case TagKind.Colour when colourDepth < colours.Length:
                        colours[colourDepth++] = tag.Colour;
                        break;
                    case TagKind.Colour:
                        colours[colourDepth - 1] = tag.Colour;
                        break;
                    case TagKind.ColourEnd:
                        // Clamped at zero, so a closing tag without an opening one is swallowed
                        // and changes nothing.
                        colourDepth = Math.Max(0, colourDepth - 1);
                        break;
                    case TagKind.Bold:
                        boldDepth++;
                        break;
                    case TagKind.BoldEnd:
                        boldDepth = Math.Max(0, boldDepth - 1);
                        break;
                    case TagKind.Link:
                        // Every link tag adds an entry, even for an id seen before, so the index
                        // tells separate links apart.
                        links.Add(text.Substring(tag.ValueStart, tag.ValueLength));
                        link = links.Count - 1;
                        break;
                    case TagKind.LinkEnd:
                        // Links do not nest: a second opening tag replaces the first, and the
                        // closing tag leaves no link rather than returning to an outer one.
                        link = -1;
                        break;
                    case TagKind.LineBreak:
                        // This break carries no colour, bold or link, whereas a newline character
                        // in the text takes the styles in force.
                        chars.Add(new StyledChar('\n', null, false, -1));
                        break;
                }

                i = end;
                continue;
            }

            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                // Steps over the low half; the increment at the end of the loop steps over the
                // high one. An unpaired surrogate is emitted as its own code value.
                i++;
            }
            else if (c == '\r')
            {
                // "\r\n" is one break; a lone "\r" is one too.
                if (i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }

                codepoint = '\n';
            }

            chars.Add(new StyledChar(codepoint, colourDepth > 0 ? colours[colourDepth - 1] : null, boldDepth > 0, link));
            i++;
        }
    }

    /// <summary>
    /// Matches the text from "&lt;" to the nearest "&gt;" as one tag; end is the index after it and
    /// counts only on success. In "a &lt; b &lt;b&gt;" the first try sees " b &lt;b" and fails, so
    /// that "&lt;" stays text and the later tag is still found.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        end++;
        if (body.Length == 0 || body.Length > 512)
        {
            return false;
        }

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.Bold);
            return true;
        }

        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.BoldEnd);
            return true;
        }

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.ColourEnd);
            return true;
        }

        if (body.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.LinkEnd);
            return true;
        }

        if (body.Equals("br", StringComparison.OrdinalIgnoreCase) || body.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(TagKind.LineBreak);
            return true;
        }

        if (body[0] == '#')
        {
            return TryColour(body, out tag);
        }

        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return TryColour(Unquote(body[6..], out _, out _), out tag);
        }

        if (body.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body[5..], out var skipped, out var valid);
            if (!valid)
            {
                return false;
            }

            // The id is kept as a position in the whole text, since this struct cannot hold a
            // span. For <link="id"> at 0 that is 0 + 1 + 5 + 1 = 7, length 2.
            tag = new Tag(TagKind.Link) { ValueStart = start + 1 + 5 + skipped, ValueLength = value.Length };
            return true;
        }

        return false;
    }

    private static bool TryColour(ReadOnlySpan<char> value, out Tag tag)
    {
        tag = default;
        if (!Color.TryFromHex(value.ToString(), out var colour))
        {
            return false;
        }

        tag = new Tag(TagKind.Colour) { Colour = colour };
        return true;
    }

    /// <summary>
    /// Strips one matching pair of single or double quotes, with skipped counting the opening one.
    /// An opening quote without its partner at the end clears valid and returns the value
    /// untouched; a value that does not start with a quote is valid as it is.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value, out int skipped, out bool valid)
    {
        skipped = 0;
        valid = true;
        if (value.Length > 0 && (value[0] == '"' || value[0] == '\''))
        {
            var quote = value[0];
            if (value.Length < 2 || value[^1] != quote)
            {
                valid = false;
                return value;
            }

            skipped = 1;
            return value[1..^1];
        }

        return value;
    }

    private enum TagKind
    {
        Colour,
        ColourEnd,
        Bold,
        BoldEnd,
        Link,
        LinkEnd,
        LineBreak,
    }

    private readonly record struct Tag(TagKind Kind)
    {
        public Color Colour { get; init; }

        public int ValueStart { get; init; }

        public int ValueLength { get; init; }
    }
}
