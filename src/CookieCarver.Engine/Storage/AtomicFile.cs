using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content:
/// a temporary file in the same folder, flushed to disk, then moved over the target. Reads the files
/// written so only when they are plain files of a sane size, so a pipe or a device in their place
/// never blocks or floods the game.
/// </summary>
public static class AtomicFile
{
    /// <summary>The most any of the game's own files is read up to; the largest holds a few kilobytes.</summary>
    public const int DefaultReadLimit = 1024 * 1024;

    private const string TemporaryExtension = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/>.</summary>
    /// <param name="backupPath">When given, the previous file is kept there.</param>
    public static void WriteAllText(string path, string contents, string? backupPath = null)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(contents);
        WriteAllBytes(path, bytes, backupPath);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(path))
            {
                File.Copy(path, backupPath, overwrite: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Gives the file at <paramref name="existing"/> the second name <paramref name="name"/> as well, replacing
    /// the file of that name in one step, so that <paramref name="name"/> holds its old file or the new one at
    /// every moment (a hard link made under the temporary name <paramref name="temp"/>, by default
    /// <see cref="TemporaryPathFor"/> of <paramref name="name"/>, then moved over it). False, with nothing
    /// changed, where the system or the file system has no hard links.
    /// </summary>
    public static bool TryLinkOver(string existing, string name, string? temp = null)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        temp ??= TemporaryPathFor(name);
        TryDelete(temp);
        if (HardLink(existing, temp) != 0)
        {
            return false;
        }

        try
        {
            File.Move(temp, name, overwrite: true);
            return true;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "libc takes its paths as UTF-8, and they are marshalled so.")]
    private static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> goes through: hidden, next to it, and named
    /// after this process, so two runs never share one and a run that died can be told by its id.
    /// </summary>
    public static string TemporaryPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(
            Path.GetDirectoryName(full) ?? ".",
            "." + Path.GetFileName(full) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporaryExtension);
    }

    /// <summary>
    /// Reads a whole file when it is a regular file of 1 to <paramref name="maxBytes"/> bytes. Anything else
    /// (missing, a folder, empty, a pipe or a device, which report no size, or too large) gives false and
    /// says why; nothing is opened that could block.
    /// </summary>
    public static bool TryReadAllBytes(
        string path,
        int maxBytes,
        [NotNullWhen(true)] out byte[]? bytes,
        [NotNullWhen(false)] out string? error)
    {
        bytes = null;
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                info = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? info;
            }

            if (Directory.Exists(info.FullName))
            {
                error = "it is a folder, not a file";
                return false;
            }

            if (!info.Exists || info is not FileInfo file)
            {
                error = "it does not exist";
                return false;
            }

            // Pipes, sockets and devices have no size; neither has an empty file, which no save leaves.
            var length = file.Length;
            if (length <= 0)
            {
                error = "it is empty or not a regular file";
                return false;
            }

            if (length > maxBytes)
            {
                error = $"it is {length} bytes long, more than the {maxBytes} such a file can hold";
                return false;
            }

            // The size was judged by name; what was opened is judged again, and never read past that size.
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek || stream.Length <= 0)
            {
                error = "it is empty or not a regular file";
                return false;
            }

            length = Math.Min(length, stream.Length);
            var buffer = new byte[(int)length];
            var read = 0;
            while (read < buffer.Length)
            {
                var got = stream.Read(buffer, read, buffer.Length - read);
                if (got == 0)
                {
                    break;
                }

                read += got;
            }

            bytes = read == buffer.Length ? buffer : buffer[..read];
            error = null;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "it cannot be read (" + exception.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, creating it when it is missing. A folder, a pipe, a
    /// socket or a device there (or at the end of a link) is refused with an <see cref="IOException"/> that
    /// says so; nothing that could block is waited on.
    /// </summary>
    /// <exception cref="IOException">It is not a regular file, or cannot be opened.</exception>
    public static FileStream OpenToAppend(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a file");
        }

        // Read and write together: opening a pipe so never waits for the other end, and a pipe cannot seek.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
        try
        {
            if (!stream.CanSeek)
            {
                throw new IOException("it is a pipe or a socket, not a file");
            }

            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> at the end of a stream from <see cref="OpenToAppend"/>. A device, whose
    /// size never grows, is refused with an <see cref="IOException"/> (what was written there is gone).
    /// </summary>
    public static void Append(FileStream stream, ReadOnlySpan<byte> bytes)
    {
        stream.Write(bytes);
        stream.Flush();
        if (stream.Length < stream.Position)
        {
            throw new IOException("it is a device, not a file");
        }
    }

    /// <summary>
    /// True for a regular file of no bytes, not reached by a link; false for a pipe, a device and anything
    /// else, which report no size either. Never blocks.
    /// </summary>
    public static bool IsEmptyFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null || info.Length != 0)
            {
                return false;
            }

            // Opened for reading and writing, a pipe never waits for its other end, and it cannot seek.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            return stream.CanSeek;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>As <see cref="TryReadAllBytes"/>, decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public static bool TryReadAllText(
        string path,
        int maxBytes,
        [NotNullWhen(true)] out string? text,
        [NotNullWhen(false)] out string? error)
    {
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out error))
        {
            text = null;
            return false;
        }

        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        text = Encoding.UTF8.GetString(span);
        return true;
    }

    /// <summary>What a damaged file kept aside is called: its name, this, and when it was set aside.</summary>
    public const string KeptAsideSuffix = ".corrupt-";

    /// <summary>
    /// Moves (or copies) a damaged file next to itself under a stamped name
    /// (<c>name.corrupt-yyyyMMdd-HHmmss</c>, with a counter when that is taken), so it is never overwritten
    /// and a player or a developer can still look at it. Returns the new path, or none with the reason.
    /// </summary>
    public static string? TryKeepAside(string path, DateTime when, bool move, out string? error)
    {
        var stem = path + KeptAsideSuffix + when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var attempt = 1; Path.Exists(target); attempt++)
        {
            target = stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (move)
            {
                File.Move(path, target, overwrite: false);
            }
            else
            {
                File.Copy(path, target, overwrite: false);
            }

            error = null;
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            error = exception.Message;
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files that runs which are gone left in <paramref name="folder"/> when they were
    /// stopped in the middle of a write. Only this class's own names are touched, and never those of a
    /// process that is still running. Returns how many were removed (one log line says so).
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            foreach (var path in Directory.EnumerateFiles(folder, ".*" + TemporaryExtension))
            {
                if (WriterOf(Path.GetFileName(path)) is not { } writer || writer == Environment.ProcessId || IsRunning(writer))
                {
                    continue;
                }

                if (TryDelete(path))
                {
                    removed++;
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for temporary files left in '{folder}': {exception.Message}");
        }

        if (removed > 0)
        {
            Log.Info($"Removed {removed} temporary file(s) that stopped runs left in '{folder}'.");
        }

        return removed;
    }

    // The process id in ".<name>.<id>.tmp", or none when the name is not one of ours.
    private static int? WriterOf(string fileName)
    {
        if (fileName.Length < 2 || fileName[0] != '.' || !fileName.EndsWith(TemporaryExtension, StringComparison.Ordinal))
        {
            return null;
        }

        var stem = fileName[..^TemporaryExtension.Length];
        var dot = stem.LastIndexOf('.');
        if (dot <= 1)
        {
            return null;
        }

        var id = stem[(dot + 1)..];
        return id.Length > 0 && id.All(char.IsAsciiDigit) && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Someone else's process: it is running.
            return true;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
