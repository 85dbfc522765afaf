/*
 * Turns logging on and attaches a memory sink for as long as a test needs it, then detaches the
 * sink and restores the enabled flag found at construction.
 */
using CookieCarver.Engine.Logging;

namespace CookieCarver.Game.Tests.Localization;

/// <summary>Collects the log's lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _wasEnabled = Log.Enabled;

    public LogCapture()
    {
        Log.Enabled = true;
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public int Errors => Sink.Entries.Count(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Log.Enabled = _wasEnabled;
    }
}
