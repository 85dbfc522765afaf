/*
 * Loads a picture on the first request for its path and answers later ones from a dictionary,
 * until Dispose unloads the textures.
 */
using CookieCarver.Engine.Logging;
using Raylib_cs;

namespace CookieCarver.Desktop.Ui;

/// <summary>Picture files loaded once per path, filtered bilinearly; a file that will not load is reported once.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        var loaded = Raylib.LoadTexture(path);
        if (Raylib.IsTextureValid(loaded))
        {
            // Trilinear filtering blends between mipmap levels, so they are generated first; the
            // call also updates the struct that is then kept.
            Raylib.GenTextureMipmaps(ref loaded);
            Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
            texture = loaded;
        }
        else
        {
            Log.Error($"The picture '{path}' could not be loaded; it is left out.");
        }

        // A failed load is stored as null, so later requests stop at the lookup without another
        // disk read or log line.
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
    }
}
