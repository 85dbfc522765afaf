/*
 * Tests how reminders reach the desktop over a message bus and what happens when they cannot. The
 * first tests use addresses with nothing behind them and expect null results and a single log
 * line. The others start a private bus, with or without a notification server on it, and read the
 * calls that server recorded. LocalNotificationService sits on top in two tests: it keeps its
 * state in a file, so opening it again on the same path stands for a restart of the game.
 */
using CookieCarver.Desktop.Tests;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

/// <summary>
/// The desktop notifier with no bus to reach, and against a bus the test starts itself (skipped where
/// dbus-daemon is not installed). No test here talks to the real session bus.
/// </summary>
public sealed class FreedesktopNotifierTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string?> MissingBuses => new()
    {
        "unix:path=/nonexistent-cookie-carver-folder/bus",
        (string?)null,
    };

    [Theory]
    [MemberData(nameof(MissingBuses))]
    public async Task Without_a_bus_a_reminder_costs_one_log_line_and_nothing_else(string? address)
    {
        // A socket path in the test's own folder that nothing listens on.
        address = address?.Replace("/nonexistent-cookie-carver-folder", _folder.Path, StringComparison.Ordinal);
        using var notifier = new FreedesktopNotifier(address);

        var first = await notifier.ShowAsync("Cookie Carver", "Your cookie is waiting!", "icon_big");
        var second = await notifier.ShowAsync("Cookie Carver", "Your cookie is waiting!", "icon_big", replaces: 3);
        await notifier.CloseAsync(3);

        // Null is the answer for a reminder that was not shown; no exception reaches the caller.
        Assert.Null(first);
        Assert.Null(second);
        Assert.True(notifier.IsUnavailable);
        // Three calls share one warning, because the notifier remembers that the bus is
        // unavailable.
        var line = Assert.Single(_log.Sink.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Desktop notifications are off: there is no session bus", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_due_reminder_with_no_bus_stays_due_and_the_missing_bus_is_told_once()
    {
        var path = _folder.File(LocalNotificationService.FILE_NAME);
        // The same notifier serves both openings of the service below, which is why the warning is
        // expected once and not twice.
        using var notifier = new FreedesktopNotifier("unix:path=" + _folder.File("no-bus"));
        var service = LocalNotificationService.Open(path, notifier);
        service.Send(new ScheduledNotification("DEFAULT_CANNEL", "Cookie Carver", "b", "icon_small", "icon_big", new DateTime(2026, 12, 24, 19, 0, 0), TimeSpan.FromHours(24)));

        Assert.Equal(0, await service.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 1, 0)));
        // Read back from the file, so the asserts below check what was saved and not what the
        // first service still held in memory.
        var reopened = LocalNotificationService.Open(path, notifier);
        Assert.Equal(0, await reopened.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 2, 0)));

        Assert.Equal(1, reopened.Undelivered);
        Assert.Empty(reopened.Shown);
        // The fire time has not moved on by its 24 hours: a failed delivery does not use up the
        // reminder.
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), Assert.Single(reopened.Scheduled).FireTime);
        Assert.Single(_log.Sink.Entries);
    }

    /// <summary>
    /// The first row holds &amp;, &lt; and &gt;, each to be escaped once. Escaping &amp; after &lt;
    /// would turn &amp;lt; into &amp;amp;lt; and fail it. The second row shows that other letters
    /// pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("Come back & carve <b>now</b>", "Come back &amp; carve &lt;b&gt;now&lt;/b&gt;")]
    [InlineData("Печенье уже ждёт!", "Печенье уже ждёт!")]
    public void The_body_reaches_servers_that_read_markup_as_plain_text(string body, string sent) =>
        Assert.Equal(sent, FreedesktopNotifier.EscapeMarkup(body));

    [Fact]
    public async Task A_due_reminder_reaches_the_notification_server_and_the_next_cancel_closes_it()
    {
        Assert.SkipWhen(PrivateBus.DaemonPath is null, "dbus-daemon is not installed.");
        await using var bus = await PrivateBus.StartAsync(withServer: true);
        using var notifier = new FreedesktopNotifier(bus.Address);
        var path = _folder.File(LocalNotificationService.FILE_NAME);
        var service = LocalNotificationService.Open(path, notifier);
        service.Send(new ScheduledNotification("DEFAULT_CANNEL", "Cookie Carver", "Come back & carve!", "icon_small", "icon_big", new DateTime(2026, 12, 23, 19, 0, 0), TimeSpan.FromHours(24)));

        // Five seconds past the fire time the reminder is due. It repeats after 24 hours, so the
        // next call, a day later, delivers it again.
        await service.DeliverDueAsync(new DateTime(2026, 12, 23, 19, 0, 5));
        await service.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 0, 5));
        // A newly opened service closes the notification, so the id 102 must have come from the
        // file.
        LocalNotificationService.Open(path, notifier).CancelAllDisplayed();

        // CancelAllDisplayed returns nothing to await, so the test polls up to ten seconds for the
        // third call.
        var closed = SpinWait.SpinUntil(() => bus.Notifications.Calls.Count == 3, TimeSpan.FromSeconds(10));
        Assert.True(closed, "the cancel never reached the server: " + string.Join("; ", bus.Notifications.Calls));
        // The first Notify replaces nothing (0) and gets id 101. The second passes 101 and gets
        // 102, so one reminder does not pile up on the desktop, and the close names the latest id.
        Assert.Equal(
            [
                "Notify(Cookie Carver|0||Cookie Carver|Come back &amp; carve!|0|urgency|-1) = 101",
                "Notify(Cookie Carver|101||Cookie Carver|Come back &amp; carve!|0|urgency|-1) = 102",
                "CloseNotification(102)",
            ],
            bus.Notifications.Calls);
        Assert.Empty(_log.Sink.Entries);
    }

    [Fact]
    public async Task A_bus_without_a_notification_server_is_one_log_line()
    {
        // Skipped before StartAsync, which needs the daemon's path.
        Assert.SkipWhen(PrivateBus.DaemonPath is null, "dbus-daemon is not installed.");
        await using var bus = await PrivateBus.StartAsync(withServer: false);
        using var notifier = new FreedesktopNotifier(bus.Address);

        Assert.Null(await notifier.ShowAsync("Cookie Carver", "b", "icon_big"));
        Assert.Null(await notifier.ShowAsync("Cookie Carver", "b", "icon_big"));

        // The bus itself answers here, so the message differs from the one for a missing bus, and
        // the second attempt adds no line.
        var line = Assert.Single(_log.Sink.Entries);
        Assert.Equal("Desktop notifications are off: no notification server answers on the session bus.", line.Message);
    }
}
