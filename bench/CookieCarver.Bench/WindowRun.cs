using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>Which floor program runs: the plain reference, or the strong one standing or carving.</summary>
internal enum FloorKind
{
    Plain,
    StrongStanding,
    StrongCarving,
}

/// <summary>What one windowed run wrote about itself (the game's frame timer and the floor write the same lines).</summary>
internal sealed record RunFigures(
    string Heading,
    double FrameMedian,
    double FrameP95,
    double DrawMedian,
    double DrawP95,
    double FirstFrameMs,
    double LongestEarlyMs,
    double MemoryMiB,
    double PeakMemoryMiB,
    double WallMs,
    string StatsText,
    double EarlyRiseMiB = double.NaN);

/// <summary>
/// Runs the game or the floor in its own window under xvfb-run at a given size, with the frame timer on,
/// and reads back the figures it wrote. The game plays a returning player (the privacy policy accepted)
/// whose next level is the one asked for.
/// </summary>
internal static partial class WindowRun
{
    /// <summary>Where the game's program is: next to the bench, unless a published build is to be judged.</summary>
    public static string GameFolder { get; set; } = AppContext.BaseDirectory;

    public static string GameProgram => ProgramIn(GameFolder, "CookieCarver");

    /// <summary>Where the floor's program is: next to the bench, unless one published the way the game was is to be used.</summary>
    public static string FloorFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>
    /// A program in <paramref name="folder"/>: its assembly, which <c>dotnet</c> runs, or where the folder holds none
    /// (a release compiled ahead to native code) the program itself.
    /// </summary>
    public static string ProgramIn(string folder, string name) =>
        File.Exists(Path.Combine(folder, name + ".dll")) || !File.Exists(Path.Combine(folder, name))
            ? Path.Combine(folder, name + ".dll")
            : Path.Combine(folder, name);

    /// <summary>The variable that turns on the game's frame timer (which also lifts its frame-rate cap).</summary>
    public const string FrameStatsVariable = "COOKIE_CARVER_FRAME_STATS";

    public static string FloorProgram => ProgramIn(FloorFolder, "CookieCarver.Floor");

    /// <summary>
    /// The game's cache folder (its start-up profile), shared by the runs that use it, as a player's starts share
    /// theirs; none gives every run an empty one of its own, as on the first start after installing.
    /// </summary>
    public static string? CacheFolder { get; set; }

    /// <summary>The cores every run is held to (as <c>taskset -c</c> takes them, e.g. "1-7"), or none.</summary>
    public static string? Cores { get; set; }

