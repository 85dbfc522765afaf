using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// The window's memory over many levels: the built-in player carves level after level in the real window
/// under Xvfb, and the program's resident memory is read from /proc as each level starts.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- soak [levels] [--out FILE]
/// Prints the memory at level 1 (as it starts and as it is won), after a warm-up of 15 levels and at the last
/// level's start, and the growth per level after the warm-up (a least-squares slope); --out keeps every level's
/// figures (as it starts and as it is won).
/// </summary>
internal static class SoakBench
{
    public static int Run(string[] args)
    {
        var levels = 100;
        string? keep = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                keep = Path.GetFullPath(args[++i]);
            }
            else
            {
                levels = int.Parse(args[i], CultureInfo.InvariantCulture);
            }
        }

        var folder = Directory.CreateTempSubdirectory("cc-soak-bench-").FullName;
        try
        {
            var samples = WindowSoak.Run(folder, levels);
            if (samples.Count == 0)
            {
                Console.Error.WriteLine("No level started in the window. Is xvfb-run installed?");
                return 1;
            }

            if (keep is not null)
            {
                File.WriteAllLines(keep, samples.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Level}\t{s.Frame}\t{s.ResidentMb:F1}\t{s.WonMb:F1}")));
            }

            var first = samples[0];
            var warm = samples.FirstOrDefault(s => s.Level > WindowSoak.WarmUpLevels) ?? first;
            var last = samples[^1];
            var tail = samples.Where(s => s.Level > WindowSoak.WarmUpLevels).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{samples.Count} levels in the window (Xvfb + Mesa, 540 x 960), resident memory: level 1 {first.ResidentMb:F0} MB as it starts and {first.WonMb:F0} MB as it is won, level {warm.Level} {warm.ResidentMb:F0} MB, level {last.Level} {last.ResidentMb:F0} MB; after level {WindowSoak.WarmUpLevels}: {WindowSoak.Slope(tail) * 1024:F0} KB a level, highest {tail.DefaultIfEmpty(last).Max(s => s.ResidentMb):F0} MB"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
