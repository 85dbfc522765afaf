/*
 * Runs the program as a separate process and judges it by exit code, output and the files it
 * leaves. All runs of a test share one data folder, so a later run works on what an earlier one
 * wrote: a played game feeds the report and the reminder delivery. The log goes to a second
 * folder, which keeps the data folder's contents exact.
 */
using System.Text.Json;

namespace CookieCarver.Desktop.Tests;

/// <summary>
/// The program's own runs for the reminder and the event log. Every run here has no display and a
/// session bus address that points at a socket nobody listens on, so no test reaches a real desktop.
/// </summary>
[Collection(SideBySide.Services)]
public sealed class ServicesCommandLineTests : IDisposable
{
    private readonly TempFolder _temp = new();

    // The runs' log, beside the data folder: the last test wants nothing written in that.
    private readonly TempFolder _state = new();

    public void Dispose()
    {
        _temp.Dispose();
        _state.Dispose();
    }

    /// <summary>
    /// Built anew on each use, because the bus address and the log folder depend on this test's own
    /// temporary folders.
    /// </summary>
    private Dictionary<string, string?> NoDesktop => new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        ["XDG_RUNTIME_DIR"] = null,
        ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + _temp.File("no-bus-here"),
        ["XDG_STATE_HOME"] = _state.Path,
    };

    private (int ExitCode, string Output, string Errors) Run(params string[] arguments) =>
        ProgramRunner.Run([.. arguments, "--data-dir", _temp.Path], NoDesktop);

    [Fact]
    public void A_headless_autoplay_run_leaves_the_event_log_and_the_reminder_for_the_report_and_the_scheduler()
    {
        // The times on either side of the run bound the reminder's fire time below.
        var before = DateTime.Now;
        var (played, _, playErrors) = Run("--headless", "--autoplay", "--fixed-step", "--frames", "2000");
        var after = DateTime.Now;
        Assert.True(played == 0, playErrors);

        // The log holds one JSON document per line, so each line is parsed by itself.
        var events = File.ReadAllLines(_temp.File("analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString())
            .ToList();
        Assert.Contains("INIT_FIREBASE", events);
        // Matching the end of the name keeps out levels such as 10 and 11. The first two matches
        // must be the start and then the completion; later replays are ignored.
        Assert.Equal(["StartLevel_1", "CompleteLevel_1"], events.Where(e => e!.EndsWith("Level_1", StringComparison.Ordinal)).Take(2));

        using (var schedule = JsonDocument.Parse(File.ReadAllText(_temp.File("notifications.json"))))
        {
            var reminder = Assert.Single(schedule.RootElement.GetProperty("scheduled").EnumerateArray());
            var fireTime = DateTime.Parse(reminder.GetProperty("fireTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(new TimeSpan(19, 0, 0), fireTime.TimeOfDay);
            // The reminder falls at 19:00 today or tomorrow: a run at 15:00 may give today's, one
            // at 20:00 only tomorrow's. Taking the upper end from the time after the run also
            // allows for a run that passes midnight.
            Assert.InRange(fireTime, before, after.Date.AddDays(1).AddHours(19));
            Assert.Equal("Cookie Carver", reminder.GetProperty("title").GetString());
        }

        var (reported, table, _) = Run("--report");
        Assert.Equal(0, reported);
        Assert.Contains("level  attempts  wins  fails  restarts  win rate  median time", table, StringComparison.Ordinal);
        // Level 1 was tried once and won once, with no fails or restarts, which makes a win rate
        // of 100.0%.
        Assert.Matches(@"\n    1         1     1      0         0    100\.0%", table);

        var (delivered, said, _) = Run("--deliver-reminders");
        Assert.Equal(0, delivered);
        // The reminder just scheduled still lies ahead, so having nothing to deliver counts as
        // success and exits with 0.
        Assert.StartsWith("No reminder is due; the next is due ", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_due_reminder_with_no_session_bus_is_one_log_line_and_stays_due()
    {
        var schedule = _temp.File("notifications.json");
        // The fire time is long past, so the reminder is due whenever the test runs. It repeats
        // every 86,400 seconds, one day.
        File.WriteAllText(schedule, """
            {"format":1,"channels":[{"id":"DEFAULT_CANNEL","name":"Default Channel","description":"Generic notifications","importance":4}],
             "scheduled":[{"channelId":"DEFAULT_CANNEL","title":"Cookie Carver","body":"Come back!","smallIcon":"icon_small","largeIcon":"icon_big","fireTime":"2020-02-28T19:00:00","repeatSeconds":86400}],
             "shown":[]}
            """);
        // The exact text is kept, so that any rewrite of the schedule, even one that only changes
        // its layout, shows up below.
        var written = File.ReadAllText(schedule);

        var (exitCode, output, errors) = Run("--deliver-reminders");

        // A reminder that is due but undelivered exits with 1, unlike the runs with nothing to
        // deliver.
        Assert.Equal(1, exitCode);
        Assert.Equal("Could not deliver the reminder that is due: the desktop did not take it. It stays due for the next run.", output.TrimEnd());
        var log = ProgramRunner.LogOf(_state.Path);
        var line = Assert.Single(log);
        Assert.StartsWith("[warn] Desktop notifications are off: there is no session bus at unix:path=", line, StringComparison.Ordinal);

        // The console says nothing the log does not (a build for development shows the log there too).
        Assert.All(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), said => Assert.Contains(said, log));
        Assert.Equal(written, File.ReadAllText(schedule));

        // Still due at the next run, never marked shown while nothing showed it.
        var (again, secondOutput, _) = Run("--deliver-reminders");
        Assert.Equal(1, again);
        Assert.StartsWith("Could not deliver the reminder that is due", secondOutput, StringComparison.Ordinal);
        Assert.Equal(written, File.ReadAllText(schedule));
    }

    [Fact]
    public void Without_a_schedule_the_scheduler_says_so_and_writes_nothing()
    {
        var (exitCode, output, errors) = Run("--deliver-reminders");

        Assert.Equal(0, exitCode);
        Assert.StartsWith("No reminder is scheduled", output, StringComparison.Ordinal);
        Assert.Empty(errors);
        // Not even an empty schedule or event log may appear; the folder must stay as bare as it
        // was made.
        Assert.Empty(Directory.GetFileSystemEntries(_temp.Path));
    }
}
