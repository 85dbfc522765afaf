using System.Globalization;

namespace CookieCarver.Engine.Hosting;

/// <summary>How the engine is hosted for a run: with a window or without, on which clock, at what size, with which data folder.</summary>
public sealed record HostOptions
{
    public const float DefaultFixedStep = 1f / 60f;

    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    /// <summary>The smallest window side the layout still fits in.</summary>
    public const int MinWindowSide = 200;

    /// <summary>No display is larger than this; the window is capped to the real one when it opens.</summary>
    public const int MaxWindowSide = 16384;

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; none runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame for a fixed clock; none measures real time.</summary>
    public float? FixedStep { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Two-letter language code that overrides the system language ("EN", "RU").</summary>
    public string? Language { get; init; }

    public bool Development { get; init; }

    /// <summary>A PNG of the last frame is written here before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether the size was asked for: then the window opens at that size, not where it was left.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>The application facts these options imply.</summary>
    public ApplicationInfo ToApplicationInfo() => new()
    {
        IsDevelopmentBuild = Development,
        DataFolder = DataDir is null ? ApplicationInfo.DefaultDataFolder() : Path.GetFullPath(DataDir),
        SystemLanguage = Language is null ? ApplicationInfo.LanguageName(CultureInfo.CurrentUICulture) : ApplicationInfo.LanguageFromCode(Language),
    };
}
