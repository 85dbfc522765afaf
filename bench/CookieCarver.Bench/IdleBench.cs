using System.Diagnostics;
using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// What an idle menu costs: the game in its window at its own frame rate (no frame timer, so the cap stays), the
/// menu over a standing cookie, nobody touching it. After a few seconds to settle, the processor time the game's
/// process (its renderer's threads with it) and the X server use over a stretch of wall time, as a share of one core.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- idle [level index] [seconds] [--size WxH] [--threads N] [--cpus LIST] [--game-dir DIR]
/// (--cpus holds the game and its X server to those cores, as compare does)
/// </summary>
internal static class IdleBench
{
    private const double SettleSeconds = 4;

    public static int Run(string[] args)
    {
        var positional = new List<string>();
        var (width, height) = (540, 960);
        int? threads = null;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]:
                    (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
                    i++;
                    break;
                case "--threads" when i + 1 < args.Length:
                    threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--cpus" when i + 1 < args.Length:
                    WindowRun.Cores = args[++i];
                    break;
                case "--game-dir" when i + 1 < args.Length:
                    WindowRun.GameFolder = Path.GetFullPath(args[++i]);
                    break;
                default:
                    positional.Add(args[i]);
                    break;
            }
        }

        var level = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 17;
        var seconds = positional.Count > 1 ? double.Parse(positional[1], CultureInfo.InvariantCulture) : 10;
        var (game, server) = Measure(level, seconds, width, height, threads);
        Console.WriteLine(FormattableString.Invariant(
            $"Idle menu, level index {level}, {width} x {height}, {seconds:0} s after {SettleSeconds:0} s to settle: the game {game * 100:0.0} % of one core, the X server {server * 100:0.0} %"));
        return 0;
    }

    /// <summary>The game's and the X server's processor time over <paramref name="seconds"/> of an idle menu, each as a share of one core.</summary>
    public static (double Game, double Server) Measure(int level, double seconds, int width, int height, int? threads)
    {
        var folder = WindowRun.NewFolder("cc-idle-");
        try
        {
            WindowRun.PrepareReturningPlayer(folder, level);
            var start = WindowRun.InVirtualScreen(width, height, [
                WindowRun.GameProgram, "--seed", "1", "--data-dir", folder,
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)]);
            start.Environment.Remove(WindowRun.FrameStatsVariable);
            start.Environment["COOKIE_CARVER_CACHE"] = Path.Combine(folder, "cache");
            if (threads is { } count)
            {
                start.Environment["LP_NUM_THREADS"] = count.ToString(CultureInfo.InvariantCulture);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                var game = WindowSoak.FindGame(process.Id) ?? throw new InvalidOperationException("The game's process was not found under xvfb-run.");
                var server = FindServer(process.Id);
                var (gameBefore, serverBefore) = (Ticks(game), server is { } s ? Ticks(s) : 0);
                var watch = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                var (gameAfter, serverAfter) = (Ticks(game), server is { } t ? Ticks(t) : 0);
                var wall = watch.Elapsed.TotalSeconds;
                return ((gameAfter - gameBefore) / TicksPerSecond / wall, (serverAfter - serverBefore) / TicksPerSecond / wall);
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        finally
        {
            WindowRun.DeleteFolder(folder);
        }
    }

    // The kernel counts processor time in clock ticks, a hundred a second on Linux.
    private const double TicksPerSecond = 100;

    /// <summary>User and system time of a process and all its threads, in clock ticks.</summary>
    private static long Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>The X server xvfb-run started for the game.</summary>
    private static int? FindServer(int wrapper)
    {
        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(entry), out var pid) && WindowSoak.Descends(pid, wrapper))
            {
                try
                {
                    if (File.ReadAllText(Path.Combine(entry, "comm")).Trim() == "Xvfb")
                    {
                        return pid;
                    }
                }
                catch (IOException)
                {
                }
            }
        }

        return null;
    }
}
