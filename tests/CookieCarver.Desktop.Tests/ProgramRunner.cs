using System.Diagnostics;
using System.Globalization;

namespace CookieCarver.Desktop.Tests;

/// <summary>Runs the built program (next to the tests) as its own process and collects what it says.</summary>
internal static partial class ProgramRunner
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "CookieCarver.dll");

    public static (int ExitCode, string Output, string Errors) Run(
        IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string?>? environment = null,
        string? wrapper = null,
        IEnumerable<string>? wrapperArguments = null,
        int timeoutSeconds = 120,
        string? program = null)
    {
        // xvfb-run -a takes the first display without a lock file, which two runs starting at once can both
        // take; a private server that picks its own display (-displayfd) never collides, so tests run side by side.
        using var screen = wrapper is not null && Path.GetFileName(wrapper) == "xvfb-run" ? PrivateScreen(wrapperArguments) : null;
        if (screen is not null)
        {
            wrapper = null;
            environment = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["DISPLAY"] = screen.Name };
        }

        var start = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var argument in wrapperArguments ?? [])
            {
                start.ArgumentList.Add(argument);
            }

            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        KeepToItself(start);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s.\n{output.Result}\n{errors.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// The log a run wrote with XDG_STATE_HOME set to <paramref name="state"/>, each line as a build for
    /// development also shows it on its console ("[warn] …", without the time). Every build writes its whole
    /// log there, while a release's console keeps to what the program itself tells the player, so what a test
    /// reads of the log it reads here. None when the run wrote no log.
    /// </summary>
    public static IReadOnlyList<string> LogOf(string state)
    {
        var file = Path.Combine(state, "cookie-carver", "cookie-carver.log");
        return File.Exists(file) ? File.ReadAllLines(file).Select(WithoutTime).ToList() : [];
    }

    // "2027-01-04 02:37:29.123 [info] …"; the further lines of a line that runs over several (a trace) have no time.
    private static string WithoutTime(string line) => TimeStamp().Replace(line, string.Empty, 1);

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial System.Text.RegularExpressions.Regex TimeStamp();

    /// <summary>
    /// Starts the program in the background and leaves it running; its output is read and dropped, so it never
    /// waits on a full pipe. The caller ends it.
    /// </summary>
    public static Process Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])[ProgramPath, .. arguments])
        {
            start.ArgumentList.Add(argument);
        }

        KeepToItself(start);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void KeepToItself(ProcessStartInfo start)
    {
        // Keep the child from inheriting timing or data settings of whoever runs the tests.
        start.Environment.Remove("COOKIE_CARVER_FRAME_STATS");
        start.Environment.Remove("COOKIE_CARVER_DATA");
        start.Environment.Remove("COOKIE_CARVER_CACHE");
        start.Environment.Remove("XDG_CACHE_HOME");

        // The game's log files go to a folder of the tests' own, not to the state folder of whoever runs them.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "cookie-carver-tests-state");
    }

    /// <summary>
    /// Runs the program in a window on a virtual display of its own (as xvfb-run at <paramref name="xvfb"/> would), with a null
    /// sound device in a home folder of its own inside <paramref name="temp"/>: quiet, and the audio start-up
    /// still runs.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunInVirtualWindow(
        IEnumerable<string> arguments, TempFolder temp, string xvfb, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var variables = new Dictionary<string, string?> { ["HOME"] = home, ["WAYLAND_DISPLAY"] = null };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            variables[name] = value;
        }

        return Run(
            arguments,
            variables,
            wrapper: xvfb,
            wrapperArguments: ["-a", "-s", "-screen 0 540x960x24"]);
    }

    /// <summary>A virtual screen of the size xvfb-run's server arguments ask for ("-screen 0 WxHxD").</summary>
    private static XvfbServer PrivateScreen(IEnumerable<string>? xvfbArguments)
    {
        var arguments = (xvfbArguments ?? []).ToList();
        var server = arguments.IndexOf("-s") is var at && at >= 0 && at + 1 < arguments.Count ? arguments[at + 1] : "-screen 0 1280x1024x24";
        var size = server.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last().Split('x');
        return XvfbServer.Start(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The full path of a program on PATH, or none.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
