using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// Frame times of the real window: the game under Xvfb with Mesa's software renderer on a chosen level,
/// per-frame times written by the program itself (COOKIE_CARVER_FRAME_STATS).
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- draw [level index] [frames] [stand|carve] [--size WxH] [--screenshot FILE] [--stats FILE] [--cache DIR] [--game-dir DIR]
/// "carve" (the default) lets the built-in player carve the level; "stand" leaves the cookie standing
/// behind the menu. --stats keeps the per-frame times. --cache keeps the game's start-up profiles in DIR from
/// one run to the next, as a returning player's are (by default every run starts as on the first start ever);
/// --game-dir runs a published game (see compare).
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
            else if (args[i] == "--cache" && i + 1 < args.Length)
            {
                WindowRun.CacheFolder = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--game-dir" && i + 1 < args.Length)
            {
                WindowRun.GameFolder = Path.GetFullPath(args[++i]);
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
        RunFigures figures;
        try
        {
            figures = WindowRun.Game(level, frames, stand, width, height, threads: null, screenshot);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        if (keep is not null)
        {
            File.WriteAllText(keep, figures.StatsText);
        }

        Console.WriteLine($"Level index {level}, {frames} frames, {(stand ? "standing behind the menu" : "carved by the built-in player")}, {width} x {height}, Xvfb + Mesa:");
        foreach (var line in figures.StatsText.Split('\n').Take(8))
        {
            Console.WriteLine("  " + line);
        }

        return 0;
    }
}
