using System.Diagnostics.Tracing;
using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Game;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>
/// Which types the game allocates while the built-in player carves a level headless: the runtime's
/// allocation samples (one about every 100 KB) counted by type, after a warm-up.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- allocs [level index] [frames] [rounds] [warm-up frames]
/// </summary>
internal static class AllocationProbe
{
    public static int Run(string[] args)
    {
        // The arguments are positional and args[0] is the command word, so setting a later one
        // means giving all those before it.
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 17;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        var warmUp = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 120;
        using var listener = new AllocationListener();
        long bytes = 0;
        for (var round = 0; round < rounds; round++)
        {
            bytes += PlayOnce(level, warmUp, frames, listener);
        }

        // The division is done in double, so a fraction of a byte per frame survives: 3,000,000
        // bytes over 2 rounds of 20,000 frames prints 75.0.
        Console.WriteLine($"Level index {level}: {bytes} bytes in {rounds} x {frames} frames ({bytes / (double)frames / rounds:0.0} per frame); sampled types:");
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value).Take(40))
        {
            Console.WriteLine($"  {count,5}  {type}");
        }

        return 0;
    }

    private static long PlayOnce(int level, int warmUp, int frames, AllocationListener listener)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cc-alloc-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var (runtime, host, game) = Autoplaying(folder, level);
            GameSetup.Install(runtime, game);
            for (var i = 0; i < warmUp; i++)
            {
                host.Step();
            }

            listener.Recording = true;
            var perFrame = new long[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            var last = before;
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                var now = GC.GetAllocatedBytesForCurrentThread();
                perFrame[i] = now - last;
                last = now;
            }

            var bytes = last - before;
            listener.Recording = false;
            PrintFrames(perFrame);
            if (CookieGame.IsAwake && CookieGame.Instance.PoolManager is { } pool)
            {
                Console.WriteLine($"Pooled copies: {string.Join(", ", pool.poolObjects.GroupBy(e => e.poolType).Select(g => $"{g.Count()} {g.Key}"))}");
            }

            runtime.Shutdown();
            CookieCarver.Game.Content.GameScenes.Reset();
            return bytes;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The game as the built-in player plays it headless from level index <paramref name="level"/>, with its data in
    /// <paramref name="folder"/>, seeded and its log off; the caller puts the game in once it watches what it wants to.
    /// </summary>
    internal static (EngineRuntime Runtime, HeadlessHost Host, GameOptions Game) Autoplaying(string folder, int level)
    {
        var profile = new GameData();
        profile.PlayerData.IdLastLevel = level;
        File.WriteAllText(Path.Combine(folder, "MainProfile.json"), ProfileCodec.Encode(profile));
        _ = Desktop.LaunchOptions.TryParse(["--headless", "--autoplay", "--fixed-step", "--data-dir", folder], out var options, out _);
        var runtime = new EngineRuntime(options.Host.ToApplicationInfo());
        runtime.Log.Enabled = false;
        runtime.Random.Seed(1);
        runtime.ScreenWidth = options.Host.Width;
        runtime.ScreenHeight = options.Host.Height;
        return (runtime, new HeadlessHost(runtime, options.Host.FixedStep), options.Game);
    }

    // How many frames allocated at all, and the largest ones, so that a rare large allocation (a pool
    // growing, the built-in player planning) stands apart from a small one made frame after frame.
    private static void PrintFrames(long[] perFrame)
    {
        var allocating = perFrame.Count(b => b > 0);
        Console.WriteLine($"{allocating} of {perFrame.Length} frames allocated; the largest:");
        foreach (var (bytes, frame) in perFrame.Select((b, i) => (b, i)).Where(p => p.b > 0).OrderByDescending(p => p.b).Take(12))
        {
            Console.WriteLine($"  frame {frame,6}: {bytes,8} bytes");
        }

        // Groups by exact size, so a steady per-frame allocation stands out: 950 frames of 88
        // bytes each print as "950 x 88 bytes".
        var small = perFrame.Where(b => b is > 0 and < 1024).GroupBy(b => b).OrderByDescending(g => g.Count()).Take(8).ToList();
        if (small.Count > 0)
        {
            Console.WriteLine("Frames under 1 KB, by size: " + string.Join(", ", small.Select(g => $"{g.Count()} x {g.Key} bytes")));
        }
    }

    private sealed class AllocationListener : EventListener
    {
        public Dictionary<string, int> Counts { get; } = new();

        /// <summary>
        /// Volatile because the thread stepping the game writes it while event callbacks, which can
        /// run on another thread, read it.
        /// </summary>
        public volatile bool Recording;

        /// <summary>
        /// The base constructor already calls this for sources that exist by then, so it must not
        /// rely on anything set in a constructor body.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The GC keyword at verbose level carries the allocation samples.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime appends a version suffix to the event name.
            if (Recording && e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is { } payload)
            {
                // The field is looked up by name, not by a fixed position; a missing or null type
                // name is counted under "?".
                var at = e.PayloadNames!.IndexOf("TypeName");
                var name = at >= 0 ? payload[at]?.ToString() ?? "?" : "?";
                lock (Counts)
                {
                    Counts[name] = Counts.GetValueOrDefault(name) + 1;
                }
            }
        }
    }
}
