/*
 * Checks PngGreyAlpha.TryDecode against StbImageSharp on PNG files assembled in memory. Png
 * filters and packs seeded samples, using Paeth for the fourth filter and Chunk to frame each
 * part, so the same arguments give the same picture on every run. One test wants identical bytes
 * for common pictures, one wants null for uncommon or damaged ones, and the last compares the
 * shapes cut from a decoded file and from the reference pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CookieCarver.Game.Shapes;
using StbImageSharp;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>The quick way through common PNGs gives the decoder's own grey and opacity, or steps aside.</summary>
public sealed class PngGreyAlphaTests
{
    /// <summary>A PNG of 8-bit samples, each row under the next of the five filters in turn.</summary>
    private static byte[] Png(int width, int height, byte colour, byte depth = 8, byte interlace = 0, bool transparentColour = false, bool damaged = false, bool unknownFilter = false)
    {
        // Samples per pixel by PNG colour type: grey 1, RGB 3, grey with opacity 2, RGBA 4, and a
        // palette index 1.
        var channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var stride = width * channels * (depth / 8);
        var random = new Random(width * 31 + colour);
        // Each row takes one byte more than its samples, for the filter number that leads it.
        var raw = new byte[height * (stride + 1)];
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // Smooth runs with some noise, so the filters have something to do.
            var line = new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                line[i] = (byte)((i * 7) + (y * 13) + (random.Next(4) == 0 ? random.Next(256) : 0));
            }

            // A row of the middle under a filter no PNG defines, when asked for.
            var filter = unknownFilter && y == height / 2 ? (byte)5 : (byte)(y % 5);
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            row[0] = filter;
            // The filters look back one whole pixel in bytes, not one sample: 4 for 8-bit RGBA, 2
            // for 16-bit grey.
            var bpp = Math.Max(1, channels * depth / 8);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered samples, as a decoder will have them once it
                // has restored the earlier bytes. Those left of the row or above the picture count
                // as zero.
                int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, which a decoder undoes by adding: sample 5 under
                // prediction 10 is stored as 251, and 251 + 10 wraps back to 5.
                row[i + 1] = (byte)(line[i] - predicted);
            }

            previous = line;
        }

        var packed = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because closing it writes the
        // last block and the checksum.
        using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(raw);
        }

        var data = packed.ToArray();
        if (damaged)
        {
            // One byte in the middle is changed and nine are cut from the end, more than the four
            // of the zlib checksum. The chunks are framed afterwards, so their lengths and CRCs
            // still match and the damage lies in the compressed data alone.
            data[data.Length / 2] ^= 0x5a;
            data = data[..(data.Length - 9)];
        }

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = depth;
        header[9] = colour;
        header[12] = interlace;
        Chunk(file, "IHDR", header);
        if (transparentColour)
        {
            // The transparent colour is given as two bytes a channel: six for RGB, two for grey.
            Chunk(file, "tRNS", colour == 2 ? new byte[6] : new byte[2]);
        }

        // Split in two, as encoders do with large pictures.
        Chunk(file, "IDAT", data[..(data.Length / 3)]);
        // A reader has to join the data chunks before unpacking, since the cut falls at a third of
        // the zlib stream, wherever that lands.
        Chunk(file, "IDAT", data[(data.Length / 3)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, the distances are 5, 5 and 0, and c wins. Another tie order would give
    /// bytes a decoder restores wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes a chunk as big-endian length, type, data and CRC. The length counts the data alone,
    /// while the CRC covers the type as well, which is why those two are joined first.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        file.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        BinaryPrimitives.WriteUInt32BigEndian(length, crc ^ 0xFFFFFFFFu);
        file.Write(length);
    }

    /// <summary>
    /// The sizes reach the edges of the filters: at a width of 1 no byte has a left neighbour, and
    /// 2000 by 70 in RGBA unpacks to more than half a megabyte.
    /// </summary>
    [Theory]
    [InlineData(0, 37, 23)]
    [InlineData(2, 37, 23)]
    [InlineData(4, 37, 23)]
    [InlineData(6, 37, 23)]
    [InlineData(6, 1, 9)]
    [InlineData(2, 300, 7)]
    [InlineData(6, 2000, 70)]
    public void A_common_png_reads_pixel_for_pixel_as_the_decoder_reads_it(byte colour, int width, int height)
    {
        var png = Png(width, height, colour);

        var quick = PngGreyAlpha.TryDecode(png, out var w, out var h);

        var reference = ImageResult.FromMemory(png, ColorComponents.GreyAlpha);
        Assert.NotNull(quick);
        Assert.Equal((reference.Width, reference.Height), (w, h));
        Assert.Equal(reference.Data, quick);
    }

    /// <summary>
    /// Each entry departs from the common form in one way, so a failure names the check that let it
    /// through.
    /// </summary>
    public static TheoryData<string, byte[]> LeftToTheDecoder => new()
    {
        { "16 bits a channel", Png(9, 9, 0, depth: 16) },
        { "a palette", Png(9, 9, 3) },
        { "interlaced", Png(9, 9, 6, interlace: 1) },
        { "a transparent colour", Png(9, 9, 2, transparentColour: true) },
        { "damaged data", Png(64, 64, 6, damaged: true) },
        { "a row filter no PNG defines", Png(9, 9, 6, unknownFilter: true) },
        { "not a PNG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'] },
    };

    [Theory]
    [MemberData(nameof(LeftToTheDecoder))]
    public void An_uncommon_or_damaged_png_is_left_to_the_decoder(string what, byte[] png)
    {
        Assert.True(PngGreyAlpha.TryDecode(png, out _, out _) is null, what);
    }

    [Theory]
    [InlineData(4, 0.4f, false)]
    [InlineData(6, 0.5f, false)]
    [InlineData(6, 0.3f, true)]
    [InlineData(2, 0.6f, false)]
    [InlineData(0, 0.5f, true)]
    public void A_picture_cuts_the_same_whichever_way_it_was_read(byte colour, float threshold, bool invert)
    {
        // Noisy rows with every filter; those with opacity have see-through pixels among them.
        var png = Png(64, 48, colour);
        var reference = ImageResult.FromMemory(png, ColorComponents.GreyAlpha);
        var rgba = new byte[64 * 48 * 4];
        for (var i = 0; i < 64 * 48; i++)
        {
            // The reference holds two bytes a pixel, grey then opacity. Grey is copied into red,
            // green and blue to make the RGBA that FromPixels takes.
            rgba[i * 4] = rgba[(i * 4) + 1] = rgba[(i * 4) + 2] = reference.Data[i * 2];
            rgba[(i * 4) + 3] = reference.Data[(i * 2) + 1];
        }

        var read = Silhouette.Decode(png, threshold, invert);
        var made = Silhouette.FromPixels(64, 48, rgba, threshold, invert);

        Assert.Equal((made.PixelCount, made.ByOpacity), (read.PixelCount, read.ByOpacity));
        var shapeRead = read.ToShape("read", ShapeFit.Default);
        var shapeMade = made.ToShape("made", ShapeFit.Default);
        // Equal pixel counts could hide pixels in different places, so the two shapes are also
        // compared at about 40,000 points across the cookie.
        for (var y = -1f; y <= 1f; y += 0.01f)
        {
            for (var x = -1f; x <= 1f; x += 0.01f)
            {
                Assert.True(shapeMade.Contains(new(x, y)) == shapeRead.Contains(new(x, y)), $"({x:0.00}, {y:0.00})");
            }
        }
    }
}
