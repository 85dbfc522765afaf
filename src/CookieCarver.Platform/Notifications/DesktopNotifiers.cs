namespace CookieCarver.Platform.Notifications;

/// <summary>Picks the notification service of the system the game runs on.</summary>
public static class DesktopNotifiers
{
    /// <summary>The freedesktop service over the session bus on Linux and the BSDs; a log line elsewhere.</summary>
    public static IDesktopNotifier ForThisSystem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? new FreedesktopNotifier()
            : new LoggingNotifier();
}
