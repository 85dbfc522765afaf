/*
 * Drives a focus navigator with simulated keys, gamepad and pointer, and checks which button ends
 * up focused or clicked. The constructor hands the navigator to the runtime, so it advances inside
 * the bed's frames while the tests mostly just read its state. Each test starts from the
 * five-button screen that Menu builds, and the Press helpers turn a key or button into a down
 * frame and an up frame. With no focus yet, the first accepted press merely places it on the main
 * button, so most tests spend one press before they move.
 */
using System.Numerics;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.UI;

/// <summary>The keyboard's and the gamepad's focus over a small screen of buttons, with popups over it.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    private readonly UiTestBed _bed = new();
    private readonly UiFocusNavigator _focus;

    public FocusNavigationTests()
    {
        _focus = new UiFocusNavigator(_bed.Runtime);
        // Key presses reach the navigator through the runtime's frames, so without this assignment
        // no press in these tests would move the focus.
        _bed.Runtime.FocusRouter = _focus;
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A menu: Settings at the top right, Play in the middle (the main button), Shop and Ads side by side
    /// under it, and Quit at the bottom.
    /// </summary>
    private (Canvas Canvas, Dictionary<string, Button> Buttons) Menu()
    {
        var canvas = UiTestBed.Canvas();
        var buttons = new Dictionary<string, Button>
        {
            ["Settings"] = UiTestBed.Button("Settings", canvas.Transform, new Vector2(300f, 560f), new Vector2(80f, 80f)).Button,
            ["Play"] = UiTestBed.Button("Play", canvas.Transform, new Vector2(0f, 0f), new Vector2(400f, 140f)).Button,
            ["Shop"] = UiTestBed.Button("Shop", canvas.Transform, new Vector2(-160f, -200f), new Vector2(280f, 110f)).Button,
            ["Ads"] = UiTestBed.Button("Ads", canvas.Transform, new Vector2(160f, -200f), new Vector2(280f, 110f)).Button,
            ["Quit"] = UiTestBed.Button("Quit", canvas.Transform, new Vector2(0f, -450f), new Vector2(300f, 90f)).Button,
        };
        // Play is neither the first button in reading order nor the top one, so a focus that lands
        // on it shows that this flag was followed.
        buttons["Play"].DefaultFocus = true;
        // This frame passes without input and leaves the focus empty, which the first test asserts
        // right after calling Menu.
        _bed.Frames(1);
        return (canvas, buttons);
    }

    /// <summary>
    /// The second frame lets the release be seen. Without it, two presses of the same key in a row
    /// would look like one long hold and not like two steps.
    /// </summary>
    private void Press(Key key)
    {
        _bed.Host.Input.HoldKey(key);
        _bed.Frames(1);
        _bed.Host.Input.ReleaseKey(key);
        _bed.Frames(1);
    }

    private void Press(GamepadButtons button)
    {
        _bed.Host.Input.HoldButton(button);
        _bed.Frames(1);
        _bed.Host.Input.ReleaseButton(button);
        _bed.Frames(1);
    }

    private string? FocusedName => _focus.FocusedObject?.Name;

    [Fact]
    public void The_first_press_only_shows_the_ring_on_the_main_button_and_the_next_press_clicks_it()
    {
        var (_, buttons) = Menu();
        var clicks = 0;
        buttons["Play"].OnClick.AddListener(() => clicks++);
        Assert.Null(_focus.Focused);

        Press(Key.Enter);
        Assert.Equal("Play", FocusedName);
        Assert.Equal(0, clicks);

        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Tab order is top to bottom, then left to right: Settings, Play, Shop, Ads, Quit, wrapping at
    /// both ends. Four Tabs from Play thus pass Shop, Ads and Quit and reach Settings. Down from
    /// Play is a tie, as Shop and Ads lie 160 to either side and 200 below, and Shop wins it. Left
    /// stays on Play although Shop's centre is further left, since Shop lies more below than beside
    /// it.
    /// </summary>
    public static TheoryData<string, string[], string> Moves => new()
    {
        { "Play", ["Down"], "Shop" },
        { "Play", ["Down", "Right"], "Ads" },
        { "Play", ["Down", "Right", "Down"], "Quit" },
        { "Play", ["Up"], "Settings" },
        { "Play", ["Left"], "Play" },
        { "Play", ["Tab"], "Shop" },
        { "Play", ["Tab", "Tab", "Tab"], "Quit" },
        { "Play", ["Tab", "Tab", "Tab", "Tab"], "Settings" },
        { "Play", ["Shift+Tab"], "Settings" },
        { "Play", ["Shift+Tab", "Shift+Tab"], "Quit" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_go_to_the_nearest_button_that_way_and_Tab_goes_round_in_reading_order(string start, string[] keys, string expected)
    {
        Menu();
        // This Tab does not count as a move: it places the focus on Play, so the keys of each row
        // start from there.
        Press(Key.Tab);
        Assert.Equal(start, FocusedName);
        foreach (var key in keys)
        {
            if (key == "Shift+Tab")
            {
                // Shift stays down over both frames of the Tab press, so that Tab is read as a
                // step backwards.
                _bed.Host.Input.HoldKey(Key.Shift);
                Press(Key.Tab);
                _bed.Host.Input.ReleaseKey(Key.Shift);
            }
            else
            {
                Press(Enum.Parse<Key>(key));
            }
        }

        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void The_d_pad_and_the_south_button_do_what_the_arrows_and_Enter_do()
    {
        var (_, buttons) = Menu();
        var clicks = 0;
        buttons["Ads"].OnClick.AddListener(() => clicks++);
        _bed.Host.Input.ConnectGamepad();

        // The first D-pad press only shows the focus on Play, just as a first arrow press would,
        // so Down is pressed again below to reach Shop.
        Press(GamepadButtons.DPadDown);
        Assert.Equal("Play", FocusedName);
        Press(GamepadButtons.DPadDown);
        Press(GamepadButtons.DPadRight);
        Assert.Equal("Ads", FocusedName);

        // Held by hand instead of through Press, because ConfirmTaken has to be read between the
        // down frame and the up frame. The click already comes on the down frame.
        _bed.Host.Input.HoldButton(GamepadButtons.South);
        _bed.Frames(1);
        Assert.Equal(1, clicks);
        Assert.True(_focus.ConfirmTaken, "The press the interface took must be kept from the game until released.");
        _bed.Host.Input.ReleaseButton(GamepadButtons.South);
        _bed.Frames(1);
        Assert.False(_focus.ConfirmTaken);
    }

    [Fact]
    public void A_held_arrow_steps_on_after_a_pause_and_the_stick_walks_the_menu_only_while_the_game_does_not_aim_with_it()
    {
        Menu();
        var aiming = false;
        // The delegate captures the local variable, so setting aiming later in the test changes
        // what the navigator sees without assigning FreeAim again.
        _focus.FreeAim = () => aiming;
        _bed.Host.Input.ConnectGamepad();
        Press(Key.Tab);

        _bed.Host.Input.HoldKey(Key.Down);
        _bed.Frames(1);
        Assert.Equal("Shop", FocusedName);
        // Shop must still hold the focus after 0.35 seconds and Quit must have it 0.2 seconds
        // later, so the first repeat falls between these two points. Quit is the lowest button, so
        // a further repeat would not show here.
        _bed.Host.RunSeconds(0.35f);
        Assert.Equal("Shop", FocusedName);
        _bed.Host.RunSeconds(0.2f);
        Assert.Equal("Quit", FocusedName);
        _bed.Host.Input.ReleaseKey(Key.Down);
        _bed.Frames(1);

        // A push well over is one step; a wobble back and forth under half of it is not another.
        _bed.Host.Input.TiltStick(new Vector2(0f, 0.9f));
        _bed.Frames(1);
        Assert.Equal("Shop", FocusedName);
        _bed.Host.Input.TiltStick(new Vector2(0f, 0.45f));
        _bed.Frames(1);
        _bed.Host.Input.TiltStick(new Vector2(0f, 0.9f));
        _bed.Frames(1);
        Assert.Equal("Shop", FocusedName);
        _bed.Host.Input.TiltStick(Vector2.Zero);
        _bed.Frames(1);

        aiming = true;
        _bed.Host.Input.TiltStick(new Vector2(0.9f, 0f));
        // Ads lies straight to the right of Shop, so a stick that still steered the focus would
        // have moved it there. The D-pad press below makes exactly that move.
        _bed.Frames(2);
        Assert.Equal("Shop", FocusedName);
        Press(GamepadButtons.DPadRight);
        Assert.Equal("Ads", FocusedName);
    }

    [Fact]
    public void A_popup_takes_the_focus_to_its_own_buttons_and_gives_it_back_when_it_closes()
    {
        var (_, buttons) = Menu();
        Press(Key.Tab);
        Press(Key.Down);
        Assert.Equal("Shop", FocusedName);

        // A full-screen sheet over the menu, with its own two buttons.
        var popup = UiTestBed.Canvas(sortOrder: 10);
        var sheet = UiTestBed.Element("Sheet", popup.Transform, Vector2.Zero, new Vector2(720f, 1280f));
        sheet.GameObject.AddComponent<Image>().RaycastTarget = true;
        var (yes, _) = UiTestBed.Button("Yes", sheet.Transform, new Vector2(-130f, 0f), new Vector2(220f, 100f));
        UiTestBed.Button("No", sheet.Transform, new Vector2(130f, 0f), new Vector2(220f, 100f));
        // No key is pressed here: a frame with the sheet on top is enough to move the focus from
        // Shop to Yes.
        _bed.Frames(1);
        Assert.Equal("Yes", FocusedName);

        // Nothing under the sheet can be reached.
        Press(Key.Down);
        // With two buttons in reach, the first Tab goes to No and the second wraps back to Yes.
        // The Down before them finds nothing below Yes.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("Yes", FocusedName);

        Press(Key.Right);
        Assert.Equal("No", FocusedName);
        popup.GameObject.SetActive(false);
        _bed.Frames(1);
        // The focus returns to the menu's main button, not to Shop, which had it before the popup
        // opened.
        Assert.Equal("Play", FocusedName);
        Assert.NotSame(yes, _focus.Focused);
    }

    public static TheoryData<string> Unreachable => new() { "not interactable", "group not interactable", "inactive", "covered", "off screen" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_button_a_tap_could_not_reach_is_passed_by(string why)
    {
        // Each case takes Shop out of reach in a different way, so Down from Play has to land on
        // Ads and four of the five buttons remain.
        var (canvas, buttons) = Menu();
        var shop = buttons["Shop"];
        switch (why)
        {
            case "not interactable":
                shop.Interactable = false;
                break;
            case "group not interactable":
                shop.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "inactive":
                shop.GameObject.SetActive(false);
                break;
            case "covered":
                // The cover is a later sibling and 20 units larger than Shop each way, so it lies
                // over the whole button and takes the taps meant for it.
                var cover = UiTestBed.Element("Cover", canvas.Transform, new Vector2(-160f, -200f), new Vector2(300f, 130f));
                cover.GameObject.AddComponent<Image>().RaycastTarget = true;
                break;
            case "off screen":
                // The screen reaches 360 units to either side of the centre. At -900 with a width
                // of 280, Shop spans -1040 to -760, wholly outside it.
                RectTransform.Of(shop.GameObject).AnchoredPosition = new Vector2(-900f, -200f);
                break;
        }

        _bed.Frames(1);
        Press(Key.Tab);
        Press(Key.Down);
        Assert.Equal("Ads", FocusedName);
        Assert.Equal(4, _focus.ReachableCount);
    }

    [Fact]
    public void Using_the_pointer_drops_the_ring_and_it_does_not_come_back_by_itself()
    {
        var (_, buttons) = Menu();
        Press(Key.Tab);
        Assert.NotNull(_focus.Focused);

        _bed.Host.Input.MoveTo(new Vector2(50f, 50f));
        _bed.Frames(1);
        Assert.Null(_focus.Focused);

        // Losing the main button must not prompt the navigator to pick a new one while the pointer
        // is in use.
        buttons["Play"].GameObject.SetActive(false);
        _bed.Frames(3);
        Assert.Null(_focus.Focused);
    }

    [Fact]
    public void While_the_game_aims_the_arrows_and_the_south_button_are_left_to_it_but_Tab_and_the_d_pad_still_focus()
    {
        var (_, buttons) = Menu();
        var clicks = 0;
        buttons["Shop"].OnClick.AddListener(() => clicks++);
        var aiming = true;
        _focus.FreeAim = () => aiming;
        _bed.Host.Input.ConnectGamepad();

        // With no focus and the game aiming, these three presses must neither place the focus nor
        // be marked as taken from the game.
        Press(Key.Down);
        Press(GamepadButtons.South);
        Press(Key.Space);
        Assert.Null(_focus.Focused);
        Assert.False(_focus.ConfirmTaken);

        Press(Key.Tab);
        Assert.Equal("Play", FocusedName);
        // Shop is below Play, so Down would move there if the arrows were not left to the game.
        Press(Key.Down);
        Assert.Equal("Play", FocusedName);
        Press(GamepadButtons.DPadDown);
        Assert.Equal("Shop", FocusedName);

        // What is focused on purpose, the south button presses.
        Press(GamepadButtons.South);
        Assert.Equal(1, clicks);

        // Once its button is gone the focus waits until aiming ends, then lands on the main button.
        _focus.Focus(null);
        aiming = false;
        Press(Key.Down);
        Assert.Equal("Play", FocusedName);
    }
}
