using System.Diagnostics;
using CookieCarver.Game.Profile;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// Runs the real program on a copy of its own folder whose assets have one file damaged: cut to a third,
/// overwritten with noise of the same length, or deleted. The program copy is made once per sweep; each
/// case damages one file, runs, and puts the good file back.
/// </summary>
internal sealed class BadAssetSweep : IDisposable
{
    public enum Damage
    {
        Truncated,
        Garbage,
        Deleted,
    }

    /// <summary>Every run starts as a returning player with this level index and these coins; none may be lost.</summary>
    public const int PlayerLevel = 3;

    public const long PlayerMoney = 500;

    private readonly TempFolder _temp = new();

    public BadAssetSweep()
    {
        Program = Path.Combine(_temp.Path, "program");
        CopyProgram(AppContext.BaseDirectory, Program);
    }

    /// <summary>The copied program's folder; its assets are in assets/.</summary>
    public string Program { get; }

    public string Assets => Path.Combine(Program, "assets");

    /// <summary>
    /// Every file the game reads in any run, by path inside the assets folder: licence texts are left out, so
    /// are the pages the browser opens (the privacy page), which the game never reads, and so are the icons,
    /// which only the window reads (see the window's run).
    /// </summary>
    public static IReadOnlyList<string> ShippedAssets()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is not ".md" and not ".txt" and not ".html")
            .Where(f => !Path.GetRelativePath(root, f).StartsWith("icon", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The shipped bytes of an asset.</summary>
    public byte[] Shipped(string asset) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", asset));

    /// <summary>The asset damaged one way: none for deleted.</summary>
    public byte[]? Damaged(string asset, Damage damage)
    {
        var good = Shipped(asset);
        switch (damage)
        {
            case Damage.Truncated:
                return good[..(good.Length / 3)];
            case Damage.Garbage:
                var noise = new byte[good.Length];
                new Random(asset.Length * 7919).NextBytes(noise);
                return noise;
            default:
                return null;
        }
    }

    /// <summary>
    /// One asset damaged, the program run with <paramref name="arguments"/>, the good file back. The example
    /// cookies are read only when asked for, so the run asks for the damaged one with --cookie.
    /// </summary>
    public Outcome Run(string asset, Damage damage, IReadOnlyList<string> arguments, int timeoutSeconds = 90)
    {
        IReadOnlyList<string> asked = IsExampleCookie(asset) ? [.. arguments, "--cookie", Path.Combine(Assets, asset)] : arguments;
        return Run(new Dictionary<string, byte[]?> { [asset] = Damaged(asset, damage) }, asked, timeoutSeconds: timeoutSeconds) with { Asset = asset, Damage = damage };
    }

    public static bool IsExampleCookie(string asset) => asset.StartsWith("cookies-examples/", StringComparison.Ordinal);

    /// <summary>
    /// The given assets replaced (none deletes one), the program run with <paramref name="arguments"/> and a
    /// fresh data folder, and the good files back.
    /// </summary>
    public Outcome Run(IReadOnlyDictionary<string, byte[]?> replaced, IReadOnlyList<string> arguments, string? wrapper = null, IEnumerable<string>? wrapperArguments = null, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        try
        {
            foreach (var (name, bytes) in replaced)
            {
                var path = Path.Combine(Assets, name);
                if (bytes is null)
                {
                    File.Delete(path);
                }
                else
                {
                    File.WriteAllBytes(path, bytes);
                }
            }

            var run = Guid.NewGuid().ToString("N");
            var data = Directory.CreateDirectory(Path.Combine(_temp.Path, "data-" + run)).FullName;
            var state = Path.Combine(_temp.Path, "state-" + run);
            var profile = new GameData();
            profile.PlayerData.IdLastLevel = PlayerLevel;
            profile.PlayerData.Money = PlayerMoney;
            File.WriteAllText(Path.Combine(data, "MainProfile.json"), ProfileCodec.Encode(profile));
            var watch = Stopwatch.StartNew();
            try
            {
                var (exitCode, output, errors) = ProgramRunner.Run(
                    [.. arguments, "--data-dir", data],
                    new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["XDG_STATE_HOME"] = state },
                    wrapper,
                    wrapperArguments,
                    timeoutSeconds,
                    Path.Combine(Program, "CookieCarver.dll"));
                return new Outcome(string.Join(", ", replaced.Keys), Damage.Garbage, exitCode, Told(output + errors, ProgramRunner.LogOf(state)), Hung: false, watch.Elapsed) { LostProgress = LostProgress(data) };
            }
            catch (TimeoutException e)
            {
                return new Outcome(string.Join(", ", replaced.Keys), Damage.Garbage, -1, e.Message, Hung: true, watch.Elapsed);
            }
        }
        finally
        {
            foreach (var asset in replaced.Keys)
            {
                File.WriteAllBytes(Path.Combine(Assets, asset), Shipped(asset));
            }
        }
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Everything the run told: its whole log, then what the console said besides (a refusal, a crash). A build
    /// for development shows the log on its console as well; those lines are counted once, from the log.
    /// </summary>
    private static string Told(string console, IReadOnlyList<string> log)
    {
        var logged = log.ToHashSet(StringComparer.Ordinal);
        var besides = console.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => !logged.Contains(l));
        return string.Join('\n', log.Concat(besides));
    }

    /// <summary>Whether the player's profile is unreadable afterwards or holds less than the returning player had.</summary>
    private static bool LostProgress(string data)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(data, "MainProfile.json"));
            using var profile = System.Text.Json.JsonDocument.Parse(Convert.FromBase64String(text));
            var player = profile.RootElement.GetProperty("PlayerData");
            return player.GetProperty("IdLastLevel").GetInt32() < PlayerLevel || player.GetProperty("Money").GetInt64() < PlayerMoney;
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return true;
        }
    }

    private static void CopyProgram(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            if (Path.GetExtension(file) is ".dll" or ".json" or ".so" or ".dylib")
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }

        foreach (var folder in new[] { "assets", Path.Combine("runtimes", "linux-x64") })
        {
            var source = Path.Combine(from, folder);
            if (!Directory.Exists(source))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    /// <summary>
    /// What one run did, from what it told (<see cref="Output"/>: its log and its console). A crash is a signal
    /// or an exception that reached the top; a clean stop says why.
    /// </summary>
    public sealed record Outcome(string Asset, Damage Damage, int ExitCode, string Output, bool Hung, TimeSpan Took)
    {
        /// <summary>The returning player's profile came out unreadable, or with a lower level or fewer coins.</summary>
        public bool LostProgress { get; init; } = true;

        public string FileName => Path.GetFileName(Asset);

        /// <summary>A file given on the command line was turned down before play, with a line naming it.</summary>
        public bool Refused => ExitCode == 2 && LinesNamingIt.Count > 0;

        public bool Crashed => !Hung && !Refused && (ExitCode is not 0 and not 1 || Output.Contains("Unhandled exception", StringComparison.Ordinal)
                                          || Output.Contains("Cookie Carver stopped", StringComparison.Ordinal)
                                          || (ExitCode == 1 && !Output.Contains("Cookie Carver cannot go on", StringComparison.Ordinal)));

        /// <summary>Log lines that name the damaged file, by its file name or by its quoted name ('click', «Localization»).</summary>
        public IReadOnlyList<string> LinesNamingIt => Output.Split('\n').Where(Names).ToList();

        /// <summary>The damage is told, and never twice in the same words.</summary>
        public bool ToldOnce => LinesNamingIt.Count > 0 && LinesNamingIt.Distinct(StringComparer.Ordinal).Count() == LinesNamingIt.Count;

        /// <summary>Lines of stack traces: a damaged file should be told in words, not in a trace.</summary>
        public int TraceLines => Output.Split('\n').Count(l => l.StartsWith("   at ", StringComparison.Ordinal));

        private bool Names(string line)
        {
            var stem = Path.GetFileNameWithoutExtension(FileName);
            return line.Contains(FileName, StringComparison.Ordinal) || line.Contains($"'{stem}'", StringComparison.Ordinal)
                   || line.Contains($"«{stem}»", StringComparison.Ordinal);
        }

        public bool Played => Output.Contains("StartLevel_", StringComparison.Ordinal);

        public override string ToString() =>
            $"{Asset} {Damage}: exit {ExitCode}{(Hung ? " (hung)" : string.Empty)}, {LinesNamingIt.Count} lines naming it, {TraceLines} trace lines, {(Played ? "played" : Refused ? "refused" : "did not play")}, {(LostProgress ? "progress lost" : "progress kept")}, {Took.TotalSeconds:F1} s";
    }
}
