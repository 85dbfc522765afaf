using System.Globalization;
using Raylib_cs;

namespace CookieCarver.Bench;

/// <summary>
/// Screenshots of the real window at fixed frames, for checking that a change meant to leave the picture as it was
/// does: the same screens, frames and seed on two builds, then compared pixel for pixel.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- shots OUT_DIR [--size WxH] [--game-dir DIR]
///   (the menu over a standing cookie, carving with coins and crumbs in flight, a level won and the next one
///   coming in, each at several frames), then: ... -- shots --diff DIR_A DIR_B
/// </summary>
internal static class ShotsBench
{
    /// <summary>Level index, frames, and whether the built-in player carves.</summary>
    private static readonly (int Level, int Frames, bool Carve)[] Scenes =
    [
        (17, 10, false), (17, 40, false), (17, 130, false), (17, 400, false),
        (17, 150, true), (17, 200, true), (17, 330, true), (17, 600, true),
        (0, 200, true), (0, 420, true), (0, 560, true), (0, 700, true), (0, 900, true), (0, 1200, true),
        (3, 500, true), (3, 1500, true),
    ];

    public static int Run(string[] args)
    {
        if (args.Length == 4 && args[1] == "--diff")
        {
            return Diff(args[2], args[3]);
        }

        if (args.Length < 2)
        {
            Console.Error.WriteLine("Usage: shots OUT_DIR [--size WxH] [--game-dir DIR] | shots --diff DIR_A DIR_B");
            return 2;
        }

        var folder = Directory.CreateDirectory(args[1]).FullName;
        var (width, height) = (540, 960);
        for (var i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size" when args[i + 1].Split('x') is [var w, var h]:
                    (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
                    break;
                case "--game-dir":
                    WindowRun.GameFolder = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'.");
                    return 2;
            }
        }

        foreach (var (level, frames, carve) in Scenes)
        {
            var file = Path.Combine(folder, $"{(carve ? "carve" : "stand")}-{level}-{frames:0000}.png");
            WindowRun.Game(level, frames, !carve, width, height, threads: null, file);
            Console.WriteLine(File.Exists(file) ? file : $"{file}: no screenshot");
        }

        return 0;
    }

    /// <summary>Compares every picture of one folder with the one of the same name in the other.</summary>
    private static int Diff(string first, string second)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var differing = 0;
        foreach (var path in Directory.GetFiles(first, "*.png").Order(StringComparer.Ordinal))
        {
            var other = Path.Combine(second, Path.GetFileName(path));
            if (!File.Exists(other))
            {
                Console.WriteLine($"{Path.GetFileName(path)}: missing in {second}");
                differing++;
                continue;
            }

            var (pixels, changed, largest, where) = Compare(path, other);
            if (changed > 0)
            {
                differing++;
            }

            Console.WriteLine(FormattableString.Invariant($"{Path.GetFileName(path)}: {changed} of {pixels} pixels differ{(changed > 0 ? $", by at most {largest} in a channel, at {where}" : "")}"));
        }

        Console.WriteLine(differing == 0 ? "The same, pixel for pixel." : $"{differing} pictures differ.");
        return differing == 0 ? 0 : 1;
    }

    private static unsafe (int Pixels, int Changed, int Largest, string FirstAt) Compare(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            Raylib.ImageFormat(ref first, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref second, PixelFormat.UncompressedR8G8B8A8);
            if (first.Width != second.Width || first.Height != second.Height)
            {
                return (first.Width * first.Height, first.Width * first.Height, 255, "a picture of another size");
            }

            var count = first.Width * first.Height;
            var x = new ReadOnlySpan<byte>(first.Data, count * 4);
            var y = new ReadOnlySpan<byte>(second.Data, count * 4);
            int changed = 0, largest = 0;
            var firstAt = "";
            for (var p = 0; p < count; p++)
            {
                var most = 0;
                for (var c = 0; c < 3; c++)
                {
                    most = Math.Max(most, Math.Abs(x[(p * 4) + c] - y[(p * 4) + c]));
                }

                if (most > 0)
                {
                    if (changed < 5)
                    {
                        firstAt += FormattableString.Invariant($"{(changed > 0 ? " " : "")}({p % first.Width}, {p / first.Width})");
                    }

                    changed++;
                    largest = Math.Max(largest, most);
                }
            }

            return (count, changed, largest, firstAt);
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
