/*
 * Keeps a list of distinct listeners and calls them in the order they were added. Invoke works
 * from a copy in a reused array, so a listener may add or remove listeners while it runs; the
 * change counts from the next raise.
 */
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.UI;

/// <summary>A widget's event with a value (a toggle's new state, a slider's new value); same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _running = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        if (_running.Length < count)
        {
            // Doubling leaves room to grow without allocating again: 1 listener gives 4 slots, 5
            // give 10.
            _running = new Action<T>[Math.Max(4, count * 2)];
        }

        _listeners.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var listener = _running[i];
            // Emptied so the reused array does not keep a removed listener alive.
            _running[i] = null!;
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "An interface listener failed");
            }
        }
    }
}
