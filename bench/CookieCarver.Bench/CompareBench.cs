using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// The game against the floor in one sitting: every measure runs the game and then the floor, run after
/// run, so a busy machine slows both alike and their ratio stays fair. Prints each run's ratios and the
/// ratio of the medians, against the goals.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- compare [level index] [frames]
///   [--runs N] [--threads 15,2] [--size WxH] [--memory-frames N] [--only frame|start|memory]
///   [--game-dir DIR] (a published game to judge instead of the one built next to the bench, e.g. ReadyToRun)
/// </summary>
internal static class CompareBench
{
    private sealed record Measure(string Name, double Goal, Func<RunFigures, double> Pick, bool P95 = false);

    public static int Run(string[] args)
    {
        var positional = new List<string>();
        var runs = 3;
        var threads = new List<int> { 15, 2 };
        var width = 540;
        var height = 960;
        var memoryFrames = 3600;
        string? only = null;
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
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]:
                    width = int.Parse(w, CultureInfo.InvariantCulture);
                    height = int.Parse(h, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--memory-frames" when i + 1 < args.Length:
                    memoryFrames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--game-dir" when i + 1 < args.Length:
                    WindowRun.GameFolder = Path.GetFullPath(args[++i]);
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
            Console.WriteLine($"Game ({WindowRun.GameProgram}) against floor: level index {level}, {width} x {height}, {frames} frames, {runs} runs, Xvfb + Mesa llvmpipe; load before: {Load()}");
            var mesh = FloorBake.BakeToFile(level, width, height, folder);
            WindowRun.CacheFolder = Path.Combine(folder, "cache");
            var rows = new List<(string Label, List<(RunFigures Game, RunFigures Floor)> Pairs, Measure Measure)>();

            if (only is null or "frame")
            {
                foreach (var count in threads)
                {
                    foreach (var stand in new[] { true, false })
                    {
                        var label = $"{(stand ? "standing" : "carving")}, {count} threads";
                        var pairs = Pairs(runs, label, () => WindowRun.Game(level, frames, stand, width, height, count), () => WindowRun.Floor(mesh, frames, width, height, count));
                        var goal = count > 2 ? 1.2 : 1.35;
                        rows.Add((label, pairs, new Measure("frame median", goal, f => f.FrameMedian)));
                        rows.Add((label, pairs, new Measure("frame p95", 1.3, f => f.FrameP95, P95: true)));
                    }
                }
            }

            if (only is null or "start")
            {
                // A returning player's start: the game's start-up profile left by the start before (one run warms it).
                WindowRun.Game(level, 30, stand: true, width, height, threads[0]);
                var pairs = Pairs(runs, "start-up, 30 frames", () => WindowRun.Game(level, 30, stand: true, width, height, threads[0]), () => WindowRun.Floor(mesh, 30, width, height, threads[0]));
                rows.Add(("launch to first frame", pairs, new Measure("ms", 1.3, f => f.FirstFrameMs)));
                rows.Add(("longest wait between pictures, first 30 frames", pairs, new Measure("ms", double.NaN, f => f.LongestEarlyMs)));
                rows.Add(("whole process, 30 frames", pairs, new Measure("ms", double.NaN, f => f.WallMs)));

                // The first start after installing, with no profile yet.
                var shared = WindowRun.CacheFolder;
                WindowRun.CacheFolder = null;
                var first = Pairs(runs, "first start, 30 frames", () => WindowRun.Game(level, 30, stand: true, width, height, threads[0]), () => WindowRun.Floor(mesh, 30, width, height, threads[0]));
                WindowRun.CacheFolder = shared;
                rows.Add(("first start ever: launch to first frame", first, new Measure("ms", double.NaN, f => f.FirstFrameMs)));
                rows.Add(("first start ever: longest wait between pictures", first, new Measure("ms", double.NaN, f => f.LongestEarlyMs)));
            }

            if (only is null or "memory")
            {
                var pairs = Pairs(runs, $"memory, {memoryFrames} frames standing", () => WindowRun.Game(level, memoryFrames, stand: true, width, height, threads[0]), () => WindowRun.Floor(mesh, memoryFrames, width, height, threads[0]));
                rows.Add(($"resident memory after {memoryFrames} frames", pairs, new Measure("MiB", 1.3, f => f.MemoryMiB)));
            }

            Console.WriteLine();
            Console.WriteLine($"| measure | game | floor | ratio | runs' ratios | goal |");
            Console.WriteLine("|---|---|---|---|---|---|");
            var allMet = true;
            foreach (var (label, pairs, measure) in rows)
            {
                var game = Median(pairs.Select(p => measure.Pick(p.Game)));
                var floor = Median(pairs.Select(p => measure.Pick(p.Floor)));
                var ratio = game / floor;
                var each = string.Join(" ", pairs.Select(p => (measure.Pick(p.Game) / measure.Pick(p.Floor)).ToString("0.00", CultureInfo.InvariantCulture)));
                var met = double.IsNaN(measure.Goal) || pairs.All(p => measure.Pick(p.Game) / measure.Pick(p.Floor) <= measure.Goal);
                allMet &= met;
                var goal = double.IsNaN(measure.Goal) ? "" : $"≤ {measure.Goal.ToString("0.00", CultureInfo.InvariantCulture)} {(met ? "met" : "NOT met")}";
                Console.WriteLine(FormattableString.Invariant($"| {label}: {measure.Name} | {game:0.00} | {floor:0.00} | {ratio:0.00} | {each} | {goal} |"));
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

    private static List<(RunFigures Game, RunFigures Floor)> Pairs(int runs, string label, Func<RunFigures> game, Func<RunFigures> floor)
    {
        var pairs = new List<(RunFigures, RunFigures)>();
        for (var run = 1; run <= runs; run++)
        {
            var g = game();
            var f = floor();
            Console.WriteLine(FormattableString.Invariant(
                $"  {label}, run {run}: game {g.FrameMedian:0.00} / {g.FrameP95:0.00} ms, first frame {g.FirstFrameMs:0} ms, {g.MemoryMiB:0} MiB; floor {f.FrameMedian:0.00} / {f.FrameP95:0.00} ms, first frame {f.FirstFrameMs:0} ms, {f.MemoryMiB:0} MiB"));
            pairs.Add((g, f));
        }

        return pairs;
    }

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
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
