using System.Buffers.Binary;
using System.Globalization;
using static CookieCarver.Desktop.Tests.BadAssetSweep;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// The game run with each shipped asset damaged in turn: no crash, no hang, play goes on, the returning
/// player keeps every level and coin, and one clear line names the file. By default each asset is damaged one way (the ways taken in turn); with
/// COOKIE_CARVER_SWEEP=full every asset is damaged every way and the runs are longer. Fonts are read with
/// the content at start, so a damaged font is told headless too. An example cookie is asked for with
/// --cookie; turning a damaged one down with a line naming it (exit code 2) is a good outcome too.
/// COOKIE_CARVER_SWEEP_REPORT=FILE appends each run's outcome to FILE.
/// </summary>
[Collection(SideBySide.BadAssets)]
public sealed class BadAssetSweepTests(ITestOutputHelper output)
{
    private static readonly bool Full = Environment.GetEnvironmentVariable("COOKIE_CARVER_SWEEP") == "full";

    private static string Frames => Full ? "6000" : "1500";

    [Fact]
    public void Each_shipped_asset_damaged_in_turn_leaves_the_game_playing_with_one_line_naming_it()
    {
        using var sweep = new BadAssetSweep();
        var assets = ShippedAssets();
        Assert.Contains("sounds/click.wav", assets);
        Assert.Contains("Levels.json", assets);
        var cases = Full
            ? assets.SelectMany(a => Enum.GetValues<Damage>().Select(d => (Asset: a, Damage: d))).ToList()
            : assets.Select((a, i) => (Asset: a, Damage: (Damage)(i % 3))).ToList();
        string[] arguments = ["--headless", "--autoplay", "--fixed-step", "--seed", "1", "--frames", Frames];

        var outcomes = cases.Select(c => sweep.Run(c.Asset, c.Damage, arguments)).ToList();

        Report("headless", outcomes);
        Assert.Empty(outcomes.Where(o => o.Crashed || o.Hung || !(o.Played || o.Refused) || !o.ToldOnce || o.TraceLines > 0 || o.LostProgress).Select(Describe));
    }

    [Fact]
    public void Sounds_with_damaged_headers_stay_silent_in_the_window_and_play_goes_on_as_it_does_with_damaged_icons()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        Assert.SkipWhen(xvfb is null, "xvfb-run is not installed, so there is no display to open the window on.");

        using var sweep = new BadAssetSweep();
        // Each of these once crashed the sound library, threw out of the header reader or looped for ever.
        var damaged = new Dictionary<string, byte[]?>
        {
            ["sounds/break_1.wav"] = Patched(sweep.Shipped("sounds/break_1.wav"), 40, 0xFFFFFFF0),
            ["sounds/music.wav"] = Patched(sweep.Shipped("sounds/music.wav"), 40, 0x80000000),
            ["sounds/click.wav"] = Patched(sweep.Shipped("sounds/click.wav"), 16, 4),
            ["sounds/coin.wav"] = WithChunkPointingBack(sweep.Shipped("sounds/coin.wav")),
            ["sounds/break_2.wav"] = sweep.Damaged("sounds/break_2.wav", Damage.Truncated),
            ["sounds/win.wav"] = sweep.Damaged("sounds/win.wav", Damage.Garbage),
        };
        // The window's icons are read only here: two damaged, one gone (which is said of no file).
        var icons = new Dictionary<string, byte[]?>
        {
            ["icon/cookie-carver-16.png"] = sweep.Damaged("icon/cookie-carver-16.png", Damage.Garbage),
            ["icon/cookie-carver-32.png"] = sweep.Damaged("icon/cookie-carver-32.png", Damage.Truncated),
            ["icon/cookie-carver-48.png"] = null,
        };
        using var temp = new TempFolder();
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var outcome = sweep.Run(
            damaged.Concat(icons).ToDictionary(),
            ["--autoplay", "--fixed-step", "--seed", "1", "--frames", Full ? "3000" : "900"],
            xvfb,
            ["-a", "-s", "-screen 0 540x960x24"],
            new Dictionary<string, string?> { ["HOME"] = home, ["WAYLAND_DISPLAY"] = null },
            timeoutSeconds: 240);

        Report("window", [outcome]);
        Assert.False(outcome.Hung, outcome.Output);
        Assert.Equal(0, outcome.ExitCode);
        Assert.True(outcome.Played, outcome.Output);
        Assert.False(outcome.LostProgress);
        Assert.Equal(0, outcome.TraceLines);
        foreach (var sound in damaged.Keys.Select(Path.GetFileName))
        {
            Assert.Equal(1, outcome.Output.Split('\n').Count(l => l.Contains(sound!, StringComparison.Ordinal)));
        }

        foreach (var icon in icons.Where(i => i.Value is not null).Select(i => Path.GetFileName(i.Key)))
        {
            Assert.Equal(1, outcome.Output.Split('\n').Count(l => l.Contains(icon, StringComparison.Ordinal)));
        }

        // The good sounds still pass the checks and load.
        Assert.Equal(damaged.Count, outcome.Output.Split('\n').Count(l => l.Contains("stays silent", StringComparison.Ordinal)));
    }

    private static byte[] Patched(byte[] wav, int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(offset), value);
        return wav;
    }

    /// <summary>A chunk of size -8 slipped in before the samples: a reader that trusts it goes back to where it was.</summary>
    private static byte[] WithChunkPointingBack(byte[] wav)
    {
        byte[] result = [.. wav[..36], .. "junk"u8, 0xF8, 0xFF, 0xFF, 0xFF, .. wav[36..]];
        return Patched(result, 4, (uint)(result.Length - 8));
    }

    private static string Describe(Outcome o) =>
        o + "\n    " + string.Join("\n    ", o.LinesNamingIt.DefaultIfEmpty("(no line names the file)"))
        + (o.Crashed || o.Hung || !o.Played ? "\n" + string.Join("\n", o.Output.Split('\n').TakeLast(15)) : string.Empty);

    private void Report(string kind, IReadOnlyList<Outcome> outcomes)
    {
        foreach (var o in outcomes)
        {
            output.WriteLine(o.ToString());
        }

        if (Environment.GetEnvironmentVariable("COOKIE_CARVER_SWEEP_REPORT") is { Length: > 0 } file)
        {
            File.AppendAllLines(file, outcomes.Select(o => string.Create(CultureInfo.InvariantCulture, $"{kind}\t{o}")));
        }
    }
}
