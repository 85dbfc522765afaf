using System.Runtime;
using System.Runtime.InteropServices;

namespace CookieCarver.Desktop;

/// <summary>
/// Gives memory back once a scene has settled. Loading a scene (and building the level's cookie the frame
/// after) leaves a heap grown for the work, and a finished level's batch arrays are large objects the
/// collector leaves in place for a long while, while the GPU copies freed with them leave holes in the
/// native heap: without a give-back the window's memory crept up level after level. A few frames after a
/// scene loads (the loading screen's, by when the last level's batches are gone, and the game's), one
/// compacting collection and the native heap's free pages return that space to the system. Never per frame.
/// </summary>
internal sealed partial class MemorySettler
{
    /// <summary>Frames between a scene load and the clean-up: the scene's first frames build what it shows.</summary>
    public const int SettleFrames = 10;

    private static bool _trimUnavailable;

    private readonly Action _settle;
    private int _framesLeft = -1;

    public MemorySettler()
        : this(GiveMemoryBack)
    {
    }

    internal MemorySettler(Action settle)
    {
        _settle = settle;
    }

    /// <summary>How many times memory was given back.</summary>
    public int Settled { get; private set; }

    /// <summary>A scene was loaded: the clean-up comes <see cref="SettleFrames"/> frames later (a later load moves it on).</summary>
    public void SceneLoaded() => _framesLeft = SettleFrames;

    /// <summary>Once a frame, after it is shown.</summary>
    public void EndFrame()
    {
        if (_framesLeft < 0 || --_framesLeft > 0)
        {
            return;
        }

        _framesLeft = -1;
        Settled++;
        _settle();
    }

    /// <summary>
    /// One compacting collection of every generation, large objects included, that hands the emptied space
    /// back to the system, then the native heap's free pages.
    /// </summary>
    private static void GiveMemoryBack()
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
            // Whether it gave anything back changes nothing here.
            _ = MallocTrim(0);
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
