namespace CookieCarver.Platform.Notifications;

/// <summary>A notification channel as the service registers it.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool ShowBadge,
    bool EnableLights,
    bool EnableVibration,
    bool CanBypassDoNotDisturb,
    int LockScreenVisibility);
