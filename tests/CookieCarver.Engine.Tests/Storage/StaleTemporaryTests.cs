/*
 * Checks which leftover temporary files a new EngineRuntime deletes from its data folder, and that
 * a folder not made yet causes no error line. The first test fills a StorageFolder with names,
 * constructs a runtime on it and compares what remains, so the clean-up must be over when the
 * constructor returns. Parent finds a second process id through /proc.
 */
using System.Diagnostics;

namespace CookieCarver.Engine.Tests.Storage;

public sealed class StaleTemporaryTests : IDisposable
{
    // No process has this id: a run that wrote with it is long gone.
    private const int GONE = 2147483646;

    private readonly StorageFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_runtime_starting_on_a_folder_removes_the_temporaries_of_runs_that_are_gone_and_nothing_else()
    {
        var own = Environment.ProcessId;
        // Where /proc gives no parent, id 1 is used instead.
        var alive = Process.GetCurrentProcess().Parent() ?? 1;
        string[] gone = [$".MainProfile.json.{GONE}.tmp", $".MainProfile.json.bak.{GONE - 1}.tmp", $".prefs.json.{GONE - 2}.tmp", $".window.json.{GONE}.tmp"];
        // Each name misses one condition for removal: a process that is gone, the leading dot, a
        // numeric id, or .tmp at the very end.
        string[] kept =
        [
            $".prefs.json.{own}.tmp",
            $".prefs.json.{alive}.tmp",
            "notes.tmp",
            $"MainProfile.json.{GONE}.tmp",
            ".MainProfile.json.abc.tmp",
            $".MainProfile.json.{GONE}.tmp.keep",
            "MainProfile.json",
        ];
        foreach (var name in gone.Concat(kept))
        {
            File.WriteAllText(_folder.File(name), "x");
        }

        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _folder.Path });

        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_runtime_on_a_folder_that_does_not_exist_yet_starts_quietly()
    {
        _ = new EngineRuntime(new ApplicationInfo { DataFolder = _folder.File("not-yet") }, log: _folder.Log);

        Assert.Empty(_folder.Errors);
    }
}

internal static class ProcessParent
{
    /// <summary>The id of the process that started this one, when the system says.</summary>
    public static int? Parent(this Process process)
    {
        var stat = $"/proc/{process.Id}/stat";
        if (!File.Exists(stat))
        {
            return null;
        }

        // The fourth field, after the name in parentheses, which may itself hold spaces.
        var text = File.ReadAllText(stat);
        // Skipping ") " leaves the state at index 0 and the parent at 1: "42 (a b) S 7" gives 7.
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return int.TryParse(fields[1], out var parent) ? parent : null;
    }
}
