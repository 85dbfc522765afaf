/*
 * Exercises LocalNotificationService against a real schedule file in a temporary folder: what it
 * writes, how it takes damaged content, and how due reminders reach a desktop notifier. The usual
 * path is that Schedule or File.WriteAllText puts a file at FilePath, a service is opened on it,
 * and another Open on the same path shows what was saved rather than what is only held in memory.
 * Delivery times are passed in as fixed values, so being due does not depend on when the tests
 * run. Captured log lines are counted, so one error too many fails a test just as a missing one
 * does.
 */
using CookieCarver.Desktop.Tests;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Platform.Notifications;
using Microsoft.Extensions.Time.Testing;
using System.Text.Json;

namespace CookieCarver.Platform.Tests;

public sealed class LocalNotificationServiceTests : IDisposable
{
    /// <summary>
    /// Compared by value with the channel read back from the file. Its id is the one Daily puts in
    /// its reminders, so change both together.
    /// </summary>
    private static readonly NotificationChannel Channel = new("DEFAULT_CANNEL", "Default Channel", "Generic notifications", 4, false, false, false, false, 0);

    private readonly TempFolder _folder = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the entries counted come from
    /// that test alone, across all the services it opens.
    /// </summary>
    private readonly LogCapture _log = new();

    private string FilePath => _folder.File(LocalNotificationService.FILE_NAME);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Repeats every 24 hours. The body can be varied so that a test with two reminders can tell
    /// them apart.
    /// </summary>
    private static ScheduledNotification Daily(DateTime fireTime, string body = "Your cookie is waiting!") =>
        new("DEFAULT_CANNEL", "Cookie Carver", body, "icon_small", "icon_big", fireTime, TimeSpan.FromHours(24));

    /// <summary>
    /// Registers the channel and one daily reminder in a single batch. The batch is disposed before
    /// the return, and callers read the file straight afterwards, so the save has to be finished by
    /// then. The returned service keeps its own loaded state, which lets a test treat it as a
    /// running game while another service works on the same file.
    /// </summary>
    private LocalNotificationService Schedule(DateTime fireTime, IDesktopNotifier? notifier = null)
    {
        var service = LocalNotificationService.Open(FilePath, notifier);
        using (service.Batch())
        {
            service.RegisterChannel(Channel);
            service.Send(Daily(fireTime));
        }

        return service;
    }

