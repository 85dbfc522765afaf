using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// The game against the floors in one sitting: every measure runs the game, the strong floor and the plain floor
/// in turn, run after run, so a busy machine slows all alike and their ratios stay fair. The goals are against the
/// strong floor (what a careful bare program gets from the same renderer), carving against its carving and
/// standing against its standing; the plain floor is the naive reference, its ratio printed beside. Prints each
/// run's ratios and the ratio of the medians, against the goals, for each window size.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- compare [level index] [frames]
///   [--runs N] [--threads 7,2] [--size 540x960,1080x1920] [--cpus LIST] [--levels 18]
///   [--only frame|start|memory] [--game-dir DIR] (a published game to judge instead of the one built next to the
///   bench, e.g. the release: its CookieCarver.dll run by dotnet, or where there is none its native CookieCarver)
///   [--floor-dir DIR] (the floor published the same way, e.g. compiled to native code, so that the whole process is
///   compared like with like)
/// --cpus holds every run to those cores (taskset -c LIST), --levels is how many levels the memory run carves.
/// </summary>
internal static class CompareBench
{
    /// <summary>
    /// One row: what it picks from a run, its goal against the strong floor (none when NaN), and whether the goal is a
    /// ceiling on the game's own figure instead of a ratio.
    /// </summary>
    private sealed record Measure(string Name, double Goal, Func<RunFigures, double> Pick, bool Absolute = false);

    private sealed record Trio(RunFigures Game, RunFigures Strong, RunFigures Plain);

    private sealed record Row(string Label, List<Trio> Runs, Measure Measure);

    /// <summary>The wait after which a window looks stuck: two frames at 60 a second.</summary>
    private const double LongestWaitGoalMs = 33;

