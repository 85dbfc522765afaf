/*
 * Turns a grey image into a complete JPEG in memory. Encode writes the header segments, then takes
 * the picture in 8 × 8 blocks from left to right and top to bottom: Transform gives quantised
 * coefficients, Codes has turned the Huffman tables into bit patterns, and BitWriter packs these
 * into the same output list. The header must describe the very tables and quantiser the coding
 * uses, or a reader decodes a different picture.
 */
namespace CookieCarver.CookieMaker;

/// <summary>
/// Writes grey pixels as a baseline JPEG: one component, the standard luminance Huffman tables, a flat
/// quantisation table. Small and plain, for pictures that tests read back.
/// </summary>
public static class JpegWriter
{
    /// <summary>
    /// How many codes there are of each length from 1 to 16 bits. The counts add up to 12, the
    /// number of entries in DcValues, and the two must stay in step.
    /// </summary>
    private static readonly byte[] DcBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];

    /// <summary>
    /// Symbols in order of code length, 162 to match the sum of AcBits. The high four bits are a
    /// run of zeros, the low four the size of the value after it.
    /// </summary>
    private static readonly byte[] AcValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>
    /// Maps a place in the coding order to an index in the row-by-row block: place 2 is index 8,
    /// the first column of the second row. Low frequencies come first, so the zeros gather at the
    /// end.
    /// </summary>
    private static readonly int[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Both written to the file and divided by in Transform, so one constant keeps reader and
    /// writer agreed. It must fit in a byte.
    /// </summary>
    private const int Quantiser = 4;

    /// <summary>
    /// Expects one byte per pixel, row by row, at least width × height of them. Each dimension is
    /// stored in 16 bits, so neither may exceed 65535.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] grey)
    {
        var output = new List<byte> { 0xFF, 0xD8 };
        Segment(output, 0xDB, [0, .. Enumerable.Repeat((byte)Quantiser, 64)]);
        // Height comes before width in this segment, high byte first.
        Segment(output, 0xC0, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        Segment(output, 0xC4, [0x00, .. DcBits, .. DcValues]);
        Segment(output, 0xC4, [0x10, .. AcBits, .. AcValues]);
        Segment(output, 0xDA, [1, 1, 0x00, 0, 63, 0]);

        var dc = Codes(DcBits, DcValues);
        var ac = Codes(AcBits, AcValues);
        var bits = new BitWriter(output);
        var previous = 0;
        var block = new double[64];
        for (var by = 0; by < height; by += 8)
        {
            for (var bx = 0; bx < width; bx += 8)
            {
                for (var i = 0; i < 64; i++)
                {
                    // Blocks that hang over the right or bottom edge repeat the last column or
                    // row. With width 10, the second block covers columns 8 to 15 and takes 10 to
                    // 15 from column 9.
                    var x = Math.Min(bx + (i % 8), width - 1);
                    var y = Math.Min(by + (i / 8), height - 1);
                    block[i] = grey[(y * width) + x] - 128.0;
                }

                var coefficients = Transform(block);
                // The first coefficient is coded as the change from the block before, starting
                // from 0, so blocks must be coded in the order they are read.
                var diff = coefficients[0] - previous;
                previous = coefficients[0];
                var size = Size(diff);
                bits.Write(dc[size]);
                bits.Write(size, Amplitude(diff, size));

                var run = 0;
                for (var k = 1; k < 64; k++)
                {
                    var value = coefficients[ZigZag[k]];
                    if (value == 0)
                    {
                        run++;
                        continue;
                    }

                    // A symbol can hold a run of 15 at most, so each full 16 zeros get a symbol of
                    // their own: a run of 35 writes two and leaves 3. This waits for a non-zero
                    // value, as trailing zeros are covered by the end-of-block symbol.
                    for (; run >= 16; run -= 16)
                    {
                        bits.Write(ac[0xF0]);
                    }

                    var s = Size(value);
                    bits.Write(ac[(run << 4) | s]);
                    bits.Write(s, Amplitude(value, s));
                    run = 0;
                }

                // Zeros are left over only if the block does not end in a non-zero value. When
                // coefficient 63 is set, the reader knows the block is full and no end symbol is
                // written.
                if (run > 0)
                {
                    bits.Write(ac[0x00]);
                }
            }
        }

        // The last partial byte must be out before the end marker, which has to start on a byte
        // boundary.
        bits.Flush();
        output.Add(0xFF);
        output.Add(0xD9);
        return output.ToArray();
    }

    /// <summary>The forward DCT of an 8 × 8 block, quantised, in natural order.</summary>
    private static int[] Transform(double[] block)
    {
        var result = new int[64];
        for (var v = 0; v < 8; v++)
        {
            for (var u = 0; u < 8; u++)
            {
                var sum = 0.0;
                for (var y = 0; y < 8; y++)
                {
                    for (var x = 0; x < 8; x++)
                    {
                        sum += block[(y * 8) + x] * Math.Cos(((2 * x) + 1) * u * Math.PI / 16) * Math.Cos(((2 * y) + 1) * v * Math.PI / 16);
                    }
                }

                var cu = u == 0 ? Math.Sqrt(0.5) : 1.0;
                var cv = v == 0 ? Math.Sqrt(0.5) : 1.0;
                // For a flat block of 127 the sum is 8128, the factors bring it to 1016, and the
                // quantiser to 254; the other 63 coefficients are 0.
                result[(v * 8) + u] = (int)Math.Round(0.25 * cu * cv * sum / Quantiser);
            }
        }

        return result;
    }

    /// <summary>
    /// Number of bits in the magnitude: 0 gives 0, 5 gives 3 and -8 gives 4.
    /// </summary>
    private static int Size(int value)
    {
        var magnitude = Math.Abs(value);
        var size = 0;
        while (magnitude > 0)
        {
            size++;
            magnitude >>= 1;
        }

        return size;
    }

    /// <summary>
    /// Negative values are shifted up so that their top bit is 0, which is how a reader knows the
    /// sign. In size 2, 3 is written as 11 and -3 becomes 0, written as 00.
    /// </summary>
    private static int Amplitude(int value, int size) => value >= 0 ? value : value + (1 << size) - 1;

    /// <summary>Each symbol's code and length, from a table's counts per length.</summary>
    private static (int Code, int Length)[] Codes(byte[] bits, byte[] values)
    {
        // Indexed by symbol. Codes of one length count upwards, and a zero bit is appended on
        // moving to the next length: in the DC table symbol 0 gets 00, then symbol 1 gets 010.
        // Symbols not in the table keep length 0.
        var codes = new (int, int)[256];
        var code = 0;
        var k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < bits[length - 1]; i++)
            {
                codes[values[k++]] = (code, length);
                code++;
            }

            code <<= 1;
        }

        return codes;
    }

    private static void Segment(List<byte> output, byte marker, byte[] body)
    {
        output.Add(0xFF);
        output.Add(marker);
        // The stored length counts its own two bytes but not the marker, so the 65-byte
        // quantisation body is stored as 67.
        output.Add((byte)((body.Length + 2) >> 8));
        output.Add((byte)(body.Length + 2));
        output.AddRange(body);
    }

    private sealed class BitWriter(List<byte> output)
    {
        private int _buffer;
        private int _count;

        public void Write((int Code, int Length) code) => Write(code.Length, code.Code);

        /// <summary>
        /// Writes the lowest bits of value, highest first. Length 0 writes nothing, which a zero DC
        /// difference relies on.
        /// </summary>
        public void Write(int length, int value)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8)
                {
                    Emit();
                }
            }
        }

        public void Flush()
        {
            // Fills the last byte with ones. Emit resets the count, which ends the loop, and
            // nothing is added if the bits already end on a whole byte.
            while (_count != 0)
            {
                Write(1, 1);
            }
        }

        private void Emit()
        {
            output.Add((byte)_buffer);
            // Inside the coded data 0xFF would read as the start of a marker, so a zero byte
            // follows it to mark it as data.
            if (_buffer == 0xFF)
            {
                output.Add(0);
            }

            _buffer = 0;
            _count = 0;
        }
    }
}
