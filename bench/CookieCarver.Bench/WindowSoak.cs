using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Policy;

namespace CookieCarver.Bench;

/// <summary>
/// Runs the real window under Xvfb with the built-in player and reads the program's resident memory from
/// /proc as each level starts and as it is won (told by the level's start and its completion in the game's log,
/// which --verbose puts on the console). The soak bench prints it; the window tests link this file for their
/// opt-in soak.
/// </summary>
internal static partial class WindowSoak
{
    /// <summary>Levels left out of the growth figure: pools, caches and the runtime settle during these.</summary>
    public const int WarmUpLevels = 15;

    /// <param name="program">The game's program (next to the bench unless a published one is judged): an assembly, run with dotnet, or a native program.</param>
    /// <param name="cores">The cores to hold the run to, as <c>taskset -c</c> takes them, or none.</param>
    /// <param name="threads">The software renderer's threads, or its own choice.</param>
    public static List<Sample> Run(string folder, int levels, int width = 540, int height = 960, string? program = null, string? cores = null, int? threads = null)
    {
        var prefs = new KeyValueStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(PolicyManager.PREFS_KEY, 1);
        prefs.Flush();
        var home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        // A null sound device: the sounds are loaded and played, nothing is heard.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var start = new ProcessStartInfo(cores is null ? "xvfb-run" : "taskset")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        string[] arguments = [
            .. cores is null ? Array.Empty<string>() : ["-c", cores, "xvfb-run"],
            "-a", "-s", $"-screen 0 {size}x24", .. Launch(program ?? Path.Combine(AppContext.BaseDirectory, "CookieCarver.dll")),
            "--autoplay", "--fixed-step", "--seed", "1", "--data-dir", folder, "--verbose",
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["HOME"] = home;
        // Asking for frame times also lifts the 60-frames cap, so the levels go by faster; the times are kept
        // in arrays of a fixed size, so they add nothing that grows.
        start.Environment["COOKIE_CARVER_FRAME_STATS"] = Path.Combine(folder, "frames.txt");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (threads is { } count)
        {
            start.Environment["LP_NUM_THREADS"] = count.ToString(CultureInfo.InvariantCulture);
        }

        var samples = new List<Sample>();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        _ = process.StandardOutput.ReadToEndAsync();
        int? game = null;
        var lines = 0;
        while (process.StandardError.ReadLine() is { } line)
        {
            lines++;
            if (LevelEvent().Match(line) is not { Success: true } match)
            {
                continue;
            }

            game ??= FindGame(process.Id);
            if (game is not { } pid || ResidentMb(pid) is not { } resident)
            {
                continue;
            }

            var shown = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            if (match.Groups[1].Value == "Complete")
            {
                // The level just started is won: everything it needed has been built, drawn and carved.
                if (samples.Count > 0 && samples[^1].Shown == shown)
                {
                    samples[^1] = samples[^1] with { WonMb = resident };
                }

                continue;
            }

            samples.Add(new Sample(samples.Count + 1, shown, lines, resident));
            Console.Error.Write($"\rlevel {samples.Count}: {resident:F0} MB   ");

            if (samples.Count >= levels)
            {
                break;
            }
        }

        Console.Error.WriteLine();
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return samples;
    }

    /// <summary>The words that start <paramref name="program"/>: <c>dotnet</c> before an assembly, nothing before a native program.</summary>
    public static IEnumerable<string> Launch(string program) =>
        program.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", program] : [program];

    /// <summary>The game's own process under xvfb-run: the dotnet process running CookieCarver.dll below it, or the native program.</summary>
    internal static int? FindGame(int wrapper)
    {
        foreach (var entry in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(entry), out var pid))
            {
                continue;
            }

            try
            {
                var commandLine = File.ReadAllText(Path.Combine(entry, "cmdline"));
                var program = commandLine.Split('\0')[0];
                if ((commandLine.Contains("CookieCarver.dll", StringComparison.Ordinal) || Path.GetFileName(program) == "CookieCarver")
                    && !commandLine.StartsWith("/bin/sh", StringComparison.Ordinal)
                    && !commandLine.Contains("xvfb-run", StringComparison.Ordinal) && Descends(pid, wrapper))
                {
                    return pid;
                }
            }
            catch (IOException)
            {
            }
        }

        return null;
    }

    internal static bool Descends(int pid, int ancestor)
    {
        for (var i = 0; i < 8 && pid > 1; i++)
        {
            if (pid == ancestor)
            {
                return true;
            }

            // The parent is the fourth field of /proc/PID/stat, after the name in parentheses. A process that ended
            // while the list was read (another engineer's build, say) descends from nothing.
            string stat;
            try
            {
                stat = File.ReadAllText($"/proc/{pid}/stat");
            }
            catch (IOException)
            {
                return false;
            }

            pid = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }

        return false;
    }

    private static double? ResidentMb(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return line is null ? null : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Megabytes a level, by least squares.</summary>
    public static double Slope(IReadOnlyList<Sample> samples)
    {
        if (samples.Count < 2)
        {
            return 0;
        }

        var meanX = samples.Average(s => (double)s.Level);
        var meanY = samples.Average(s => s.ResidentMb);
        var num = samples.Sum(s => (s.Level - meanX) * (s.ResidentMb - meanY));
        var den = samples.Sum(s => (s.Level - meanX) * (s.Level - meanX));
        return num / den;
    }

    [GeneratedRegex(@"(Start|Complete)Level_(-?\d+)")]
    private static partial Regex LevelEvent();

    /// <param name="ResidentMb">As the level started (its cookie built behind the menu, or, for a first level, as the loading bar ends).</param>
    /// <param name="WonMb">As the level was won; none when it was not won before the next started.</param>
    public sealed record Sample(int Level, int Shown, int Frame, double ResidentMb, double WonMb = double.NaN);
}
