/*
 * Checks AnalyticsService and a LocalNotificationService created without a file, each in a test of
 * its own. The first follows a readiness check across threads and then logs events from many
 * threads at once; the second shows that schedule, displayed notifications and channels are
 * cleared separately.
 */
using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

public sealed class PlatformStandInTests
{
    [Fact]
    public void The_analytics_readiness_check_reports_its_status_from_another_thread_and_events_keep_their_order()
    {
        var service = new AnalyticsService { Status = DependencyStatus.UnavailableMissing };
        var caller = Environment.CurrentManagedThreadId;
        // Starts as the caller's id, so the inequality below fails unless the continuation really
        // stored another thread's.
        var reportedOn = caller;
        var status = DependencyStatus.Available;
        using var reported = new ManualResetEventSlim();

        // The caller blocks on an event, which never runs a task in its place, so the report cannot come on its thread.
        _ = service.CheckDependenciesAsync().ContinueWith(
            t =>
            {
                reportedOn = Environment.CurrentManagedThreadId;
                status = t.Result;
                // Set comes last, so both values are written before the waiting thread goes on to
                // read them.
                reported.Set();
            },
            TaskScheduler.Default);
        Assert.True(reported.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken), "The readiness check never reported.");

        Assert.Equal(DependencyStatus.UnavailableMissing, status);
        Assert.NotEqual(caller, reportedOn);

        // The continuation above moves to the pool whatever the check does, so the check's own thread is what shows it left the caller.
        Assert.NotNull(service.CheckedOnThread);
        Assert.NotEqual(caller, service.CheckedOnThread);
        // Parallel.For returns once all 50 calls are done, so "last" must be the 51st event. A
        // lost concurrent write would lower the count; the order among the 50 is left open.
        Parallel.For(0, 50, i => service.LogEvent("e" + i));
        service.LogEvent("last");
        Assert.Equal(51, service.Events.Count);
        Assert.Equal("last", service.Events[^1]);
    }

    [Fact]
    public void Cancelling_clears_both_the_schedule_and_the_shade_but_keeps_channels_until_deleted()
    {
        var service = new LocalNotificationService();
        var channel = new NotificationChannel("c", "Channel", "Things", 4, false, false, false, false, 0);
        var reminder = new ScheduledNotification("c", "Title", "Body", "icon_small", "icon_big", new DateTime(2026, 12, 23, 19, 0, 0), TimeSpan.FromHours(24));
        service.RegisterChannel(channel);
        service.Send(reminder);
        // Display puts the reminder in the displayed list at once, without waiting for its fire
        // time.
        service.Display(reminder);

        service.CancelAllScheduled();
        service.CancelAllDisplayed();

        Assert.Empty(service.Scheduled);
        Assert.Empty(service.Displayed);
        Assert.Single(service.Channels);
        service.DeleteChannel("c");
        Assert.Empty(service.Channels);
    }
}
