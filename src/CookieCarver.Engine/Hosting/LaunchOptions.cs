using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CookieCarver.Engine.Hosting;

/// <summary>The command line, parsed. Unknown or malformed options are reported, never guessed.</summary>
public sealed class LaunchOptions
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

    public bool Autoplay { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether --width or --height was given: then the window opens at that size, not where it was left.</summary>
    public bool WindowSizeGiven { get; init; }

    public int? Seed { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>A picture or outline to play as the next level's cookie.</summary>
    public string? CookieFile { get; init; }

    /// <summary>A picture or outline whose cookie is only shown (with --screenshot), not played.</summary>
    public string? PreviewFile { get; init; }

    /// <summary>Print the play report of the recorded level events instead of playing.</summary>
    public bool Report { get; init; }

    /// <summary>With --report: write the report as one HTML page to this file.</summary>
    public string? ReportHtml { get; init; }

    /// <summary>Deliver the daily reminders that are due and exit, with no window.</summary>
    public bool DeliverReminders { get; init; }

    /// <summary>Record no level events this run.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>How the simulated advert network answers ("no-fill", "refuse", "skip", "fail"); none answers normally.</summary>
    public string? AdsBehaviour { get; init; }

    /// <summary>How the simulated store answers ("decline", "fail-start"); none answers normally.</summary>
    public string? StoreBehaviour { get; init; }

    public static readonly string[] AdsBehaviours = ["no-fill", "refuse", "skip", "fail"];

    public static readonly string[] StoreBehaviours = ["decline", "fail-start"];

    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage => CommandLine.Instance.HelpText;

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        var parsed = CommandLine.Instance.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            options = new LaunchOptions();
            error = string.Join(Environment.NewLine, parsed.Errors.Select(Describe).Distinct());
            return false;
        }

        options = CommandLine.Instance.Read(parsed);
        error = string.Empty;
        return true;
    }

    /// <summary>An error's text, with the option it concerns named where the library's own words leave it out.</summary>
    private static string Describe(ParseError error)
    {
        for (var symbol = error.SymbolResult; symbol is not null; symbol = symbol.Parent)
        {
            if (symbol is OptionResult option)
            {
                var name = option.Option.Name;
                return error.Message.Contains(name, StringComparison.Ordinal) ? error.Message : $"{name}: {error.Message}";
            }
        }

        return error.Message;
    }

    /// <summary>The application facts these options imply.</summary>
    public ApplicationInfo ToApplicationInfo() => new()
    {
        IsDevelopmentBuild = Development,
        DataFolder = DataDir is null ? ApplicationInfo.DefaultDataFolder() : Path.GetFullPath(DataDir),
        SystemLanguage = Language is null ? ApplicationInfo.LanguageName(CultureInfo.CurrentUICulture) : ApplicationInfo.LanguageFromCode(Language),
    };

    /// <summary>The options the game takes, declared once; parsing, validation and help all come from here.</summary>
    private sealed class CommandLine
    {
        public static readonly CommandLine Instance = new();

        public readonly RootCommand Root = new("Cookie Carver: carve the shape out of a brittle cookie.");

        private string? _helpText;

        private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window (no display needed)." };
        private readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        private readonly Option<float?> _fixedStep = new("--fixed-step")
        {
            Description = "Advance the clock by S seconds a frame (default 1/60) instead of measuring it.",
            HelpName = "S",
            Arity = ArgumentArity.ZeroOrOne,
        };

        private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Keep the player's files in DIR (also: COOKIE_CARVER_DATA).", HelpName = "DIR" };
        private readonly Option<string?> _lang = new("--lang") { Description = "Play in this language (EN or RU) instead of the system's.", HelpName = "EN|RU" };
        private readonly Option<bool> _dev = new("--dev") { Description = "Development build: honours the developer switches." };
        private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A built-in player carves the levels." };
        private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before exiting (window only).", HelpName = "FILE" };
        private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", HelpName = "W", DefaultValueFactory = _ => DefaultWidth };
        private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", HelpName = "H", DefaultValueFactory = _ => DefaultHeight };
        private readonly Option<int?> _seed = new("--seed") { Description = "Seed the game's random source.", HelpName = "N" };
        private readonly Option<bool> _version = new("--version") { Description = "Print the product and version, then exit." };
        private readonly Option<string?> _cookie = new("--cookie") { Description = "Play a picture (PNG, JPEG) or outline (SVG) as the next level's cookie.", HelpName = "FILE" };
        private readonly Option<string?> _preview = new("--preview") { Description = "Show the cookie a picture or outline would make (with --screenshot).", HelpName = "FILE" };
        private readonly Option<bool> _report = new("--report") { Description = "Print the play report of the recorded level events, then exit." };
        private readonly Option<string?> _html = new("--html") { Description = "With --report: write the report as an HTML page to FILE.", HelpName = "FILE" };
        private readonly Option<bool> _deliver = new("--deliver-reminders") { Description = "Deliver the daily reminders that are due, then exit (no window)." };
        private readonly Option<bool> _noAnalytics = new("--no-analytics") { Description = "Record no level events." };
        private readonly Option<string?> _ads = new("--ads") { Description = "Make the simulated advert network answer this way.", HelpName = string.Join('|', AdsBehaviours) };
        private readonly Option<string?> _store = new("--store") { Description = "Make the simulated store answer this way.", HelpName = string.Join('|', StoreBehaviours) };

        private CommandLine()
        {
            _fixedStep.CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return DefaultFixedStep;
                }

                var text = result.Tokens[0].Value;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value <= 0 || value > 1)
                {
                    result.AddError("--fixed-step takes seconds between 0 and 1, for example 0.016667.");
                    return null;
                }

                return value;
            };
            _frames.CustomParser = result => (int?)ParseWhole(result, 1, int.MaxValue, "--frames needs a positive whole number.");
            _width.CustomParser = result => ParseWhole(result, MinWindowSide, MaxWindowSide, $"--width needs a whole number of pixels from {MinWindowSide} to {MaxWindowSide}.");
            _height.CustomParser = result => ParseWhole(result, MinWindowSide, MaxWindowSide, $"--height needs a whole number of pixels from {MinWindowSide} to {MaxWindowSide}.");
            _lang.Validators.Add(result =>
            {
                if (result.GetValueOrDefault<string?>()?.Trim().ToUpperInvariant() is not ("EN" or "RU"))
                {
                    result.AddError("--lang takes EN or RU.");
                }
            });
            foreach (var (option, what) in new[] { (_dataDir, "a folder"), (_screenshot, "a file name"), (_cookie, "a file"), (_preview, "a file"), (_html, "a file name") })
            {
                option.Validators.Add(result =>
                {
                    if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                    {
                        result.AddError($"{option.Name} needs {what}.");
                    }
                });
            }

            _ads.AcceptOnlyFromAmong(AdsBehaviours);
            _store.AcceptOnlyFromAmong(StoreBehaviours);

            // The game prints its own version line; the library's would print the number alone.
            for (var i = Root.Options.Count - 1; i >= 0; i--)
            {
                if (Root.Options[i] is VersionOption)
                {
                    Root.Options.RemoveAt(i);
                }
            }

            foreach (var option in new Option[]
                     {
                         _headless, _frames, _fixedStep, _dataDir, _lang, _dev, _autoplay, _screenshot, _width, _height, _seed,
                         _cookie, _preview, _report, _html, _deliver, _noAnalytics, _ads, _store, _version,
                     })
            {
                Root.Options.Add(option);
            }

            Root.Validators.Add(result =>
            {
                if (result.GetResult(_html) is not null && result.GetResult(_report) is null)
                {
                    result.AddError("--html goes with --report.");
                }

                if (result.GetResult(_cookie) is not null && result.GetResult(_preview) is not null)
                {
                    result.AddError("--cookie and --preview cannot be used together.");
                }
            });
        }

        /// <summary>Rendered when first asked for: laying out the help costs more than parsing a command line.</summary>
        public string HelpText => _helpText ??= RenderHelp();

        public LaunchOptions Read(ParseResult parsed) => new()
        {
            Headless = parsed.GetValue(_headless),
            Frames = parsed.GetValue(_frames),
            FixedStep = parsed.GetResult(_fixedStep) is null ? null : parsed.GetValue(_fixedStep),
            DataDir = parsed.GetValue(_dataDir),
            Language = parsed.GetValue(_lang)?.Trim().ToUpperInvariant(),
            Development = parsed.GetValue(_dev),
            Autoplay = parsed.GetValue(_autoplay),
            ScreenshotPath = parsed.GetValue(_screenshot),
            Width = parsed.GetValue(_width),
            Height = parsed.GetValue(_height),
            WindowSizeGiven = parsed.GetResult(_width) is { Implicit: false } || parsed.GetResult(_height) is { Implicit: false },
            Seed = parsed.GetValue(_seed),
            ShowHelp = parsed.Action is HelpAction,
            ShowVersion = parsed.GetValue(_version),
            CookieFile = parsed.GetValue(_cookie),
            PreviewFile = parsed.GetValue(_preview),
            Report = parsed.GetValue(_report),
            ReportHtml = parsed.GetValue(_html),
            DeliverReminders = parsed.GetValue(_deliver),
            NoAnalytics = parsed.GetValue(_noAnalytics),
            AdsBehaviour = parsed.GetValue(_ads),
            StoreBehaviour = parsed.GetValue(_store),
        };

        /// <summary>A whole number within a range, or an error that says what is wanted (never a conversion crash).</summary>
        private static int ParseWhole(ArgumentResult result, int min, int max, string message)
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            {
                result.AddError(message);
                return min;
            }

            return value;
        }

        private string RenderHelp()
        {
            using var output = new StringWriter(CultureInfo.InvariantCulture);
            var parsed = Root.Parse(["--help"]);
            parsed.InvocationConfiguration.Output = output;
            parsed.Invoke(parsed.InvocationConfiguration);
            return output.ToString().Replace("Usage:\n  CookieCarver", "Usage: CookieCarver", StringComparison.Ordinal).TrimEnd();
        }
    }
}
