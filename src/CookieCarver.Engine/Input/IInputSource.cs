namespace CookieCarver.Engine.Input;

/// <summary>A host's input: the window, or a script for headless runs.</summary>
public interface IInputSource
{
    /// <summary>The primary pointer this frame, in screen pixels with the origin at the bottom left, y up.</summary>
    PointerSample SamplePointer(long frame);

    /// <summary>Whether the key is held this frame.</summary>
    bool IsKeyHeld(Key key, long frame);

    /// <summary>The characters typed since the last frame, for a text field; none from hosts without a keyboard.</summary>
    string TypedText(long frame) => string.Empty;

    /// <summary>The first connected gamepad this frame; none when the host has no gamepads.</summary>
    GamepadSample SampleGamepad(long frame) => GamepadSample.None;

    /// <summary>Shows or hides the system's pointer over the game (a window has one; a script does not).</summary>
    void SetCursorVisible(bool visible)
    {
    }
}
