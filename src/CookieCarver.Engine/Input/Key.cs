namespace CookieCarver.Engine.Input;

/// <summary>
/// The keys the game listens to. Back is the device back key (Escape on a desktop); Tab, the arrows and
/// Enter move and press the interface's focus, Shift turns Tab backwards. Control with Z, Y and S are the
/// drawing board's undo, redo and save; Backspace is also the back key, and rubs out a letter in a text field.
/// </summary>
public enum Key
{
    Back = 0,
    F = 1,
    S = 2,
    Space = 3,
    Enter = 4,
    P = 5,
    Tab = 6,
    Shift = 7,
    Up = 8,
    Down = 9,
    Left = 10,
    Right = 11,
    Control = 12,
    Z = 13,
    Y = 14,
    Backspace = 15,
}
