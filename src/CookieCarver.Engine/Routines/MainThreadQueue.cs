using System.Collections.Concurrent;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Routines;

/// <summary>Work posted from any thread, run on the main thread once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before the drain began; anything posted meanwhile waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-thread work failed");
            }
        }
    }
}
