using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Desktop.Ui;
using CookieCarver.Game;
using CookieCarver.Game.Services;
using CookieCarver.Platform;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Desktop;

internal static class Program
{
    public const string NoDisplayMessage =
        "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set.\n"
        + "Run without a window with --headless, or give it a virtual display:\n"
        + "  xvfb-run -a dotnet run --project src/CookieCarver.Desktop";

    public const string UsageHint = "Run CookieCarver --help to see the options.";

    public static int Main(string[] args)
    {
        // Only a game in its window records the start-up profile: a shorter run would leave one that helps less.
        // It starts before anything else, so that reading the options and opening the window are compiled ahead.
        if (StartupProfile.OpensTheWindow(args))
        {
            StartupProfile.Start();
        }

        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(UsageHint);
            return 2;
        }

        foreach (var warning in options.Warnings)
        {
            Console.Error.WriteLine(warning);
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            var info = new ApplicationInfo();
            Console.WriteLine($"{info.ProductName} {info.Version}");
            return 0;
        }

        using var logFile = OpenLogFile(options);
        if (options.Report)
        {
            return PlayReportCommand.Run(options.Host.ToApplicationInfo().DataFolder, options.ReportHtml, Console.Out, Console.Error);
        }

        if (options.DeliverReminders)
        {
            return ReminderCommand.Run(options.Host.ToApplicationInfo().DataFolder, DesktopNotifiers.ForThisSystem(), Console.Out);
        }

        if (options.Host.Language is { } language && !GameSetup.OffersLanguage(language, out var offered))
        {
            Console.Error.WriteLine($"--lang {language}: the game's texts come in {string.Join(", ", offered)}.");
            Console.Error.WriteLine(UsageHint);
            return 2;
        }

        // A file that cannot become a cookie is a bad value, refused before any window opens.
        if (!GameSetup.CheckCookieFiles(options.Game, out var cookieFiles, out var refusal))
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }

        if (!options.Host.Headless && !HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        var throwaway = ThrowawayDataFolder(options);
        if (throwaway is not null)
        {
            options = new LaunchOptions { Host = options.Host with { DataDir = throwaway }, Game = options.Game };
            Console.WriteLine($"A demo run plays in a throwaway data folder, {throwaway}, and leaves your own save alone; give --data-dir DIR to keep its files.");
        }

        // A preview only shows a cookie; a game plays on the folder and keeps it to itself while it runs.
        var folder = options.Host.ToApplicationInfo().DataFolder;
        DataFolderLock? folderLock = null;
        if (options.Game.PreviewFile is null && !DataFolderLock.TryTake(folder, out folderLock))
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage(folder));
            return 1;
        }

        using var held = folderLock;

        try
        {
            var exitCode = options.Host.Headless ? RunHeadless(options, cookieFiles) : RunWindow(options, cookieFiles);
            if (exitCode != 0)
            {
                TellWhereTheLogIs(logFile, options);
            }

            return exitCode;
        }
        catch (Window.WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Cookie Carver stopped");
            TellWhereTheLogIs(logFile, options);
            return 1;
        }
        finally
        {
            if (throwaway is not null)
            {
                TryDelete(throwaway);
            }
        }
    }

    /// <summary>The file name of the log in the desktop's state folder.</summary>
    public const string LogFileName = "cookie-carver.log";

    /// <summary>
    /// Where the log file lives: the desktop's state folder (XDG_STATE_HOME, by default ~/.local/state) on Linux
    /// and the BSDs, the local application data elsewhere.
    /// </summary>
    internal static string StateFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            if (string.IsNullOrWhiteSpace(state) || !Path.IsPathRooted(state))
            {
                state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
            }

            return Path.Combine(state, "cookie-carver");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "CookieCarver", "Logs");
    }

    /// <summary>
    /// Every line of the log goes to the file; the console of a release keeps to what the program itself tells
    /// the player (refusals, why it stopped) unless --verbose asks for everything. A build for development
    /// shows the log on the console as before.
    /// </summary>
    private static FileLogSink OpenLogFile(LaunchOptions options)
    {
        // The program's one log: what it says before its runtime is made, the runtime's own lines (it is handed
        // this log) and the native libraries' from their threads.
        var file = FileLogSink.Open(StateFolder(), LogFileName);
        Log.Process.AddSink(file);
        if (!ConsoleShowsLog(options))
        {
            Log.Process.RemoveConsole();
        }

        // The native libraries' own lines (dozens from the sound system on a machine without a sound card) are
        // for the log file; the console shows them only when asked to.
        NativeMessages.Install(file, everywhere: options.Verbose);
        return file;
    }

