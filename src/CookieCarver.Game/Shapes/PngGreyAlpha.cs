using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// A quick way through the common PNGs (8 bits a channel, grey, grey and opacity, colour or colour and
/// opacity, not interlaced, no transparent colour): the runtime's zlib inflates the rows, some forty
/// times faster than StbImageSharp's own inflater, and they are unfiltered and turned to grey and
/// opacity as the decoder would. Anything else, or anything that does not read cleanly, is left to
/// StbImageSharp, so a picture cuts the same either way.
/// </summary>
internal static class PngGreyAlpha
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Grey and opacity pairs, rows from the top; none when this PNG is not one of the common kind.</summary>
    /// <remarks>The caller has checked the picture's size against its limit from the header.</remarks>
    public static byte[]? TryDecode(byte[] bytes, out int width, out int height) => TryRead(bytes, null, false, out width, out height);

    /// <summary>Colour and opacity, four bytes a pixel, rows from the top, as the decoder gives them; none when this PNG is not one of the common kind.</summary>
    public static byte[]? TryDecodeColours(byte[] bytes, out int width, out int height) => TryRead(bytes, null, true, out width, out height);

    /// <summary>
    /// One byte a pixel, rows from the top: <paramref name="cut"/>'s marks for the pixel's grey ORed with
    /// its marks for the opacity, made row by row as the picture is read, with no grey and opacity image
    /// on the way; none when this PNG is not one of the common kind.
    /// </summary>
    public static byte[]? TryMarks(byte[] bytes, Silhouette.Marks cut, out int width, out int height) => TryRead(bytes, cut, false, out width, out height);

    private static byte[]? TryRead(byte[] bytes, Silhouette.Marks? cut, bool colours, out int width, out int height)
    {
        width = height = 0;
        try
        {
            return Decode(bytes, cut, colours, out width, out height);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static byte[]? Decode(byte[] bytes, Silhouette.Marks? cut, bool colours, out int width, out int height)
    {
        width = height = 0;

        // Pairs and pixels are read as whole words, low byte first.
        if (!BitConverter.IsLittleEndian || bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature) || !IsChunk(bytes, 8, "IHDR"u8) || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)) != 13)
        {
            return null;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
        var depth = bytes[24];
        var colour = bytes[25];
        var channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (w == 0 || h == 0 || (long)w * h > Silhouette.MaxPixels || depth != 8 || channels == 0 || bytes[26] != 0 || bytes[27] != 0 || bytes[28] != 0)
        {
            return null;
        }

        // The image data, gathered from its chunks; a transparent colour (tRNS) goes the long way.
        var packed = new MemoryStream();
        var at = 33;
        var ended = false;
        while (at + 12 <= bytes.Length && !ended)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (length > bytes.Length - at - 12)
            {
                return null;
            }

            if (IsChunk(bytes, at, "IDAT"u8))
            {
                packed.Write(bytes, at + 8, (int)length);
            }
            else if (IsChunk(bytes, at, "tRNS"u8))
            {
                return null;
            }

            ended = IsChunk(bytes, at, "IEND"u8);
            at += 12 + (int)length;
        }

        if (packed.Length == 0)
        {
            return null;
        }

        width = (int)w;
        height = (int)h;
        var stride = width * channels;
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * (colours ? 4 : cut is null ? 2 : 1));
        var pairs = cut is null ? null : new byte[width * 2];
        // Rows are inflated a batch at a time (each read of the inflater has its cost); the first slot
        // holds the row above the batch, zero above the first.
        var span = stride + 1;
        var batch = Math.Clamp((256 * 1024) / span, 1, height);
        var rows = new byte[(batch + 1) * span];
        packed.Position = 0;
        using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
        for (var first = 0; first < height; first += batch)
        {
            var count = Math.Min(batch, height - first);
            if (inflate.ReadAtLeast(rows.AsSpan(span, count * span), count * span, throwOnEndOfStream: false) < count * span)
            {
                return null;
            }

            for (var k = 1; k <= count; k++)
            {
                var y = first + k - 1;
                var row = rows.AsSpan(k * span, span);
                var line = row[1..];
                if (!Unfilter(row[0], line, rows.AsSpan(((k - 1) * span) + 1, stride), channels))
                {
                    return null;
                }

                if (colours)
                {
                    ToColours(line, pixels.AsSpan(y * width * 4, width * 4), channels);
                }
                else if (cut is null)
                {
                    ToGreyAlpha(line, pixels.AsSpan(y * width * 2, width * 2), channels);
                }
                else if (channels == 4)
                {
                    cut.MarkColours(MemoryMarshal.Cast<byte, uint>(line), pixels.AsSpan(y * width, width));
                }
                else
                {
                    ToGreyAlpha(line, pairs, channels);
                    cut.Mark(pairs, pixels.AsSpan(y * width, width));
                }
            }

            rows.AsSpan(count * span, span).CopyTo(rows);
        }

        return pixels;
    }

    private static bool IsChunk(byte[] bytes, int at, ReadOnlySpan<byte> type) => bytes.AsSpan(at + 4, 4).SequenceEqual(type);

    /// <summary>Undoes a row's filter in place; the row above is all zero for the first.</summary>
    private static bool Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                return true;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += above[i];
                }

                return true;
            case 3:
                for (var i = 0; i < bpp; i++)
                {
                    line[i] += (byte)(above[i] >> 1);
                }

                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += (byte)((line[i - bpp] + above[i]) >> 1);
                }

                return true;
            case 4:
                for (var i = 0; i < bpp; i++)
                {
                    line[i] += above[i];
                }

                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += Paeth(line[i - bpp], above[i], above[i - bpp]);
                }

                return true;
            default:
                return false;
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>The decoder's own grey: (77 R + 150 G + 29 B) / 256, opacity as it is or full.</summary>
    private static void ToGreyAlpha(ReadOnlySpan<byte> line, Span<byte> into, int channels)
    {
        // A grey and opacity pair is one little-endian ushort: grey in the low byte.
        var pairs = MemoryMarshal.Cast<byte, ushort>(into);
        switch (channels)
        {
            case 1:
                pairs = pairs[..line.Length];
                for (var x = 0; x < line.Length; x++)
                {
                    pairs[x] = (ushort)(0xFF00 | line[x]);
                }

                break;
            case 2:
                line.CopyTo(into);
                break;
            case 3:
                for (var x = 0; x < pairs.Length; x++)
                {
                    var rgb = line.Slice(3 * x, 3);
                    pairs[x] = (ushort)(0xFF00 | Grey(rgb[0], rgb[1], rgb[2]));
                }

                break;
            default:
                var colours = MemoryMarshal.Cast<byte, uint>(line);
                pairs = pairs[..colours.Length];
                for (var x = 0; x < colours.Length; x++)
                {
                    var c = colours[x];
                    pairs[x] = (ushort)(((c >> 16) & 0xFF00) | Grey((byte)c, (byte)(c >> 8), (byte)(c >> 16)));
                }

                break;
        }
    }

    /// <summary>Colour and opacity as the decoder gives them: grey spread to all three, opacity full where there is none.</summary>
    private static void ToColours(ReadOnlySpan<byte> line, Span<byte> into, int channels)
    {
        if (channels == 4)
        {
            line.CopyTo(into);
            return;
        }

        var pixels = into.Length / 4;
        for (var x = 0; x < pixels; x++)
        {
            var o = 4 * x;
            switch (channels)
            {
                case 1:
                    into[o] = into[o + 1] = into[o + 2] = line[x];
                    into[o + 3] = 255;
                    break;
                case 2:
                    into[o] = into[o + 1] = into[o + 2] = line[2 * x];
                    into[o + 3] = line[(2 * x) + 1];
                    break;
                default:
                    into[o] = line[3 * x];
                    into[o + 1] = line[(3 * x) + 1];
                    into[o + 2] = line[(3 * x) + 2];
                    into[o + 3] = 255;
                    break;
            }
        }
    }

    private static byte Grey(int r, int g, int b) => (byte)(((r * 77) + (g * 150) + (b * 29)) >> 8);
}
