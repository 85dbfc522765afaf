/*
 * Checks which interface object receives a simulated pointer and whether that leads to a click.
 * Tests place buttons on canvases, then either use Tap for a whole press and release or drive the
 * input frame by frame when they need to see the state in between. Clicks are read through the
 * counter that comes with each button, and the router tells what was hit, what is held and where
 * the press began. Input takes effect when a frame runs, so each change of the pointer is followed
 * by one.
 */
using System.Numerics;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The middle of the 720 by 1280 window in pixels, where an element with a centred anchor and a
    /// zero position lies.
    /// </summary>
    private static readonly Vector2 Centre = new(360f, 640f);
    private readonly UiTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_last_sibling_and_the_higher_canvas_win()
    {
        var top = UiTestBed.Canvas(sortOrder: 10);
        var bottom = UiTestBed.Canvas(sortOrder: 0);
        var (_, under) = UiTestBed.Button("Under", bottom.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var (_, first) = UiTestBed.Button("First", top.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var (_, second) = UiTestBed.Button("Second", top.Transform, Vector2.Zero, new Vector2(200f, 100f));

        _bed.Tap(Centre);
        // The three buttons cover the same spot. Canvas 10 beats canvas 0, and within it Second
        // beats First as the later sibling.
        Assert.Equal((0, 0, 1), (under(), first(), second()));

        // At -1 this canvas falls below the other one at 0, so the same tap now goes to Under
        // while the count of Second stays at 1.
        top.SortOrder = -1;
        _bed.Tap(Centre);
        Assert.Equal((1, 0, 1), (under(), first(), second()));
    }

    [Fact]
    public void A_tap_on_a_child_graphic_reaches_the_button_above_it()
    {
        var canvas = UiTestBed.Canvas();
        var (button, clicks) = UiTestBed.Button("Play", canvas.Transform, Vector2.Zero, new Vector2(300f, 120f));
        var caption = UiTestBed.Element("Caption", button.Transform, Vector2.Zero, new Vector2(200f, 60f));
        // As a raycast target, the caption is hit in place of the button it covers, so the click
        // has to travel up to the parent.
        caption.GameObject.AddComponent<Label>().RaycastTarget = true;

        _bed.Tap(Centre);
        Assert.Equal(1, clicks());
    }

    public static TheoryData<string> Blockers => new() { "group not interactable", "button not interactable", "inactive", "disabled canvas" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_may_not_take_the_pointer_gets_nothing(string blocker)
    {
        var canvas = UiTestBed.Canvas(sortOrder: 5);
        var below = UiTestBed.Canvas(sortOrder: 0);
        var (_, belowClicks) = UiTestBed.Button("Below", below.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var panel = UiTestBed.Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        var (button, clicks) = UiTestBed.Button("Ok", panel.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var clip = new AudioClip("click", "click.wav", 0.1f);
        button.ClickClip = clip;
        // The first two cases leave the button visible but unable to act, while the last two
        // remove it from the screen. Only in the last two may the tap reach Below.
        switch (blocker)
        {
            case "group not interactable":
                panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "button not interactable":
                button.Interactable = false;
                break;
            case "inactive":
                panel.GameObject.SetActive(false);
                break;
            case "disabled canvas":
                canvas.GameObject.SetActive(false);
                break;
        }

        _bed.Host.Input.Press(Centre);
        _bed.Frames(1);
        // Read while the pointer is still down, so the name belongs to the press and not to the
        // release.
        var hit = _bed.Router.HitObject?.Name;
        _bed.Host.Input.Release();
        _bed.Frames(1);

        Assert.Equal(0, clicks());
        Assert.DoesNotContain("click", _bed.Runtime.Sound.History);
        var stillThere = blocker is "group not interactable" or "button not interactable";
        // A panel that is shown but not interactable still keeps the tap from what lies below it.
        Assert.Equal(stillThere ? "Ok" : "Below", hit);
        Assert.Equal(stillThere ? 0 : 1, belowClicks());
    }

    [Fact]
    public void A_group_that_does_not_block_and_a_graphic_that_is_no_target_let_the_pointer_through()
    {
        var canvas = UiTestBed.Canvas();
        var (_, below) = UiTestBed.Button("Below", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var overlay = UiTestBed.Element("Overlay", canvas.Transform, Vector2.Zero, new Vector2(720f, 1280f));
        overlay.GameObject.AddComponent<Image>();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();

        // The overlay is a later sibling that fills the screen, so it swallows the tap although it
        // has nothing to click.
        _bed.Tap(Centre);
        Assert.Equal(0, below());
        Assert.Same(overlay.GameObject, _bed.Router.HitObject);

        group.BlocksPointer = false;
        _bed.Tap(Centre);
        Assert.Equal(1, below());

        // Blocking is switched on again, so the third tap can get through only because the image
        // is no longer a target.
        group.BlocksPointer = true;
        overlay.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        _bed.Tap(Centre);
        Assert.Equal(2, below());
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var canvas = UiTestBed.Canvas();
        var (_, a) = UiTestBed.Button("A", canvas.Transform, new Vector2(-150f, 0f), new Vector2(200f, 100f));
        var (_, b) = UiTestBed.Button("B", canvas.Transform, new Vector2(150f, 0f), new Vector2(200f, 100f));

        // The press lands on A's centre at x 210 and the release on B's at x 510. A click needs
        // both on the same button.
        _bed.Tap(Centre + new Vector2(-150f, 0f), Centre + new Vector2(150f, 0f));
        Assert.Equal((0, 0), (a(), b()));

        // Sliding off and back onto the same button still counts.
        _bed.Host.Input.Press(Centre + new Vector2(-150f, 0f));
        _bed.Frames(1);
        _bed.Host.Input.MoveTo(Centre + new Vector2(150f, 0f));
        _bed.Frames(1);
        // This is x 220, not the exact point of the press but still inside A, which spans 110 to
        // 310.
        _bed.Host.Input.MoveTo(Centre + new Vector2(-140f, 0f));
        _bed.Frames(1);
        _bed.Host.Input.Release();
        _bed.Frames(1);
        Assert.Equal((1, 0), (a(), b()));
    }

    [Fact]
    public void The_pointer_over_the_interface_is_reported_so_gameplay_can_ignore_it()
    {
        var canvas = UiTestBed.Canvas();
        UiTestBed.Button("Restart", canvas.Transform, new Vector2(0f, 500f), new Vector2(120f, 120f));

        // The button sits 500 units above the centre: 640 + 500 = 1140, with y counted upwards
        // from the bottom edge.
        _bed.Host.Input.Press(new Vector2(360f, 1140f));
        _bed.Frames(1);
        Assert.True(_bed.Router.IsPointerOverUi);
        Assert.True(UiPointerRouter.IsOverUi(_bed.Runtime));

        // A drag that began on the button stays the interface's even off it, up to its release.
        _bed.Host.Input.MoveTo(Centre);
        _bed.Frames(1);
        Assert.False(_bed.Router.IsPointerOverUi);
        Assert.True(_bed.Router.PressStartedOnUi);
        _bed.Host.Input.Release();
        _bed.Frames(1);
        // The flag outlives the release by one frame, so gameplay that reacts to the release still
        // sees that the press belonged to the interface. It clears on the next frame.
        Assert.True(_bed.Router.PressStartedOnUi);
        _bed.Frames(1);
        Assert.False(UiPointerRouter.IsOverUi(_bed.Runtime));

        // Nothing lies at the centre, so the bare canvas must not count as interface.
        _bed.Host.Input.Press(Centre);
        _bed.Frames(1);
        Assert.False(UiPointerRouter.IsOverUi(_bed.Runtime));
    }

    [Fact]
    public void Listeners_are_removed_and_added_again_and_each_is_held_once()
    {
        var canvas = UiTestBed.Canvas();
        var (button, old) = UiTestBed.Button("Next", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        var calls = new List<string>();
        void Handler() => calls.Add("next");

        // This also drops the listener behind the button's own counter, which is why old() stays
        // at 0 after the tap.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Handler);
        // Each conversion of Handler makes a new delegate, equal to the first by target and
        // method. One call per tap therefore means that duplicates are found by equality and not
        // by reference.
        button.OnClick.AddListener(Handler);
        _bed.Tap(Centre);
        Assert.Equal(["next"], calls);
        Assert.Equal(0, old());

        button.OnClick.RemoveListener(Handler);
        _bed.Tap(Centre);
        Assert.Single(calls);

        // The throwing listener comes first on purpose. Handler must still run after it, and the
        // exception must not escape from the tap.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(Handler);
        _bed.Tap(Centre);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_click_plays_the_button_sound_and_a_held_button_looks_pressed_until_released()
    {
        var canvas = UiTestBed.Canvas();
        var (button, clicks) = UiTestBed.Button("Shop", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        button.ClickClip = new AudioClip("click", "click.wav", 0.1f);

        _bed.Host.Input.Press(Centre);
        // Ten frames give the press effect time to settle. A held button shrinks to about 95
        // percent, so 200 pixels become roughly 190.
        _bed.Frames(10);
        Assert.True(button.IsPressed);
        Assert.InRange(RectTransform.Of(button.GameObject).ScreenRect.Width, 189f, 191f);

        _bed.Host.Input.Release();
        _bed.Frames(10);
        Assert.False(button.IsPressed);
        Assert.Equal(200f, RectTransform.Of(button.GameObject).ScreenRect.Width, 1);
        Assert.Equal(1, clicks());
        Assert.Contains("click", _bed.Runtime.Sound.History);
    }

    [Fact]
    public void A_button_destroyed_while_held_is_forgotten()
    {
        var canvas = UiTestBed.Canvas();
        var (button, clicks) = UiTestBed.Button("Gone", canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        _bed.Host.Input.Press(Centre);
        _bed.Frames(1);
        // The button goes away between press and release. The router has to let go of it, so the
        // release finds no handler to click.
        GameObject.Destroy(button.GameObject);
        _bed.Frames(1);
        _bed.Host.Input.Release();
        _bed.Frames(1);

        Assert.Equal(0, clicks());
        Assert.Null(_bed.Router.PressedHandler);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_and_says_so()
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Sound", canvas.Transform, Vector2.Zero, new Vector2(120f, 60f));
        var background = rect.GameObject.AddComponent<Image>();
        var knob = UiTestBed.Element("Knob", rect.Transform, Vector2.Zero, new Vector2(50f, 50f));
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Background = background;
        toggle.Knob = knob;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // Colour and knob are checked with no frame in between, so the silent setter must apply
        // them at once. The list seen later holds a single false, which proves that this call
        // raised no event.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(toggle.OnColor, background.Color);
        Assert.Equal(1f, knob.AnchorMin.X);

        _bed.Tap(Centre);
        // The knob's place is compared only after 30 frames, when it has to be fully back at the
        // left end.
        _bed.Frames(30);
        Assert.False(toggle.IsOn);
        Assert.Equal([false], seen);
        Assert.Equal(toggle.OffColor, background.Color);
        Assert.Equal(0f, knob.AnchorMin.X);
    }
}
