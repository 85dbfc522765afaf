namespace CookieCarver.Platform.Notifications;

/// <summary>A notification delivered to the desktop, with the desktop's id of it (0 when it has none).</summary>
public sealed record ShownNotification(ScheduledNotification Notification, uint DesktopId);
