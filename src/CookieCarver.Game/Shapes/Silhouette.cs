using System.Buffers.Binary;
using System.Numerics;
using StbImageSharp;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// A picture's shape: where it is opaque or, for a picture with no transparency, where it is dark on a
/// light background by a threshold, or (for a player's own picture) where it stands out from its background. The picture's drawing is fitted into the cookie (see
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

    /// <summary>Whether the pixel at column <paramref name="x"/>, row <paramref name="y"/> (from the top, as shown) belongs to the shape.</summary>
    public bool IsInside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && (_mask[(y * Width) + x] & _mark) != 0;

    /// <summary>Decodes a picture and keeps the pixels that pass the threshold.</summary>
    /// <param name="invert">Light on a dark background: the light pixels (or the transparent ones) are the shape.</param>
    /// <exception cref="CookieRefusedException">Unreadable, too large, or with no pixel in the shape.</exception>
    public static Silhouette Decode(byte[] bytes, float threshold = DefaultThreshold, bool invert = false)
    {
        CheckHeader(bytes);
        var marks = new Marks(threshold, invert);
        if (PngGreyAlpha.TryMarks(bytes, marks, out var pngWidth, out var pngHeight) is { } quick)
        {
            return FromMarks(pngWidth, pngHeight, quick, marks, threshold, invert);
        }

        var image = Load(bytes, ColorComponents.GreyAlpha);
        return FromGreyAlpha(image.Width, image.Height, image.Data, threshold, invert).Turned(JpegOrientation.Of(bytes));
    }

    /// <summary>
    /// A player's picture, read as a person sees it: cut by its opacity when it has see-through parts (at
    /// half opacity, so soft edges fall where they look), else by what stands out from the background colour
    /// found along its border, dark on light or light on dark alike. A photograph is turned upright by the
    /// orientation its camera recorded.
    /// </summary>
    /// <exception cref="CookieRefusedException">Unreadable, too large, or with nothing that stands out.</exception>
    public static Silhouette DecodeAsSeen(byte[] bytes)
    {
        CheckHeader(bytes);
        int width, height;
        byte[] rgba;
        if (PngGreyAlpha.TryDecodeColours(bytes, out var w, out var h) is { } quick)
        {
            (width, height, rgba) = (w, h, quick);
        }
        else
        {
            var image = Load(bytes, ColorComponents.RedGreenBlueAlpha);
            (width, height, rgba) = (image.Width, image.Height, image.Data);
        }

        return FromBackground(width, height, rgba).Turned(JpegOrientation.Of(bytes));
    }

    /// <summary>The shape of raw RGBA pixels, rows from the top, as <see cref="DecodeAsSeen"/> cuts it.</summary>
    public static Silhouette FromPixelsAsSeen(int width, int height, byte[] rgba) => FromBackground(width, height, rgba);

    /// <summary>Refuses a picture too large to decode, or one that is no picture, from its header alone.</summary>
    private static void CheckHeader(byte[] bytes)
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
            throw new CookieRefusedException(CookieRefusal.Unreadable, "it is not a picture that can be read (PNG, JPEG, BMP, GIF or TGA)");
        }
    }

    private static ImageResult Load(byte[] bytes, ColorComponents components)
    {
        try
        {
            return PictureGuard.Bounded(() => ImageResult.FromMemory(bytes, components));
        }
        catch (Exception e) when (e is not (OutOfMemoryException or CookieRefusedException))
        {
            throw new CookieRefusedException(CookieRefusal.Unreadable, $"the picture is damaged and cannot be read ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>
    /// The pixels that stand out from the background: the colour most of the border has (the middle value
    /// of each channel along it), and a cut between the two crowds of pixels, near it and far from it (by
    /// their largest difference on any channel), by Otsu's method, so a photograph's grain and shading stay
    /// background whatever their level.
    /// </summary>
    private static Silhouette FromBackground(int width, int height, byte[] rgba)
    {
        var pixels = width * height;
        var seeThrough = false;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] < 128)
            {
                seeThrough = true;
                break;
            }
        }

        var mask = new byte[pixels];
        var count = 0;
        if (seeThrough)
        {
            for (var i = 0; i < pixels; i++)
            {
                if (rgba[(4 * i) + 3] >= 128)
                {
                    mask[i] = 1;
                    count++;
                }
            }

            if (count == 0)
            {
                throw new CookieRefusedException(CookieRefusal.Empty, "the picture is empty: no pixel is opaque enough (threshold 0.5) to be part of the shape");
            }

            return new Silhouette(width, height, mask, 1, byOpacity: true, count);
        }

        var border = new List<int>();
        for (var x = 0; x < width; x++)
        {
            border.Add(x);
            border.Add(((height - 1) * width) + x);
        }

        for (var y = 1; y < height - 1; y++)
        {
            border.Add(y * width);
            border.Add((y * width) + width - 1);
        }

        var background = new byte[3];
        var channel = new byte[border.Count];
        for (var c = 0; c < 3; c++)
        {
            for (var i = 0; i < border.Count; i++)
            {
                channel[i] = rgba[(4 * border[i]) + c];
            }

            Array.Sort(channel);
            background[c] = channel[channel.Length / 2];
        }

        int Distance(int i) =>
            Math.Max(Math.Abs(rgba[4 * i] - background[0]), Math.Max(Math.Abs(rgba[(4 * i) + 1] - background[1]), Math.Abs(rgba[(4 * i) + 2] - background[2])));

        var histogram = new long[256];
        var distances = new byte[pixels];
        for (var i = 0; i < pixels; i++)
        {
            var d = Distance(i);
            distances[i] = (byte)d;
            histogram[d]++;
        }

        // Past a faint difference, whatever the split says, so a plain picture's grain stays background.
        var cut = Math.Max(Otsu(histogram), MinContrast);
        for (var i = 0; i < pixels; i++)
        {
            if (distances[i] > cut)
            {
                mask[i] = 1;
                count++;
            }
        }

        if (count == 0)
        {
            throw new CookieRefusedException(CookieRefusal.Empty, "the picture is empty: nothing in it stands out from its background colour");
        }

        return new Silhouette(width, height, mask, 1, byOpacity: false, count);
    }

    /// <summary>The least difference from the background, on a channel, that can count as the shape.</summary>
    private const int MinContrast = 24;

    /// <summary>The value that best splits a histogram into two crowds (Otsu's method): the largest spread between their means.</summary>
    private static int Otsu(long[] histogram)
    {
        long total = 0;
        double sum = 0;
        for (var v = 0; v < histogram.Length; v++)
        {
            total += histogram[v];
            sum += v * (double)histogram[v];
        }

        long below = 0;
        double belowSum = 0;
        var best = 0.0;
        var cut = 0;
        for (var v = 0; v < histogram.Length; v++)
        {
            below += histogram[v];
            belowSum += v * (double)histogram[v];
            var above = total - below;
            if (below == 0 || above == 0)
            {
                continue;
            }

            var difference = (belowSum / below) - ((sum - belowSum) / above);
            var between = below * (double)above * difference * difference;
            if (between > best)
            {
                best = between;
                cut = v;
            }
        }

        return cut;
    }

    /// <summary>The silhouette turned as a photograph's orientation says (1 to 8, as cameras record it).</summary>
    internal Silhouette Turned(int orientation)
    {
        if (orientation is < 2 or > 8)
        {
            return this;
        }

        var swaps = orientation >= 5;
        var (w, h) = swaps ? (Height, Width) : (Width, Height);
        var mask = new byte[_mask.Length];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Where the shown pixel (x, y) is kept in the stored picture.
                var (sx, sy) = orientation switch
                {
                    2 => (Width - 1 - x, y),
                    3 => (Width - 1 - x, Height - 1 - y),
                    4 => (x, Height - 1 - y),
                    5 => (y, x),
                    6 => (y, Height - 1 - x),
                    7 => (Width - 1 - y, Height - 1 - x),
                    _ => (Width - 1 - y, x),
                };
                mask[(y * w) + x] = _mask[(sy * Width) + sx];
            }
        }

        return new Silhouette(w, h, mask, _mark, ByOpacity, PixelCount);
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
