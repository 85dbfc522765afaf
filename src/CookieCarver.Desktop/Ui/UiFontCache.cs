using Raylib_cs;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// Raylib fonts baked from the game's font files at exactly the pixel sizes the engine's layout asks for,
/// with Latin, Latin-1, Cyrillic and the typographic marks the texts use, filtered bilinearly. Sizes not
/// drawn for a while (after a window resize) are let go.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    private const int KeepFrames = 600;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string Path, int Size), Entry> _fonts = new();
    private readonly List<(string, int)> _stale = new();
    private long _frame;

    public Font Get(string? path, int pixelSize)
    {
        if (path is null)
        {
            return Raylib.GetFontDefault();
        }

        var key = (path, pixelSize);
        if (_fonts.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Font;
        }

        var font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ReleaseGlyphPictures(font);
        }

        _fonts[key] = new Entry(font, owned: Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) { LastUsed = _frame };
        return font;
    }

    /// <summary>Once a frame: forgets sizes unused for about ten seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (key, entry) in _fonts)
        {
            if (_frame - entry.LastUsed > KeepFrames)
            {
                _stale.Add(key);
            }
        }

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
    /// Raylib keeps every glyph's own picture after baking the atlas; text is drawn from the atlas alone, so
    /// those copies only take memory. Unloading the font later frees what is left (a freed picture is empty).
    /// </summary>
    private static unsafe void ReleaseGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data != null)
            {
                Raylib.UnloadImage(glyph.Image);
                glyph.Image.Data = null;
            }
        }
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

    private sealed class Entry(Font font, bool owned)
    {
        public Font Font { get; } = font;

        public bool Owned { get; } = owned;

        public long LastUsed { get; set; }
    }
}
