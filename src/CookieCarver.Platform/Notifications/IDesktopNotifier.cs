namespace CookieCarver.Platform.Notifications;

/// <summary>
/// The desktop's own notification service, as far as the reminder needs it: show one notice, close one
/// that was shown. Implementations never throw; what cannot be done is logged by them.
/// </summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notice; completes with the desktop's id of it, or none when it could not be shown.</summary>
    /// <param name="replaces">The id of a notice shown earlier that this one takes the place of; 0 for none.</param>
    Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0);

    /// <summary>Closes a notice shown earlier, if the desktop still shows it.</summary>
    Task CloseAsync(uint id);
}
