using System.Diagnostics;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Tests.Storage;

/// <summary>
/// A fresh data folder with the log captured; removed with everything in it afterwards. A runtime of its own
/// (on a data folder of its own that is never made) is current while the test runs, so the lines are this
/// test's alone.
/// </summary>
internal sealed class StorageFolder : IDisposable
{
    public StorageFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cookie-carver-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log = new EngineLog(Logs);
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = File("runtime") }, log: Log);
    }

    public string Path { get; }

    /// <summary>The test's log: its runtime's, and one to hand any other runtime the test makes.</summary>
    public EngineLog Log { get; }

    public EngineRuntime Runtime { get; }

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
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
