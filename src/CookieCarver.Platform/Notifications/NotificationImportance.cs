namespace CookieCarver.Platform.Notifications;

/// <summary>The service's importance levels of a channel.</summary>
public static class NotificationImportance
{
    public const int None = 0;
    public const int Low = 2;
    public const int Default = 3;
    public const int High = 4;
}
