using System.Text.Json;
using CookieCarver.Engine.Tests.Storage;
using CookieCarver.Game.Profile;

namespace CookieCarver.Desktop.Tests.Reliability;

/// <summary>
/// The real program, headless with the built-in player, over a returning player's data folder in which one of
/// its files is something odd: a pipe, a link to /dev/zero, to a pipe, to a large file, a folder, or a link to
/// nothing. Each run must end on its own with exit 0 within its bound (a hang fails it), print no stack trace,
/// keep the player's progress (level index 3 and 500 coins or more afterwards) and tell the odd file in at
/// most two lines (when it is found, and when the first save over it fails). By default each file meets the
/// kinds in turn, one a file; <c>COOKIE_CARVER_SWEEP=full</c> gives every file every kind.
/// </summary>
public sealed class DataFolderSweepTests(ITestOutputHelper output)
{
    private const int PlayerLevel = 3;
    private const long PlayerMoney = 500;

    private static readonly string[] Files =
    [
        "MainProfile.json", "MainProfile.json.bak", "prefs.json", "notifications.json", "analytics.jsonl",
        "cookie-refusals.json", "cookies/odd.png", "cookies/photo.jpg",
    ];

    private static bool Full => Environment.GetEnvironmentVariable("COOKIE_CARVER_SWEEP") == "full";

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        for (var i = 0; i < Files.Length; i++)
        {
            if (Full)
            {
                foreach (var kind in OddFiles.Kinds)
                {
                    cases.Add(Files[i], kind);
                }
            }
            else
            {
                cases.Add(Files[i], OddFiles.Kinds[i % OddFiles.Kinds.Length]);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_returning_player_plays_on_whatever_stands_in_place_of_a_data_file(string file, string kind)
    {
        using var temp = new TempFolder();
        var data = Directory.CreateDirectory(temp.File("data")).FullName;
        Directory.CreateDirectory(Path.Combine(data, "cookies"));
        var profile = new GameData();
        profile.PlayerData.IdLastLevel = PlayerLevel;
        profile.PlayerData.Money = PlayerMoney;
        File.WriteAllText(Path.Combine(data, "MainProfile.json"), ProfileCodec.Encode(profile));
        File.WriteAllText(Path.Combine(data, "MainProfile.json.bak"), ProfileCodec.Encode(profile));
        var path = Path.Combine(data, file);
        File.Delete(path);
        if (!OddFiles.Make(kind, path, 64L * 1024 * 1024))
        {
            output.WriteLine($"Skipped: this system cannot make {kind}.");
            return;
        }

        var (exitCode, said, errors) = ProgramRunner.Run(
            ["--headless", "--autoplay", "--fixed-step", "--frames", "900", "--data-dir", data],
            new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + temp.File("no-bus"), ["DISPLAY"] = null },
            timeoutSeconds: 90);
        var lines = (said + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var naming = lines.Where(line => line.Contains(Path.GetFileName(file), StringComparison.Ordinal) && !line.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
        output.WriteLine($"{file} as {kind}: exit {exitCode}; {naming.Length} lines name it");
        foreach (var line in naming)
        {
            output.WriteLine("  " + line);
        }

        Assert.True(exitCode == 0, $"exit {exitCode}\n{errors}");
        Assert.DoesNotContain(lines, line => line.StartsWith("   at ", StringComparison.Ordinal));
        Assert.InRange(naming.Length, 0, 2);
        Assert.Equal(naming.Length, naming.Distinct(StringComparer.Ordinal).Count());
        var (level, money) = Progress(Path.Combine(data, "MainProfile.json"), Path.Combine(data, "MainProfile.json.bak"));
        Assert.True(level >= PlayerLevel && money >= PlayerMoney, $"the progress went back to level index {level} and {money} coins");
    }

    // What the player would play on at the next start: the profile, or the backup when the profile is no file.
    private static (int Level, long Money) Progress(params string[] paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                {
                    continue;
                }

                using var document = JsonDocument.Parse(Convert.FromBase64String(File.ReadAllText(path)));
                var player = document.RootElement.GetProperty("PlayerData");
                return (player.GetProperty("IdLastLevel").GetInt32(), player.GetProperty("Money").GetInt64());
            }
            catch (Exception e) when (e is IOException or FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
            }
        }

        return (-1, -1);
    }
}
