/*
 * Walks the file's chunks, remembers the byte rate from the format chunk and divides the data
 * chunk's size by it to get seconds. The samples themselves are not read. A file without the
 * RIFF/WAVE marks, without a data chunk or with its data before its format gives 0, as does an
 * IOException.
 */
namespace CookieCarver.Engine.Audio;

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static float ReadLength(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (new string(reader.ReadChars(4)) != "RIFF")
            {
                return 0;
            }

            reader.ReadInt32();
            if (new string(reader.ReadChars(4)) != "WAVE")
            {
                return 0;
            }

            int byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = new string(reader.ReadChars(4));
                var size = reader.ReadInt32();
                if (id == "fmt ")
                {
                    reader.ReadInt16();
                    reader.ReadInt16();
                    reader.ReadInt32();
                    byteRate = reader.ReadInt32();
                    // Twelve bytes of the chunk are already read, so only the rest is skipped.
                    stream.Position += size - 12;
                }
                else if (id == "data")
                {
                    // 441,000 bytes at 176,400 bytes a second give 2.5 seconds.
                    return byteRate > 0 ? size / (float)byteRate : 0;
                }
                else
                {
                    // Chunks start at even offsets: a body of 5 bytes is followed by one pad byte.
                    stream.Position += size + (size & 1);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
