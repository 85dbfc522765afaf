/*
 * Checks that WavFile reads sound PCM files and refuses damaged ones with a reason, without
 * hanging or pointing outside the bytes. Wav builds a valid file in memory, and With and With16
 * return copies with one header field overwritten, so each case differs from a good file in a
 * known place. The later tests go through the disk: TryLoad on odd paths, then Assets.LoadClip
 * inside a runtime whose assets folder is a temporary one.
 */
using System.Buffers.Binary;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>A PCM file as the game's sound maker writes it, with room for extra chunks after the samples.</summary>
    private static byte[] Wav(int channels = 1, int rate = 44_100, int bits = 16, int frames = 441, int tag = 1, byte[]? extra = null)
    {
        // One frame holds a sample for each channel: 2 channels of 24 bits take 6 bytes, so 12,000
        // frames make 72,000 bytes of data.
        var block = channels * (bits / 8);
        var data = frames * block;
        var tail = extra ?? [];
        var bytes = new byte[44 + data + tail.Length];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the 8 bytes of its own id and size field but counts any tail,
        // so a default file of 926 bytes states 918.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), (uint)data);
        for (var i = 0; i < data; i++)
        {
            // The cast wraps at 256, giving a repeatable pattern that is not silence.
            bytes[44 + i] = (byte)(i * 7);
        }

        tail.CopyTo(bytes.AsSpan(44 + data));
        return bytes;
    }

    /// <summary>
    /// Works on a clone, because Damaged derives many rows from the same good array and a change in
    /// place would leak into the others.
    /// </summary>
    private static byte[] With(byte[] bytes, int offset, uint value)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    private static byte[] With16(byte[] bytes, int offset, ushort value)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    [Theory]
    [InlineData(1, 44_100, 16, 44_100, 1.0f)]
    [InlineData(2, 22_050, 8, 11_025, 0.5f)]
    [InlineData(2, 48_000, 24, 12_000, 0.25f)]
    public void A_sound_file_is_read_with_its_length(int channels, int rate, int bits, int frames, float seconds)
    {
        Assert.True(WavFile.TryRead(Wav(channels, rate, bits, frames), out var format, out var problem), problem);
        Assert.Equal(seconds, format.Length, 4);
        // The samples start right after the 44 header bytes; 11,025 stereo frames of 8 bits give
        // 22,050 bytes, half a second at 22,050 Hz.
        Assert.Equal((44, frames * channels * (bits / 8)), (format.DataOffset, format.DataLength));
    }

    [Fact]
    public void Chunks_after_the_samples_and_padding_of_odd_chunks_are_accepted()
    {
        // A LIST chunk of 3 bytes (padded to 4) after the samples, then another chunk whose pad byte is left out.
        byte[] extra = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0, .. "note"u8, 1, 0, 0, 0, 9];
        var wav = Wav(extra: extra);
        Assert.True(WavFile.TryRead(wav, out var format, out var problem), problem);
        // The default 441 mono frames of 2 bytes make 882, so the 21 extra bytes are not taken for
        // samples.
        Assert.Equal(882, format.DataLength);

        // A stray pad byte counted in the file's size, after everything.
        Assert.True(WavFile.TryRead(Wav(extra: [0]), out format, out problem), problem);
    }

    /// <summary>
    /// Each row breaks one rule of a good file of 926 bytes with 882 bytes of samples. The offsets
    /// are those Wav writes: 4 RIFF size, 16 format size, 20 tag, 22 channels, 24 rate, 32 block
    /// align, 34 bits, 40 data size. So 883 at offset 40 claims one byte more than there is, and
    /// the slice 12..36 is the whole format chunk with its id and size.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var good = Wav();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11))] },
            { "not RIFF", With(good, 0, 0x46464952 + 1) },
            { "RIFF size past the end", With(good, 4, (uint)good.Length) },
            { "RIFF size negative", With(good, 4, 0xFFFFFFF0) },
            // The native loader crashed the process on this one.
            { "data size negative", With(good, 40, 0x80000000) },
            { "data size past the end", With(good, 40, 883) },
            { "format size negative", With(good, 16, 0xFFFFFFF4) },
            { "format size too small", With(good, 16, 4) },
            { "ADPCM", With16(good, 20, 2) },
            { "no channels", With16(good, 22, 0) },
            { "sample rate 0", With(good, 24, 0) },
            { "12-bit samples", With16(good, 34, 12) },
            { "block align wrong", With16(good, 32, 3) },
            { "no data chunk", [.. good[..36], .. "junk"u8, .. good[40..]] },
            { "empty data", Wav(frames: 0) },
            { "data before format", [.. good[..12], .. "data"u8, 0, 0, 0, 0, .. good[12..36], .. "junk"u8, .. good[40..]] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_reason(string damage, byte[] bytes)
    {
        Assert.False(WavFile.TryRead(bytes, out _, out var problem), damage);
        Assert.False(string.IsNullOrWhiteSpace(problem), damage);
    }

    [Fact]
    public async Task A_chunk_that_points_back_at_itself_is_refused_at_once()
    {
        // A size of -8 once sent the reader back to the same chunk for ever.
        byte[] loop = [.. Wav()[..36], .. "junk"u8, 0xF8, 0xFF, 0xFF, 0xFF, .. Wav()[36..]];
        // The RIFF size is brought in line with the longer file, so that field does not become the
        // reason for the refusal. The junk chunk's size of -8 cancels its 8-byte header, which
        // would move a reader by nothing.
        var patched = With(loop, 4, (uint)(loop.Length - 8));
        // The read runs on the pool with a time limit, so an endless loop fails the test after 10
        // seconds instead of hanging the run.
        var refused = await Task.Run(() => WavFile.TryRead(patched, out _, out _)).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.False(refused);
    }

    [Fact]
    public void Every_cut_and_every_damaged_header_byte_is_refused_or_read_within_the_file()
    {
        var good = Wav(extra: [.. "LIST"u8, 4, 0, 0, 0, 1, 2, 3, 4]);
        // The cuts must go in first: the last assertion takes the first good.Length cases and
        // expects each to be a cut, from 0 bytes up to one short of the whole.
        var cases = new List<byte[]>();
        for (var length = 0; length < good.Length; length++)
        {
            cases.Add(good[..length]);
        }

        for (var offset = 0; offset < 44; offset++)
        {
            foreach (var value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
            {
                var copy = (byte[])good.Clone();
                copy[offset] = value;
                cases.Add(copy);
            }
        }

        // The fixed seed gives the same 2,000 cases on each run. Each overwrites one to five bytes
        // among the first 64, so the 44 header bytes and the first 20 bytes of samples can be hit.
        var random = new Random(20261224);
        for (var i = 0; i < 2_000; i++)
        {
            var copy = (byte[])good.Clone();
            for (var n = random.Next(1, 6); n > 0; n--)
            {
                copy[random.Next(64)] = (byte)random.Next(256);
            }

            cases.Add(copy);
        }

        foreach (var bytes in cases)
        {
            // A changed byte may still leave a valid file, such as a damaged sample, so either
            // answer is allowed here. Only an accepted file has to keep its samples within the
            // bytes and have a positive, finite length.
            if (WavFile.TryRead(bytes, out var format, out _))
            {
                Assert.InRange(format.DataOffset + format.DataLength, 1, bytes.Length);
                Assert.True(format.Frames > 0 && format.Length > 0 && float.IsFinite(format.Length));
            }
        }

        // Cutting off any part of the samples or of the chunk after them is noticed.
        Assert.All(cases.Take(good.Length), cut => Assert.False(WavFile.TryRead(cut, out _, out _), $"a file cut to {cut.Length} bytes was accepted"));
    }

    [Fact]
    public void Only_a_regular_file_of_a_sane_size_is_opened()
    {
        var folder = Directory.CreateTempSubdirectory("cc-wav-").FullName;
        try
        {
            var good = Path.Combine(folder, "good.wav");
            File.WriteAllBytes(good, Wav());
            Assert.True(WavFile.TryLoad(good, out var bytes, out _, out _));
            Assert.Equal(Wav(), bytes);

            var empty = Path.Combine(folder, "empty.wav");
            File.WriteAllBytes(empty, []);
            Assert.False(WavFile.TryLoad(empty, out _, out _, out var problem));
            Assert.Contains("empty", problem);

            Assert.False(WavFile.TryLoad(Path.Combine(folder, "none.wav"), out _, out _, out problem));
            Assert.Contains("missing", problem);
            // A folder exists but is not a regular file, so it has to be refused as well.
            Assert.False(WavFile.TryLoad(folder, out _, out _, out _));

            if (!OperatingSystem.IsWindows())
            {
                // A device reports no length and would never end.
                Assert.False(WavFile.TryLoad("/dev/zero", out _, out _, out _));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_sound_of_the_assets_stays_silent_with_one_line_naming_it()
    {
        var root = Directory.CreateTempSubdirectory("cc-assets-").FullName;
        var logs = new MemoryLogSink();
        // The runtime is made only for its effect: a new one becomes current, which lets the
        // static Assets find this folder and this log.
        _ = new EngineRuntime(new ApplicationInfo { AssetsFolder = root }, log: new EngineLog(logs));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            var name = "crack_" + Guid.NewGuid().ToString("N");
            File.WriteAllBytes(Path.Combine(root, "sounds", name + ".wav"), With(Wav(), 40, 0xFFFFFFF0));
            File.WriteAllBytes(Path.Combine(root, "sounds", name + "_good.wav"), Wav(frames: 22_050));

            Assert.Null(Assets.LoadClip(name));
            // The second request must also give null, yet the count below stays at one line, so
            // the failure is not logged again.
            Assert.Null(Assets.LoadClip(name));
            // 22,050 frames at the default 44,100 Hz last half a second, which shows that the
            // damaged neighbour does not stop a good clip.
            Assert.Equal(0.5f, Assets.LoadClip(name + "_good")!.Length, 4);
            // The good clip's name ends in "_good.wav", so it does not match this text.
            Assert.Equal(1, logs.Count(name + ".wav"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
