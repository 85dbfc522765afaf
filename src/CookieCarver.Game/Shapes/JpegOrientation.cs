using System.Buffers.Binary;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// Which way up a camera's JPEG is meant to be seen: the orientation in its Exif block (1 as stored, 6 turned
/// a quarter clockwise, 3 half a turn, 8 a quarter anticlockwise; 2, 4, 5 and 7 mirrored). Anything missing
/// or malformed reads as 1, so a damaged block never stops a picture from being read.
/// </summary>
internal static class JpegOrientation
{
    private const ushort OrientationTag = 0x0112;

    public static int Of(byte[] bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8)
        {
            return 1;
        }

        var at = 2;
        while (at + 4 <= bytes.Length && bytes[at] == 0xFF)
        {
            var marker = bytes[at + 1];
            if (marker is 0xD9 or 0xDA)
            {
                // The picture's data (or its end) starts: no orientation came before it.
                return 1;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > bytes.Length)
            {
                return 1;
            }

            if (marker == 0xE1 && length >= 16 && bytes.AsSpan(at + 4, 6).SequenceEqual("Exif\0\0"u8))
            {
                return FromTiff(bytes.AsSpan(at + 10, length - 8).ToArray());
            }

            at += 2 + length;
        }

        return 1;
    }

    private static int FromTiff(byte[] tiff)
    {
        if (tiff.Length < 8)
        {
            return 1;
        }

        var little = tiff[0] == (byte)'I' && tiff[1] == (byte)'I';
        if (!little && !(tiff[0] == (byte)'M' && tiff[1] == (byte)'M'))
        {
            return 1;
        }

        ushort U16(int at) => little ? BinaryPrimitives.ReadUInt16LittleEndian(tiff.AsSpan(at)) : BinaryPrimitives.ReadUInt16BigEndian(tiff.AsSpan(at));
        uint U32(int at) => little ? BinaryPrimitives.ReadUInt32LittleEndian(tiff.AsSpan(at)) : BinaryPrimitives.ReadUInt32BigEndian(tiff.AsSpan(at));

        var directory = U32(4);
        if (directory > tiff.Length - 2)
        {
            return 1;
        }

        var entries = U16((int)directory);
        for (var i = 0; i < entries; i++)
        {
            var entry = (int)directory + 2 + (i * 12);
            if (entry + 12 > tiff.Length)
            {
                return 1;
            }

            if (U16(entry) == OrientationTag)
            {
                var value = U16(entry + 8);
                return value is >= 1 and <= 8 ? value : 1;
            }
        }

        return 1;
    }
}
