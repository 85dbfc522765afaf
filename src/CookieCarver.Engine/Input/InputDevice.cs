namespace CookieCarver.Engine.Input;

/// <summary>Which of the player's devices was used last: the texts that name a control follow it.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard = 1,
    Gamepad = 2,
}
