namespace CookieCarver.Platform.Notifications;

/// <summary>
/// Stand-in for the device's local-notification service: channels, scheduled and shown notifications,
/// kept in memory for the session (a desktop has no notification shade to post to).
/// </summary>
public sealed class LocalNotificationService
{
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<ScheduledNotification> _displayed = new();

    public static LocalNotificationService Shared { get; set; } = new();

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public IReadOnlyList<ScheduledNotification> Displayed => _displayed;

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public void DeleteChannel(string id) => _channels.Remove(id);

    /// <summary>How many notifications were handed to the service in all.</summary>
    public int SentCount { get; private set; }

    public void Send(ScheduledNotification notification)
    {
        SentCount++;
        _scheduled.Add(notification);
    }

    public void CancelAllScheduled() => _scheduled.Clear();

    public void CancelAllDisplayed() => _displayed.Clear();

    /// <summary>Moves a scheduled notification to the shade, as the device would when its time comes.</summary>
    public void Display(ScheduledNotification notification) => _displayed.Add(notification);
}
