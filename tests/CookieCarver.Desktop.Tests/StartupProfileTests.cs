using CookieCarver.Engine.Hosting;

namespace CookieCarver.Desktop.Tests;

[Collection(SideBySide.StartupProfile)]
public sealed class StartupProfileTests(ITestOutputHelper output)
{
    /// <summary>
    /// A start in the window leaves both its profiles in the cache folder (the one up to the first picture and the
    /// one after it), vouched for even when the run ends before the second has recorded all it would, and the next
    /// start plays as ever over whatever the files hold: a damaged one (even one whose assembly names are damaged,
    /// which the runtime would stop on) is written anew, never read into trouble.
    /// </summary>
    [Fact]
    public void A_start_leaves_its_profiles_and_a_damaged_one_neither_stops_the_game_nor_stays()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var temp = new TempFolder();
        var cache = temp.File("cache");
        string[] profiles = [Path.Combine(cache, StartupProfile.FileName), Path.Combine(cache, StartupProfile.PlayFileName)];
        string[] arguments = ["--autoplay", "--frames", "120", "--fixed-step", "--data-dir", temp.File("data")];
        var environment = new Dictionary<string, string?> { [StartupProfile.Variable] = cache };

        var first = ProgramRunner.RunInVirtualWindow(arguments, temp, xvfb, environment);
        output.WriteLine(first.Errors);
        Assert.Equal(0, first.ExitCode);
        foreach (var profile in profiles)
        {
            Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 1000, $"the first start left no {Path.GetFileName(profile)}");
            Assert.True(StartupProfile.Intact(profile), $"the first start's {Path.GetFileName(profile)} is not vouched for by its checksum, so the next start would throw it away");
        }

        var damage = new Random(7);
        foreach (var damaged in new Func<byte[], byte[]>[]
                 {
                     bytes => bytes[..(bytes.Length / 3)],
                     bytes => Enumerable.Range(0, bytes.Length).Select(_ => (byte)damage.Next(256)).ToArray(),
                     bytes => bytes.Select((b, i) => i > 64 && i % 97 == 0 ? (byte)~b : b).ToArray(),
                 })
        {
            var written = profiles.Select(profile => damaged(File.ReadAllBytes(profile))).ToArray();
            for (var i = 0; i < profiles.Length; i++)
            {
                File.WriteAllBytes(profiles[i], written[i]);
            }

            var next = ProgramRunner.RunInVirtualWindow(arguments, temp, xvfb, environment);
            output.WriteLine(next.Errors);
            Assert.Equal(0, next.ExitCode);
            for (var i = 0; i < profiles.Length; i++)
            {
                Assert.NotEqual(written[i], File.ReadAllBytes(profiles[i]));
                Assert.True(StartupProfile.Intact(profiles[i]), $"{Path.GetFileName(profiles[i])} recorded over a damaged one is not vouched for");
            }
        }
    }

    public static TheoryData<string[]> CommandLines => new()
    {
        { [] },
        { ["--autoplay", "--frames", "120", "--fixed-step", "--data-dir", "data"] },
        { ["--width", "400", "--height", "640", "--lang", "RU", "--cookie", "cat.svg"] },
        { ["--headless"] },
        { ["--frames", "30", "--headless", "--autoplay"] },
        { ["--preview", "fish.svg", "--screenshot", "fish.png"] },
        { ["--preview=fish.svg"] },
        { ["--help"] },
        { ["-h"] },
        { ["-?"] },
        { ["/?"] },
        { ["--version"] },
        { ["--report", "--html", "report.html"] },
        { ["--deliver-reminders"] },
    };

    /// <summary>The profile starts before the options are parsed, from the words alone: they must agree with the parser.</summary>
    [Theory]
    [MemberData(nameof(CommandLines))]
    public void A_command_line_records_a_profile_exactly_when_the_parser_opens_the_window(string[] arguments)
    {
        Assert.True(LaunchOptions.TryParse(arguments, out var options, out var error), error);
        var window = !options.Host.Headless && options.Game.PreviewFile is null && !options.ShowHelp && !options.ShowVersion
                     && !options.Report && !options.DeliverReminders;

        Assert.Equal(window, StartupProfile.OpensTheWindow(arguments));
    }

    [Theory]
    [InlineData(new[] { "" }, true)]
    [InlineData(new[] { "", "--headless" }, false)]
    [InlineData(new[] { "--cookie", "", "--report" }, false)]
    [InlineData(new[] { "=", ":", "-" }, true)]
    public void Empty_and_one_letter_words_are_judged_without_an_exception(string[] arguments, bool window) =>
        Assert.Equal(window, StartupProfile.OpensTheWindow(arguments));
}
