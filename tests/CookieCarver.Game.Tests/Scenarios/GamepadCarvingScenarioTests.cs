/*
 * Plays level one headless through scripted gamepad, keyboard and mouse input, and checks the
 * needle, the cursor and the first hint. Every test opens its own GameSession and runs it until
 * the attempt takes input, since the input controller, camera and screens are looked up from the
 * running game. Input set on the host takes effect when frames are stepped, so assertions follow a
 * Step or RunSeconds. The gamepad tests move the needle through SteerTo, which reads the aim back
 * after every frame and corrects the tilt.
 */
using System.Numerics;
using CookieCarver.Engine.Input;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Level one carved with the gamepad's stick and trigger, and what the mouse cursor and the first hint do meanwhile.</summary>
public sealed class GamepadCarvingScenarioTests
{
    /// <summary>
    /// Tilts the stick each frame just enough to bring the needle's aim onto the point above
    /// <paramref name="world"/>, as a steady hand would; fails the test when it never gets there.
    /// </summary>
    private static void SteerTo(GameSession session, Vector3 world, int maxFrames = 240)
    {
        // The target is taken at the height of the cookie's top, as GameSession.PointerFor does,
        // because the aim is compared in screen pixels.
        var inputs = session.Game.InputController!;
        var camera = inputs.Camera!;
        var onScreen = camera.WorldToScreenPoint(world with { Y = CookieFactory.Thickness });
        var target = new Vector2(onScreen.X, onScreen.Y);
        // Pixels the aim covers in one frame at full tilt: speed in screen heights per second,
        // times the height, times the frame's length.
        var fullTilt = InputsController.AimSpeed * camera.PixelHeight * Engine.Hosting.HostOptions.DefaultFixedStep;
        for (var i = 0; i < maxFrames && !session.Game.IsEndGame; i++)
        {
            // Measured afresh each frame, so an error left by one frame's tilt is made good in the
            // next.
            var offset = target - inputs.AimScreenPoint;
            var distance = offset.Length();
            // Within 1.5 pixels counts as arrived. At least one frame is stepped first, even when
            // the aim starts on the target; arriving centres the stick so the needle does not
            // drift on.
            if (distance < 1.5f && i > 0)
            {
                session.Host.Input.TiltStick(Vector2.Zero);
                return;
            }

            // The speed grows with the square of the tilt past the dead zone: ask for one frame's worth.
            var wanted = MathF.Sqrt(MathF.Min(distance, fullTilt) / fullTilt);
            // Undoes the dead zone and the square. With a quarter of fullTilt left to go, wanted
            // is 0.5 and raw lies halfway between the dead zone and 1; with fullTilt or more left,
            // raw is 1.
            var raw = GamepadState.DeadZone + ((1f - GamepadState.DeadZone) * wanted);
            // Dividing by the distance gives the direction alone, and the zero check keeps that
            // division from yielding NaN. The extra 0.001 lifts a tiny tilt clear of the dead
            // zone's edge, and Min keeps the length within 1.
            session.Host.Input.TiltStick(distance > 0f ? offset / distance * MathF.Min(1f, raw + 0.001f) : Vector2.Zero);
            session.Host.Step();
        }

        // Carving along the way may end the level, which is no steering failure. The stick keeps
        // its last tilt here, and callers look at IsEndGame themselves.
        if (session.Game.IsEndGame)
        {
            return;
        }

        Assert.Fail($"The stick never brought the aim to {target}; it is at {inputs.AimScreenPoint}.");
    }

    /// <summary>
    /// The mouse hint has to come first, so the pad is connected after the opening checks. Steering
    /// then switches the wording while the needle is still up, and the first stroke takes the hint
    /// away.
    /// </summary>
    [Fact]
    public void Stick_and_trigger_carve_level_one_round_its_edge_and_win_it_and_the_first_hint_names_the_gamepad()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var screen = GUIController.Instance.FoundScreen<ScreenGame>()!;
        Assert.True(screen.IsTutorStepOneShown);
        Assert.Equal(TextKeys.TUTOR_STEP_ONE, screen.TutorStepOneKey);
        Assert.Equal("Hold the mouse button and drag to move the needle", screen._tutorOneText!.Text);

