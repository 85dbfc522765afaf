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
        if (!JpegSegments.Starts(bytes))
        {
            return null;
        }

        var sawFrame = false;
        var segments = new JpegSegments(bytes);
        while (segments.MoveNext())
        {
            if (IsFrameHeader(segments.Mark))
            {
                // Precision, height, width and the count of colour components.
                if (segments.Length < 8)
                {
                    return "the picture is damaged: the JPEG's frame header is too short";
                }

                sawFrame = true;
            }

            if (segments.Mark == 0xDA)
            {
                if (!sawFrame)
                {
                    return "the picture is damaged: the JPEG's picture data comes before its size";
                }

                return segments.At + segments.Length < bytes.Length ? null : "the picture is cut short: the JPEG ends where its picture data begins";
            }
        }

        return segments.Problem;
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
