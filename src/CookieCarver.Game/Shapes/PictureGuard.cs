using System.Runtime.ExceptionServices;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// What stands between a player's picture and the image library: a JPEG's segments are walked before the
/// library sees them (a JPEG cut inside its headers sends the library's header reader round for ever), and
/// every decode runs under a time bound the library cannot escape, so a picture the walk lets through and
/// the library still chokes on is refused instead of holding the game.
/// </summary>
internal static class PictureGuard
{
    /// <summary>
    /// Far longer than the largest picture takes on a slow machine (a 4,096 × 4,096 JPEG decodes in about a
    /// second); reached only when the library goes round without end.
    /// </summary>
    internal static readonly TimeSpan DecodeBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The reason a JPEG's structure cannot be decoded, or none: a start-of-image mark, then whole segments
    /// up to a frame header and the start of a scan. Bytes that are no JPEG give none.
    /// </summary>
    internal static string? JpegProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 3 || bytes[0] != 0xFF || bytes[1] != 0xD8 || bytes[2] != 0xFF)
        {
            return null;
        }

        var sawFrame = false;
        var at = 2;
        while (true)
        {
            if (at >= bytes.Length)
            {
                return "the picture is cut short: the JPEG ends before its picture data begins";
            }

            if (bytes[at] != 0xFF)
            {
                return $"the picture is damaged: the JPEG has no segment mark at byte {at:N0}";
            }

            // Any number of 0xFF bytes may come before a mark.
            while (at < bytes.Length && bytes[at] == 0xFF)
            {
                at++;
            }

            if (at >= bytes.Length)
            {
                return "the picture is cut short: the JPEG ends before its picture data begins";
            }

            var mark = bytes[at++];
            if (mark is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (mark is 0x00 or 0xD8 or 0xD9)
            {
                return "the picture is damaged: the JPEG ends or starts again before its picture data";
            }

            if (at + 2 > bytes.Length)
            {
                return "the picture is cut short: the JPEG ends inside a segment";
            }

            var length = (bytes[at] << 8) | bytes[at + 1];
            if (length < 2)
            {
                return $"the picture is damaged: the JPEG has a segment of length {length} at byte {at:N0}";
            }

            if (at + length > bytes.Length)
            {
                return "the picture is cut short: the JPEG ends inside a segment";
            }

            if (IsFrameHeader(mark))
            {
                // Precision, height, width and the count of colour components.
                if (length < 8)
                {
                    return "the picture is damaged: the JPEG's frame header is too short";
                }

                sawFrame = true;
            }

            if (mark == 0xDA)
            {
                if (!sawFrame)
                {
                    return "the picture is damaged: the JPEG's picture data comes before its size";
                }

                return at + length < bytes.Length ? null : "the picture is cut short: the JPEG ends where its picture data begins";
            }

            at += length;
        }
    }

    /// <summary>
    /// Runs <paramref name="decode"/> on a thread of its own and waits for it at most <paramref name="bound"/>
    /// (<see cref="DecodeBound"/> unless told otherwise).
    /// What it throws is thrown here; past the bound the picture is refused, and the thread is left behind.
    /// </summary>
    /// <exception cref="CookieRefusedException">The decode did not finish within the bound.</exception>
    internal static T Bounded<T>(Func<T> decode, TimeSpan? bound = null)
    {
        var limit = bound ?? DecodeBound;
        T? result = default;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = decode();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "picture decode",
        };
        thread.Start();
        if (!thread.Join(limit))
        {
            throw new CookieRefusedException(
                CookieRefusal.Unreadable,
                $"the picture is damaged: reading it did not finish within {limit.TotalSeconds:N0} s");
        }

        failure?.Throw();
        return result!;
    }

    // Start of frame: baseline, extended, progressive and lossless, Huffman or arithmetic; C4, C8 and CC are
    // other segments.
    private static bool IsFrameHeader(byte mark) => mark is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
}
