namespace CookieCarver.Engine.Logging;

/// <summary>
/// One log: the sinks that receive its lines and the one switch that turns them all off. Every runtime has
/// its own (<see cref="EngineRuntime.Log"/>), and the process has one for the lines no runtime says
/// (<see cref="Log.Process"/>); code writes through <see cref="Log"/>, which picks the flow's.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks;

    // Work on a pool thread (the analytics readiness check) may log while a frame does.
    private readonly Lock _gate = new();

    public EngineLog(params ILogSink[] sinks) => _sinks = new List<ILogSink>(sinks);

    /// <summary>A log that writes to the console, as a runtime's does unless its host hands it another.</summary>
    public static EngineLog ToConsole() => new(new ConsoleLogSink());

    /// <summary>When false, nothing reaches any sink.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            if (!_sinks.Contains(sink))
            {
                _sinks.Add(sink);
            }
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    /// <summary>Drops the console sink; tests and benchmarks keep their output quiet with it.</summary>
    public void RemoveConsole()
    {
        lock (_gate)
        {
            _sinks.RemoveAll(s => s is ConsoleLogSink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        lock (_gate)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(level, message);
            }
        }
    }
}
