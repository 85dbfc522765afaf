using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Tests.Content;

/// <summary>The level file that ships with the game, read and built into cookie templates once for the tests that share it.</summary>
public sealed class ShippedLevels
{
    public ShippedLevels()
    {
        _ = new EngineRuntime();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            File = LevelFile.FromText(System.IO.File.ReadAllText(Path), LevelFile.FileName);
            Config = LevelCatalogue.Build(null, File);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Errors = sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
    }

    // The files the build copies next to the test program.
    public static string Path { get; } = System.IO.Path.Combine(AppContext.BaseDirectory, "assets", LevelFile.FileName);

    public LevelFile File { get; }

    public LevelConfig Config { get; }

    public string[] Errors { get; }
}
