namespace CookieCarver.Engine.Logging;

/// <summary>
/// The engine's log as code writes to it: the current runtime's (<see cref="EngineRuntime.Log"/>), or the
/// process's own where no runtime is current (the program before it makes one, a thread a native library
/// calls back on).
/// </summary>
public static class Log
{
    /// <summary>The process's log, the console at first: what is said where no runtime is current.</summary>
    public static EngineLog Process { get; } = EngineLog.ToConsole();

    /// <summary>The log of this flow of work: its runtime's, else the process's.</summary>
    public static EngineLog Current => EngineRuntime.Current?.Log ?? Process;

    /// <summary>When false, nothing reaches any sink of <see cref="Current"/>.</summary>
    public static bool Enabled
    {
        get => Current.Enabled;
        set => Current.Enabled = value;
    }

    public static void AddSink(ILogSink sink) => Current.AddSink(sink);

    public static void RemoveSink(ILogSink sink) => Current.RemoveSink(sink);

    /// <summary>Drops the console sink of <see cref="Current"/>; tests and benchmarks keep their output quiet with it.</summary>
    public static void RemoveConsole() => Current.RemoveConsole();

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) => Current.Exception(exception, context);

    public static void Write(LogLevel level, string message) => Current.Write(level, message);
}
