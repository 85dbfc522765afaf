using System.Buffers.Binary;
using System.Numerics;
using StbImageSharp;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// A picture's shape: where it is opaque or, for a picture with no transparency, where it is dark on a
/// light background, by a threshold. The picture's drawing is fitted into the cookie (see
/// <see cref="ShapeFit"/>), so margins around it do not shrink the cookie.
/// </summary>
public sealed class Silhouette
{
    /// <summary>How opaque, or how dark, a pixel must be to belong to the shape, unless told otherwise.</summary>
    public const float DefaultThreshold = 0.5f;

    /// <summary>Pictures with more pixels than this are refused: 4096 × 4096.</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>No side longer than this.</summary>
    public const int MaxSide = 16384;

    // One byte a pixel; the pixel is in the shape when it carries the mark.
    private readonly byte[] _mask;
    private readonly byte _mark;

    private Silhouette(int width, int height, byte[] mask, byte mark, bool byOpacity, int count)
    {
        Width = width;
        Height = height;
        _mask = mask;
        _mark = mark;
        ByOpacity = byOpacity;
        PixelCount = count;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True when opacity chose the shape; false when darkness did.</summary>
    public bool ByOpacity { get; }

    /// <summary>How many of the picture's pixels belong to the shape.</summary>
    public int PixelCount { get; }

    /// <summary>Decodes a PNG or JPEG and keeps the pixels that pass the threshold.</summary>
    /// <param name="invert">Light on a dark background: the light pixels (or the transparent ones) are the shape.</param>
    /// <exception cref="CookieRefusedException">Unreadable, too large, or with no pixel in the shape.</exception>
    public static Silhouette Decode(byte[] bytes, float threshold = DefaultThreshold, bool invert = false)
    {
        if (PictureGuard.JpegProblem(bytes) is { } damage)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, damage);
        }

        ImageInfo? info;
        try
        {
            info = PictureGuard.Bounded(() =>
            {
                using var stream = new MemoryStream(bytes, writable: false);
                return ImageInfo.FromStream(stream);
            });
        }
        catch (Exception e) when (e is not (OutOfMemoryException or CookieRefusedException))
        {
            info = null;
        }

