using System.Buffers.Binary;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using StbTrueTypeSharp;

namespace CookieCarver.Engine.UI.Text;

/// <summary>
/// A font file's own metrics: the vertical metrics and advances from its hhea and hmtx tables, glyph lookup
/// and kerning through stb_truetype. Sizes are pixel heights from the ascender to the descender, exactly as
/// the window's glyph baking measures them, so text lays out the same headless and on screen.
/// </summary>
public sealed class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo? _info;
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly Dictionary<long, int> _kerning = new();

    private FontFace(string name, string? path, byte[]? data, StbTrueType.stbtt_fontinfo? info, int ascent, int descent, int lineGap, ushort[] advances)
    {
        Name = name;
        Path = path;
        Data = data;
        _info = info;
        UnitsAscent = ascent;
        UnitsDescent = descent;
        UnitsLineGap = lineGap;
        _advances = advances;
    }

    public string Name { get; }

    /// <summary>Full path of the font file; none for the stand-in used when a font is missing.</summary>
    public string? Path { get; }

    /// <summary>The font file as it was read (the window bakes its glyphs from it); none for a stand-in.</summary>
    public byte[]? Data { get; }

    public bool IsStandIn => _info is null;

    public int UnitsAscent { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public int UnitsDescent { get; }

    public int UnitsLineGap { get; }

    /// <summary>Font units to pixels for a text of this pixel size.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / Math.Max(1, UnitsAscent - UnitsDescent);

    public float Ascent(float pixelSize) => UnitsAscent * ScaleFor(pixelSize);

    /// <summary>Baseline to baseline.</summary>
    public float LineHeight(float pixelSize) => (UnitsAscent - UnitsDescent + UnitsLineGap) * ScaleFor(pixelSize);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public float Advance(int codepoint, float pixelSize)
    {
        if (_advances.Length == 0)
        {
            return 0.5f * pixelSize;
        }

        var glyph = GlyphIndex(codepoint);
        var advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        return advance * ScaleFor(pixelSize);
    }

    public float Kerning(int left, int right, float pixelSize)
    {
        if (_info is null)
        {
            return 0f;
        }

        var key = ((long)left << 32) | (uint)right;
        if (!_kerning.TryGetValue(key, out var units))
        {
            var a = GlyphIndex(left);
            var b = GlyphIndex(right);
            units = a == 0 || b == 0 ? 0 : StbTrueType.stbtt_GetGlyphKernAdvance(_info, a, b);
            _kerning[key] = units;
        }

        return units * ScaleFor(pixelSize);
    }

    private int GlyphIndex(int codepoint)
    {
        if (_info is null)
        {
            return 0;
        }

        if (!_glyphs.TryGetValue(codepoint, out var index))
        {
            index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
            _glyphs[codepoint] = index;
        }

        return index;
    }

    /// <summary>Reads a font file; none (and one error line naming the file) when it is missing or not a font.</summary>
    public static FontFace? Load(string name, string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The font '{name}' could not be read from '{path}': {e.Message}");
            return null;
        }

        try
        {
            if (TableCutShort(data) is { } table)
            {
                Log.Error($"The font '{name}' ('{path}') is cut short or damaged: its table '{table}' runs past the end of the file.");
                return null;
            }

            if (!TryReadMetrics(data, out var ascent, out var descent, out var lineGap, out var advances))
            {
                Log.Error($"The font '{name}' ('{path}') has no horizontal metrics (hhea, hmtx); is it a TrueType file?");
                return null;
            }

            var info = StbTrueType.CreateFont(data, 0);
            if (info is null)
            {
                Log.Error($"The font '{name}' ('{path}') could not be opened as a TrueType font.");
                return null;
            }

            return new FontFace(name, path, data, info, ascent, descent, lineGap, advances);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            Log.Error($"The font '{name}' ('{path}') is damaged: {e.Message}");
            return null;
        }
    }

    /// <summary>Metrics that keep text visible and laid out when no font file can be had: every glyph half an em wide.</summary>
    public static FontFace StandIn(string name) => new(name, null, null, null, 800, -200, 0, Array.Empty<ushort>());

    /// <summary>
    /// The tag of the first table the file's directory places (partly) beyond its end, or none. A cut file is
    /// refused here: the glyph rasterizer trusts these offsets.
    /// </summary>
    private static string? TableCutShort(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tables && 12 + (16 * i) + 16 <= data.Length; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return FourCC.Printable(record[..4]);
            }
        }

        return null;
    }

    private static bool TryReadMetrics(byte[] data, out int ascent, out int descent, out int lineGap, out ushort[] advances)
    {
        ascent = descent = lineGap = 0;
        advances = Array.Empty<ushort>();
        var span = data.AsSpan();
        if (span.Length < 12)
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int hhea = -1, hmtx = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (record + 16 > span.Length)
            {
                return false;
            }

            var tag = span.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
            }
        }

        if (hhea < 0 || hmtx < 0 || hhea + 36 > span.Length)
        {
            return false;
        }

        ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        descent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        if (count == 0 || hmtx + (4 * count) > span.Length)
        {
            return false;
        }

        advances = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + (4 * i))..]);
        }

        return true;
    }
}
