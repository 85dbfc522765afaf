using System.Globalization;
using System.Text;

namespace CookieCarver.Engine.Logging;

/// <summary>
/// The whole log of a run in one file, every level, with the time of each line: what a player attaches to a
/// report of a fault. Each start moves the last few runs' files aside (name.1 the newest, up to
/// <see cref="KeptRuns"/>), and a run writes at most <see cref="MostBytes"/>, so the folder never grows
/// without end. A file that cannot be written costs the log file, never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int KeptRuns = 3;
    public const long MostBytes = 8L * 1024 * 1024;

    private readonly StreamWriter? _writer;
    private long _written;
    private bool _full;

    private FileLogSink(string path, StreamWriter? writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file the log is written to.</summary>
    public string Path { get; }

    /// <summary>Whether the file could be opened; without it lines go nowhere.</summary>
    public bool IsOpen => _writer is not null;

    /// <summary>Opens a fresh log file named <paramref name="fileName"/> in <paramref name="folder"/>, moving the older runs' aside.</summary>
    public static FileLogSink Open(string folder, string fileName)
    {
        var path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new FileLogSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileLogSink(path, null);
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null || _full)
        {
            return;
        }

        var tag = level.Tag();
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
        try
        {
            _written += Encoding.UTF8.GetByteCount(line) + 1;
            if (_written > MostBytes)
            {
                _full = true;
                _writer.WriteLine("The log is full for this run; later lines are left out.");
                return;
            }

            _writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _full = true;
        }
    }

    public void Dispose() => _writer?.Dispose();

    /// <summary>name.2 becomes name.3, name.1 name.2, name name.1; the oldest kept is overwritten.</summary>
    private static void Rotate(string path)
    {
        for (var i = KeptRuns - 1; i >= 0; i--)
        {
            var from = i == 0 ? path : $"{path}.{i}";
            if (!File.Exists(from))
            {
                continue;
            }

            try
            {
                File.Move(from, $"{path}.{i + 1}", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run has it open on a system that keeps open files in place: append to it instead.
            }
        }
    }
}
