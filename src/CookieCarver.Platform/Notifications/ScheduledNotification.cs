namespace CookieCarver.Platform.Notifications;

/// <summary>One scheduled local notification; the fire time is on the local clock.</summary>
public sealed record ScheduledNotification(
    string ChannelId,
    string Title,
    string Body,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    TimeSpan RepeatInterval)
{
    /// <summary>When the service last delivered it (local time); none before its first time came.</summary>
    public DateTime? LastDelivered { get; init; }

    public bool Repeats => RepeatInterval > TimeSpan.Zero;
}
