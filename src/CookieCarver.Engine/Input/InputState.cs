using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>
/// Pointer, keys and gamepad as sampled at the start of the frame. Press and release are edges between the
/// previous frame's sample and this one's. The gamepad's east button is the back key too, so whatever
/// answers the back key answers the pad as well.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // A mouse that drifts by less than this between frames (a hand resting on it) is not "used".
    private const float PointerMoveThreshold = 2f;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldBefore = new bool[KeyCount];
    private bool _sampledOnce;

    /// <summary>Screen position of the primary pointer (origin bottom left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>True when the pointer was pressed, or moved more than a hair, this frame.</summary>
    public bool PointerUsed { get; private set; }

    public GamepadState Gamepad { get; } = new();

    /// <summary>The device the player touched last: a press, a key, a button, a stick or a mouse move.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// Asked by the game while the needle is down under the mouse, so the pointer does not hide the cut;
    /// the host hides the system's cursor from the next frame on while it is set.
    /// </summary>
    public bool CursorHidden { get; set; }

    /// <summary>The characters typed since the last frame (for a text field).</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];

    internal void Sample(IInputSource? source, long frame, bool screenChanged = false)
    {
        var wasHeld = PointerHeld;
        var before = PointerPosition;
        Array.Copy(_held, _heldBefore, KeyCount);
        if (source is null)
        {
            PointerHeld = false;
            PointerPressed = false;
            PointerReleased = wasHeld;
            PointerUsed = false;
            Array.Clear(_held);
            TypedText = string.Empty;
            Gamepad.Sample(GamepadSample.None);
            return;
        }

        var pointer = source.SamplePointer(frame);
        PointerPosition = pointer.Position;
        PointerHeld = pointer.IsHeld;
        PointerPressed = pointer.IsHeld && !wasHeld;
        PointerReleased = !pointer.IsHeld && wasHeld;
        PointerUsed = PointerPressed || (_sampledOnce && !screenChanged && Vector2.DistanceSquared(before, pointer.Position) > PointerMoveThreshold * PointerMoveThreshold);
        var keyPressed = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _held[i] = source.IsKeyHeld((Key)i, frame);
            keyPressed |= _held[i] && !_heldBefore[i];
        }

        TypedText = source.TypedText(frame);
        Gamepad.Sample(source.SampleGamepad(frame));
        if (Gamepad.IsHeld(GamepadButtons.East))
        {
            _held[(int)Key.Back] = true;
        }

        if (Gamepad.AnyPressed || Gamepad.StickLeftRest)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (keyPressed)
        {
            LastDevice = InputDevice.Keyboard;
        }
        else if (PointerUsed)
        {
            LastDevice = InputDevice.Pointer;
        }

        _sampledOnce = true;
    }
}
