using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A widget's event (a button's click). Each listener is held at most once and called in the order it was
/// added; a listener that throws is logged and the others still run. Listeners added or removed while the
/// event runs take effect from the next run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _running = Array.Empty<Action>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        if (_running.Length < count)
        {
            _running = new Action[Math.Max(4, count * 2)];
        }

        _listeners.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var listener = _running[i];
            _running[i] = null!;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "An interface listener failed");
            }
        }
    }
}
