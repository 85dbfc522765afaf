/*
 * Keeps one GPU texture per picture object and lends it to the drawing code, which must not unload
 * it. Get runs while a frame is drawn and marks the entry with the current frame number; EndFrame
 * then advances that number and unloads dead or stale entries. A returned texture therefore holds
 * only until that EndFrame, or until a later Get finds the picture's size changed.
 */
using CookieCarver.Engine.UI;
using Raylib_cs;

namespace CookieCarver.Desktop.Ui;

/// <summary>
/// The textures of the pictures the game paints itself (<see cref="PixelImage"/>): made when first drawn,
/// sent again whenever the picture's version moves on, and let go of once the picture is gone or has
/// not been drawn for a while.
/// </summary>
internal sealed unsafe class PixelTextureCache : IDisposable
{
    // A picture not drawn for this many frames gives its texture back (a closed screen's).
    private const int KeepFrames = 120;

    /// <summary>
    /// Keyed by object identity, so two pictures with equal contents still get separate textures.
    /// </summary>
    private readonly Dictionary<PixelImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _gone = new();
    private long _frame;

    public Texture2D? Get(PixelImage image)
    {
        if (image.PixelWidth <= 0 || image.PixelHeight <= 0)
        {
            return null;
        }

        // On a miss the entry is all defaults, so its texture id of 0 leads into the creation
        // branch.
        _entries.TryGetValue(image, out var entry);
        if (entry.Texture.Id == 0 || entry.Width != image.PixelWidth || entry.Height != image.PixelHeight)
        {
            if (entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }

            Texture2D texture;
            fixed (uint* pixels = image.Pixels)
            {
                // Borrows the pinned managed pixels for the upload, so this image must not go to
                // UnloadImage.
                var picture = new Raylib_cs.Image { Data = pixels, Width = image.PixelWidth, Height = image.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(picture);
            }

            if (texture.Id == 0)
            {
                return null;
            }

            entry = new Entry(texture, image.Version, image.PixelWidth, image.PixelHeight, image.Smooth, _frame);
            Raylib.SetTextureFilter(texture, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        else if (entry.Version != image.Version)
        {
            fixed (uint* pixels = image.Pixels)
            {
                Raylib.UpdateTexture(entry.Texture, pixels);
            }

            entry = entry with { Version = image.Version };
        }

        if (entry.Smooth != image.Smooth)
        {
            Raylib.SetTextureFilter(entry.Texture, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry = entry with { Smooth = image.Smooth };
        }

        // Entry is a value, so the changes above reach the cache only through this store.
        _entries[image] = entry with { LastFrame = _frame };
        return entry.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        foreach (var (image, entry) in _entries)
        {
            // A picture last drawn in frame 10 goes when the count reaches 131, after 120 frames
            // undrawn.
            if (!image.IsAlive || _frame - entry.LastFrame > KeepFrames)
            {
                _gone.Add(image);
            }
        }

        foreach (var image in _gone)
        {
            Raylib.UnloadTexture(_entries[image].Texture);
            _entries.Remove(image);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private readonly record struct Entry(Texture2D Texture, int Version, int Width, int Height, bool Smooth, long LastFrame);
}
