using System.Numerics;
using CookieCarver.Engine.Logging;

namespace CookieCarver.Engine.Input;

/// <summary>
/// The gamepad as sampled at the start of the frame: the stick with its dead zone taken out, the triggers
/// folded into buttons, and presses and releases as edges against the previous frame. A pad unplugged
/// mid-press reads as released, so nothing stays held when it goes.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick travel (0 to 1) that counts as resting: worn sticks never quite centre.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How far a trigger must be pulled (0 to 1) to count as held.</summary>
    public const float TriggerThreshold = 0.5f;

    // A push counts as a step once the stick is this far over, and lets go when it is back under half of it.
    private const float StickStep = 0.6f;

    private const GamepadButtons StickDirections = GamepadButtons.StickUp | GamepadButtons.StickDown | GamepadButtons.StickLeft | GamepadButtons.StickRight;

    private GamepadButtons _held;
    private GamepadButtons _heldBefore;

    public bool IsConnected { get; private set; }

    /// <summary>The pad's name as its driver gives it, while one is connected.</summary>
    public string? Name { get; private set; }

    /// <summary>The left stick, 0 inside the dead zone and rising smoothly to 1 at full tilt; y up.</summary>
    public Vector2 LeftStick { get; private set; }

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    public bool IsHeld(GamepadButtons button) => (_held & button) != 0;

    public bool WasPressed(GamepadButtons button) => (_held & button & ~_heldBefore) != 0;

    public bool WasReleased(GamepadButtons button) => (_heldBefore & button & ~_held) != 0;

    /// <summary>True in the frame the stick leaves its dead zone (a stick that drifts off centre counts once).</summary>
    public bool StickLeftRest { get; private set; }

    /// <summary>True when a button went down this frame.</summary>
    public bool AnyPressed => (_held & ~_heldBefore) != GamepadButtons.None;

    /// <summary>The stick with its dead zone taken out: a radial zone, then the rest rescaled to 0..1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (!(length > DeadZone))
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }

    internal void Sample(GamepadSample sample)
    {
        _heldBefore = _held;
        var wasResting = LeftStick == Vector2.Zero;
        if (sample.IsConnected != IsConnected)
        {
            if (sample.IsConnected)
            {
                Log.Info($"Gamepad connected: {sample.Name ?? "unnamed"}.");
            }
            else
            {
                Log.Info($"Gamepad disconnected: {Name ?? "unnamed"}.");
            }
        }

        IsConnected = sample.IsConnected;
        if (!sample.IsConnected)
        {
            Name = null;
            _held = GamepadButtons.None;
            LeftStick = Vector2.Zero;
            LeftTrigger = 0f;
            RightTrigger = 0f;
            StickLeftRest = false;
            return;
        }

        Name = sample.Name;
        LeftStick = ApplyDeadZone(Finite(sample.LeftStick));
        StickLeftRest = wasResting && LeftStick != Vector2.Zero;
        LeftTrigger = Math.Clamp(Finite(sample.LeftTrigger), 0f, 1f);
        RightTrigger = Math.Clamp(Finite(sample.RightTrigger), 0f, 1f);
        var held = sample.Buttons;
        if (LeftTrigger >= TriggerThreshold)
        {
            held |= GamepadButtons.LeftTrigger;
        }

        if (RightTrigger >= TriggerThreshold)
        {
            held |= GamepadButtons.RightTrigger;
        }

        _held = held | StickDirection(LeftStick, _heldBefore & StickDirections);
    }

    /// <summary>The way the stick is pushed along its stronger axis, with some hysteresis so a wobble is not a second step.</summary>
    private static GamepadButtons StickDirection(Vector2 stick, GamepadButtons before)
    {
        var horizontal = MathF.Abs(stick.X) >= MathF.Abs(stick.Y);
        var amount = horizontal ? stick.X : stick.Y;
        var way = horizontal
            ? (amount > 0f ? GamepadButtons.StickRight : GamepadButtons.StickLeft)
            : (amount > 0f ? GamepadButtons.StickUp : GamepadButtons.StickDown);
        var threshold = (before & way) != 0 ? StickStep * 0.5f : StickStep;
        return MathF.Abs(amount) >= threshold ? way : GamepadButtons.None;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static Vector2 Finite(Vector2 value) => new(Finite(value.X), Finite(value.Y));
}
