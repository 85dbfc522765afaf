using CookieCarver.Engine.UI.Text;
using Raylib_cs;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// Raylib fonts baked from the game's font files at exactly the pixel sizes the engine's layout asks for,
/// with Latin, Latin-1, Cyrillic and the typographic marks the texts use, filtered bilinearly.
/// A window of one size uses a fixed set of sizes, some only on a screen shown once a level: those stay
/// baked, since baking a font again for every level made the window's memory creep. Sizes left behind by
/// a resize go once more than <see cref="Capacity"/> are baked, or after minutes unused.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    /// <summary>About twice the sizes one window size uses.</summary>
    public const int Capacity = 32;

    /// <summary>Five minutes at 60 frames a second: longer than any level.</summary>
    public const int KeepFrames = 18_000;

    // Raylib's own padding around each glyph in the atlas, so filtering never reads a neighbour.
    private const int GlyphPadding = 4;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string Path, int Size), Entry> _fonts = new();
    private readonly List<(string, int)> _stale = new();
    private long _frame;

    public Font Get(FontFace face, int pixelSize)
    {
        if (face.Path is not { } path || face.Data is not { } data)
        {
            return Raylib.GetFontDefault();
        }

        var key = (path, pixelSize);
        if (_fonts.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Font;
        }

        var font = Bake(data, pixelSize);
        if (!Raylib.IsFontValid(font))
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        _fonts[key] = new Entry(font, owned: Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) { LastUsed = _frame };
        return font;
    }

    /// <summary>Fonts baked now.</summary>
    public int Count => _fonts.Count;

    /// <summary>Once a frame: forgets sizes long unused, and the least recently used ones over the capacity.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0 && _fonts.Count <= Capacity)
        {
            return;
        }

        _stale.Clear();
        PickStale(_fonts, _frame, _stale);
        foreach (var key in _stale)
        {
            Release(_fonts[key]);
            _fonts.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _fonts.Values)
        {
            Release(entry);
        }

        _fonts.Clear();
    }

    /// <summary>
    /// Adds to <paramref name="stale"/> the keys unused for more than <see cref="KeepFrames"/>, then the least
    /// recently used of the rest until at most <see cref="Capacity"/> are left. A font drawn in this frame
    /// or the last is never picked: its texture may still be waiting in the draw batch.
    /// </summary>
    internal static void PickStale<TKey>(IReadOnlyDictionary<TKey, Entry> entries, long frame, List<TKey> stale)
    {
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed > KeepFrames)
            {
                stale.Add(key);
            }
        }

        var over = entries.Count - stale.Count - Capacity;
        if (over > 0)
        {
            stale.AddRange(entries.Where(e => e.Value.LastUsed < frame - 1 && !stale.Contains(e.Key)).OrderBy(e => e.Value.LastUsed).Take(over).Select(e => e.Key));
        }
    }

    /// <summary>
    /// Bakes the font as Raylib's own loader does, with three savings: the atlas is cut off below its last row of
    /// glyphs (Raylib sizes it in powers of two, so up to half of it can be empty), it is kept at one byte a pixel
    /// (<see cref="CoverageTexture"/>), and the glyphs' own pictures, which Raylib keeps beside the atlas, are let
    /// go, as text is drawn from the atlas alone. Unloading the font frees what is left as usual. It bakes from
    /// the file as the engine's font read it, so a size baked later reads nothing from disk; bytes that are not a
    /// font give a font that is not valid.
    /// </summary>
    private static unsafe Font Bake(byte[] data, int pixelSize)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, codepoints, Codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, pixelSize, GlyphPadding, 0);
        var bottom = AtlasRowsEnd(new ReadOnlySpan<Rectangle>(recs, Codepoints.Length), GlyphPadding, atlas.Height);
        if (bottom < atlas.Height)
        {
            Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, bottom));
        }

        var texture = CoverageTexture.Load(atlas) ?? Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Font
        {
            BaseSize = pixelSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>Where the atlas's last row of glyphs ends, padding included, never past the atlas.</summary>
    internal static int AtlasRowsEnd(ReadOnlySpan<Rectangle> recs, int padding, int atlasHeight)
    {
        var bottom = 0f;
        foreach (var rec in recs)
        {
            bottom = MathF.Max(bottom, rec.Y + rec.Height + padding);
        }

        return Math.Clamp((int)MathF.Ceiling(bottom), 1, Math.Max(1, atlasHeight));
    }

    private static void Release(Entry entry)
    {
        if (entry.Owned)
        {
            Raylib.UnloadFont(entry.Font);
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x20BD, 0x2212, 0x00D7]);
        return list.Distinct().ToArray();
    }

    internal sealed class Entry(Font font, bool owned)
    {
        public Font Font { get; } = font;

        public bool Owned { get; } = owned;

        public long LastUsed { get; set; }
    }
}
