using CookieCarver.Engine.Logging;

namespace CookieCarver.Platform.Notifications;

/// <summary>Systems without a notification service the game talks to: a due reminder becomes one log line.</summary>
public sealed class LoggingNotifier : IDesktopNotifier
{
    public Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0)
    {
        Log.Info($"Reminder: {title}: {body}");
        return Task.FromResult<uint?>(null);
    }

    public Task CloseAsync(uint id) => Task.CompletedTask;
}
