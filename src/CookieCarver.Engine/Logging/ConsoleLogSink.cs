namespace CookieCarver.Engine.Logging;

/// <summary>Writes lines to standard error, so standard output stays free for the program's own results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Warning => "warn",
            LogLevel.Error => "error",
            _ => "info",
        };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
