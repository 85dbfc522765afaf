using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game.Services;

/// <summary>
/// Delivers reminders that fall due while the game runs: every few seconds of real time it asks the
/// notification service for what is due and shows it on the desktop. The desktop answers off the main
/// thread; the answers are picked up here, a frame later, so the service is only touched on the main thread.
/// </summary>
public sealed class ReminderDelivery : Component
{
    public const float CHECK_SECONDS = 5f;

    private readonly List<(ScheduledNotification Notification, Task<uint?> Answer)> _pending = new();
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
        var service = LocalNotificationService.Shared;
        if (service.NextFireTime is not { } next || next > now)
        {
            return;
        }

        // The scheduler's run may have delivered it already while the game was open.
        service.RefreshFromFile();
        foreach (var shown in service.TakeDue(now))
        {
            if (service.Notifier is { } notifier)
            {
                var notification = shown.Notification;
                _pending.Add((notification, notifier.ShowAsync(notification.Title, notification.Body, notification.LargeIcon, shown.DesktopId)));
            }
        }
    }

    private void CollectAnswers()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (notification, answer) = _pending[i];
            if (!answer.IsCompleted)
            {
                continue;
            }

            _pending.RemoveAt(i);
            if (answer.IsCompletedSuccessfully && answer.Result is { } id)
            {
                LocalNotificationService.Shared.RecordShown(notification, id);
            }
        }
    }
}