        session.Host.Input.ConnectGamepad();
        var rings = ResultRig.Rings(2.8f, 2.45f, 2.1f, 1.95f).ToList();
        SteerTo(session, rings[0]);
        Assert.Equal(TextKeys.TUTOR_STEP_ONE_GAMEPAD, screen.TutorStepOneKey);
        Assert.Equal("Aim with the left stick, hold the bottom button to carve", screen._tutorOneText.Text);
        var inputs = session.Game.InputController!;
        Assert.False(inputs.IsNeedleDown);

        // The trigger stays pulled from here to the end of the level, so every later SteerTo is
        // part of one stroke.
        session.Host.Input.PullRightTrigger(1f);
        session.Host.RunSeconds(0.6f);
        Assert.True(inputs.IsNeedleDown);
        Assert.True(inputs.IsStrokeByAim);
        Assert.False(screen.IsTutorStepOneShown);
        foreach (var point in rings.Skip(1))
        {
            // Returns early once the level ends, hence the check that leaves the loop before the
            // remaining points.
            SteerTo(session, point);
            if (session.Game.IsEndGame)
            {
                break;
            }
        }

        Assert.True(session.Game.IsEndGame, "Carving round the edge with the stick did not end the level.");
        // IsEndGame does not tell how the level ended, so the win is settled by the unbroken
        // IsEnterPart pieces and by WaitForWin.
        Assert.All(session.Cookie.PartsObject.Where(p => p.IsEnterPart), p => Assert.False(p.IsBroken));
        session.Host.Input.PullRightTrigger(0f);
        ResultRig.WaitForWin(session);
        Assert.True(session.Game.LevelController!.LevelReward > 0);

