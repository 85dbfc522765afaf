using System.Buffers.Binary;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Engine.Audio;

/// <summary>What a checked WAV file holds: its sample format and where its samples lie.</summary>
public readonly record struct WavFormat(int FormatTag, int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    public int BlockAlign => Channels * (BitsPerSample / 8);

    public int Frames => DataLength / BlockAlign;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
}

/// <summary>
/// Reads and checks a WAV file completely before anything else sees it: the RIFF frame, every chunk's
/// size against the bytes that are really there, and a sample format the sound library can play. A file
/// that fails any check is refused with a sentence saying why; nothing here throws or loops on bad data.
/// </summary>
public static class WavFile
{
    /// <summary>Larger files are refused unread; the game's longest sound, its music, is under 2 MB.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// Reads the file at <paramref name="path"/> and checks it. Only a regular file of a sane size is
    /// opened: an empty length (which is also what pipes and devices report) is refused without opening.
    /// </summary>
    public static bool TryLoad(string path, out byte[] bytes, out WavFormat format, out string problem)
    {
        bytes = [];
        format = default;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "is missing";
                return false;
            }

            if (info.Length == 0)
            {
                problem = "is empty or not a regular file";
                return false;
            }

            if (info.Length > MaxBytes)
            {
                problem = $"is {info.Length:N0} bytes, more than a sound may be ({MaxBytes:N0})";
                return false;
            }

            bytes = ReadExactly(path, (int)info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "could not be read: " + e.Message;
            return false;
        }

        return TryRead(bytes, out format, out problem);
    }

    /// <summary>Checks a whole WAV file in memory; false, with the reason, when anything is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out WavFormat format, out string problem)
    {
        format = default;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "is not a WAV file (no RIFF/WAVE header)";
            return false;
        }

        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (riffSize < 4 || riffSize > (uint)(data.Length - 8))
        {
            problem = $"is cut short or damaged: its header promises {riffSize:N0} bytes, {data.Length - 8:N0} follow";
            return false;
        }

        var end = 8 + (int)riffSize;
        var position = 12;
        WavFormat? fmt = null;
        WavFormat? sound = null;
        while (position < end)
        {
            if (end - position < 8)
            {
                // A few stray bytes after the samples (some writers pad the file) are left alone.
                if (sound is not null)
                {
                    break;
                }

                problem = $"has a damaged chunk header at byte {position:N0}";
                return false;
            }

            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]);
            var body = position + 8;
            if (size > (uint)(end - body))
            {
                problem = $"has a chunk '{FourCC.Printable(id)}' of {size:N0} bytes where only {end - body:N0} are left";
                return false;
            }

            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (fmt is not null)
                {
                    problem = "has two format chunks";
                    return false;
                }

                if (!TryReadFormat(chunk, out var read, out problem))
                {
                    return false;
                }

                fmt = read;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmt is not { } known)
                {
                    problem = "has its sound data before its format";
                    return false;
                }

                if (sound is not null)
                {
                    problem = "has two sound data chunks";
                    return false;
                }

                sound = known with { DataOffset = body, DataLength = (int)size };
            }

            // Chunks are padded to an even length; a file may leave out the last chunk's pad byte.
            position = body + (int)size + (int)(size & 1);
        }

        if (sound is not { } found)
        {
            problem = fmt is null ? "has no format chunk" : "has no sound data";
            return false;
        }

        if (found.Frames == 0)
        {
            problem = "holds no sound (its data chunk is empty)";
            return false;
        }

        format = found;
        problem = string.Empty;
        return true;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> chunk, out WavFormat format, out string problem)
    {
        format = default;
        if (chunk.Length < 16)
        {
            problem = $"has a format chunk of {chunk.Length} bytes (16 at least)";
            return false;
        }

        var tag = (int)BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = (int)BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = (int)BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = (int)BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        var kind = tag;
        if (tag == FormatExtensible)
        {
            // The real format is the first two bytes of the sub-format identifier.
            if (chunk.Length < 40)
            {
                problem = "has an extensible format chunk that is cut short";
                return false;
            }

            kind = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        var supported = kind switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            problem = $"is in a format that cannot be played (format {kind}, {bits} bits); use PCM or float samples";
            return false;
        }

        if (channels is < 1 or > 8)
        {
            problem = $"has {channels} channels (1 to 8 can be played)";
            return false;
        }

        if (rate is < 1_000 or > 384_000)
        {
            problem = $"has a sample rate of {rate:N0} Hz (1,000 to 384,000 can be played)";
            return false;
        }

        // The byte rate is not checked: players ignore it, and some tools write it wrong.
        var frameBytes = channels * (bits / 8);
        if (blockAlign != frameBytes)
        {
            problem = $"has a damaged format chunk: {channels} channels of {bits} bits make {frameBytes}-byte frames, not {blockAlign}";
            return false;
        }

        format = new WavFormat(kind, channels, (int)rate, bits, 0, 0);
        problem = string.Empty;
        return true;
    }

    private static byte[] ReadExactly(string path, int length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = stream.Read(bytes, read, length - read);
            if (n == 0)
            {
                // The file shrank after its length was read: what is there is checked as it is.
                return bytes[..read];
            }

            read += n;
        }

        return bytes;
    }
}
