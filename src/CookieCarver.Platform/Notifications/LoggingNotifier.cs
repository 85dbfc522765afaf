using CookieCarver.Engine.Logging;

namespace CookieCarver.Platform.Notifications;

/// <summary>Systems without a notification service the game talks to: a due reminder becomes one log line.</summary>
public sealed class LoggingNotifier : IDesktopNotifier
{
    public Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0)
    {
        // Told in the log is delivered; there is no desktop id to keep.
        Log.Info($"Reminder: {title}: {body}");
        return Task.FromResult<uint?>(0);
    }

    public Task CloseAsync(uint id) => Task.CompletedTask;
}
