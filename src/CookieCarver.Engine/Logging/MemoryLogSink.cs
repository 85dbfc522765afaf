namespace CookieCarver.Engine.Logging;

/// <summary>Keeps the lines in memory so tests can read what the game said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public bool Contains(string fragment) => _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => _entries.FindAll(e => e.Message.Contains(fragment, StringComparison.Ordinal)).Count;

    public void Clear() => _entries.Clear();
}

public readonly record struct LogEntry(LogLevel Level, string Message);
