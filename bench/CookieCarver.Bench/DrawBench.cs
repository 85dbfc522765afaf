using System.Diagnostics;
using System.Globalization;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>
/// Frame times of the real window: the game under Xvfb with Mesa's software renderer on a chosen level,
/// per-frame times written by the program itself (COOKIE_CARVER_FRAME_STATS).
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- draw [level index] [frames] [stand|carve] [--size WxH] [--screenshot FILE] [--stats FILE]
/// "carve" (the default) lets the built-in player carve the level; "stand" leaves the cookie standing
/// behind the menu. --stats keeps the per-frame times.
/// </summary>
internal static class DrawBench
{
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        string? screenshot = null;
        string? keep = null;
        var width = 540;
        var height = 960;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length)
            {
                screenshot = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--stats" && i + 1 < args.Length)
            {
                keep = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--size" && i + 1 < args.Length && args[++i].Split('x') is [var w, var h])
            {
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        var level = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 17;
        var frames = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 900;
        var stand = positional.Count > 2 && positional[2] == "stand";
        var folder = Path.Combine(Path.GetTempPath(), "cc-draw-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var profile = new GameData();
            profile.PlayerData.IdLastLevel = level;
            File.WriteAllText(Path.Combine(folder, "MainProfile.json"), ProfileCodec.Encode(profile));

            // A returning player: the privacy policy was accepted on an earlier run.
            var prefs = new KeyValueStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt(PolicyManager.PREFS_KEY, 1);
            prefs.Flush();
            var stats = Path.Combine(folder, "frames.txt");
            var start = new ProcessStartInfo("xvfb-run")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var arguments = new List<string> { "-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "CookieCarver.dll"), "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder };
            if (!stand)
            {
                arguments.Add("--autoplay");
            }

            if (screenshot is not null)
            {
                arguments.Add("--screenshot");
                arguments.Add(screenshot);
            }

            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["COOKIE_CARVER_FRAME_STATS"] = stats;
            using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            _ = output.Result;
            _ = errors.Result;
            if (!File.Exists(stats))
            {
                Console.Error.WriteLine($"The game wrote no frame times (exit code {process.ExitCode}). Is xvfb-run installed?");
                return 1;
            }

            if (keep is not null)
            {
                File.Copy(stats, keep, overwrite: true);
            }

            Console.WriteLine($"Level index {level}, {frames} frames, {(stand ? "standing behind the menu" : "carved by the built-in player")}, {width} x {height}, Xvfb + Mesa:");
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
