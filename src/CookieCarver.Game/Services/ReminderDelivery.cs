using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Platform;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Services;

/// <summary>
/// Delivers reminders that fall due while the game runs: every few seconds of real time it asks the
/// notification service for what is due and shows it on the desktop. The desktop answers off the main
/// thread; the answers are picked up here, a frame later, so the service is only touched on the main thread.
/// A reminder the desktop did not take (no session bus, no notification server) is given back to the schedule,
/// still due, and the desktop is asked again ten minutes later.
/// </summary>
public sealed class ReminderDelivery : Component
{
    public const float CHECK_SECONDS = 5f;

    /// <summary>After the desktop did not take a reminder (no session bus, no notification server), the next try.</summary>
    public const float RETRY_SECONDS = 600f;

    private readonly List<(ScheduledNotification Notification, Task<uint?> Answer, DueTaking Taking)> _pending = new();
    private float _untilCheck = CHECK_SECONDS;

    /// <summary>Reminders handed to the desktop whose answer has not come yet.</summary>
    public int PendingCount => _pending.Count;

    public static ReminderDelivery Attach()
    {
        var holder = new GameObject(nameof(ReminderDelivery));
        holder.KeepAcrossScenes();
        return holder.AddComponent<ReminderDelivery>();
    }

    protected override void OnUpdate()
    {
        CollectAnswers();
        _untilCheck -= Time.RealDeltaTime;
        if (_untilCheck > 0f)
        {
            return;
        }

        _untilCheck = CHECK_SECONDS;
        DeliverDue(EngineRuntime.Require.LocalNow);
    }

    /// <summary>Shows what is due by <paramref name="now"/>; nothing to do costs one look at the next fire time.</summary>
    public void DeliverDue(DateTime now)
    {
        var service = EngineRuntime.Require.Notifications;
        if (service.NextFireTime is not { } next || next > now)
        {
            return;
        }

        // Without a desktop to show it on, it stays due for the scheduler's run.
        if (service.Notifier is not { } notifier)
        {
            return;
        }

        // The scheduler's run may have delivered it already while the game was open.
        service.RefreshFromFile();
        foreach (var shown in service.TakeDue(now, out var taking))
        {
            var notification = shown.Notification;
            _pending.Add((notification, notifier.ShowAsync(notification.Title, notification.Body, notification.LargeIcon, shown.DesktopId), taking!));
        }
    }

    private void CollectAnswers()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (notification, answer, taking) = _pending[i];
            if (!answer.IsCompleted)
            {
                continue;
            }

            _pending.RemoveAt(i);
#pragma warning disable RS0030 // Read only once the answer has come.
            if (answer.IsCompletedSuccessfully && answer.Result is { } id)
#pragma warning restore RS0030
            {
                EngineRuntime.Require.Notifications.RecordShown(notification, id);
            }
            else if (EngineRuntime.Require.Notifications.GiveBack(taking))
            {
                // Nothing showed it: it stays due, and the desktop is asked again much later, not every check.
                _untilCheck = RETRY_SECONDS;
            }
        }
    }
}