        // The mouse never moved, so the system's cursor was never hidden.
        Assert.True(session.Host.Input.CursorVisible);
    }

    /// <summary>
    /// No button is released before the pad goes, so it is the disconnection itself that must lift
    /// the needle. The second pad then has to work without a new attempt or any steering first.
    /// </summary>
    [Fact]
    public void Unplugging_the_pad_mid_stroke_lifts_the_needle_and_a_pad_plugged_in_carves_at_once()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var inputs = session.Game.InputController!;
        session.Host.Input.ConnectGamepad("First pad");
        SteerTo(session, new Vector3(2.7f, 0f, 0f));
        session.Host.Input.HoldButton(GamepadButtons.South);
        session.Host.RunSeconds(0.3f);
        Assert.True(inputs.IsNeedleDown);

        session.Host.Input.DisconnectGamepad();
        session.Host.Step();
        Assert.False(inputs.IsNeedleDown);
        Assert.Contains(session.Logs.Entries, e => e.Message == "Gamepad disconnected: First pad.");

        session.Host.Input.ConnectGamepad("Second pad");
        session.Host.Input.HoldButton(GamepadButtons.South);
        session.Host.Step();
        Assert.True(inputs.IsNeedleDown);
        Assert.Contains(session.Logs.Entries, e => e.Message == "Gamepad connected: Second pad.");

        // Counted after the second pad's needle is down, so pieces broken earlier cannot satisfy
        // the last assertion.
        var broken = session.Cookie.PartsObject.Count(p => p.IsBroken);
        // The aim heads straight for the target, so the stroke cuts across the cookie, passing
        // about 1.9 from its centre, rather than following the rim.
        SteerTo(session, new Vector3(0f, 0f, 2.7f));
        Assert.True(session.Cookie.PartsObject.Count(p => p.IsBroken) > broken, "The stroke of the new pad broke nothing.");
    }

    /// <summary>
    /// The pointer goes onto the cookie, off it and back within a single press, which separates the
    /// two conditions: being over the cookie and having the needle down.
    /// </summary>
    [Fact]
    public void The_cursor_hides_while_the_mouse_carves_over_the_cookie_and_shows_off_it_and_once_the_needle_is_up()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var input = session.Host.Input;
        var camera = session.Game.InputController!.Camera!;
        // Gives the cursor's own position, without the aim offset GameSession.PointerFor
        // subtracts, since what matters here is what lies under the cursor.
        Vector2 Screen(Vector3 world)
        {
            var point = camera.WorldToScreenPoint(world with { Y = CookieFactory.Thickness });
            return new Vector2(point.X, point.Y);
        }

        input.Press(Screen(new Vector3(2.6f, 0f, 0f)));
        session.Host.Step();
        session.Host.Step();
        Assert.False(input.CursorVisible);

        // Beyond the cookie's rim the plate shows, and so does the cursor, though the needle is still down.
        input.MoveTo(Screen(new Vector3(CookieFactory.Radius + 1.5f, 0f, 0f)));
        session.Host.Step();
        session.Host.Step();
        Assert.True(session.Game.InputController.IsNeedleDown);
        Assert.True(input.CursorVisible);

        input.MoveTo(Screen(new Vector3(0f, 0f, 2.6f)));
        session.Host.Step();
        session.Host.Step();
        Assert.False(input.CursorVisible);
        // Released while still over the cookie, so the cursor can return only because the needle
        // is up.
        input.Release();
        session.Host.Step();
        session.Host.Step();
        Assert.True(input.CursorVisible);
    }

    /// <summary>
    /// The hint is read after an arrow key has been used, because the wording follows the device in
    /// use as well as the language.
    /// </summary>
    [Theory]
    [InlineData("EN", "Aim with the arrow keys, hold Space to carve")]
    [InlineData("RU", "Наводите стрелками, держите пробел, чтобы резать")]
    public void A_player_on_the_keyboard_reads_of_the_arrows_and_Space_in_their_language_and_carves_with_them(string language, string hint)
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var texts = KelLocalizationManager.Instance;
        texts.runtimeLanguageDefinition = false;
        texts.ChangeLanguage(language);
        var screen = GUIController.Instance.FoundScreen<ScreenGame>()!;
        var inputs = session.Game.InputController!;
        // A copy of the position, as Vector3 is a value type; it stays put while the holder moves.
        var start = inputs.Holder!.Position;

        // Tab reaches the screen's buttons in play, and the arrows take the needle back from them.
        FocusDriver.Press(session, Key.Tab);
        Assert.NotNull(FocusDriver.Focus(session).Focused);
        session.Host.Input.HoldKey(Key.Up);
        session.Host.RunSeconds(0.3f);
        session.Host.Input.ReleaseKey(Key.Up);
        Assert.Null(FocusDriver.Focus(session).Focused);
        Assert.Equal(hint, screen._tutorOneText!.Text);
        // Up the screen is towards negative Z, so the needle's Z must fall by more than half a
        // unit.
        Assert.True(inputs.Holder.Position.Z < start.Z - 0.5f, "Holding the up arrow did not move the needle up the screen.");

        session.Host.Input.HoldKey(Key.Space);
        session.Host.Step();
        Assert.True(inputs.IsNeedleDown);
        session.Host.Input.ReleaseKey(Key.Space);
        session.Host.Step();
        Assert.False(inputs.IsNeedleDown);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void Every_wording_of_the_first_hint_fits_its_panel_at_its_own_size(string language)
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var texts = KelLocalizationManager.Instance;
        texts.runtimeLanguageDefinition = false;
        texts.ChangeLanguage(language);
        var label = GUIController.Instance.FoundScreen<ScreenGame>()!._tutorOneText!;
        var rect = Engine.UI.RectTransform.Of(label.GameObject).ScreenRect;
        // Font sizes are in canvas units and the layout in pixels. At a scale of 1.25 a size of 30
        // becomes 37.5, and the cast below lowers the bar to 37.
        var scale = GUIController.Instance.CanvasRectTransform!.GetComponent<Engine.UI.Canvas>()!.ScaleFactor;
        foreach (var key in new[] { TextKeys.TUTOR_STEP_ONE, TextKeys.TUTOR_STEP_ONE_GAMEPAD, TextKeys.TUTOR_STEP_ONE_KEYS })
        {
            // Written straight into the label, so all three wordings are measured in the same
            // panel without switching devices.
            label.Text = texts.GetLocalText(key);
            Assert.NotEqual(string.Empty, label.Text);
            var layout = label.LayoutFor(rect, scale);
            Assert.False(layout.CutWords, $"{key} ({language}) cuts a word: {layout.LinesAsText()}");
            // A text too long for the panel would be shrunk until it fits: the hint must read at its own size.
            Assert.True(layout.PixelSize >= (int)(label.FontSize * scale), $"{key} ({language}) is shrunk to {layout.PixelSize} pixels: {layout.LinesAsText()}");
            // Half a pixel is allowed for rounding.
            Assert.True(layout.ContentHeight <= rect.Height + 0.5f, $"{key} ({language}) needs {layout.ContentHeight} of {rect.Height} pixels");
        }
    }
}
