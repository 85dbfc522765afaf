/*
 * Turns the program's arguments into one options object for the host and the game, or into an
 * error text. TryParse builds a CommandLine, whose fields declare the options and whose
 * constructor attaches the parsers, the checks and the rules between options. The root command
 * then parses the arguments, and either Describe words the errors or Read copies the values into a
 * LaunchOptions. Values are looked up by option object, so a parse result must be read by the same
 * CommandLine that produced it. The help text is rendered from those same declarations.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using CookieCarver.Engine.Hosting;
using CookieCarver.Game;

namespace CookieCarver.Desktop;

/// <summary>
/// The command line, parsed: what it asks of the host and of the game, and which of the program's one-off
/// commands to run instead of playing. Unknown or malformed options are reported, never guessed.
/// </summary>
internal sealed class LaunchOptions
{
    /// <summary>
    /// Starts with defaults, so the bare object handed back after a failed parse still has a host
    /// part that can be read without a null check.
    /// </summary>
    public HostOptions Host { get; init; } = new();

    public GameOptions Game { get; init; } = new();

    /// <summary>
    /// Set when the library chooses its help action for the line, so its short help aliases count
    /// as well as --help. Parsing alone prints nothing; the text comes from Usage.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Comes from the option declared here, not from the library's version option, which the
    /// CommandLine constructor removes.
    /// </summary>
    public bool ShowVersion { get; init; }

    /// <summary>Every log line on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the play report of the recorded level events instead of playing.</summary>
    public bool Report { get; init; }

    /// <summary>With --report: write the report as one HTML page to this file.</summary>
    public string? ReportHtml { get; init; }

    /// <summary>Deliver the daily reminders that are due and exit, with no window.</summary>
    public bool DeliverReminders { get; init; }

    /// <summary>Options given that this run cannot honour, one sentence each; the run goes on without them.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage => new CommandLine().RenderHelp();

    /// <summary>
    /// On false, options holds plain defaults and error has one line per distinct problem; on true,
    /// error is empty. Neither is ever null. Warnings don't make it fail: they travel inside
    /// options.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        var commandLine = new CommandLine();
        var parsed = commandLine.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            options = new LaunchOptions();
            // Errors are worded before duplicates are dropped, so two equal library messages about
            // different options stay apart once each carries its option's name.
            error = string.Join(Environment.NewLine, parsed.Errors.Select(Describe).Distinct());
            return false;
        }

        options = commandLine.Read(parsed);
        error = string.Empty;
        return true;
    }

    /// <summary>An error's text, with the option it concerns named where the library's own words leave it out.</summary>
    private static string Describe(ParseError error)
    {
        // An error may sit on an option's argument rather than on the option, so the search climbs
        // through the parents. Errors added by the root's own rules meet no option on the way and
        // keep their text as it is.
        for (var symbol = error.SymbolResult; symbol is not null; symbol = symbol.Parent)
        {
            if (symbol is OptionResult option)
            {
                var name = option.Option.Name;
                // The checks below already name their option: "--level needs a level number from
                // 1." contains "--level" and passes unchanged. Only a message without the name
                // gets it put in front.
                return error.Message.Contains(name, StringComparison.Ordinal) ? error.Message : $"{name}: {error.Message}";
            }
        }

        return error.Message;
    }

    /// <summary>The options the game takes, declared once; parsing, validation and help all come from here.</summary>
    private sealed class CommandLine
    {
        /// <summary>
        /// A root command arrives with the library's own help and version options already in its
        /// list; the constructor keeps the first and takes out the second.
        /// </summary>
        public readonly RootCommand Root = new("Cookie Carver: carve the shape out of a brittle cookie.");

        private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window (no display needed)." };
        /// <summary>
        /// Nullable, so an option left out reads as null and can't be mistaken for a typed number.
        /// The other number options follow the same rule.
        /// </summary>
        private readonly Option<int?> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        /// <summary>
        /// The value is optional: bare --fixed-step is valid and gets the default step from the
        /// custom parser. That makes three cases to keep apart: absent, bare, and given with a
        /// number.
        /// </summary>
        private readonly Option<float?> _fixedStep = new("--fixed-step")
        {
            Description = "Advance the clock by S seconds a frame (default 1/60) instead of measuring it.",
            HelpName = "S",
            Arity = ArgumentArity.ZeroOrOne,
        };

        private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Keep the player's files in DIR (also: COOKIE_CARVER_DATA).", HelpName = "DIR" };
        private readonly Option<string?> _lang = new("--lang") { Description = "Play in this language (a code of Localization.xml: EN, RU, …) instead of the system's.", HelpName = "CODE" };
        private readonly Option<bool> _dev = new("--dev") { Description = "Development build: honours the developer switches (docs/architecture.md lists them)." };
        private readonly Option<int?> _level = new("--level") { Description = "Start at level N (from 1) for this run and leave the saved level alone.", HelpName = "N" };
        private readonly Option<bool> _autoplay = new("--autoplay") { Description = "A built-in player carves the levels." };
        private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Write a PNG of the last frame before exiting (window only).", HelpName = "FILE" };
        private readonly Option<int?> _width = new("--width")
        {
            Description = $"Window width in pixels (default: as the window was left, else {HostOptions.DefaultWidth} times the desktop's scale).",
            HelpName = "W",
        };

        private readonly Option<int?> _height = new("--height")
        {
            Description = $"Window height in pixels (default: as the window was left, else {HostOptions.DefaultHeight} times the desktop's scale).",
            HelpName = "H",
        };
        private readonly Option<int?> _seed = new("--seed") { Description = "Seed the game's random source.", HelpName = "N" };
        private readonly Option<bool> _verbose = new("--verbose") { Description = "Show every log line on the console too (they always go to the log file)." };
        private readonly Option<bool> _version = new("--version") { Description = "Print the product and version, then exit." };
        private readonly Option<string?> _cookie = new("--cookie") { Description = "Play a picture (PNG, JPEG, BMP, GIF, TGA) or outline (SVG) as the next level's cookie.", HelpName = "FILE" };
        private readonly Option<string?> _preview = new("--preview") { Description = "Show the cookie a picture or outline would make (with --screenshot).", HelpName = "FILE" };
        private readonly Option<bool> _board = new("--board") { Description = "Open the drawing board straight away." };
        private readonly Option<bool> _report = new("--report") { Description = "Print the play report of the recorded level events, then exit." };
        private readonly Option<string?> _html = new("--html") { Description = "With --report: write the report as an HTML page to FILE.", HelpName = "FILE" };
        private readonly Option<bool> _deliver = new("--deliver-reminders") { Description = "Deliver the daily reminders that are due, then exit (no window)." };
        private readonly Option<bool> _noAnalytics = new("--no-analytics") { Description = "Record no level events." };
        private readonly Option<string?> _ads = new("--ads") { Description = "Make the simulated advert network answer this way.", HelpName = string.Join('|', GameOptions.AdsBehaviours) };
        private readonly Option<string?> _store = new("--store") { Description = "Make the simulated store answer this way.", HelpName = string.Join('|', GameOptions.StoreBehaviours) };

        public CommandLine()
        {
            // Replaces the library's own conversion, so that the bare form gets a value and a bad
            // number gets a message that states the range.
            _fixedStep.CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return HostOptions.DefaultFixedStep;
                }

                var text = result.Tokens[0].Value;
                // Zero is refused and 1 is accepted. NaN parses as a float and slips past both
                // comparisons, so the finite check is what stops it. The invariant culture makes
                // 0.5 read the same under every system language.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value <= 0 || value > 1)
                {
                    result.AddError("--fixed-step takes seconds between 0 and 1, for example 0.016667.");
                    return null;
                }

                return value;
            };
            // The lower limit of 1 refuses --frames 0 and negative counts.
            _frames.CustomParser = result => (int?)ParseWhole(result, 1, int.MaxValue, "--frames needs a positive whole number.");
            _level.CustomParser = result => (int?)ParseWhole(result, 1, int.MaxValue, "--level needs a level number from 1.");
            // The limits are those of int itself, so only text that isn't a whole number, or one
            // too large for int, is refused; negative seeds pass.
            _seed.CustomParser = result => (int?)ParseWhole(result, int.MinValue, int.MaxValue, $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}.");
            _width.CustomParser = result => (int?)ParseWhole(result, HostOptions.MinWindowSide, HostOptions.MaxWindowSide, $"--width needs a whole number of pixels from {HostOptions.MinWindowSide} to {HostOptions.MaxWindowSide}.");
            _height.CustomParser = result => (int?)ParseWhole(result, HostOptions.MinWindowSide, HostOptions.MaxWindowSide, $"--height needs a whole number of pixels from {HostOptions.MinWindowSide} to {HostOptions.MaxWindowSide}.");
            // Checks the shape only: " ru " passes after trimming, "eng" and "e1" don't, and "XX"
            // passes whether or not such a language exists. Trimming here must match the trimming
            // in Read, or a code could pass the check and reach the host with its spaces.
            _lang.Validators.Add(result =>
            {
                if (result.GetValueOrDefault<string?>()?.Trim() is not { Length: 2 } code || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
                {
                    result.AddError("--lang takes a two-letter language code, such as EN or RU.");
                }
            });
            // The second item completes the sentence "needs ...". Each pass has its own option
            // variable, so every check names the option it was attached to.
            foreach (var (option, what) in new[] { (_dataDir, "a folder"), (_screenshot, "a file name"), (_cookie, "a file"), (_preview, "a file"), (_html, "a file name") })
            {
                option.Validators.Add(result =>
                {
                    // Catches a value that is present but blank, such as --data-dir "" from an
                    // empty shell variable, before it is used as a path.
                    if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                    {
                        result.AddError($"{option.Name} needs {what}.");
                    }
                });
            }

            // One line that names the choices; the library's own refusal lists them a line each.
            foreach (var (option, choices) in new[] { (_ads, GameOptions.AdsBehaviours), (_store, GameOptions.StoreBehaviours) })
            {
                option.Validators.Add(result =>
                {
                    // Case counts, so a choice typed in other capitals is refused. A null value
                    // isn't judged here.
                    if (result.GetValueOrDefault<string?>() is { } value && !choices.Contains(value, StringComparer.Ordinal))
                    {
                        result.AddError($"{option.Name} takes one of {string.Join(", ", choices)}, not '{value}'.");
                    }
                });
            }

            // The game prints its own version line; the library's would print the number alone.
            for (var i = Root.Options.Count - 1; i >= 0; i--)
            {
                // Matched by type, not by name, because the game's own option is called --version
                // too. Going backwards keeps the remaining indexes right after a removal.
                if (Root.Options[i] is VersionOption)
                {
                    Root.Options.RemoveAt(i);
                }
            }

            foreach (var option in new Option[]
                     {
                         _headless, _frames, _fixedStep, _dataDir, _lang, _dev, _level, _autoplay, _screenshot, _width, _height, _seed,
                         _cookie, _preview, _board, _report, _html, _deliver, _noAnalytics, _ads, _store, _verbose, _version,
                     })
            {
                // An option takes part in parsing and help only once it is added here. A new field
                // must join the list above, or the command line will treat its name as unknown.
                Root.Options.Add(option);
            }

            // Rules that involve two options live on the root, since a check on one option runs
            // only when that option is given. They don't stop at the first failure: --cookie,
            // --board and --preview together give two errors, while --cookie with --board is
            // allowed.
            Root.Validators.Add(result =>
            {
                // A null result means the option wasn't on the line, so this tests presence and
                // not value.
                if (result.GetResult(_html) is not null && result.GetResult(_report) is null)
                {
                    result.AddError("--html goes with --report.");
                }

                if (result.GetResult(_cookie) is not null && result.GetResult(_preview) is not null)
                {
                    result.AddError("--cookie and --preview cannot be used together.");
                }

                if (result.GetResult(_board) is not null && result.GetResult(_preview) is not null)
                {
                    result.AddError("--board and --preview cannot be used together.");
                }
            });
        }

        /// <summary>
        /// Expects a parse without errors, which TryParse makes sure of; the values are copied here
        /// without being checked again.
        /// </summary>
        public LaunchOptions Read(ParseResult parsed)
        {
            // Built first because the game options and the warnings below depend on it. An absent
            // --fixed-step stays null. Width and height always get a number, so WindowSizeGiven
            // records whether either was typed: with --height alone it is true and the width is
            // the default.
            var host = new HostOptions
            {
                Headless = parsed.GetValue(_headless),
                Frames = parsed.GetValue(_frames),
                FixedStep = parsed.GetResult(_fixedStep) is null ? null : parsed.GetValue(_fixedStep),
                DataDir = parsed.GetValue(_dataDir),
                Language = parsed.GetValue(_lang)?.Trim().ToUpperInvariant(),
                Development = parsed.GetValue(_dev),
                ScreenshotPath = parsed.GetValue(_screenshot),
                Width = parsed.GetValue(_width) ?? HostOptions.DefaultWidth,
                Height = parsed.GetValue(_height) ?? HostOptions.DefaultHeight,
                WindowSizeGiven = parsed.GetResult(_width) is not null || parsed.GetResult(_height) is not null,
            };
            // A screenshot without a window is a warning, not an error, and ScreenshotPath stays
            // set in the host options. Either --screenshot or --headless also turns on
            // ClosePreviewSoon.
            return new LaunchOptions
            {
                Host = host,
                Game = new GameOptions
                {
                    Seed = parsed.GetValue(_seed),
                    Autoplay = parsed.GetValue(_autoplay),
                    StartLevel = parsed.GetValue(_level),
                    CookieFile = parsed.GetValue(_cookie),
                    PreviewFile = parsed.GetValue(_preview),
                    Board = parsed.GetValue(_board),
                    ClosePreviewSoon = host.ScreenshotPath is not null || host.Headless,
                    NoAnalytics = parsed.GetValue(_noAnalytics),
                    AdsBehaviour = parsed.GetValue(_ads),
                    StoreBehaviour = parsed.GetValue(_store),
                },
                Warnings = host.Headless && host.ScreenshotPath is { } screenshot
                    ? [$"--screenshot {screenshot} is left out: there is no window to take a picture of with --headless."]
                    : [],
                ShowHelp = parsed.Action is HelpAction,
                ShowVersion = parsed.GetValue(_version),
                Verbose = parsed.GetValue(_verbose),
                Report = parsed.GetValue(_report),
                ReportHtml = parsed.GetValue(_html),
                DeliverReminders = parsed.GetValue(_deliver),
            };
        }

        /// <summary>A whole number within a range, or an error that says what is wanted (never a conversion crash).</summary>
        private static int ParseWhole(ArgumentResult result, int min, int max, string message)
        {
            // A missing token becomes empty text, which fails the number parse and so gets the
            // same message as a bad value.
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            // Both limits are included. A number beyond int, such as 3000000000, fails to parse
            // instead of wrapping round, and so ends in the same error.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            {
                result.AddError(message);
                // Only fills the return value: the error just added makes TryParse return false
                // before Read can use it.
                return min;
            }

            return value;
        }

        /// <summary>
        /// Gets the text by running the library's own help action on a parsed --help, so a newly
        /// added option shows up without a second list to maintain.
        /// </summary>
        public string RenderHelp()
        {
            using var output = new StringWriter(CultureInfo.InvariantCulture);
            var parsed = Root.Parse(["--help"]);
            // Must be set before the invoke, or the help would go to the console and the returned
            // string would be empty.
            parsed.InvocationConfiguration.Output = output;
            parsed.Invoke(parsed.InvocationConfiguration);
            // Pulls the usage line up beside its heading, so "Usage:" followed by an indented
            // "CookieCarver" becomes "Usage: CookieCarver", and drops the blank lines at the end.
            return output.ToString().Replace("Usage:\n  CookieCarver", "Usage: CookieCarver", StringComparison.Ordinal).TrimEnd();
        }
    }
}
