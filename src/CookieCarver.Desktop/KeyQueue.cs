using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>
/// The keys pressed since the last frame, read from the window's queue of key presses. A short tap (pressed
/// and let go between two frames) leaves no trace in the keys' held state, only in this queue; reading it
/// once a frame means no tap is lost at any frame rate.
/// </summary>
internal sealed class KeyQueue
{
    // Raylib keeps at most this many presses between two frames.
    private const int MostPresses = 16;

    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly Func<KeyboardKey> _next;

    public KeyQueue()
        : this(static () => (KeyboardKey)Raylib.GetKeyPressed())
    {
    }

    /// <param name="next">Takes the next press off the window's queue; <see cref="KeyboardKey.Null"/> when it is empty.</param>
    internal KeyQueue(Func<KeyboardKey> next) => _next = next;

    /// <summary>Takes this frame's presses off the window's queue; called once a frame, before input is read.</summary>
    public void Collect()
    {
        _pressed.Clear();
        for (var i = 0; i < MostPresses; i++)
        {
            var key = _next();
            if (key == KeyboardKey.Null)
            {
                break;
            }

            _pressed.Add(key);
        }
    }

    /// <summary>Whether any key went down since the last frame.</summary>
    public bool Any => _pressed.Count > 0;

    /// <summary>Whether the key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Held now, or tapped since the last frame: either way the game sees it held for this frame.</summary>
    public bool IsDownOrTapped(KeyboardKey key) => Raylib.IsKeyDown(key) || _pressed.Contains(key);
}
