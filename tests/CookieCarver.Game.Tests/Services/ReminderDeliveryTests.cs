/*
 * Runs ReminderDelivery on a headless host, with a clock set by hand, a fake desktop that records
 * what it is asked to show, and the reminders kept in a file in a temporary folder. Frames steps
 * the host through the seconds between checks, while moving the clock makes a daily reminder due
 * again. A test schedules through Schedule, then either calls DeliverDue itself or steps until a
 * check comes round. The desktop's answers are taken in on a later step, so a test steps once
 * before it looks at what was recorded.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Game.Services;
using CookieCarver.Game.Tests.Profile;
using CookieCarver.Platform;
using CookieCarver.Platform.Notifications;
using CookieCarver.Platform.Tests;

namespace CookieCarver.Game.Tests.Services;

/// <summary>Reminders falling due while the game runs, on an engine of its own stepped a tenth of a second at a time.</summary>
public sealed class ReminderDeliveryTests : IDisposable
{
    private const float Step = 0.1f;
    /// <summary>
    /// Thirty seconds past the fire time that Daily gives, so its reminders are already due when a
    /// test begins.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 19, 0, 30);

    private readonly TempFolder _folder = new();
    private readonly TestClock _clock = new(Now);
    private readonly HeadlessHost _host;
    private readonly FakeNotifier _desktop = new();
    private readonly ReminderDelivery _delivery;

    public ReminderDeliveryTests()
    {
        // The runtime and its notification service are put in place before Attach, which takes no
        // arguments and has to find them by itself.
        _host = new HeadlessHost(new EngineRuntime(time: _clock), Step);
        _host.Runtime.Notifications = LocalNotificationService.Open(FilePath, _desktop);
        _delivery = ReminderDelivery.Attach();
    }

    private string FilePath => System.IO.Path.Combine(_folder.Path, LocalNotificationService.FILE_NAME);

    public void Dispose()
    {
        _host.Runtime.Shutdown();
        _folder.Dispose();
    }

    private static ScheduledNotification Daily(string channel, string body) =>
        new(channel, "Cookie Carver", body, "icon_small", "icon_big", new DateTime(2026, 12, 24, 19, 0, 0), TimeSpan.FromHours(24));

    private static void Schedule(params ScheduledNotification[] reminders)
    {
        // Once the batch is closed the reminders are in the file, where a second service opened on
        // the same path finds them.
        using (EngineRuntime.Require.Notifications.Batch())
        {
            foreach (var reminder in reminders)
            {
                EngineRuntime.Require.Notifications.Send(reminder);
            }
        }
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.Step();
        }
    }

    [Fact]
    public void Due_reminders_are_looked_for_every_five_seconds_of_real_time_even_while_the_game_stands_still()
    {
        Schedule(Daily("DEFAULT_CANNEL", "Your cookie is waiting!"));
        _host.Runtime.Clock.TimeScale = 0f;
        // 5 / 0.1 gives 50 frames. Looking after 48 and again after 52 leaves two frames of slack
        // on both sides, so rounding in the summed steps cannot decide the test.
        var framesPerCheck = (int)Math.Round(5f / Step);

        Frames(framesPerCheck - 2);
        Assert.Empty(_desktop.Shown);
        Frames(4);

        Assert.Equal("Your cookie is waiting!", Assert.Single(_desktop.Shown).Body);

        // A day later, the next check is still five seconds after the last one.
        _clock.At(Now.AddDays(1));
        // 52 + 44 = 96 frames, just short of the second check at about 100; eight more make 104
        // and pass it.
        Frames(framesPerCheck - 6);
        Assert.Single(_desktop.Shown);
        Frames(8);
        Assert.Equal(2, _desktop.Shown.Count);
    }

    [Fact]
    public void Two_reminders_due_at_once_are_both_shown_and_each_answer_leaves_the_pending_list()
    {
        Schedule(Daily("DEFAULT_CANNEL", "first"), Daily("OTHER_CHANNEL", "second"));

        _delivery.DeliverDue(Now);
        Assert.Equal(["first", "second"], _desktop.Shown.Select(s => s.Body));
        Assert.Equal(2, _delivery.PendingCount);
        _host.Step();

        Assert.Equal(0, _delivery.PendingCount);
        Assert.Equal(_desktop.Shown.Select(s => s.Id), EngineRuntime.Require.Notifications.Shown.Select(s => s.DesktopId));
    }

    [Fact]
    public async Task A_reminder_the_scheduler_delivered_while_the_game_ran_is_not_shown_again()
    {
        Schedule(Daily("DEFAULT_CANNEL", "Your cookie is waiting!"));
        var schedulersDesktop = new FakeNotifier();
        // A second service on the same file stands in for the scheduler and delivers first; the
        // game's own service still has to learn of it.
        Assert.Equal(1, await LocalNotificationService.Open(FilePath, schedulersDesktop).DeliverDueAsync(Now));

        _delivery.DeliverDue(Now);

        Assert.Single(schedulersDesktop.Shown);
        Assert.Empty(_desktop.Shown);
    }

    /// <summary>With no session bus the desktop shows nothing, so nothing is marked shown: the reminder stays due, in memory and in the file.</summary>
    [Fact]
    public void A_reminder_the_desktop_did_not_take_stays_due_and_is_asked_for_again_much_later()
    {
        Schedule(Daily("DEFAULT_CANNEL", "Your cookie is waiting!"));
        EngineRuntime.Require.Notifications.Notifier = new RefusingDesktop();

        _delivery.DeliverDue(Now);
        _host.Step();

        var service = EngineRuntime.Require.Notifications;
        Assert.Empty(service.Shown);
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), Assert.Single(service.Scheduled).FireTime);
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), Assert.Single(LocalNotificationService.Open(FilePath, null).Scheduled).FireTime);

        // Not asked again at the next check, five seconds on; the desktop that answers later shows it.
        service.Notifier = _desktop;
        // Counted from the refused attempt: one check interval passes without a new request, and
        // only the retry interval on top of it brings one.
        Frames((int)Math.Round(ReminderDelivery.CHECK_SECONDS / Step) + 2);
        Assert.Empty(_desktop.Shown);
        Frames((int)Math.Round(ReminderDelivery.RETRY_SECONDS / Step));
        Assert.Equal("Your cookie is waiting!", Assert.Single(_desktop.Shown).Body);
    }

    private sealed class RefusingDesktop : IDesktopNotifier
    {
        /// <summary>
        /// A null id is how a desktop says that it did not show the notification.
        /// </summary>
        public Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0) => Task.FromResult<uint?>(null);

        public Task CloseAsync(uint id) => Task.CompletedTask;
    }
}
