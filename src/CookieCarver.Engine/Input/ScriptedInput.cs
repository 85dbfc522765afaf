using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>
/// Input for headless runs and tests: the pointer and keys are whatever the script last set,
/// or what a per-frame function says.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();

    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    /// <summary>When set, asked every frame in place of <see cref="Position"/> and <see cref="Held"/>.</summary>
    public Func<long, PointerSample>? Script { get; set; }

    public void Press(Vector2 position)
    {
        Position = position;
        Held = true;
    }

    public void MoveTo(Vector2 position) => Position = position;

    public void Release() => Held = false;

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    public PointerSample SamplePointer(long frame) => Script?.Invoke(frame) ?? new PointerSample(Position, Held);

    public bool IsKeyHeld(Key key, long frame) => _held.Contains(key);
}