        // The decoder turns away pictures far too large to decode without saying how large; a PNG says so itself.
        var (width, height) = info is { } read ? (read.Width, read.Height) : PngSize(bytes);
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new CookieRefusedException(CookieRefusal.TooLarge, $"the picture is too large: {width:N0} × {height:N0} pixels; pictures up to {MaxPixels:N0} pixels (4,096 × 4,096) make a cookie");
        }

        if (info is not { } header || header.Width <= 0 || header.Height <= 0)
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not a picture that can be read (a PNG or a JPEG)");
        }

        var marks = new Marks(threshold, invert);
        if (PngGreyAlpha.TryMarks(bytes, marks, out var pngWidth, out var pngHeight) is { } quick)
        {
            return FromMarks(pngWidth, pngHeight, quick, marks, threshold, invert);
        }

        ImageResult image;
        try
        {
            image = PictureGuard.Bounded(() => ImageResult.FromMemory(bytes, ColorComponents.GreyAlpha));
        }
        catch (Exception e) when (e is not (OutOfMemoryException or CookieRefusedException))
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"the picture is damaged and cannot be read ({e.Message.TrimEnd('.')})");
        }

        return FromGreyAlpha(image.Width, image.Height, image.Data, threshold, invert);
    }

    /// <summary>The size a PNG's header gives, or nothing for anything else.</summary>
    private static (int Width, int Height) PngSize(byte[] bytes) =>
        bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[12] == (byte)'I' && bytes[13] == (byte)'H'
            ? ((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), int.MaxValue), (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)), int.MaxValue))
            : (0, 0);

    /// <summary>The shape of raw RGBA pixels, rows from the top.</summary>
    public static Silhouette FromPixels(int width, int height, byte[] rgba, float threshold = DefaultThreshold, bool invert = false)
    {
        var greyAlpha = new byte[width * height * 2];
        for (var i = 0; i < width * height; i++)
        {
            // The decoder's own weights, so a picture cuts the same from a file as from memory.
            greyAlpha[i * 2] = (byte)(((rgba[i * 4] * 77) + (rgba[(i * 4) + 1] * 150) + (rgba[(i * 4) + 2] * 29)) >> 8);
            greyAlpha[(i * 2) + 1] = rgba[(i * 4) + 3];
        }

        return FromGreyAlpha(width, height, greyAlpha, threshold, invert);
    }

    /// <summary>The shape of grey and opacity pairs, rows from the top.</summary>
    private static Silhouette FromGreyAlpha(int width, int height, byte[] pixels, float threshold, bool invert)
    {
        var marks = new Marks(threshold, invert);
        var mask = GC.AllocateUninitializedArray<byte>(width * height);
        marks.Mark(pixels, mask);
        return FromMarks(width, height, mask, marks, threshold, invert);
    }

    /// <summary>The shape of marked pixels: by opacity when any pixel is less than half opaque, else by darkness.</summary>
    private static Silhouette FromMarks(int width, int height, byte[] mask, Marks marks, float threshold, bool invert)
    {
        // A picture with see-through parts is cut by its opacity; a flat one by its darkness.
        var byOpacity = marks.SeeThrough;
        var inside = byOpacity ? marks.ByOpacity : marks.ByDarkness;
        if (inside == 0)
        {
            var what = byOpacity ? (invert ? "see-through enough" : "opaque enough") : (invert ? "light enough" : "dark enough");
            throw new CookieRefusedException(CookieRefusal.Empty, $"the picture is empty: no pixel is {what} (threshold {threshold:0.##}) to be part of the shape");
        }

        return new Silhouette(width, height, mask, byOpacity ? Marks.Opaque : Marks.Dark, byOpacity, inside);
    }

    /// <summary>
    /// Which pixels pass the threshold, both ways at once, as the picture is read: a pixel is marked
    /// <see cref="Dark"/> when its darkness (or lightness, turned round) passes and <see cref="Opaque"/>
    /// when its opacity (or transparency) does; which of the two is the shape is known only once every
    /// pixel has been seen. Coverage must reach the limit and be above nothing.
    /// </summary>
    internal sealed class Marks
    {
        public const byte Dark = 1;
        public const byte Opaque = 2;

        private readonly byte[] _byGrey = new byte[256];
        private readonly byte[] _byAlpha = new byte[256];

        public Marks(float threshold, bool invert)
        {
            var limit = (int)MathF.Round(threshold * 255f);
            for (var v = 0; v < 256; v++)
            {
                // Coverage is darkness or opacity, turned round for light on dark.
                var darkness = invert ? v : 255 - v;
                var opacity = invert ? 255 - v : v;
                _byGrey[v] = darkness >= limit && darkness > 0 ? Dark : (byte)0;
                _byAlpha[v] = opacity >= limit && opacity > 0 ? Opaque : (byte)0;
            }
        }

        /// <summary>True once a pixel less than half opaque has been marked.</summary>
        public bool SeeThrough { get; private set; }

        /// <summary>How many pixels passed by darkness.</summary>
        public int ByDarkness { get; private set; }

        /// <summary>How many pixels passed by opacity.</summary>
        public int ByOpacity { get; private set; }

        /// <summary>Marks grey and opacity pairs, one byte a pixel.</summary>
        public void Mark(ReadOnlySpan<byte> pairs, Span<byte> into)
        {
            var grey = _byGrey.AsSpan();
            var alpha = _byAlpha.AsSpan();
            into = into[..(pairs.Length / 2)];
            int dark = 0, opaque = 0, faintest = 255;
            for (var x = 0; x < into.Length; x++)
            {
                var a = pairs[(2 * x) + 1];
                var mark = (byte)(grey[pairs[2 * x]] | alpha[a]);
                into[x] = mark;
                dark += mark & Dark;
                opaque += mark >> 1;
                faintest = Math.Min(faintest, a);
            }

            Add(dark, opaque, faintest);
        }

        /// <summary>Marks a row of colour and opacity, four bytes a pixel, grey as the decoder makes it.</summary>
        public void MarkColours(ReadOnlySpan<uint> colours, Span<byte> into)
        {
            var grey = _byGrey.AsSpan();
            var alpha = _byAlpha.AsSpan();
            into = into[..colours.Length];
            int dark = 0, opaque = 0;
            uint faintest = 255;
            for (var x = 0; x < into.Length; x++)
            {
                var c = colours[x];
                var a = c >> 24;
                var mark = (byte)(grey[(int)((((c & 0xFF) * 77) + (((c >> 8) & 0xFF) * 150) + (((c >> 16) & 0xFF) * 29)) >> 8)] | alpha[(int)a]);
                into[x] = mark;
                dark += mark & Dark;
                opaque += mark >> 1;
                faintest = Math.Min(faintest, a);
            }

            Add(dark, opaque, (int)faintest);
        }

        private void Add(int dark, int opaque, int faintest)
        {
            ByDarkness += dark;
            ByOpacity += opaque;
            SeeThrough |= faintest < 128;
        }
    }

    /// <summary>The shape, fitted into the cookie.</summary>
    public CookieShape ToShape(string name, ShapeFit fit)
    {
        // The drawing's bounds, and its farthest pixel corner from their middle, one row at a time.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        var firsts = new int[Height];
        var lasts = new int[Height];
        for (var y = 0; y < Height; y++)
        {
            firsts[y] = -1;
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                if ((_mask[row + x] & _mark) != 0)
                {
                    firsts[y] = x;
                    break;
                }
            }

            if (firsts[y] < 0)
            {
                continue;
            }

            for (var x = Width - 1; x >= 0; x--)
            {
                if ((_mask[row + x] & _mark) != 0)
                {
                    lasts[y] = x;
                    break;
                }
            }

            top = Math.Min(top, y);
            bottom = y;
            left = Math.Min(left, firsts[y]);
            right = Math.Max(right, lasts[y]);
        }

        var min = new Vector2(left, top);
        var max = new Vector2(right + 1, bottom + 1);
        var middle = (min + max) / 2;
        var farthest = 0f;
        for (var y = top; y <= bottom; y++)
        {
            if (firsts[y] < 0)
            {
                continue;
            }

            var dy = MathF.Max(MathF.Abs(y - middle.Y), MathF.Abs(y + 1 - middle.Y));
            var dx = MathF.Max(MathF.Abs(firsts[y] - middle.X), MathF.Abs(lasts[y] + 1 - middle.X));
            farthest = MathF.Max(farthest, MathF.Sqrt((dx * dx) + (dy * dy)));
        }

        Matrix3x2.Invert(fit.From(min, max, farthest), out var toPicture);
        return new CookieShape(name, p =>
        {
            var q = Vector2.Transform(p, toPicture);
            var x = (int)MathF.Floor(q.X);
            var y = (int)MathF.Floor(q.Y);
            return x >= 0 && y >= 0 && x < Width && y < Height && (_mask[(y * Width) + x] & _mark) != 0;
        });
    }
}
