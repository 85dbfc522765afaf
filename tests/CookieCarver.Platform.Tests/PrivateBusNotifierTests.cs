/*
 * Runs the freedesktop notifier over a real D-Bus connection, once with a notification server on
 * the bus and once without. Each test starts its own PrivateBus, points a FreedesktopNotifier at
 * its address, and checks the recorded calls or the log. The in-memory sink is attached before
 * each test and removed after it, so its entries can be checked exactly.
 */
using CookieCarver.Desktop.Tests;
using CookieCarver.Engine.Logging;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

/// <summary>The freedesktop notifier against a bus the test starts itself; skipped where dbus-daemon is not installed.</summary>
public sealed class PrivateBusNotifierTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public PrivateBusNotifierTests()
    {
        Log.Enabled = true;
        Log.RemoveConsole();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // Log is shared by the whole process, so a sink left on it would go on collecting lines
        // from later tests.
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    [SkippableFact]
    public async Task A_due_reminder_reaches_the_notification_server_and_the_next_cancel_closes_it()
    {
        Skip.If(PrivateBus.DaemonPath is null, "dbus-daemon is not installed.");
        await using var bus = await PrivateBus.StartAsync(withServer: true);
        using var notifier = new FreedesktopNotifier(bus.Address);
        var path = _folder.File(LocalNotificationService.FILE_NAME);
        var service = LocalNotificationService.Open(path, notifier);
        service.Send(new ScheduledNotification("DEFAULT_CANNEL", "Cookie Carver", "Come back & carve!", "icon_small", "icon_big", new DateTime(2026, 12, 23, 19, 0, 0), TimeSpan.FromHours(24)));

        // Five seconds past the due time, then a day later to match the 24-hour repeat. The second
        // delivery must name 101 as the notification it replaces.
        await service.DeliverDueAsync(new DateTime(2026, 12, 23, 19, 0, 5));
        await service.DeliverDueAsync(new DateTime(2026, 12, 24, 19, 0, 5));
        // A second service opened on the same path does the cancelling, so the id 102 must outlive
        // the first service object.
        LocalNotificationService.Open(path, notifier).CancelAllDisplayed();

        // The cancel is not awaited here, so the test polls until the server has recorded the
        // third call, for ten seconds at most.
        var closed = SpinWait.SpinUntil(() => bus.Notifications.Calls.Count == 3, TimeSpan.FromSeconds(10));
        Assert.True(closed, "the cancel never reached the server: " + string.Join("; ", bus.Notifications.Calls));
        Assert.Equal(
            [
                "Notify(Cookie Carver|0||Cookie Carver|Come back &amp; carve!|0|urgency|-1) = 101",
                "Notify(Cookie Carver|101||Cookie Carver|Come back &amp; carve!|0|urgency|-1) = 102",
                "CloseNotification(102)",
            ],
            bus.Notifications.Calls);
        Assert.Empty(_log.Entries);
    }

    [SkippableFact]
    public async Task A_bus_without_a_notification_server_is_one_log_line()
    {
        Skip.If(PrivateBus.DaemonPath is null, "dbus-daemon is not installed.");
        await using var bus = await PrivateBus.StartAsync(withServer: false);
        using var notifier = new FreedesktopNotifier(bus.Address);

        Assert.Null(await notifier.ShowAsync("Cookie Carver", "b", "icon_big"));
        // The second attempt must fail as quietly as the first: both return null, yet only one
        // line is logged.
        Assert.Null(await notifier.ShowAsync("Cookie Carver", "b", "icon_big"));

        var line = Assert.Single(_log.Entries);
        Assert.Equal("Desktop notifications are off: no notification server answers on the session bus.", line.Message);
    }
}
