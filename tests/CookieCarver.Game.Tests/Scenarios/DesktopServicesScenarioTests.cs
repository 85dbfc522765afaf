/*
 * Runs whole sessions against one data folder and a hand-set clock, then checks the event log, the
 * reminder schedule and the shown notifications they leave on disk. At moves the clock, even in
 * the middle of a session, and ReminderOnDisk reads the schedule back from its file. Restart tests
 * dispose one session before creating the next over the same folder, so whatever the later one
 * knows of the earlier has come through the files. Dispose removes the folder after each test.
 */
using System.Text.Json;
using CookieCarver.Engine;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Services;
using CookieCarver.Platform;
using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Notifications;
using CookieCarver.Platform.Tests;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole sessions that leave the event log and the reminder's schedule in the data folder, and read them back after a restart.</summary>
public sealed class DesktopServicesScenarioTests : IDisposable
{
    /// <summary>
    /// Must equal the localized PUSH_1 text to the letter, since reminders are compared with it.
    /// </summary>
    private const string PushText = "Your cookie is waiting! Come back and carve a new shape.";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-test-" + Guid.NewGuid().ToString("N"));
    private readonly TestClock _clock = new();
    private DateTime _now;

    public DesktopServicesScenarioTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        GameSession.TryDelete(_folder);
    }

    /// <summary>
    /// Keeps _now equal to the clock, so a test can later compare a stored delivery time with the
    /// moment it set.
    /// </summary>
    private void At(DateTime now)
    {
        _now = now;
        _clock.At(now);
    }

    private string EventLogPath => Path.Combine(_folder, EventLog.FILE_NAME);

    /// <summary>
    /// Opens a separate service over the file, so the answer is what was written and not what the
    /// running session holds. It fails unless exactly one reminder is scheduled.
    /// </summary>
    private ScheduledNotification ReminderOnDisk() =>
        Assert.Single(LocalNotificationService.Open(Path.Combine(_folder, LocalNotificationService.FILE_NAME), null).Scheduled);

    private static ScheduledNotification Reminder(DateTime fireTime) =>
        new("DEFAULT_CANNEL", "Cookie Carver", PushText, "icon_small", "icon_big", fireTime, TimeSpan.FromHours(24));

    private static bool Heard(string name) => EngineRuntime.Require.Analytics.Events.Contains(name);

    [Fact]
    public void An_autoplay_session_writes_its_level_events_and_the_next_seven_pm_reminder()
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));
        // Events are checked against the real UTC time, not the test clock. The millisecond of
        // slack covers a stamp cut to whole milliseconds, which can read slightly earlier than
        // this moment.
        var started = DateTime.UtcNow.AddMilliseconds(-1);
        using var session = new GameSession(_folder, new GameOptions { Autoplay = true }, time: _clock);

        Assert.True(session.Host.RunUntil(() => Heard("StartLevel_2"), 12_000), "the built-in player never reached level 2");
        // INIT_FIREBASE is expected in the file, so readiness is awaited before the file is read.
        GameSession.WaitForAnalyticsReadiness();
        var ended = DateTime.UtcNow;
        Assert.Equal(PushText, KelLocalizationManager.Instance.GetLocalText(TextKeys.PUSH_1));

        var lines = File.ReadAllLines(EventLogPath);
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            // Compares sequences, so the order of the four properties counts as well as their
            // names.
            Assert.Equal(["time", "event", "level", "session"], json.RootElement.EnumerateObject().Select(p => p.Name));
        }

        var read = EventLogReader.Read(_folder);
        Assert.Equal(0, read.DamagedLines);
        Assert.Single(read.Events, e => e.Name == "INIT_FIREBASE" && e.Level is null);
        // INIT_FIREBASE is filtered out because it has no level, and taking Value from it would
        // throw.
        Assert.Equal(
            [("StartLevel_1", 1), ("CompleteLevel_1", 1), ("StartLevel_2", 2)],
            read.Events.Where(e => e.Name != "INIT_FIREBASE").Select(e => (e.Name, e.Level!.Value)));
        Assert.All(read.Events, e => Assert.Equal(EngineRuntime.Require.Analytics.Recorder!.SessionId, e.Session));
        // Stamped as they happened: within the session, and level events in the order they were sent.
        Assert.All(read.Events, e => Assert.InRange(e.Time, started, ended));
        var levelTimes = read.Events.Where(e => e.Name != "INIT_FIREBASE").Select(e => e.Time).ToList();
        Assert.Equal(levelTimes.Order(), levelTimes);
        // Noon lies before 19:00, so the reminder falls on the same day.
        Assert.Equal(Reminder(new DateTime(2026, 3, 10, 19, 0, 0)), ReminderOnDisk());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Recording_is_turned_off_by_the_option_or_by_the_setting_in_the_data_folder(bool option, bool setting)
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));
        if (setting)
        {
            File.WriteAllText(Path.Combine(_folder, "prefs.json"), $"{{\"{DesktopServices.RECORD_EVENTS_KEY}\":0}}");
        }

        using var session = new GameSession(_folder, new GameOptions { Autoplay = true, NoAnalytics = option }, time: _clock);

        // The event is still heard in memory, which shows that the missing log comes from the
        // recorder being off and not from a level that never began.
        Assert.True(session.Host.RunUntil(() => Heard("StartLevel_1"), 6_000), "the level never started");
        Assert.Null(EngineRuntime.Require.Analytics.Recorder);
        Assert.False(File.Exists(EventLogPath));
    }

    [Fact]
    public void A_damaged_schedule_found_at_start_is_kept_aside_under_the_run_clock_and_the_reminder_scheduled_anew()
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));
        var schedule = Path.Combine(_folder, LocalNotificationService.FILE_NAME);
        File.WriteAllText(schedule, "damaged{");

        using (var session = new GameSession(_folder, time: _clock))
        {
            session.RunUntilPrepared();
        }

        // The suffix comes from the test clock: noon on 10 March gives 20260310-120000.
        Assert.Equal("damaged{", File.ReadAllText(schedule + LocalNotificationService.KEPT_ASIDE_SUFFIX + "20260310-120000"));
        Assert.Equal(new DateTime(2026, 3, 10, 19, 0, 0), ReminderOnDisk().FireTime);
    }

    [Fact]
    public void The_eighteen_fifty_eight_rule_holds_across_restarts()
    {
        At(new DateTime(2026, 3, 10, 18, 50, 0));
        using (var first = new GameSession(_folder, time: _clock))
        {
            first.RunUntilPrepared();
            Assert.Equal(new DateTime(2026, 3, 10, 19, 0, 0), ReminderOnDisk().FireTime);

            // Still playing at 18:58: the reminder moves to tomorrow, on disk at once.
            At(new DateTime(2026, 3, 10, 18, 58, 0));
            first.Host.RunSeconds(0.2f);
            Assert.Equal(new DateTime(2026, 3, 11, 19, 0, 0), ReminderOnDisk().FireTime);
        }

        // Only thirty seconds before 19:00, a new start must keep tomorrow's reminder and not
        // bring back today's.
        At(new DateTime(2026, 3, 10, 18, 59, 30));
        using (var second = new GameSession(_folder, time: _clock))
        {
            second.RunUntilPrepared();
            Assert.Equal(Reminder(new DateTime(2026, 3, 11, 19, 0, 0)), ReminderOnDisk());
        }

        // One second before 18:58, so today's 19:00 still stands. With the 18:58:00 case above,
        // this pins the limit from both sides.
        At(new DateTime(2026, 3, 11, 18, 57, 59));
        using (var third = new GameSession(_folder, time: _clock))
        {
            third.RunUntilPrepared();
            Assert.Equal(new DateTime(2026, 3, 11, 19, 0, 0), ReminderOnDisk().FireTime);
        }
    }

    [Fact]
    public void A_reminder_falling_due_during_play_is_shown_and_the_next_start_takes_it_down()
    {
        // Already past 18:58, so the first reminder falls due on 11 March at 19:00, one second
        // before the time set further down.
        At(new DateTime(2026, 3, 10, 18, 59, 0));
        uint shownId;
        using (var session = new GameSession(_folder, time: _clock))
        {
            var desktop = new FakeNotifier();
            // Replaced before any frame is run here, so the reminder shown later reaches the fake.
            EngineRuntime.Require.Notifications.Notifier = desktop;
            session.RunUntilPrepared();
            Assert.Empty(desktop.Shown);

            At(new DateTime(2026, 3, 11, 19, 0, 1));
            // Waits for a positive DesktopId and not just for an entry, because that id is what
            // the next start needs to close the notification. The limit is one check interval plus
            // two seconds, at 60 frames a second.
            var answered = session.Host.RunUntil(() => EngineRuntime.Require.Notifications.Shown is [{ DesktopId: > 0 }], (int)(60 * (ReminderDelivery.CHECK_SECONDS + 2)));

            Assert.True(answered, "the due reminder was not shown within a check");
            var shown = Assert.Single(desktop.Shown);
            Assert.Equal(("Cookie Carver", PushText), (shown.Title, shown.Body));
            shownId = shown.Id;
            var next = ReminderOnDisk();
            Assert.Equal(new DateTime(2026, 3, 12, 19, 0, 0), next.FireTime);
            Assert.Equal(_now, next.LastDelivered);
        }

        At(new DateTime(2026, 3, 11, 19, 10, 0));
        using (var again = new GameSession(_folder, time: _clock))
        {
            var desktop = new FakeNotifier();
            EngineRuntime.Require.Notifications.Notifier = desktop;
            // Read before this session runs a frame, so the id must have come from the folder.
            Assert.Equal(shownId, Assert.Single(EngineRuntime.Require.Notifications.Shown).DesktopId);

            again.RunUntilPrepared();

            Assert.Equal([shownId], desktop.Closed);
            Assert.Empty(LocalNotificationService.Open(Path.Combine(_folder, LocalNotificationService.FILE_NAME), null).Shown);
            Assert.Equal(new DateTime(2026, 3, 12, 19, 0, 0), ReminderOnDisk().FireTime);
        }
    }
}
