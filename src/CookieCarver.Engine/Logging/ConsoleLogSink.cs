namespace CookieCarver.Engine.Logging;

/// <summary>Writes lines to standard error, so standard output stays free for the program's own results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var tag = level.Tag();
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
