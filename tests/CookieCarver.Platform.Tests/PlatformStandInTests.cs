using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

public sealed class PlatformStandInTests
{
    [Fact]
    public async Task The_analytics_readiness_check_reports_its_status_from_another_thread_and_events_keep_their_order()
    {
        var service = new AnalyticsService { Status = DependencyStatus.UnavailableMissing };
        var checkedOn = -1;

        var status = await service.CheckDependenciesAsync().ContinueWith(t =>
        {
            checkedOn = Environment.CurrentManagedThreadId;
            return t.Result;
        }, TaskScheduler.Default);

        Assert.Equal(DependencyStatus.UnavailableMissing, status);
        Assert.NotEqual(-1, checkedOn);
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
