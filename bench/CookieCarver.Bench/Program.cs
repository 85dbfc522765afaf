using BenchmarkDotNet.Running;

namespace CookieCarver.Bench;

public static class Program
{
    /// <summary>"draw" times the real window, "floor" the bare Raylib program the game is judged against, "compare" both interleaved, "soak" follows the window's memory over many levels, "allocs" samples what carving allocates, "shots" takes and compares screenshots at fixed frames, "idle" what an untouched menu costs, "sheet FILE" writes the SVG of 5,000 mixed elements the own-cookie bench reads, to look at; anything else goes to BenchmarkDotNet (e.g. --filter '*Carving*').</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "draw")
        {
            return DrawBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            return SoakBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "compare")
        {
            return CompareBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "floor")
        {
            return FloorBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "idle")
        {
            return IdleBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "shots")
        {
            return ShotsBench.Run(args);
        }

        if (args.Length > 0 && args[0] == "heap")
        {
            return HeapProbe.Run(args);
        }

        if (args.Length > 0 && args[0] == "allocs")
        {
            return AllocationProbe.Run(args);
        }

        if (args.Length > 1 && args[0] == "sheet")
        {
            File.WriteAllText(args[1], OwnCookieBench.Mixed(5_000));
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
