/*
 * Checks how the game schedules and cancels its local reminders, using a clock that the tests set
 * by hand. Each test sets the time with At, calls the static NotificationManager and reads the
 * outcome from the notification service of the runtime built in the constructor. The fixture owns
 * that runtime and a temporary data folder, and disposes of both.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Services;
using CookieCarver.Platform;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Tests.Services;

public sealed class NotificationManagerTests : IDisposable
{
    private readonly TestClock _clock = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-reminders-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _runtime;

    // The reminders read the running engine's wall clock.
    public NotificationManagerTests()
    {
        Directory.CreateDirectory(_folder);
        _runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder }, time: _clock);
    }

    private LocalNotificationService Service => _runtime.Notifications;

    public void Dispose()
    {
        // The runtime is shut down before its data folder is deleted from under it.
        _runtime.Shutdown();
        Scenarios.GameSession.TryDelete(_folder);
    }

    private void At(DateTime now) => _clock.At(now);

    /// <summary>
    /// Pairs of current time and expected fire time for hour 19. At 18:57:59 the target is 2
    /// minutes 1 second away, so it stays today; at 18:58:00 it is exactly 2 minutes away, which is
    /// not enough, so it moves to tomorrow. The last rows carry that extra day over a month end, a
    /// year end and into 29 February of a leap year.
    /// </summary>
    public static TheoryData<DateTime, DateTime> ReminderTimes => new()
    {
        { new(2026, 3, 10, 0, 0, 0), new(2026, 3, 10, 19, 0, 0) },
        { new(2026, 3, 10, 17, 30, 0), new(2026, 3, 10, 19, 0, 0) },
        { new(2026, 3, 10, 18, 57, 59), new(2026, 3, 10, 19, 0, 0) },
        { new(2026, 3, 10, 18, 58, 0), new(2026, 3, 11, 19, 0, 0) },
        { new(2026, 3, 10, 19, 0, 0), new(2026, 3, 11, 19, 0, 0) },
        { new(2026, 3, 10, 23, 59, 0), new(2026, 3, 11, 19, 0, 0) },
        { new(2026, 3, 31, 20, 0, 0), new(2026, 4, 1, 19, 0, 0) },
        { new(2026, 12, 31, 20, 0, 0), new(2027, 1, 1, 19, 0, 0) },
        { new(2028, 2, 28, 20, 0, 0), new(2028, 2, 29, 19, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ReminderTimes))]
    public void The_reminder_goes_to_the_next_seven_pm_that_is_more_than_two_minutes_away(DateTime now, DateTime expected)
    {
        At(now);

        NotificationManager.CreateSpecificTimeNotification("Cookie Carver", "Come back!", 19);

        var reminder = Assert.Single(Service.Scheduled);
        // The whole notification is compared, so the channel id, both icons and the 24-hour repeat
        // are pinned along with the time.
        Assert.Equal(
            new ScheduledNotification("DEFAULT_CANNEL", "Cookie Carver", "Come back!", "icon_small", "icon_big", expected, TimeSpan.FromHours(24)),
            reminder);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(23, true)]
    [InlineData(24, false)]
    public void The_hour_is_one_of_the_day(int hours, bool taken)
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));

        // The call is held in a delegate so that one branch can run it and the other can expect it
        // to throw.
        var call = () => NotificationManager.CreateSpecificTimeNotification("t", "b", hours);

        if (taken)
        {
            call();
            Assert.Equal(hours, Assert.Single(Service.Scheduled).FireTime.Hour);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(call);
            // A rejected hour must leave nothing scheduled behind.
            Assert.Empty(Service.Scheduled);
        }
    }

    [Fact]
    public void The_reminder_uses_the_default_channel()
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));

        NotificationManager.CreateSpecificTimeNotification("t", "b", 19);

        var channel = Assert.Single(Service.Channels);
        Assert.Equal(new NotificationChannel("DEFAULT_CANNEL", "Default Channel", "Generic notifications", 4, false, false, false, false, 0), channel);
    }

    [Fact]
    public void Each_call_leaves_exactly_one_reminder_and_clears_the_shade()
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));
        NotificationManager.CreateSpecificTimeNotification("t", "first", 19);
        // Puts the first reminder on display, so the second call has both a scheduled and a shown
        // notification to clear.
        Service.Display(Service.Scheduled[0]);

        // One minute before seven is inside the two-minute margin, so the second reminder goes to
        // 11 March.
        At(new DateTime(2026, 3, 10, 18, 59, 0));
        NotificationManager.CreateSpecificTimeNotification("t", "second", 19);

        var reminder = Assert.Single(Service.Scheduled);
        Assert.Equal("second", reminder.Body);
        Assert.Equal(new DateTime(2026, 3, 11, 19, 0, 0), reminder.FireTime);
        Assert.Empty(Service.Displayed);
        // Two calls still leave a single channel.
        Assert.Single(Service.Channels);
    }

    [Fact]
    public void The_repeatable_reminder_fires_a_day_from_now()
    {
        // The odd 30 seconds show that the time is not rounded to an hour: the reminder is due on
        // 11 March at 18:59:30.
        var now = new DateTime(2026, 3, 10, 18, 59, 30);
        At(now);
        // An earlier reminder is scheduled so that Single below also proves the repeatable one
        // replaces it.
        NotificationManager.CreateSpecificTimeNotification("t", "old", 19);

        NotificationManager.CreateRepeatableNotification("t", "b");

        var reminder = Assert.Single(Service.Scheduled);
        Assert.Equal(now.AddDays(1), reminder.FireTime);
        Assert.Equal(TimeSpan.FromHours(24), reminder.RepeatInterval);
    }

    [Fact]
    public void CancelAll_removes_everything_of_the_game()
    {
        At(new DateTime(2026, 3, 10, 12, 0, 0));
        NotificationManager.CreateSpecificTimeNotification("t", "b", 19);
        Service.Display(Service.Scheduled[0]);

        NotificationManager.CancelAll();

        Assert.Empty(Service.Scheduled);
        Assert.Empty(Service.Displayed);
        // Cancelling takes the channel away too, whereas creating a reminder leaves one in place.
        Assert.Empty(Service.Channels);
    }
}