    [Fact]
    public void The_channel_and_the_reminder_survive_reopening_in_the_file_format_of_local_times()
    {
        Schedule(new DateTime(2026, 12, 24, 19, 0, 0));

        var reopened = LocalNotificationService.Open(FilePath, null);

        Assert.Equal(Channel, Assert.Single(reopened.Channels));
        Assert.Equal(Daily(new DateTime(2026, 12, 24, 19, 0, 0)), Assert.Single(reopened.Scheduled));
        // The raw JSON is checked as well, because a round trip through the service alone would
        // still pass if its writer and reader both changed a property name.
        using var json = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal("DEFAULT_CANNEL", root.GetProperty("channels")[0].GetProperty("id").GetString());
        var reminder = root.GetProperty("scheduled")[0];
        // No offset and no Z: the reminder is tied to the wall clock, seven in the evening
        // wherever the file is read.
        Assert.Equal("2026-12-24T19:00:00", reminder.GetProperty("fireTime").GetString());
        // 24 hours times 3600 seconds is 86400.
        Assert.Equal(86400, reminder.GetProperty("repeatSeconds").GetInt64());
        Assert.Equal("Your cookie is waiting!", reminder.GetProperty("body").GetString());
        // Before the first delivery the property is left out altogether; a written null would make
        // TryGetProperty return true and fail here.
        Assert.False(reminder.TryGetProperty("lastDelivered", out _));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The cases run from text that is not JSON to valid JSON that breaks a rule: a format of 7, a
    /// time that does not parse, a missing title, a repeat of -5 seconds, a channel without an id.
    /// One bad entry is enough for the whole file to count as damaged.
    /// </summary>
    [Theory]
    [InlineData("garbage{")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"format\":7,\"scheduled\":[]}")]
    [InlineData("{\"format\":1,\"scheduled\":[{\"channelId\":\"DEFAULT_CANNEL\",\"title\":\"t\",\"body\":\"b\",\"fireTime\":\"tomorrow at seven\",\"repeatSeconds\":86400}]}")]
    [InlineData("{\"format\":1,\"scheduled\":[{\"channelId\":\"DEFAULT_CANNEL\",\"body\":\"b\",\"fireTime\":\"2026-12-24T19:00:00\"}]}")]
    [InlineData("{\"format\":1,\"scheduled\":[{\"channelId\":\"DEFAULT_CANNEL\",\"title\":\"t\",\"body\":\"b\",\"fireTime\":\"2026-12-24T19:00:00\",\"repeatSeconds\":-5}]}")]
    [InlineData("{\"format\":1,\"channels\":[{\"name\":\"no id\"}]}")]
    public void A_damaged_schedule_is_logged_kept_aside_and_replaced(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var service = LocalNotificationService.Open(FilePath, null);

        Assert.Empty(service.Scheduled);
        var line = Assert.Single(_log.Sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(FilePath, line.Message, StringComparison.Ordinal);
        // The wildcard covers the time stamp after the suffix, which comes from the machine's
        // clock here and so cannot be predicted.
        var keptAside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "notifications.json" + LocalNotificationService.KEPT_ASIDE_SUFFIX + "*"));
        Assert.Equal(damaged, File.ReadAllText(keptAside));
        // Nothing has been sent yet, so a readable file at this point shows that Open itself wrote
        // the replacement.
        Assert.True(NotificationFile.TryRead(File.ReadAllText(FilePath), out var rewritten, out var error), "the schedule was not rewritten at once: " + error);
        Assert.Empty(rewritten.Scheduled);
        Assert.Empty(LocalNotificationService.Open(FilePath, null).Scheduled);
        // Still one error after the second Open: the replacement reads cleanly, so the same damage
        // is not reported at every start.
        Assert.Single(_log.Sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_damage_is_kept_beside_the_first_never_over_it()
    {
        File.WriteAllText(FilePath, "first damage{");
        LocalNotificationService.Open(FilePath, null);
        File.WriteAllText(FilePath, "second damage{");
        LocalNotificationService.Open(FilePath, null);

        // GetFiles promises no order, so the contents are sorted before they are compared.
        var kept = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "notifications.json" + LocalNotificationService.KEPT_ASIDE_SUFFIX + "*").Select(File.ReadAllText).Order().ToArray();

        Assert.Equal(["first damage{", "second damage{"], kept);
    }

    [Fact]
    public void A_damaged_schedule_kept_aside_is_stamped_with_the_local_time_of_the_clock_it_is_given()
    {
        // Three hours east of UTC: the stamp is the player's local time, not the machine's or UTC.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 16, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Three east", TimeSpan.FromHours(3), "Three east", "Three east"));
        File.WriteAllText(FilePath, "first damage{");
        LocalNotificationService.Open(FilePath, null, clock);
        File.WriteAllText(FilePath, "second damage{");
        LocalNotificationService.Open(FilePath, null, clock);

        // 16:00 UTC plus three hours gives 190000 in the stamp. The fake clock stands still
        // between the two opens, so both files get the same stamp and the second has to take the
        // -1 ending.
        var stem = FilePath + ".corrupt-20261224-190000";
        Assert.Equal("first damage{", File.ReadAllText(stem));
        Assert.Equal("second damage{", File.ReadAllText(stem + "-1"));
    }