    public static int Run(string[] args)
    {
        var positional = new List<string>();
        var runs = 3;
        var threads = new List<int> { 7, 2 };
        var sizes = new List<(int Width, int Height)> { (540, 960), (1080, 1920) };
        var levels = 18;
        string? only = null;
        var release = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--threads" when i + 1 < args.Length:
                    threads = args[++i].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToList();
                    break;
                case "--size" when i + 1 < args.Length:
                    sizes = args[++i].Split(',').Select(ParseSize).ToList();
                    break;
                case "--cpus" when i + 1 < args.Length:
                    WindowRun.Cores = args[++i];
                    break;
                case "--levels" when i + 1 < args.Length:
                    levels = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--game-dir" when i + 1 < args.Length:
                    WindowRun.GameFolder = Path.GetFullPath(args[++i]);
                    release = true;
                    break;
                case "--floor-dir" when i + 1 < args.Length:
                    WindowRun.FloorFolder = Path.GetFullPath(args[++i]);
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                default:
                    positional.Add(args[i]);
                    break;
            }
        }

        var level = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 17;
        var frames = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 600;
        var folder = WindowRun.NewFolder("cc-compare-");
        try
        {
            Console.WriteLine($"Game ({WindowRun.GameProgram}) against the strong and the plain floor ({WindowRun.FloorProgram}): level index {level}, {frames} frames, {runs} runs, "
                + $"Xvfb + Mesa llvmpipe{(WindowRun.Cores is null ? "" : $", cores {WindowRun.Cores}")}; load before: {Load()}");
            var allMet = true;
            foreach (var (width, height) in sizes)
            {
                allMet &= CompareAtSize(level, frames, runs, threads, levels, only, release, width, height, folder);
            }

            Console.WriteLine();
            Console.WriteLine($"Load after: {Load()}. {(allMet ? "Every goal met in every run." : "Some goals were not met in every run.")}");
            return 0;
        }
        finally
        {
            WindowRun.DeleteFolder(folder);
        }
    }

    private static bool CompareAtSize(int level, int frames, int runs, List<int> threads, int levels, string? only, bool release, int width, int height, string folder)
    {
        Console.WriteLine();
        Console.WriteLine($"{width} x {height}:");
        var mesh = FloorBake.BakeToFile(level, width, height, folder);
        WindowRun.CacheFolder = Path.Combine(folder, $"cache-{width}x{height}");
        var rows = new List<Row>();

        if (only is null or "frame")
        {
            foreach (var count in threads)
            {
                foreach (var stand in new[] { true, false })
                {
                    var label = $"{(stand ? "standing" : "carving")}, {count} threads";
                    var kind = stand ? FloorKind.StrongStanding : FloorKind.StrongCarving;
                    var trios = Trios(runs, label,
                        () => WindowRun.Game(level, frames, stand, width, height, count),
                        () => WindowRun.Floor(mesh, frames, width, height, count, kind),
                        () => WindowRun.Floor(mesh, frames, width, height, count));
                    rows.Add(new Row(label, trios, new Measure("frame median", stand ? 1.3 : 1.1, f => f.FrameMedian)));
                    rows.Add(new Row(label, trios, new Measure("frame p95", stand ? double.NaN : 1.25, f => f.FrameP95)));
                }
            }
        }

        if (only is null or "start")
        {
            // A returning player's start: the game's start-up profile left by the start before (one run warms it).
            WindowRun.Game(level, 30, stand: true, width, height, threads[0]);
            Func<RunFigures> strong = () => WindowRun.Floor(mesh, 30, width, height, threads[0], FloorKind.StrongStanding);
            Func<RunFigures> plain = () => WindowRun.Floor(mesh, 30, width, height, threads[0]);
            var trios = Trios(runs, "start-up, 30 frames", () => WindowRun.Game(level, 30, stand: true, width, height, threads[0]), strong, plain);
            rows.Add(new Row("launch to first frame", trios, new Measure("ms", 1.3, f => f.FirstFrameMs)));
            rows.Add(new Row("longest wait between pictures, first 30 frames", trios, new Measure("ms", LongestWaitGoalMs, f => f.LongestEarlyMs, Absolute: true)));

            // The whole process's goal is the release's: a plain build compiles as it goes.
            rows.Add(new Row($"whole process, 30 frames{(release ? "" : " (the goal is judged with --game-dir)")}", trios, new Measure("ms", release ? 1.3 : double.NaN, f => f.WallMs)));

            // The first start after installing, with no profile yet.
            var shared = WindowRun.CacheFolder;
            WindowRun.CacheFolder = null;
            var first = Trios(runs, "first start, 30 frames", () => WindowRun.Game(level, 30, stand: true, width, height, threads[0]), strong, plain);
            WindowRun.CacheFolder = shared;
            rows.Add(new Row("first start ever: launch to first frame", first, new Measure("ms", double.NaN, f => f.FirstFrameMs)));
            rows.Add(new Row("first start ever: longest wait between pictures", first, new Measure("ms", double.NaN, f => f.LongestEarlyMs)));
        }

        if (only is null or "memory")
        {
            var label = $"memory, {levels} levels carved";
            var trios = Trios(runs, label,
                () => MemoryAfterLevels(levels, width, height, threads[0]),
                () => WindowRun.Floor(mesh, frames * 6, width, height, threads[0], FloorKind.StrongCarving),
                () => WindowRun.Floor(mesh, frames * 6, width, height, threads[0]));
            rows.Add(new Row($"resident memory after {levels} levels (floors after {frames * 6} frames)", trios, new Measure("MiB", 1.2, f => f.MemoryMiB)));
            rows.Add(new Row($"rise from the first level (as it is won) to after the {levels}th", trios, new Measure("MiB", 4, f => f.PeakMemoryMiB, Absolute: true)));
            rows.Add(new Row($"rise from the first level's start (before its cookie is first drawn) to after the {levels}th", trios, new Measure("MiB", double.NaN, f => f.EarlyRiseMiB, Absolute: true)));
        }

        Console.WriteLine();
        Console.WriteLine($"| {width} x {height}: measure | game | strong floor | ratio | runs' ratios | goal | plain floor | ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var allMet = true;
        foreach (var (label, trios, measure) in rows)
        {
            var game = Median(trios.Select(t => measure.Pick(t.Game)));
            var strongFloor = Median(trios.Select(t => measure.Pick(t.Strong)));
            var plainFloor = Median(trios.Select(t => measure.Pick(t.Plain)));
            var each = measure.Absolute
                ? string.Join(" ", trios.Select(t => measure.Pick(t.Game).ToString("0.0", CultureInfo.InvariantCulture)))
                : string.Join(" ", trios.Select(t => (measure.Pick(t.Game) / measure.Pick(t.Strong)).ToString("0.00", CultureInfo.InvariantCulture)));
            var met = double.IsNaN(measure.Goal) || trios.All(t => (measure.Absolute ? measure.Pick(t.Game) : measure.Pick(t.Game) / measure.Pick(t.Strong)) <= measure.Goal);
            allMet &= met;
            var goal = double.IsNaN(measure.Goal) ? "" : $"≤ {measure.Goal.ToString(measure.Absolute ? "0" : "0.00", CultureInfo.InvariantCulture)}{(measure.Absolute ? $" {measure.Name}" : " ×")} {(met ? "met" : "NOT met")}";
            var ratio = measure.Absolute ? "" : (game / strongFloor).ToString("0.00", CultureInfo.InvariantCulture);
            var plainRatio = measure.Absolute ? "" : (game / plainFloor).ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine(FormattableString.Invariant(
                $"| {label}: {measure.Name} | {game:0.00} | {(measure.Absolute ? "" : strongFloor.ToString("0.00", CultureInfo.InvariantCulture))} | {ratio} | {each} | {goal} | {(measure.Absolute ? "" : plainFloor.ToString("0.00", CultureInfo.InvariantCulture))} | {plainRatio} |"));
        }

        return allMet;
    }

    /// <summary>
    /// The window carving <paramref name="levels"/> levels from the first: its resident memory as the next level
    /// starts (as <see cref="RunFigures.MemoryMiB"/>) and how far that is above the first level's memory, taken as
    /// the first level is won, once its cookie has been built, drawn and carved (as <see cref="RunFigures.PeakMemoryMiB"/>);
    /// and above its memory as the first level's start is logged, as the loading bar ends and before the cookie is
    /// first drawn, where it was taken until the seventh round (as <see cref="RunFigures.EarlyRiseMiB"/>).
    /// </summary>
    private static RunFigures MemoryAfterLevels(int levels, int width, int height, int threads)
    {
        var folder = WindowRun.NewFolder("cc-memory-");
        try
        {
            var samples = WindowSoak.Run(folder, levels + 1, width, height, WindowRun.GameProgram, WindowRun.Cores, threads);
            if (samples.Count < levels + 1)
            {
                throw new InvalidOperationException($"Only {samples.Count} levels started in the window; {levels + 1} were to.");
            }

            var after = samples[levels].ResidentMb;
            if (double.IsNaN(samples[0].WonMb))
            {
                throw new InvalidOperationException("The first level was not won before the second started.");
            }

            return new RunFigures($"{levels} levels", double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, after, after - samples[0].WonMb, double.NaN, "", after - samples[0].ResidentMb);
        }
        finally
        {
            WindowRun.DeleteFolder(folder);
        }
    }

    private static List<Trio> Trios(int runs, string label, Func<RunFigures> game, Func<RunFigures> strong, Func<RunFigures> plain)
    {
        var trios = new List<Trio>();
        for (var run = 1; run <= runs; run++)
        {
            var g = game();
            var s = strong();
            var p = plain();
            Console.WriteLine(FormattableString.Invariant(
                $"  {label}, run {run}: game {Figures(g)}; strong floor {Figures(s)}; floor {Figures(p)}"));
            trios.Add(new Trio(g, s, p));
        }

        return trios;
    }

    private static string Figures(RunFigures f) =>
        double.IsNaN(f.FrameMedian)
            ? FormattableString.Invariant($"{f.MemoryMiB:0.0} MiB ({f.PeakMemoryMiB:+0.0;-0.0} since the first level was won, {f.EarlyRiseMiB:+0.0;-0.0} since it started)")
            : FormattableString.Invariant($"{f.FrameMedian:0.00} / {f.FrameP95:0.00} ms, first frame {f.FirstFrameMs:0} ms, longest wait {f.LongestEarlyMs:0} ms, {f.WallMs:0} ms whole, {f.MemoryMiB:0.0} MiB")
              + (WindowRun.Compiling(f.StatsText) is { } compiling ? ", " + compiling : "");

    private static (int Width, int Height) ParseSize(string text) =>
        text.Split('x') is [var w, var h]
            ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture))
            : throw new FormatException($"'{text}' is not a size like 540x960.");

    /// <summary>
    /// An even count averages the two middle values, so 1, 2, 4, 9 gives 3, while 1, 4, 9 gives 4.
    /// An empty sequence gives NaN.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The machine's load averages, to say how busy it was.</summary>
    private static string Load()
    {
        try
        {
            // This file exists on Linux; elsewhere the missing path raises an IOException subtype
            // and the load reads "unknown".
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
