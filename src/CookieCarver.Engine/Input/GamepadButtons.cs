namespace CookieCarver.Engine.Input;

/// <summary>
/// A gamepad's buttons by place, not by label: South is the bottom face button (A on one maker's pads, the
/// cross on another's). The triggers count as held once pulled past <see cref="GamepadState.TriggerThreshold"/>,
/// and the left stick pushed well over to one side counts as held that way (the Stick… flags), so menus can
/// be walked with the stick as with the d-pad.
/// </summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    DPadUp = 1 << 4,
    DPadDown = 1 << 5,
    DPadLeft = 1 << 6,
    DPadRight = 1 << 7,
    LeftShoulder = 1 << 8,
    RightShoulder = 1 << 9,
    LeftTrigger = 1 << 10,
    RightTrigger = 1 << 11,
    Start = 1 << 12,
    Select = 1 << 13,
    StickUp = 1 << 14,
    StickDown = 1 << 15,
    StickLeft = 1 << 16,
    StickRight = 1 << 17,
}
