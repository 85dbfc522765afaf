namespace CookieCarver.Engine.Input;

/// <summary>A host's input: the window, or a script for headless runs.</summary>
public interface IInputSource
{
    /// <summary>The primary pointer this frame, in screen pixels with the origin at the bottom left, y up.</summary>
    PointerSample SamplePointer(long frame);

    /// <summary>Whether the key is held this frame.</summary>
    bool IsKeyHeld(Key key, long frame);
}
