using System.Runtime;
using System.Security.Cryptography;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Desktop;

/// <summary>
/// The runtime's start-up profile. A start records which methods it compiled into a file in the cache folder;
/// the next start reads it and compiles those methods ahead on spare cores while the main thread goes on, so
/// the window opens and the menu comes up sooner. It is only a cache: a missing, old or damaged file costs
/// that head start and nothing else, and a folder that cannot be written leaves the game as it was.
/// </summary>
internal static class StartupProfile
{
    /// <summary>Names the cache folder instead of the desktop's own (tests and the bench point it elsewhere).</summary>
    public const string Variable = "COOKIE_CARVER_CACHE";

    public const string FileName = "startup.jitprofile";

    /// <summary>Beside the profile: the SHA-256 of the profile as the last finished start wrote it.</summary>
    public const string ChecksumSuffix = ".sha256";

    /// <summary>How long a start lasts for the profile: two seconds at 60 frames a second (the gate, the game scene, the loading bar's start).</summary>
    public const int StartFrames = 120;

    // What asks for a run without the game's window: those record no profile, or their short one would replace
    // the window's. The parser's own spellings of help are among them.
    // The profile this start records, once it has started.
    private static string? _profile;

    private static readonly HashSet<string> NoWindow = new(StringComparer.Ordinal)
    {
        "--headless", "--preview", "--version", "--report", "--deliver-reminders", "--help", "-h", "-?", "/h", "/?",
    };

    /// <summary>
    /// Whether a command line opens the game's window, judged from its words before they are parsed, so that the
    /// profile can start first and reading the options and opening the window are compiled ahead too. A line the
    /// parser then refuses (or a window that cannot open) leaves a profile of that short run; the next start
    /// records a whole one again.
    /// </summary>
    public static bool OpensTheWindow(IReadOnlyList<string> arguments)
    {
        foreach (var argument in arguments)
        {
            // An empty word (as in --cookie "") names no option; the parser says what it lacks.
            var end = argument.Length > 1 ? argument.IndexOfAny(['=', ':'], 1) : -1;
            if (NoWindow.Contains(end < 0 ? argument : argument[..end]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts recording (and, when an earlier start left a profile, compiling ahead); without a cache folder, nothing.</summary>
    public static void Start()
    {
        var folder = CacheFolder();
        if (!Path.IsPathRooted(folder))
        {
            // No home to keep a cache in: nothing is written beside wherever the game was started from.
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }

        // The runtime trusts the file it reads: a damaged assembly name in it ends the process. So a profile
        // is used only while it is byte for byte the one a finished start wrote, which its checksum tells.
        var profile = Path.Combine(folder, FileName);
        if (File.Exists(profile) && !Intact(profile))
        {
            TryDelete(profile);
        }

        _profile = profile;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Ends the recording once the game is up: the profile then holds what starting takes, and the next start
    /// compiles only that ahead, not every method a long session happened to use.
    /// </summary>
    public static void Finish()
    {
        // Stopping writes the profile there and then; its checksum beside it vouches for it at the next start.
        ProfileOptimization.StartProfile(null);
        if (_profile is null || !File.Exists(_profile))
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllText(_profile + ChecksumSuffix, Checksum(_profile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the checksum the next start records anew: a cache lost, nothing else.
        }
    }

    internal static bool Intact(string profile)
    {
        try
        {
            var sum = profile + ChecksumSuffix;
            return File.Exists(sum) && File.ReadAllText(sum).Trim() == Checksum(profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Checksum(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The runtime then reads it as it is; it cannot be helped.
        }
    }

    /// <summary>Where the desktop keeps a program's caches: ~/.cache on Linux, Caches on macOS, the local application data on Windows.</summary>
    public static string CacheFolder()
    {
        var fromVariable = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return Path.GetFullPath(fromVariable);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(local, "CookieCarver", "Cache");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "CookieCarver");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(root, "CookieCarver");
    }
}
