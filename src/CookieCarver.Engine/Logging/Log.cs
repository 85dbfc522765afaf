namespace CookieCarver.Engine.Logging;

/// <summary>
/// The engine's log. One switch turns all output off; sinks receive what passes.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };

    // The analytics readiness check may log from a pool thread.
    private static readonly Lock Gate = new();

    /// <summary>When false, nothing reaches any sink.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (!Sinks.Contains(sink))
            {
                Sinks.Add(sink);
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    /// <summary>Drops the console sink; tests and benchmarks keep their output quiet with it.</summary>
    public static void RemoveConsole()
    {
        lock (Gate)
        {
            Sinks.RemoveAll(s => s is ConsoleLogSink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        lock (Gate)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }
}