    [Theory]
    [InlineData("{\"format\":1,\"scheduled\":[{\"channelId\":\"DEFAULT_CANNEL\",\"title\":\"\\ud800\",\"body\":\"b\",\"fireTime\":\"2026-12-24T19:00:00\",\"repeatSeconds\":86400}]}")]
    [InlineData("{\"format\":1,\"channels\":[{\"id\":\"\\udc00\",\"name\":\"n\"}]}")]
    public void A_schedule_holding_a_string_no_dotnet_string_can_hold_is_damaged_not_a_crash(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var service = LocalNotificationService.Open(FilePath, null);

        Assert.Empty(service.Scheduled);
        Assert.Single(_log.Sink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A schedule is never written larger than its own reader takes, which would lose it at the next start.</summary>
    [Fact]
    public void A_schedule_too_large_to_read_back_is_not_written_and_the_file_stays_as_it_was()
    {
        var service = Schedule(new DateTime(2026, 12, 24, 19, 0, 0), new FakeNotifier());
        var before = File.ReadAllBytes(FilePath);

        // The body alone is 2,097,152 characters, twice the limit of 1,048,576, so the schedule is
        // too large whatever else it holds.
        service.Send(new ScheduledNotification("DEFAULT_CANNEL", "t", new string('a', 2 * 1024 * 1024), "icon_small", "icon_big", new DateTime(2026, 12, 25, 19, 0, 0), TimeSpan.Zero));

        // Send does not throw when the save is refused; the caller learns of it from this flag and
        // the log.
        Assert.True(service.SaveFailed);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Contains("more than the 1,048,576 a schedule is read up to", Assert.Single(_log.Sink.Entries, e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        Assert.Single(LocalNotificationService.Open(FilePath, null).Scheduled);
    }

    [Fact]
    public async Task A_due_reminder_is_shown_marked_delivered_and_moved_past_every_missed_day()
    {
        var notifier = new FakeNotifier();
        // Due on the 20th and looked at on the 23rd at 21:15, so four evenings have passed. One
        // notification stands for them all, and steps of 24 hours lead to the 24th at 19:00, the
        // first time after now.
        Schedule(new DateTime(2026, 12, 20, 19, 0, 0), notifier);
        var now = new DateTime(2026, 12, 23, 21, 15, 0);
        var service = LocalNotificationService.Open(FilePath, notifier);

        var delivered = await service.DeliverDueAsync(now);

        Assert.Equal(1, delivered);
        var shown = Assert.Single(notifier.Shown);
        Assert.Equal(("Cookie Carver", "Your cookie is waiting!", "icon_big", 0u), (shown.Title, shown.Body, shown.Icon, shown.Replaces));
        var reopened = LocalNotificationService.Open(FilePath, notifier);
        var next = Assert.Single(reopened.Scheduled);
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), next.FireTime);
        Assert.Equal(now, next.LastDelivered);
        // The record of what is on screen keeps the desktop's id, needed to replace or close it
        // later, and the fire time it was shown for, not the one the schedule has moved on to.
        var inShade = Assert.Single(reopened.Shown);
        Assert.Equal(shown.Id, inShade.DesktopId);
        Assert.Equal(new DateTime(2026, 12, 20, 19, 0, 0), inShade.Notification.FireTime);

        // 22:15 on the 23rd is still before the new fire time, so nothing is due.
        Assert.Equal(0, await reopened.DeliverDueAsync(now.AddHours(1)));
        Assert.Single(notifier.Shown);
    }

    /// <summary>With no session bus (or no notification server) nothing is shown, so nothing is marked shown: the reminder stays due.</summary>
    [Fact]
    public async Task A_reminder_the_desktop_did_not_take_stays_due_and_the_file_is_left_as_it_was()
    {
        Schedule(new DateTime(2026, 12, 20, 19, 0, 0), new FakeNotifier());
        var before = File.ReadAllBytes(FilePath);
        var now = new DateTime(2026, 12, 23, 21, 15, 0);
        var service = LocalNotificationService.Open(FilePath, new RefusingNotifier());

        Assert.Equal(0, await service.DeliverDueAsync(now));

        Assert.Equal(1, service.Undelivered);
        // Byte for byte the same: neither the fire time nor a delivery mark was written.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Empty(service.Shown);
        Assert.Equal(new DateTime(2026, 12, 20, 19, 0, 0), Assert.Single(service.Scheduled).FireTime);

        // The next run with a desktop that answers delivers it.
        var notifier = new FakeNotifier();
        Assert.Equal(1, await LocalNotificationService.Open(FilePath, notifier).DeliverDueAsync(now.AddMinutes(5)));
        Assert.Single(notifier.Shown);
    }

    /// <summary>
    /// A null id is how a notifier says the desktop did not take the notification, and it must not
    /// count as delivered.
    /// </summary>
    private sealed class RefusingNotifier : IDesktopNotifier
    {
        public Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0) => Task.FromResult<uint?>(null);

        public Task CloseAsync(uint id) => Task.CompletedTask;
    }

    [Fact]
    public async Task The_next_days_reminder_takes_the_place_of_the_one_still_shown_and_a_cancel_closes_it()
    {
        var notifier = new FakeNotifier();
        var service = Schedule(new DateTime(2026, 12, 23, 19, 0, 0), notifier);
        // Now equals the fire time exactly, and that already counts as due.
        await service.DeliverDueAsync(new DateTime(2026, 12, 23, 19, 0, 0));
        var first = notifier.Shown[0].Id;

        await service.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 0, 30));

