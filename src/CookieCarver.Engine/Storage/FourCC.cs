namespace CookieCarver.Engine.Storage;

/// <summary>The four-letter tags that name the parts of binary files (RIFF chunks, font tables).</summary>
internal static class FourCC
{
    /// <summary>The tag as text for a log line, with anything unprintable shown as '?'.</summary>
    public static string Printable(ReadOnlySpan<byte> tag)
    {
        Span<char> text = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            text[i] = i < tag.Length && tag[i] is >= 0x20 and < 0x7F ? (char)tag[i] : '?';
        }

        return new string(text);
    }
}
