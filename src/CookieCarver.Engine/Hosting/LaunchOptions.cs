using System.Globalization;

namespace CookieCarver.Engine.Hosting;

/// <summary>The command line, parsed. Unknown or malformed options are reported, never guessed.</summary>
public sealed class LaunchOptions
{
    public const float DefaultFixedStep = 1f / 60f;

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; none runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame for a fixed clock; none measures real time.</summary>
    public float? FixedStep { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Two-letter language code that overrides the system language ("EN", "RU").</summary>
    public string? Language { get; init; }

    public bool Development { get; init; }

    public bool Autoplay { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int? Seed { get; init; }

    public bool ShowHelp { get; init; }

    public const string Usage =
        """
        Usage: CookieCarver [options]
          --headless          run without a window (no display needed)
          --frames N          stop after N frames
          --fixed-step [S]    advance the clock by S seconds a frame (default 1/60) instead of measuring it
          --data-dir DIR      keep the player's files in DIR (also: COOKIE_CARVER_DATA)
          --lang CODE         play in this language (EN or RU) instead of the system's
          --dev               development build: honours the developer switches
          --autoplay          a built-in player carves the levels
          --screenshot FILE   write a PNG of the last frame before exiting (window only)
          --width W --height H  window size in pixels (default 540 x 960)
          --seed N            seed the game's random source
          --help              show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = string.Empty;
        bool headless = false, dev = false, autoplay = false, help = false;
        int? frames = null, seed = null;
        float? step = null;
        string? dataDir = null, lang = null, screenshot = null;
        int width = 540, height = 960;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--frames":
                    if (!TryPositiveInt(Next(), out var n))
                    {
                        error = "--frames needs a positive whole number.";
                        return false;
                    }

                    frames = n;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    {
                        error = "--seed needs a whole number.";
                        return false;
                    }

                    seed = s;
                    break;
                case "--fixed-step":
                    step = DefaultFixedStep;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || value <= 0 || value > 1)
                        {
                            error = "--fixed-step takes seconds between 0 and 1, for example 0.016667.";
                            return false;
                        }

                        step = value;
                    }

                    break;
                case "--data-dir":
                    dataDir = Next();
                    if (string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir needs a folder.";
                        return false;
                    }

                    break;
                case "--lang":
                    lang = Next()?.Trim().ToUpperInvariant();
                    if (lang is not ("EN" or "RU"))
                    {
                        error = "--lang takes EN or RU.";
                        return false;
                    }

                    break;
                case "--screenshot":
                    screenshot = Next();
                    if (string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot needs a file name.";
                        return false;
                    }

                    break;
                case "--width":
                    if (!TryPositiveInt(Next(), out width) || width < 200)
                    {
                        error = "--width needs a whole number of pixels, at least 200.";
                        return false;
                    }

                    break;
                case "--height":
                    if (!TryPositiveInt(Next(), out height) || height < 200)
                    {
                        error = "--height needs a whole number of pixels, at least 200.";
                        return false;
                    }

                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }

        options = new LaunchOptions
        {
            Headless = headless,
            Frames = frames,
            FixedStep = step,
            DataDir = dataDir,
            Language = lang,
            Development = dev,
            Autoplay = autoplay,
            ScreenshotPath = screenshot,
            Width = width,
            Height = height,
            Seed = seed,
            ShowHelp = help,
        };
        return true;
    }

    /// <summary>The application facts these options imply.</summary>
    public ApplicationInfo ToApplicationInfo() => new()
    {
        IsDevelopmentBuild = Development,
        DataFolder = DataDir is null ? ApplicationInfo.DefaultDataFolder() : Path.GetFullPath(DataDir),
        SystemLanguage = Language is null ? ApplicationInfo.LanguageName(CultureInfo.CurrentUICulture) : ApplicationInfo.LanguageFromCode(Language),
    };

    private static bool TryPositiveInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
