namespace CookieCarver.Game.Shapes;

/// <summary>
/// A JPEG's segments up to its picture data, one at a time: after the start-of-image mark, each mark (any
/// number of 0xFF bytes before it) and, for every mark but the few that stand alone, its length and body.
/// The walk stops at the first thing that breaks the structure and says what it was; the caller stops at
/// the start of the scan (0xDA), where the picture data begins.
/// </summary>
internal ref struct JpegSegments
{
    private readonly ReadOnlySpan<byte> _bytes;
    private int _next;

    /// <param name="bytes">A JPEG (see <see cref="Starts"/>).</param>
    public JpegSegments(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _next = 2;
    }

    /// <summary>The segment's mark: 0xE1 for Exif, 0xC0 to 0xCF for frame headers among others, 0xDA for the scan.</summary>
    public byte Mark { get; private set; }

    /// <summary>Where the segment's length stands; its body follows the two bytes of the length.</summary>
    public int At { get; private set; }

    /// <summary>The segment's length as the file gives it: its body and the two bytes of the length itself.</summary>
    public int Length { get; private set; }

    /// <summary>Why the walk stopped before the picture data, once <see cref="MoveNext"/> has said false.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the bytes start as a JPEG does: the start-of-image mark, then a mark.</summary>
    public static bool Starts(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>Moves to the next segment with a length; false (with <see cref="Problem"/>) when the structure breaks first.</summary>
    public bool MoveNext()
    {
        if (Problem is not null)
        {
            return false;
        }

        var at = _next;
        while (true)
        {
            if (at >= _bytes.Length)
            {
                return Stop("the picture is cut short: the JPEG ends before its picture data begins");
            }

            if (_bytes[at] != 0xFF)
            {
                return Stop($"the picture is damaged: the JPEG has no segment mark at byte {at:N0}");
            }

            // Any number of 0xFF bytes may come before a mark.
            while (at < _bytes.Length && _bytes[at] == 0xFF)
            {
                at++;
            }

            if (at >= _bytes.Length)
            {
                return Stop("the picture is cut short: the JPEG ends before its picture data begins");
            }

            var mark = _bytes[at++];
            if (mark is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                // Marks that stand alone, with no length.
                continue;
            }

            if (mark is 0x00 or 0xD8 or 0xD9)
            {
                return Stop("the picture is damaged: the JPEG ends or starts again before its picture data");
            }

            if (at + 2 > _bytes.Length)
            {
                return Stop("the picture is cut short: the JPEG ends inside a segment");
            }

            var length = (_bytes[at] << 8) | _bytes[at + 1];
            if (length < 2)
            {
                return Stop($"the picture is damaged: the JPEG has a segment of length {length} at byte {at:N0}");
            }

            if (at + length > _bytes.Length)
            {
                return Stop("the picture is cut short: the JPEG ends inside a segment");
            }

            (Mark, At, Length) = (mark, at, length);
            _next = at + length;
            return true;
        }
    }

    private bool Stop(string problem)
    {
        Problem = problem;
        return false;
    }
}
