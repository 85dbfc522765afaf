using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>
/// Pointer and keys as sampled at the start of the frame. Press and release are edges between the
/// previous frame's sample and this one's.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldBefore = new bool[KeyCount];

    /// <summary>Screen position of the primary pointer (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];

    internal void Sample(IInputSource? source, long frame)
    {
        var wasHeld = PointerHeld;
        Array.Copy(_held, _heldBefore, KeyCount);
        if (source is null)
        {
            PointerHeld = false;
            PointerPressed = false;
            PointerReleased = wasHeld;
            Array.Clear(_held);
            return;
        }

        var pointer = source.SamplePointer(frame);
        PointerPosition = pointer.Position;
        PointerHeld = pointer.IsHeld;
        PointerPressed = pointer.IsHeld && !wasHeld;
        PointerReleased = !pointer.IsHeld && wasHeld;
        for (var i = 0; i < KeyCount; i++)
        {
            _held[i] = source.IsKeyHeld((Key)i, frame);
        }
    }
}
