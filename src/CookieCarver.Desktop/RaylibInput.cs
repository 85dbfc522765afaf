using System.Numerics;
using CookieCarver.Engine.Input;
using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>
/// The window's input: the left mouse button or the first touch is the pointer, Escape is the back key, and the
/// first gamepad Raylib finds is the gamepad, looked for again every frame so one plugged in mid-game is used
/// at once and one pulled out lets go of everything it held.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // Raylib knows this many gamepads.
    private const int GamepadSlots = 4;

    private static readonly KeyboardKey[][] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton Raylib, GamepadButtons Game)[] ButtonMap =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.South),
        (GamepadButton.RightFaceRight, GamepadButtons.East),
        (GamepadButton.RightFaceLeft, GamepadButtons.West),
        (GamepadButton.RightFaceUp, GamepadButtons.North),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.LeftTrigger2, GamepadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, GamepadButtons.RightTrigger),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Select),
    ];

    private readonly KeyQueue _keys;
    private readonly System.Text.StringBuilder _typedBuilder = new();
    private long _typedFrame = -1;
    private string _typed = string.Empty;
    private int _pad = -1;
    private string? _padName;
    private TriggerGate _leftTrigger;
    private TriggerGate _rightTrigger;

    public RaylibInput(KeyQueue keys) => _keys = keys;

    public PointerSample SamplePointer(long frame)
    {
        Vector2 point;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            point = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            point = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return new PointerSample(PointerMapping.ToEngine(point, windowSize, renderSize), held);
    }

    public bool IsKeyHeld(Key key, long frame)
    {
        // Alt+Enter belongs to the window (full screen), not to the focused button.
        if (key == Key.Enter && (_keys.IsDownOrTapped(KeyboardKey.LeftAlt) || _keys.IsDownOrTapped(KeyboardKey.RightAlt)))
        {
            return false;
        }

        var index = (int)key;
        if ((uint)index >= (uint)KeyMap.Length)
        {
            return false;
        }

        var keys = KeyMap[index];
        for (var i = 0; i < keys.Length; i++)
        {
            // A tap that came and went between two frames is held for this one, so the game sees its press.
            if (_keys.IsDownOrTapped(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    public string TypedText(long frame)
    {
        // Raylib queues the characters typed since the last frame; the queue is read once a frame.
        if (frame == _typedFrame)
        {
            return _typed;
        }

        _typedFrame = frame;
        _typedBuilder.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                _typedBuilder.Append(char.ConvertFromUtf32(c));
            }
        }

        _typed = _typedBuilder.ToString();
        return _typed;
    }

    public GamepadSample SampleGamepad(long frame)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            FindGamepad();
            if (_pad < 0)
            {
                return GamepadSample.None;
            }
        }

        var buttons = GamepadButtons.None;
        for (var i = 0; i < ButtonMap.Length; i++)
        {
            if (Raylib.IsGamepadButtonDown(_pad, ButtonMap[i].Raylib))
            {
                buttons |= ButtonMap[i].Game;
            }
        }

        // Raylib's stick has y down; the engine's screen has y up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
        var left = _leftTrigger.Read(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftTrigger));
        var right = _rightTrigger.Read(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightTrigger));
        return new GamepadSample(true, stick, left, right, buttons, _padName);
    }

    public void SetCursorVisible(bool visible)
    {
        if (visible)
        {
            Raylib.ShowCursor();
        }
        else
        {
            Raylib.HideCursor();
        }
    }

    private void FindGamepad()
    {
        _pad = -1;
        _padName = null;
        for (var i = 0; i < GamepadSlots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                _pad = i;
                _padName = Raylib.GetGamepadName_(i);
                _leftTrigger = default;
                _rightTrigger = default;
                return;
            }
        }
    }

    /// <summary>The keyboard keys behind each game key.</summary>
    internal static KeyboardKey[] KeysFor(Key key) => (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : [];

    private static KeyboardKey[][] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1][];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = [];
        }

        foreach (var key in keys)
        {
            map[(int)key] = key switch
            {
                Key.Back => [KeyboardKey.Escape, KeyboardKey.Backspace],
                Key.F => [KeyboardKey.F],
                Key.S => [KeyboardKey.S],
                Key.Space => [KeyboardKey.Space],
                Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
                Key.P => [KeyboardKey.P],
                Key.Tab => [KeyboardKey.Tab],
                Key.Shift => [KeyboardKey.LeftShift, KeyboardKey.RightShift],
                Key.Up => [KeyboardKey.Up],
                Key.Down => [KeyboardKey.Down],
                Key.Left => [KeyboardKey.Left],
                Key.Right => [KeyboardKey.Right],
                Key.Control => [KeyboardKey.LeftControl, KeyboardKey.RightControl],

                // Where the letters are, whatever the layout: Ctrl+Z is where Z is on a QWERTY board.
                Key.Z => [KeyboardKey.Z],
                Key.Y => [KeyboardKey.Y],
                Key.Backspace => [KeyboardKey.Backspace],
                _ => [],
            };
        }

        return map;
    }

    /// <summary>
    /// A trigger as 0 (released) to 1 (pulled). Raylib reads a trigger from −1 to 1, but some drivers report 0
    /// (half pulled) until the trigger first moves, so a trigger counts only once it has been seen at rest.
    /// </summary>
    internal struct TriggerGate
    {
        private bool _seenAtRest;

        public float Read(float axis)
        {
            var amount = float.IsFinite(axis) ? Math.Clamp((axis + 1f) * 0.5f, 0f, 1f) : 0f;
            _seenAtRest |= amount < 0.25f;
            return _seenAtRest ? amount : 0f;
        }
    }
}
