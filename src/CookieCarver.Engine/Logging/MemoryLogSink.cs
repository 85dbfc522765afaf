/*
 * Collects log lines in one list that is locked for every access, so one thread can write while
 * another reads or clears.
 */
namespace CookieCarver.Engine.Logging;

/// <summary>Keeps the lines in memory so tests can read what the game said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy made under the lock: callers can walk it while lines arrive, but it won't
                // show later ones.
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public bool Contains(string fragment) => Count(fragment) > 0;

    public int Count(string fragment)
    {
        lock (_entries)
        {
            // Case matters, and a line holding the fragment twice counts once.
            return _entries.FindAll(e => e.Message.Contains(fragment, StringComparison.Ordinal)).Count;
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
