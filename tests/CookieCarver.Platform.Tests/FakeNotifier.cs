using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

/// <summary>A desktop notification service that only remembers what it was asked to show and close.</summary>
internal sealed class FakeNotifier : IDesktopNotifier
{
    private uint _nextId = 40;

    public List<(string Title, string Body, string Icon, uint Replaces, uint Id)> Shown { get; } = new();

    public List<uint> Closed { get; } = new();

    public Task<uint?> ShowAsync(string title, string body, string icon, uint replaces = 0)
    {
        var id = ++_nextId;
        Shown.Add((title, body, icon, replaces, id));
        return Task.FromResult<uint?>(id);
    }

    public Task CloseAsync(uint id)
    {
        Closed.Add(id);
        return Task.CompletedTask;
    }
}
