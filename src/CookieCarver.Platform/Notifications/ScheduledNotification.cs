namespace CookieCarver.Platform.Notifications;

/// <summary>One scheduled local notification.</summary>
public sealed record ScheduledNotification(
    string ChannelId,
    string Title,
    string Body,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    TimeSpan RepeatInterval);