#if DEBUG
    private const bool ShowsLogOnConsole = true;
#else
    private const bool ShowsLogOnConsole = false;
#endif

    /// <summary>Whether every log line reaches the console this run: a build for development, or --verbose.</summary>
    private static bool ConsoleShowsLog(LaunchOptions options) => options.Verbose || ShowsLogOnConsole;

    /// <summary>A run that failed names its log file on a quiet console, for the player to look at or send.</summary>
    private static void TellWhereTheLogIs(FileLogSink logFile, LaunchOptions options)
    {
        if (logFile.IsOpen && !ConsoleShowsLog(options))
        {
            Console.Error.WriteLine($"What happened is in the log: {logFile.Path}");
        }
    }

    /// <summary>
    /// A fresh folder for a run of the built-in player or of a counted number of frames (demos, tests,
    /// benchmarks) when no data folder was named: such a run must not accept the policy, win levels, pay coins
    /// or move the window in the player's own save. None for a game played as usual.
    /// </summary>
    internal static string? ThrowawayDataFolder(LaunchOptions options)
    {
        var named = options.Host.DataDir is not null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ApplicationInfo.DataFolderVariable));
        if (named || !(options.Game.Autoplay || options.Host.Frames is not null))
        {
            return null;
        }

        return Directory.CreateTempSubdirectory("cookie-carver-").FullName;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The throwaway data folder {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>Fills the runtime with the game's scenes and loads the first.</summary>
    private static void InstallGame(EngineRuntime runtime, LaunchOptions options, CheckedCookieFiles cookieFiles, Action<string>? previewTold = null) =>
        GameSetup.Install(runtime, options.Game, DesktopNotifiers.ForThisSystem(), cookieFiles, previewTold);

    private static int RunHeadless(LaunchOptions options, CheckedCookieFiles cookieFiles)
    {
        var runtime = new EngineRuntime(options.Host.ToApplicationInfo(), log: Log.Process);
        runtime.ScreenWidth = options.Host.Width;
        runtime.ScreenHeight = options.Host.Height;
        var host = new HeadlessHost(runtime, options.Host.FixedStep);

        // With no window the caption is the preview's whole answer, so it is printed whatever the console keeps.
        InstallGame(runtime, options, cookieFiles, previewTold: Console.WriteLine);
        host.Run(options.Host.Frames);
        return Finished(runtime, 0);
    }

    /// <summary>The exit code of a finished run; a game that stopped because it could not go on says why, last.</summary>
    private static int Finished(EngineRuntime runtime, int hostExitCode)
    {
        if (runtime.Application.FailureMessage is { } message)
        {
            Console.Error.WriteLine(message);
        }

        return hostExitCode != 0 ? hostExitCode : runtime.Application.ExitCode;
    }

    private static int RunWindow(LaunchOptions options, CheckedCookieFiles cookieFiles)
    {
        // The window shows its first picture before the game is built, and the game's first frame before the sound
        // device opens (nothing plays before the game scene), so no wait between two pictures holds both.
        using var audio = new RaylibAudioBackend(open: false);
        var runtime = new EngineRuntime(options.Host.ToApplicationInfo(), audio, log: Log.Process);
        using var host = new RaylibHost(runtime, options.Host);
        host.ShowFirstPicture();
        host.AfterFirstFrame = audio.Open;
        using var interfaceDrawer = new UiDrawer();
        host.Interface = interfaceDrawer;
        runtime.WebAddresses.Launcher = WebBrowser.Open;
        InstallGame(runtime, options, cookieFiles);
        StartupProfile.GameInstalled();
        var exitCode = Finished(runtime, host.Run());

        // The picture asked for is the run's result: one that was not written is a failed run, said on the console.
        if (host.ScreenshotFailure is { } failure)
        {
            if (!ConsoleShowsLog(options))
            {
                Console.Error.WriteLine(failure);
            }

            return exitCode != 0 ? exitCode : 1;
        }

        return exitCode;
    }

    /// <summary>X11 and Wayland desktops announce themselves in the environment; elsewhere a window is always possible.</summary>
    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
