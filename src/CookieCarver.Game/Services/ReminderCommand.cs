using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Services;

/// <summary>
/// <c>--deliver-reminders</c>, for the desktop's scheduler: delivers what is due from notifications.json,
/// marks it delivered and returns at once. No window, no engine.
/// </summary>
public static class ReminderCommand
{
    /// <returns>0, or 1 when a due reminder could not be delivered or what was delivered could not be marked in the file.</returns>
    /// <param name="clock">The clock that says what is due; none is the system's.</param>
    public static int Run(string dataFolder, IDesktopNotifier notifier, TextWriter output, TimeProvider? clock = null)
    {
        var path = Path.Combine(dataFolder, LocalNotificationService.FILE_NAME);
        if (!File.Exists(path))
        {
            output.WriteLine($"No reminder is scheduled: there is no {path}.");
            return 0;
        }

        clock ??= TimeProvider.System;
        var service = LocalNotificationService.Open(path, notifier, clock);
        var now = clock.GetLocalNow().DateTime;
        var delivered = service.DeliverDueAsync(now).GetAwaiter().GetResult();
        var next = service.NextFireTime is { } time
            ? "the next is due " + time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : "no other is scheduled";
        if (service.Undelivered > 0)
        {
            output.WriteLine(service.Undelivered == 1
                ? "Could not deliver the reminder that is due: the desktop did not take it. It stays due for the next run."
                : $"Could not deliver the {service.Undelivered} reminders that are due: the desktop did not take them. They stay due for the next run.");
            return 1;
        }

        output.WriteLine(delivered switch
        {
            0 when service.NextFireTime is null => "No reminder is scheduled.",
            0 => $"No reminder is due; {next}.",
            1 => $"Delivered 1 reminder; {next}.",
            _ => $"Delivered {delivered} reminders; {next}.",
        });
        return service.SaveFailed ? 1 : 0;
    }
}
