/*
 * Calls LaunchOptions.TryParse directly, without starting the game. It returns whether the
 * arguments were accepted, and hands out the parsed options, with a Host and a Game part, and an
 * error text. Tests of accepted input pass that text to the assertion, so a failure shows the
 * reason given. The usage text is checked here too, against a list of options kept by hand.
 */
namespace CookieCarver.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_options_mean_a_window_of_the_design_size_on_a_measured_clock()
    {
        Assert.True(LaunchOptions.TryParse([], out var parsed, out _));
        var options = parsed.Host;

        Assert.False(options.Headless);
        // Null means that no step was given, which is how a measured clock is told from a fixed
        // one.
        Assert.Null(options.FixedStep);
        Assert.Null(options.Frames);
        Assert.Equal((540, 960), (options.Width, options.Height));
    }

    /// <summary>
    /// A bare --fixed-step means a sixtieth of a second. In the third row the next word is another
    /// option, so it must not be swallowed as the value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fixed-step" }, 1f / 60f)]
    [InlineData(new[] { "--fixed-step", "0.25" }, 0.25f)]
    [InlineData(new[] { "--fixed-step", "--headless" }, 1f / 60f)]
    [InlineData(new[] { "--headless", "--fixed-step", "1" }, 1f)]
    public void The_fixed_step_value_is_optional(string[] args, float expected)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);

        Assert.Equal(expected, options.Host.FixedStep);
    }

    [Fact]
    public void Every_option_reaches_its_property()
    {
        // The values differ from one another and from the defaults, so two options mixed up would
        // show: width 600 against height 800, for instance. The language is given as "ru" and
        // expected as "RU", and -3 must be read as a seed although it starts with a dash.
        Assert.True(LaunchOptions.TryParse(
            ["--headless", "--frames", "12", "--data-dir", "d", "--lang", "ru", "--dev", "--autoplay", "--screenshot", "s.png",
             "--width", "600", "--height", "800", "--seed", "-3", "--cookie", "c.svg", "--no-analytics", "--ads", "skip", "--store", "decline"],
            out var parsed, out var error), error);
        var (o, g) = (parsed.Host, parsed.Game);

        Assert.Equal(
            (true, 12, "d", "RU", true, true, "s.png", 600, 800, -3, "c.svg", true, "skip", "decline"),
            (o.Headless, o.Frames, o.DataDir, o.Language, o.Development, g.Autoplay, o.ScreenshotPath, o.Width, o.Height, g.Seed!.Value, g.CookieFile, g.NoAnalytics, g.AdsBehaviour, g.StoreBehaviour));
        // Parsed on its own, because these two options ask for a report and not for a game.
        Assert.True(LaunchOptions.TryParse(["--report", "--html", "r.html"], out var report, out _));
        Assert.Equal((true, "r.html"), (report.Report, report.ReportHtml));
    }

    /// <summary>
    /// Several values lie one step outside the range: 0 frames, a width of 199, a height of 16385.
    /// NaN needs care, because every ordered comparison with it is false and a plain "too small or
    /// too large" test lets it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--fixed-step", "0")]
    [InlineData("--fixed-step", "1.5")]
    [InlineData("--fixed-step", "NaN")]
    [InlineData("--fixed-step", "∞")]
    [InlineData("--width", "199")]
    [InlineData("--height", "16385")]
    [InlineData("--seed", "x")]
    [InlineData("--data-dir", " ")]
    [InlineData("--store", "refuse")]
    public void Bad_values_are_refused_with_the_option_named(string option, string value)
    {
        Assert.False(LaunchOptions.TryParse([option, value], out _, out var error));

        Assert.Contains(option, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The other side of the limits above: 200 and 16384 are themselves allowed, as is a single
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("--width", "200")]
    [InlineData("--width", "16384")]
    [InlineData("--height", "200")]
    [InlineData("--height", "16384")]
    [InlineData("--frames", "1")]
    public void The_edge_values_are_taken(string option, string value)
    {
        Assert.True(LaunchOptions.TryParse([option, value], out var parsed, out var error), error);

        var host = parsed.Host;
        // Anything but the two sizes is compared with Frames, so a row for another option needs an
        // arm of its own here.
        var read = option switch
        {
            "--width" => host.Width,
            "--height" => host.Height,
            _ => host.Frames,
        };
        Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), read);
    }

    /// <summary>
    /// Width and height hold the default size when nothing is given, so their values alone cannot
    /// tell whether the player asked for one. WindowSizeGiven carries that.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--width", "600" }, true)]
    [InlineData(new[] { "--height", "700" }, true)]
    [InlineData(new[] { "--width", "600", "--height", "700" }, true)]
    public void Either_side_alone_counts_as_a_size_given(string[] args, bool given)
    {
        Assert.True(LaunchOptions.TryParse(args, out var parsed, out var error), error);

        Assert.Equal(given, parsed.Host.WindowSizeGiven);
    }

    /// <summary>
    /// Each pair is refused for the combination: --html is accepted elsewhere in these tests once
    /// --report stands beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--cookie", "a.svg", "--preview", "b.svg" }, "--cookie and --preview cannot be used together")]
    [InlineData(new[] { "--html", "r.html" }, "--html goes with --report")]
    public void Options_that_do_not_go_together_are_refused(string[] args, string expected)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_text_lists_every_option()
    {
        // A new option has to be added here by hand; the test cannot notice one that is missing
        // from this list.
        string[] every =
        [
            "--headless", "--frames", "--fixed-step", "--data-dir", "--lang", "--dev", "--autoplay", "--screenshot", "--width", "--height",
            "--seed", "--cookie", "--preview", "--report", "--html", "--deliver-reminders", "--no-analytics", "--ads", "--store", "--version", "--help",
            "--level", "--verbose",
        ];

        var usage = LaunchOptions.Usage;

        // The option must open an indented line, with at most short forms such as "-x, " before
        // it, so a mention inside another option's description does not count. (?m) lets ^ match
        // at each line, and \b keeps --dev from being satisfied by a longer word.
        Assert.All(every, option => Assert.Matches($@"(?m)^\s+(-\S+, )*{option}\b", usage));

        // The window opens as it was left unless a size is given: the help claims no fixed default for it.
        Assert.DoesNotContain("[default: 540]", usage, StringComparison.Ordinal);
        Assert.DoesNotContain("[default: 960]", usage, StringComparison.Ordinal);
        Assert.Contains("as the window was left", usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_size_the_window_is_free_to_open_as_it_was_left_and_with_one_it_is_not()
    {
        Assert.True(LaunchOptions.TryParse([], out var none, out _));
        Assert.Equal((540, 960, false), (none.Host.Width, none.Host.Height, none.Host.WindowSizeGiven));
        Assert.True(LaunchOptions.TryParse(["--height", "700"], out var given, out _));
        // The side that was not given still gets its default of 540, yet the size as a whole
        // counts as given.
        Assert.Equal((540, 700, true), (given.Host.Width, given.Host.Height, given.Host.WindowSizeGiven));
        Assert.True(LaunchOptions.TryParse(["--level", "12"], out var level, out _));
        // The level is kept as typed, without a shift to an index from 0.
        Assert.Equal(12, level.Game.StartLevel);
    }
}