    /// <summary>The game on <paramref name="level"/>: standing behind the menu, or carved by the built-in player.</summary>
    public static RunFigures Game(int level, int frames, bool stand, int width, int height, int? threads, string? screenshot = null)
    {
        var folder = NewFolder("cc-draw-bench-");
        try
        {
            PrepareReturningPlayer(folder, level);
            var arguments = new List<string>
            {
                GameProgram, "--width", Text(width), "--height", Text(height), "--fixed-step", "--seed", "1",
                "--frames", Text(frames), "--data-dir", folder,
            };
            if (!stand)
            {
                arguments.Add("--autoplay");
            }

            if (screenshot is not null)
            {
                arguments.Add("--screenshot");
                arguments.Add(screenshot);
            }

            var cache = CacheFolder ?? Path.Combine(folder, "cache");
            return Run(arguments, Path.Combine(folder, "frames.txt"), width, height, threads, "COOKIE_CARVER_FRAME_STATS", cache);
        }
        finally
        {
            DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The floor drawing <paramref name="meshFile"/> (see <see cref="FloorBake"/>): the plain one, or the strong
    /// one standing or carving (see the floor program).
    /// </summary>
    public static RunFigures Floor(string meshFile, int frames, int width, int height, int? threads, FloorKind kind = FloorKind.Plain)
    {
        var folder = NewFolder("cc-floor-bench-");
        try
        {
            var stats = Path.Combine(folder, "frames.txt");
            List<string> arguments = [FloorProgram, meshFile, Text(frames), stats, "--size", $"{Text(width)}x{Text(height)}"];
            if (kind != FloorKind.Plain)
            {
                arguments.Add("--strong");
            }

            if (kind == FloorKind.StrongCarving)
            {
                arguments.Add("--carve");
            }

            return Run(arguments, stats, width, height, threads, variable: null);
        }
        finally
        {
            DeleteFolder(folder);
        }
    }

    /// <summary>A data folder in which the privacy policy was accepted on an earlier run and <paramref name="level"/> is next.</summary>
    public static void PrepareReturningPlayer(string folder, int level)
    {
        var profile = new GameData();
        profile.PlayerData.IdLastLevel = level;
        File.WriteAllText(Path.Combine(folder, "MainProfile.json"), ProfileCodec.Encode(profile));
        var prefs = new KeyValueStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(PolicyManager.PREFS_KEY, 1);
        prefs.Flush();
    }

    public static string NewFolder(string prefix)
    {
        var folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static RunFigures Run(List<string> program, string stats, int width, int height, int? threads, string? variable, string? cache = null)
    {
        var start = InVirtualScreen(width, height, program);
        if (variable is not null)
        {
            start.Environment[variable] = stats;
        }

        if (cache is not null)
        {
            start.Environment["COOKIE_CARVER_CACHE"] = cache;
        }

        if (threads is { } count)
        {
            start.Environment["LP_NUM_THREADS"] = Text(count);
        }

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var wall = watch.Elapsed.TotalMilliseconds;
        _ = output.Result;
        var errorText = errors.Result;
        if (!File.Exists(stats))
        {
            throw new InvalidOperationException($"{Path.GetFileName(program[0])} wrote no frame times (exit code {process.ExitCode}). Is xvfb-run installed?\n{errorText}");
        }

        return Parse(File.ReadAllText(stats), wall);
    }

    /// <summary>
    /// Runs <paramref name="program"/> (a program and its arguments; an assembly through <c>dotnet</c>, see
    /// <see cref="WindowSoak.Launch"/>) on a virtual screen of the given size, held to <see cref="Cores"/> if any, its output
    /// read back.
    /// </summary>
    public static ProcessStartInfo InVirtualScreen(int width, int height, IEnumerable<string> program)
    {
        var start = new ProcessStartInfo(Cores is null ? "xvfb-run" : "taskset")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var wrapper = Cores is null ? Array.Empty<string>() : ["-c", Cores, "xvfb-run"];
        var words = program.ToList();
        foreach (var argument in wrapper.Concat(["-a", "-s", $"-screen 0 {Text(width)}x{Text(height)}x24"]).Concat(WindowSoak.Launch(words[0])).Concat(words.Skip(1)))
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>Reads the heading lines of a frame-times file.</summary>
    internal static RunFigures Parse(string text, double wallMs)
    {
        var heading = text.Split('\n')[0].TrimStart('#', ' ');
        var frame = FrameLine().Match(text);
        var draw = DrawLine().Match(text);
        var start = StartLine().Match(text);
        var memory = MemoryLine().Match(text);
        if (!frame.Success || !draw.Success)
        {
            throw new InvalidDataException("The frame-times file has no median lines:\n" + heading);
        }

        return new RunFigures(
            heading,
            Number(frame, 1),
            Number(frame, 2),
            Number(draw, 1),
            Number(draw, 2),
            start.Success ? Number(start, 1) : double.NaN,
            start.Success ? Number(start, 2) : double.NaN,
            memory.Success ? Number(memory, 1) : double.NaN,
            memory.Success ? Number(memory, 2) : double.NaN,
            wallMs,
            text);
    }

    /// <summary>What the JIT compiled after the warm-up, as the game's frame-times file says it, or none (the floor, a native program's zeros).</summary>
    internal static string? Compiling(string statsText) =>
        CompiledLine().Match(statsText) is { Success: true } match && (match.Groups[1].Value != "0" || match.Groups[3].Value != "0")
            ? FormattableString.Invariant($"compiled after the warm-up {match.Groups[1].Value} methods in {match.Groups[2].Value} ms on the main thread ({match.Groups[3].Value} in {match.Groups[4].Value} ms on all)")
            : null;

    private static double Number(Match match, int group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"# frame ms: median ([\d.]+), p95 ([\d.]+)")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"# draw ms: median ([\d.]+), p95 ([\d.]+)")]
    private static partial Regex DrawLine();

    [GeneratedRegex(@"# first frame shown ([\d.]+) ms after launch; longest wait for the next picture in the first \d+ frames ([\d.]+) ms")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"compiled in those frames: (\d+) methods in ([\d.]+) ms on the main thread, (\d+) in ([\d.]+) ms on all threads")]
    private static partial Regex CompiledLine();

    [GeneratedRegex(@"# resident memory at exit ([\d.]+) MiB, peak ([\d.]+) MiB")]
    private static partial Regex MemoryLine();
}
