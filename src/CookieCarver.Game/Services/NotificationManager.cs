using CookieCarver.Engine;
using CookieCarver.Platform;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Services;

/// <summary>The one daily reminder: every call replaces whatever the game had scheduled or shown before.</summary>
public static class NotificationManager
{
    public const string CHANNEL_ID = "DEFAULT_CANNEL";
    public const string SMALL_ICON = "icon_small";
    public const string LARGE_ICON = "icon_big";

    private static readonly TimeSpan RepeatInterval = new(24, 0, 0);

    /// <summary>Schedules the reminder for the next time the local clock reaches <paramref name="hours"/>:00, then daily.</summary>
    /// <remarks>From two minutes before that hour on, the reminder goes to the next day.</remarks>
    public static void CreateSpecificTimeNotification(string title, string body, int hours)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(hours);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(hours, 23);

        using var changes = EngineRuntime.Require.Notifications.Batch();
        CancelAll();
        RegisterChannel();

        // One reading: around midnight, separate readings for the test and the date could skip a day.
        var now = LocalNow;
        var tomorrow = now.Hour >= hours || (now.Hour >= hours - 1 && now.Minute > 57);
        var fireTime = now.Date.AddDays(tomorrow ? 1 : 0).AddHours(hours);
        Send(title, body, fireTime);
    }

    /// <summary>Schedules the reminder for exactly one day from now, then daily.</summary>
    public static void CreateRepeatableNotification(string title, string body)
    {
        using var changes = EngineRuntime.Require.Notifications.Batch();
        CancelAll();
        RegisterChannel();
        Send(title, body, LocalNow.AddDays(1));
    }

    /// <summary>The local date and time by the running engine's clock (the system's when none runs).</summary>
    private static DateTime LocalNow => (EngineRuntime.Current?.Time ?? TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>Removes the game's shown and scheduled notifications and its channel.</summary>
    public static void CancelAll()
    {
        var service = EngineRuntime.Require.Notifications;
        using var changes = service.Batch();
        service.CancelAllDisplayed();
        service.CancelAllScheduled();
        service.DeleteChannel(CHANNEL_ID);
    }

    private static void RegisterChannel() =>
        EngineRuntime.Require.Notifications.RegisterChannel(new NotificationChannel(
            Id: CHANNEL_ID,
            Name: "Default Channel",
            Description: "Generic notifications",
            Importance: NotificationImportance.High,
            ShowBadge: false,
            EnableLights: false,
            EnableVibration: false,
            CanBypassDoNotDisturb: false,
            LockScreenVisibility: LockScreenVisibility.Private));

    private static void Send(string title, string body, DateTime fireTime) =>
        EngineRuntime.Require.Notifications.Send(new ScheduledNotification(
            CHANNEL_ID,
            title,
            body,
            SMALL_ICON,
            LARGE_ICON,
            fireTime,
            RepeatInterval));
}
