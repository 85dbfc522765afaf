using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>
/// Input for headless runs and tests: the pointer and keys are whatever the script last set,
/// or what a per-frame function says. The gamepad is unplugged until the script connects one.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private string _typed = string.Empty;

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

    /// <summary>Types the text: it arrives with the next frame's sample, as a keyboard's characters do.</summary>
    public void Type(string text) => _typed += text;

    public string TypedText(long frame)
    {
        var typed = _typed;
        _typed = string.Empty;
        return typed;
    }

    public PointerSample SamplePointer(long frame) => Script?.Invoke(frame) ?? new PointerSample(Position, Held);

    public bool IsKeyHeld(Key key, long frame) => _held.Contains(key);

    /// <summary>What the gamepad reports: none connected until <see cref="ConnectGamepad"/>.</summary>
    public GamepadSample Gamepad { get; set; }

    /// <summary>Whether the game last asked for the system's cursor to show.</summary>
    public bool CursorVisible { get; private set; } = true;

    public void ConnectGamepad(string name = "Scripted pad") => Gamepad = new GamepadSample(true, default, 0f, 0f, GamepadButtons.None, name);

    public void DisconnectGamepad() => Gamepad = GamepadSample.None;

    public void HoldButton(GamepadButtons button) => Gamepad = Gamepad with { Buttons = Gamepad.Buttons | button };

    public void ReleaseButton(GamepadButtons button) => Gamepad = Gamepad with { Buttons = Gamepad.Buttons & ~button };

    /// <summary>Tilts the left stick (−1 to 1 on each axis, y up); zero lets it spring back.</summary>
    public void TiltStick(Vector2 tilt) => Gamepad = Gamepad with { LeftStick = tilt };

    public void PullRightTrigger(float amount) => Gamepad = Gamepad with { RightTrigger = amount };

    public GamepadSample SampleGamepad(long frame) => Gamepad;

    public void SetCursorVisible(bool visible) => CursorVisible = visible;
}
