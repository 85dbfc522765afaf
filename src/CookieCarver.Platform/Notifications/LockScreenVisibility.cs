namespace CookieCarver.Platform.Notifications;

/// <summary>How much of a channel's notifications the lock screen shows.</summary>
public static class LockScreenVisibility
{
    public const int Secret = -1;
    public const int Private = 0;
    public const int Public = 1;
}
