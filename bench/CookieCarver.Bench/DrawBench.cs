using System.Diagnostics;
using System.Globalization;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>
/// Frame times of the real window: the game under Xvfb with Mesa's software renderer, the built-in
/// player carving a chosen level, per-frame times written by the program itself (COOKIE_CARVER_FRAME_STATS).
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- draw [level index] [frames]
/// </summary>
internal static class DrawBench
{
    public static int Run(string[] args)
    {
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 17;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 900;
        var folder = Path.Combine(Path.GetTempPath(), "cc-draw-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var profile = new GameData();
            profile.PlayerData.IdLastLevel = level;
            File.WriteAllText(Path.Combine(folder, "MainProfile.json"), ProfileCodec.Encode(profile));
            var stats = Path.Combine(folder, "frames.txt");
            var start = new ProcessStartInfo("xvfb-run")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var argument in new[] { "-a", "-s", "-screen 0 540x960x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "CookieCarver.dll"), "--autoplay", "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["COOKIE_CARVER_FRAME_STATS"] = stats;
            using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (!File.Exists(stats))
            {
                Console.Error.WriteLine($"The game wrote no frame times (exit code {process.ExitCode}). Is xvfb-run installed?");
                return 1;
            }

            Console.WriteLine($"Level index {level}, {frames} frames, 540 x 960, Xvfb + Mesa:");
            foreach (var line in File.ReadLines(stats).Take(6))
            {
                Console.WriteLine("  " + line);
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