        Assert.Equal(first, notifier.Shown[1].Replaces);
        // The replaced notification leaves the list, so there is one entry per notification on
        // screen and a cancel does not close an id that is gone.
        var shown = Assert.Single(service.Shown);
        Assert.Equal(notifier.Shown[1].Id, shown.DesktopId);

        // Closing works from a fresh service because the desktop id is read from the file; a later
        // run can take down what an earlier one showed.
        var reopened = LocalNotificationService.Open(FilePath, notifier);
        reopened.CancelAllDisplayed();
        Assert.Equal([notifier.Shown[1].Id], notifier.Closed);
        Assert.Empty(LocalNotificationService.Open(FilePath, notifier).Shown);
    }

    [Fact]
    public void A_reminder_that_does_not_repeat_is_done_once_delivered_and_one_not_yet_due_waits()
    {
        var service = LocalNotificationService.Open(FilePath, null);
        // An interval of zero means the reminder does not repeat.
        var once = Daily(new DateTime(2026, 12, 24, 10, 0, 0)) with { RepeatInterval = TimeSpan.Zero };
        var later = Daily(new DateTime(2026, 12, 24, 19, 0, 0), "later");
        service.Send(once);
        service.Send(later);

        // TakeDue needs no notifier: it hands back what is due and saves the schedule without it.
        // At noon that is the 10:00 reminder, while the 19:00 one stays.
        var due = service.TakeDue(new DateTime(2026, 12, 24, 12, 0, 0));

        Assert.Equal("Your cookie is waiting!", Assert.Single(due).Notification.Body);
        Assert.Equal(later, Assert.Single(LocalNotificationService.Open(FilePath, null).Scheduled));
        // One second early is not due, and asking leaves the next fire time unchanged.
        Assert.Empty(service.TakeDue(new DateTime(2026, 12, 24, 18, 59, 59)));
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), service.NextFireTime);
    }

    [Fact]
    public async Task A_reminder_the_scheduler_delivered_while_the_game_was_open_is_not_shown_twice_and_the_game_takes_it_down()
    {
        var desktop = new FakeNotifier();
        // Two services on one file play the open game and the separate scheduler. The game loaded
        // its state before the scheduler delivered.
        var game = Schedule(new DateTime(2026, 12, 24, 19, 0, 0), desktop);
        var scheduler = LocalNotificationService.Open(FilePath, desktop);
        Assert.Equal(1, await scheduler.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 0, 10)));

        // Without this the game would still hold 19:00 on the 24th and find the reminder due ten
        // seconds after it was shown. The refresh also brings in the desktop id that
        // CancelAllDisplayed closes below.
        game.RefreshFromFile();
        Assert.Empty(game.TakeDue(new DateTime(2026, 12, 24, 19, 0, 20)));
        using (game.Batch())
        {
            game.CancelAllDisplayed();
        }

        Assert.Single(desktop.Shown);
        Assert.Equal([desktop.Shown[0].Id], desktop.Closed);
        // The game's own save must keep the scheduler's step to the 25th; writing back its older
        // state would make the reminder due again.
        Assert.Equal(new DateTime(2026, 12, 25, 19, 0, 0), Assert.Single(LocalNotificationService.Open(FilePath, null).Scheduled).FireTime);
    }
}
