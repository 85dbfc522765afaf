using System.Diagnostics;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Tests.Storage;

/// <summary>A fresh data folder with the log captured; removed with everything in it afterwards.</summary>
internal sealed class StorageFolder : IDisposable
{
    private readonly bool _logWasEnabled = Log.Enabled;

    public StorageFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cookie-carver-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.Enabled = true;
        Log.AddSink(Logs);
    }

    public string Path { get; }

    public MemoryLogSink Logs { get; } = new();

    public IEnumerable<LogEntry> Errors => Logs.Entries.Where(e => e.Level == LogLevel.Error);

    public string File(string name) => System.IO.Path.Combine(Path, name);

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

    /// <summary>Makes a symbolic link to a device; false where there is none.</summary>
    public static bool Link(string path, string target)
    {
        if (OperatingSystem.IsWindows() || !System.IO.File.Exists(target))
        {
            return false;
        }

        System.IO.File.CreateSymbolicLink(path, target);
        return true;
    }

    /// <summary>Opens every file of the folder for writing and closes it, so a reader stuck on a pipe sees its end.</summary>
    public void UnblockPipes()
    {
        foreach (var candidate in Directory.GetFiles(Path))
        {
            try
            {
                using var writer = new FileStream(candidate, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        Log.Enabled = _logWasEnabled;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
