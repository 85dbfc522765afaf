/*
 * Drives the simulated input of a headless host and reads the result from the runtime after each
 * step, since changes made on the host show up there only once a frame has run. Presses and
 * releases are differences between two frames, so the number and order of steps in a test matter.
 * The tests cover stick scaling, trigger and button states, the back key, the choice of last
 * device and the cursor request.
 */
using System.Numerics;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Input;

namespace CookieCarver.Engine.Tests.Input;

/// <summary>The gamepad as the engine reads it, and which device counts as used last.</summary>
public sealed class GamepadInputTests
{
    private static (EngineRuntime Runtime, HeadlessHost Host) Start()
    {
        var runtime = new EngineRuntime();
        return (runtime, new HeadlessHost(runtime));
    }

    /// <summary>
    /// The expected length is (length - 0.2) / 0.8, held between 0 and 1. A tilt of 0.6 gives 0.4 /
    /// 0.8 = 0.5, and the diagonal, about 1.27 long, is cut to 1. A NaN axis counts as 0, which
    /// leaves 0.5 on the other axis and gives 0.3 / 0.8 = 0.375.
    /// </summary>
    public static TheoryData<float, float, float> Sticks => new()
    {
        { 0.15f, 0f, 0f },
        { 0.2f, 0f, 0f },
        { 0.6f, 0f, 0.5f },
        { 1f, 0f, 1f },
        { 0.9f, 0.9f, 1f },
        { float.NaN, 0.5f, 0.375f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_rests_inside_its_dead_zone_and_reaches_full_speed_at_the_rim(float x, float y, float expectedLength)
    {
        var (runtime, host) = Start();
        host.Input.ConnectGamepad();
        host.Input.TiltStick(new Vector2(x, y));
        host.Step();

        var stick = runtime.Input.Gamepad.LeftStick;
        Assert.Equal(expectedLength, stick.Length(), 3);
        // A stick at rest has no direction to compare, and a NaN axis would make the expected
        // angle NaN.
        if (expectedLength > 0f && float.IsFinite(x))
        {
            // The direction is kept.
            Assert.Equal(MathF.Atan2(y, x), MathF.Atan2(stick.Y, stick.X), 3);
        }
    }

    [Fact]
    public void A_trigger_counts_as_a_button_past_half_way_and_an_unplugged_pad_lets_go_of_everything()
    {
        var (runtime, host) = Start();
        var pad = runtime.Input.Gamepad;
        host.Input.ConnectGamepad("Test pad");
        host.Input.PullRightTrigger(0.4f);
        host.Input.HoldButton(GamepadButtons.South);
        host.Step();
        Assert.True(pad.IsConnected);
        Assert.Equal("Test pad", pad.Name);
        Assert.False(pad.IsHeld(GamepadButtons.RightTrigger));
        Assert.True(pad.WasPressed(GamepadButtons.South));

        host.Input.PullRightTrigger(0.7f);
        host.Step();
        Assert.True(pad.WasPressed(GamepadButtons.RightTrigger));
        // South has been down since the previous step, so it is held but no longer newly pressed.
        Assert.False(pad.WasPressed(GamepadButtons.South));

        host.Input.DisconnectGamepad();
        host.Step();
        Assert.False(pad.IsConnected);
        // Nothing was let go by hand; losing the pad alone has to produce the releases, or a
        // button could stay held with no device to free it.
        Assert.True(pad.WasReleased(GamepadButtons.RightTrigger | GamepadButtons.South));
        Assert.Equal(0f, pad.RightTrigger);

        // Plugged in again still holding the button: a fresh press.
        host.Input.ConnectGamepad();
        host.Input.HoldButton(GamepadButtons.South);
        host.Step();
        Assert.True(pad.WasPressed(GamepadButtons.South));
    }

    [Fact]
    public void The_east_button_is_the_back_key()
    {
        var (runtime, host) = Start();
        host.Input.ConnectGamepad();
        host.Input.HoldButton(GamepadButtons.East);
        host.Step();
        Assert.True(runtime.Input.WasKeyPressed(Key.Back));
        host.Step();
        // In the second step the button is still down, so the key stays held without a second
        // press; one push goes back once.
        Assert.True(runtime.Input.IsKeyHeld(Key.Back));
        Assert.False(runtime.Input.WasKeyPressed(Key.Back));
    }

    [Fact]
    public void The_device_used_last_follows_presses_keys_buttons_and_real_mouse_moves_only()
    {
        var (runtime, host) = Start();
        var input = host.Input;
        host.Step();
        Assert.Equal(InputDevice.Pointer, runtime.Input.LastDevice);

        input.ConnectGamepad();
        // A tilt of 0.1 is inside the 0.2 dead zone and reads as zero, so it does not count as
        // use.
        input.TiltStick(new Vector2(0.1f, 0f));
        host.Step();
        Assert.Equal(InputDevice.Pointer, runtime.Input.LastDevice);
        input.TiltStick(new Vector2(0.8f, 0f));
        host.Step();
        Assert.Equal(InputDevice.Gamepad, runtime.Input.LastDevice);

        // A stick that stays off centre (a worn one drifts) does not win the device back every frame.
        input.HoldKey(Key.Tab);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, runtime.Input.LastDevice);
        // The stick was already out at 0.8, so a further shift to 0.85 is no new use and the
        // keyboard keeps its place.
        input.TiltStick(new Vector2(0.85f, 0f));
        host.Step();
        Assert.Equal(InputDevice.Keyboard, runtime.Input.LastDevice);
        input.TiltStick(Vector2.Zero);

        // A held key is not pressed again; a mouse resting a pixel off is not used.
        input.MoveTo(new Vector2(1f, 1f));
        host.Step();
        Assert.Equal(InputDevice.Keyboard, runtime.Input.LastDevice);

        // The window going full screen moves the resting mouse's pixels; that is no use of the mouse either.
        input.MoveTo(new Vector2(80f, 60f));
        // The mouse position and the screen size change within the same step, which is how the
        // engine can tell a resize from a hand moving the mouse.
        runtime.ScreenWidth *= 2;
        runtime.ScreenHeight *= 2;
        host.Step();
        Assert.Equal(InputDevice.Keyboard, runtime.Input.LastDevice);
        // The screen size now stays the same, so this jump of 50 pixels (40 across, 30 down)
        // counts as real use of the mouse.
        input.MoveTo(new Vector2(40f, 30f));
        host.Step();
        Assert.Equal(InputDevice.Pointer, runtime.Input.LastDevice);
    }

    [Fact]
    public void The_cursor_request_reaches_the_host_once_per_change()
    {
        var (runtime, host) = Start();
        host.Step();
        Assert.True(host.Input.CursorVisible);

        runtime.Input.CursorHidden = true;
        // The request is only passed on to the host during a step, so each change needs one before
        // it can be seen there.
        host.Step();
        Assert.False(host.Input.CursorVisible);
        runtime.Input.CursorHidden = false;
        host.Step();
        Assert.True(host.Input.CursorVisible);
    }
}
