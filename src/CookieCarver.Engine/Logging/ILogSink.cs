namespace CookieCarver.Engine.Logging;

/// <summary>Receives every line the log lets through.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
