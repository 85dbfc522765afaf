using System.Runtime;
using System.Runtime.InteropServices;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Gives the memory a finished level held back once its cookie's batches are let go (the loading screen
/// is up then, so a short pause is not seen). Each level's batch arrays are large objects of their own
/// size, which the collector leaves in place for a long while, and the GPU copies freed with them leave
/// holes in the native heap: without this the window's memory crept up level after level.
/// </summary>
internal static partial class FinishedLevelRelease
{
    private static bool _trimUnavailable;

    /// <summary>How many times memory was given back; tests read it.</summary>
    public static int Count { get; private set; }

    public static void Run()
    {
        Count++;
        GiveMemoryBack();
    }

    /// <summary>
    /// One compacting collection of every generation, large objects included, that hands the emptied space
    /// back to the system, then the native heap's free pages. Never per frame: only at quiet moments.
    /// </summary>
    public static void GiveMemoryBack()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    /// <summary>Hands the native heap's free pages back to the system (glibc only; elsewhere nothing happens).</summary>
    private static void TrimNativeHeap()
    {
        if (_trimUnavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): the collector's part still helps.
            _trimUnavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
