using System.Globalization;

namespace CookieCarver.Bench;

/// <summary>
/// The floor alone: the level's cookie as one mesh in a bare Raylib window (see <see cref="FloorBake"/>).
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- floor [level index] [frames] [--threads N]
///   [--size WxH] [--strong] [--carve] (the strong floor, standing or carving; see the floor program)
/// </summary>
internal static class FloorBench
{
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        int? threads = null;
        var (width, height) = (540, 960);
        bool strong = false, carve = false;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length)
            {
                threads = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--size" && i + 1 < args.Length && args[++i].Split('x') is [var w, var h])
            {
                (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
            }
            else if (args[i] is "--strong" or "--carve")
            {
                strong = true;
                carve |= args[i] == "--carve";
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        var level = positional.Count > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 17;
        var frames = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 600;
        var folder = WindowRun.NewFolder("cc-floor-");
        try
        {
            var mesh = FloorBake.BakeToFile(level, width, height, folder);
            var kind = !strong ? FloorKind.Plain : carve ? FloorKind.StrongCarving : FloorKind.StrongStanding;
            var figures = WindowRun.Floor(mesh, frames, width, height, threads, kind);
            foreach (var line in figures.StatsText.Split('\n').Take(6))
            {
                Console.WriteLine("  " + line);
            }

            return 0;
        }
        finally
        {
            WindowRun.DeleteFolder(folder);
        }
    }
}
