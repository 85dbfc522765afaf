using System.Diagnostics;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Tests.Storage;

/// <summary>
/// The things a reader can find where it expects its file, for the reliability suite of every project
/// (the file is shared with the other test projects): pipes, links to endless devices, to pipes and to
/// large files, folders, every cut of a good file, and damaged copies of it. A read runs under a time
/// bound, so a reader that blocks fails its test instead of holding the suite.
/// </summary>
internal static class OddFiles
{
    /// <summary>Far more than any of the game's readers takes; reached only by one that blocks.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Everything but a regular file that can stand at a path, with what makes it. Each maker returns false
    /// where this system cannot make it (the case is then skipped). The large file is larger than the reader's
    /// limit.
    /// </summary>
    public static readonly string[] Kinds = ["a named pipe", "a link to /dev/zero", "a link to a named pipe", "a link to a large file", "a folder", "a link to nothing"];

    public static TheoryData<string> KindNames => new(Kinds);

    public static bool Make(string kind, string path, long largeBytes)
    {
        // What a link leads to stands in a hidden folder beside it, out of the way of a reader that lists the folder.
        var targets = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, ".odd-targets");
        Directory.CreateDirectory(targets);
        var target = Path.Combine(targets, Path.GetFileName(path));
        switch (kind)
        {
            case "a named pipe":
                return MakeFifo(path);
            case "a link to /dev/zero":
                return Link(path, "/dev/zero");
            case "a link to a named pipe":
                return MakeFifo(target) && Link(path, target);
            case "a link to a large file":
                using (var file = File.Create(target))
                {
                    file.SetLength(largeBytes);
                    file.Seek(0, SeekOrigin.Begin);
                    file.Write("{\"a\":"u8);
                }

                return Link(path, target);
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "someone's.txt"), "kept");
                return true;
            case "a link to nothing":
                return Link(path, target + ".gone", mustExist: false);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of odd file");
        }
    }

    /// <summary>Every cut of <paramref name="good"/> from 0 bytes up to <paramref name="upTo"/> bytes (or one byte short of whole).</summary>
    public static IEnumerable<byte[]> Cuts(byte[] good, int upTo = 64)
    {
        for (var length = 0; length <= Math.Min(upTo, good.Length - 1); length++)
        {
            yield return good[..length];
        }
    }

    /// <summary>Damaged copies of <paramref name="good"/>: single bits flipped, bytes set to 0, 0xFF and a quote, stable for a seed.</summary>
    public static IEnumerable<byte[]> Damaged(byte[] good, int count, int seed)
    {
        var random = new Random(seed);
        byte[] values = [0x00, 0xFF, (byte)'"', (byte)'{', (byte)'\\'];
        for (var i = 0; i < count; i++)
        {
            var copy = (byte[])good.Clone();
            var at = random.Next(copy.Length);
            if (i % 2 == 0)
            {
                copy[at] ^= (byte)(1 << random.Next(8));
            }
            else
            {
                copy[at] = values[random.Next(values.Length)];
            }

            yield return copy;
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a task and waits for it at most <see cref="Patience"/>. When it does not
    /// finish, every pipe under <paramref name="folder"/> is opened for writing so the stuck reader goes,
    /// and the test fails naming <paramref name="what"/>.
    /// </summary>
    public static T Bounded<T>(string what, string folder, Func<T> read)
    {
        var task = Task.Run(read);
        if (!task.Wait(Patience))
        {
            Unblock(folder);
            Assert.Fail($"{what}: the read did not finish within {Patience.TotalSeconds} s");
        }

        return task.GetAwaiter().GetResult();
    }

    public static void Bounded(string what, string folder, Action read) => Bounded(what, folder, () =>
    {
        read();
        return true;
    });

    /// <summary>
    /// The reliability suite's table for one reader: each odd kind of file, every cut of a good file up to 64
    /// bytes and <paramref name="damagedCount"/> damaged copies of it, each in a fresh folder. <paramref name="prepare"/>
    /// writes whatever else the case needs (a good backup) and returns the path the reader reads, not yet made;
    /// <paramref name="read"/> runs under the time bound and must not throw; <paramref name="check"/> judges
    /// what it gave and the lines it logged. Returns how many cases ran.
    /// </summary>
    public static int Sweep<T>(
        string reader,
        Func<string, string> prepare,
        byte[] good,
        Func<string, T> read,
        Action<string, T, IReadOnlyList<LogEntry>> check,
        long largeBytes = 64L * 1024 * 1024,
        int damagedCount = 40)
    {
        var cases = new List<(string Name, Func<string, bool> Make)>();
        foreach (var kind in Kinds)
        {
            cases.Add((kind, path => Make(kind, path, largeBytes)));
        }

        foreach (var cut in Cuts(good))
        {
            cases.Add(($"cut to {cut.Length} bytes", path => Write(path, cut)));
        }

        var index = 0;
        foreach (var damaged in Damaged(good, damagedCount, seed: good.Length))
        {
            cases.Add(($"damaged copy {++index}", path => Write(path, damaged)));
        }

        // A runtime of its own (on a data folder that is never made) keeps other tests' lines out of the cases'.
        var sink = new MemoryLogSink();
        var log = new EngineLog(sink);
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = Path.Combine(Path.GetTempPath(), "cookie-carver-reader-" + Guid.NewGuid().ToString("N")) }, log: log);
        var ran = 0;
        foreach (var (name, make) in cases)
        {
            var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-reader-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var path = prepare(folder);
                if (!make(path))
                {
                    continue;
                }

                sink.Clear();
                var result = Bounded($"{reader}, {name}", folder, () => read(folder));
                check(name, result, sink.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray());
                ran++;
            }
            finally
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        return ran;
    }

    /// <summary>One clear line: exactly one line at warning level or above, naming <paramref name="fileName"/>, and no stack trace.</summary>
    public static void OneClearLine(string what, IReadOnlyList<LogEntry> lines, string fileName)
    {
        Assert.True(lines.Count == 1, $"{what}: {lines.Count} lines instead of one: {string.Join(" | ", lines.Select(l => l.Message))}");
        Assert.Contains(fileName, lines[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", lines[0].Message, StringComparison.Ordinal);
    }

    private static bool Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return true;
    }

    /// <summary>Makes a named pipe; false where the system has none.</summary>
    public static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    /// <summary>Makes a symbolic link; false where the system cannot, or the target is missing when it must exist.</summary>
    public static bool Link(string path, string target, bool mustExist = true)
    {
        if (OperatingSystem.IsWindows() || (mustExist && !Path.Exists(target)))
        {
            return false;
        }

        File.CreateSymbolicLink(path, target);
        return true;
    }

    /// <summary>Opens every pipe under the folder for writing and closes it again, so a reader stuck on one sees its end.</summary>
    public static void Unblock(string folder)
    {
        foreach (var candidate in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            try
            {
                var writing = Task.Run(() =>
                {
                    using var writer = new FileStream(candidate, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                });
                writing.Wait(TimeSpan.FromSeconds(2));
            }
            catch (AggregateException)
            {
            }
        }
    }
}
