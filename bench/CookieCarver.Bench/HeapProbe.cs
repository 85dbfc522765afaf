using System.Diagnostics;
using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Game;
using CookieCarver.Game.Content;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;

namespace CookieCarver.Bench;

/// <summary>
/// What the managed heap holds level after level while the built-in player carves headless from the first level:
/// a full compacting collection a few frames after each game scene loads, then the heap's live size.
/// Run: dotnet run -c Release --project bench/CookieCarver.Bench -- heap [levels] [--dump-at N,M DIR]
/// --dump-at writes a heap dump (dotnet-dump, which must be on PATH) as those levels start, to compare.
/// </summary>
internal static class HeapProbe
{
    public static int Run(string[] args)
    {
        var levels = 19;
        var dumpAt = new HashSet<int>();
        string? dumpFolder = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--dump-at" && i + 2 < args.Length)
            {
                dumpAt = args[++i].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToHashSet();
                dumpFolder = Path.GetFullPath(args[++i]);
            }
            else
            {
                levels = int.Parse(args[i], CultureInfo.InvariantCulture);
            }
        }

        var folder = WindowRun.NewFolder("cc-heap-probe-");
        try
        {
            var (runtime, host, game) = AllocationProbe.Autoplaying(folder, level: 0);
            var settleIn = -1;
            var seen = 0;
            runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == SceneNames.Game)
                {
                    settleIn = 12;
                }
            };
            GameSetup.Install(runtime, game);
            for (var frame = 0; frame < 2_000_000 && seen < levels; frame++)
            {
                host.Step();
                if (settleIn < 0 || --settleIn > 0)
                {
                    continue;
                }

                settleIn = -1;
                seen++;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {seen,3} (frame {frame,7}, last level {DataManager.Instance.LastLevel}): live {GC.GetTotalMemory(false) / 1048576.0,7:F2} MiB, heap {info.HeapSizeBytes / 1048576.0,7:F2} MiB, committed {info.TotalCommittedBytes / 1048576.0,7:F2} MiB, components {runtime.ComponentCount}"));
                if (dumpFolder is not null && dumpAt.Contains(seen))
                {
                    Directory.CreateDirectory(dumpFolder);
                    var file = Path.Combine(dumpFolder, $"level-{seen}.dump");
                    using var dump = Process.Start("dotnet-dump", ["collect", "--type", "Heap", "-p", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "-o", file]);
                    dump.WaitForExit();
                }
            }

            runtime.Shutdown();
            GameScenes.Reset();
            return 0;
        }
        finally
        {
            WindowRun.DeleteFolder(folder);
        }
    }
}
