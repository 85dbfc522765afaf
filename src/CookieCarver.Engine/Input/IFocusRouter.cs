namespace CookieCarver.Engine.Input;

/// <summary>Moves and presses the interface's focus from the frame's keys and gamepad, right after the pointer is routed.</summary>
public interface IFocusRouter
{
    void Route(InputState input);
}
