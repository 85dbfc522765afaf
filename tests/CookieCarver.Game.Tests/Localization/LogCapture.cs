using CookieCarver.Engine;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Game.Tests.Localization;

/// <summary>
/// Collects the lines of the test's log while it lives: the log of the runtime current in the test, or, in a
/// test without one, of a quiet runtime of its own made for it, so no other test's lines come in. A runtime
/// the test makes afterwards is handed <see cref="Log"/>.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly EngineLog? _joined;
    private readonly bool _wasEnabled;

    public LogCapture()
    {
        Log = new EngineLog(Sink);
        if (EngineRuntime.Current is { } runtime)
        {
            _joined = runtime.Log;
            _wasEnabled = _joined.Enabled;
            _joined.Enabled = true;
            _joined.AddSink(Sink);
        }
        else
        {
            // Its data folder is never made: a runtime made only for its log leaves nothing on disk.
            _ = new EngineRuntime(new ApplicationInfo { DataFolder = Path.Combine(Path.GetTempPath(), "cookie-carver-log-" + Guid.NewGuid().ToString("N")) }, log: Log);
        }
    }

    public MemoryLogSink Sink { get; } = new();

    /// <summary>A log that writes to <see cref="Sink"/> alone, for a runtime the test makes.</summary>
    public EngineLog Log { get; }

    public int Errors => Sink.Entries.Count(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        if (_joined is not null)
        {
            _joined.RemoveSink(Sink);
            _joined.Enabled = _wasEnabled;
        }
    }
}
