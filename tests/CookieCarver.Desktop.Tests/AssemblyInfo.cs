// Tests in this process share Xlib (the tests that press keys or drag on a virtual screen, Raylib's window),
// which is not safe on several threads at once, so they run one at a time in the assembly's one collection. A
// test class that only runs the program as processes of its own names a collection of its own (SideBySide) and
// runs beside the others, at most four at once, each program on a private virtual screen.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: Xunit.v3.Parallelization(MaxThreads = 4)]

namespace CookieCarver.Desktop.Tests;

/// <summary>The collections that run beside the assembly's own: the test classes that only run the program in processes of their own.</summary>
internal static class SideBySide
{
    public const string BadAssets = "bad assets";
    public const string CommandLine = "command line";
    public const string DataFolderLock = "data folder lock";
    public const string KillDuringSave = "kill during save";
    public const string OwnCookie = "own cookie";
    public const string PartialFrames = "partial frames";
    public const string Services = "services";
    public const string StartupProfile = "start-up profile";
    public const string WindowRestore = "window restore";
    public const string WindowSmoke = "window smoke";
    public const string WindowSoak = "window soak";
}

