using System.Runtime;
using System.IO.Hashing;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Desktop;

/// <summary>
/// The runtime's start-up profiles. A start records which methods it compiled into files in the cache folder; the
/// next start reads them and compiles those methods ahead on a spare core while the main thread goes on. The first
/// profile runs from the process's start until the game is installed behind the first picture (reading the
/// options, opening the window, which leaves the spare core time to get ahead, then the game's setup); the second
/// from then on through building the game scene, the menu and the first seconds of play, carving included. They are only
/// a cache: a missing, old or damaged file costs that head start and nothing else, and a folder that cannot be
/// written leaves the game as it was. A program compiled ahead to native code compiles nothing at run time, and the
/// runtime there ignores both.
/// </summary>
internal static class StartupProfile
{
    /// <summary>Names the cache folder instead of the desktop's own (tests and the bench point it elsewhere).</summary>
    public const string Variable = "COOKIE_CARVER_CACHE";

    /// <summary>The profile from the process's start until the game is installed behind the first picture.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>The profile from then on: the game scene's build, the menu and the first seconds of play.</summary>
    public const string PlayFileName = "play.jitprofile";

    /// <summary>Beside each profile: its 128-bit XXH3 checksum as the start that recorded it wrote it.</summary>
    public const string ChecksumSuffix = ".xxh128";

    /// <summary>
    /// How long the second profile records: twenty seconds at 60 frames a second, so that a level's first strokes
    /// are in it and not every method a long session happened to use. A run that ends sooner keeps what it recorded.
    /// </summary>
    public const int PlayFrames = 1200;

    // What asks for a run without the game's window: those record no profile, or their short one would replace
    // the window's. The parser's own spellings of help are among them.
    private static readonly HashSet<string> NoWindow = new(StringComparer.Ordinal)
    {
        "--headless", "--preview", "--version", "--report", "--deliver-reminders", "--help", "-h", "-?", "/h", "/?",
    };

    // The cache folder once recording has started, and the profile being recorded now (under the lock: the second
    // profile starts on a worker thread).
    private static readonly Lock Switching = new();
    private static string? _folder;
    private static string? _recording;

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

    /// <summary>Starts recording the first profile (and, when an earlier start left one, compiling ahead); without a cache folder, nothing.</summary>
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

        _folder = folder;
        ProfileOptimization.SetProfileRoot(folder);
        Record(FileName);
    }

    /// <summary>
    /// Once the first picture is shown and the game is installed behind it: the first profile is written and vouched
    /// for, and the second starts, its methods compiled ahead while the game scene is built. Writing, checking and
    /// reading the files is done on a worker thread, so the main thread goes straight on.
    /// </summary>
    public static void GameInstalled()
    {
        if (_recording == FileName)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => SwitchTo(FileName, PlayFileName), null);
        }
    }

    /// <summary>
    /// Ends the recording (after <see cref="PlayFrames"/>, or as the window closes sooner): what was recorded is
    /// written and vouched for, and the next start compiles that ahead. Later calls do nothing.
    /// </summary>
    public static void Finish()
    {
        lock (Switching)
        {
            // Still the first profile: the second never started, and starts no more.
            if (_recording is not null)
            {
                Record(null);
            }
        }
    }

    private static void SwitchTo(string from, string next)
    {
        lock (Switching)
        {
            if (_recording == from)
            {
                Record(next);
            }
        }
    }

    /// <summary>Stops the profile being recorded, which writes it, vouches for it, and starts <paramref name="next"/> if any.</summary>
    private static void Record(string? next)
    {
        var done = _recording;
        var profile = next is null ? null : Path.Combine(_folder!, next);

        // The runtime trusts the file it reads: a damaged assembly name in it ends the process. So a profile
        // is used only while it is byte for byte the one a finished recording wrote, which its checksum tells.
        if (profile is not null && File.Exists(profile) && !Intact(profile))
        {
            TryDelete(profile);
        }

        // Starting another profile, or none, writes the one before there and then.
        _recording = next;
        ProfileOptimization.StartProfile(next);
        if (done is not null)
        {
            Vouch(Path.Combine(_folder!, done));
        }
    }

    private static void Vouch(string profile)
    {
        if (!File.Exists(profile))
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllText(profile + ChecksumSuffix, Checksum(profile));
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
        var hash = new XxHash128();
        using (var stream = File.OpenRead(file))
        {
            hash.Append(stream);
        }

        return Convert.ToHexString(hash.GetCurrentHash());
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
