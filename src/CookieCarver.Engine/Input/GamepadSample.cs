using System.Numerics;

namespace CookieCarver.Engine.Input;

/// <summary>
/// What a host reports of the gamepad in one frame: whether one is connected, its left stick (−1 to 1,
/// y up, as read, before any dead zone), its triggers (0 released to 1 pulled) and the buttons held.
/// </summary>
public readonly record struct GamepadSample(bool IsConnected, Vector2 LeftStick, float LeftTrigger, float RightTrigger, GamepadButtons Buttons, string? Name = null)
{
    /// <summary>No gamepad.</summary>
    public static GamepadSample None => default;
}
