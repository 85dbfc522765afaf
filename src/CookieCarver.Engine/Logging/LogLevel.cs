namespace CookieCarver.Engine.Logging;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public static class LogLevelTags
{
    /// <summary>The short tag a log line carries for its level: "info", "warn" or "error".</summary>
    public static string Tag(this LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
