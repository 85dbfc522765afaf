using CookieCarver.Engine;
using CookieCarver.Platform;
using CookieCarver.Platform.Analytics;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Services;

/// <summary>
/// Puts the desktop's analytics and notification services in place for a run: level events go to the
/// event log in the data folder (unless the player turned that off), the reminder's schedule to
/// notifications.json there, and a watcher delivers reminders that fall due while the game runs.
/// </summary>
public static class DesktopServices
{
    /// <summary>The setting in prefs.json that turns the event log off: 0 records nothing, anything else records.</summary>
    public const string RECORD_EVENTS_KEY = "RecordLevelEvents";

    /// <param name="notifier">The desktop's notification service; none leaves due reminders in the shade only.</param>
    public static void Open(EngineRuntime runtime, GameOptions options, IDesktopNotifier? notifier)
    {
        var folder = runtime.Application.DataFolder;
        runtime.Analytics = AnalyticsService.Open(folder, RecordsEvents(runtime, options));
        runtime.Notifications = LocalNotificationService.Open(Path.Combine(folder, LocalNotificationService.FILE_NAME), notifier, runtime.Time);
        ReminderDelivery.Attach();
    }

    /// <summary>False when --no-analytics was given or the player's settings say so.</summary>
    public static bool RecordsEvents(EngineRuntime runtime, GameOptions options) =>
        !options.NoAnalytics && runtime.Prefs.GetInt(RECORD_EVENTS_KEY, 1) != 0;
}
