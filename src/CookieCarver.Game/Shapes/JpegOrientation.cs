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
        if (!JpegSegments.Starts(bytes))
        {
            return 1;
        }

        var segments = new JpegSegments(bytes);
        while (segments.MoveNext() && segments.Mark != 0xDA)
        {
            // The body: "Exif", two zero bytes, then the TIFF block.
            var body = segments.At + 2;
            if (segments.Mark == 0xE1 && segments.Length >= 16 && bytes.AsSpan(body, 6).SequenceEqual("Exif\0\0"u8))
            {
                return FromTiff(bytes.AsSpan(body + 6, segments.Length - 8).ToArray());
            }
        }

        // The picture's data (or its end, or damage) came first: no orientation before it.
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
