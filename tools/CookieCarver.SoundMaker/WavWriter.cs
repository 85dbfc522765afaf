/*
 * Turns samples, with full scale at ±1.0, into a complete WAV file in memory: header fields at
 * fixed offsets, then the samples in order.
 */
using System.Buffers.Binary;

namespace CookieCarver.SoundMaker;

/// <summary>Writes 16-bit PCM mono WAV files with the plain 44-byte header, nothing else (no dates, no tags).</summary>
internal static class WavWriter
{
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of its own tag and size field, hence 36 and not 44:
        // 100 samples give 236 in a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping before the cast keeps loud samples from wrapping round: 1.5 scales to 49150
            // and is held at 32767. The floor of -32767 keeps both polarities symmetrical.
            var value = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), -32767, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], value);
        }

        return bytes;
    }
}
