/*
 * Checks how GUIController finds, shows, hides, stacks and orders screens, and which of them gets
 * the back key. Each test builds its own UiRig, starts a controller from screen templates, and
 * fetches the resulting screens from the rig or the controller. It then calls the controller or
 * presses back, runs frames where an effect comes later, and reads the counters Shows, Hides and
 * Backs on the probe screens. Hides are counted within the call, while shows need a frame to pass,
 * so the Frames calls are part of what is checked.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using static CookieCarver.Game.Tests.UI.UiRig;

namespace CookieCarver.Game.Tests.UI;

public sealed class GUIControllerTests
{
    [Fact]
    public void Screens_are_found_by_their_exact_type_only()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<DerivedProbeScreen>(ScreenLayer.Main), Template<OtherProbeScreen>(ScreenLayer.Main));

        // No ProbeScreen template was given, so the lookup must return null and not settle for the
        // DerivedProbeScreen.
        Assert.Null(gui.FoundScreen<ProbeScreen>());
#pragma warning disable CA2263 // The lookup by type is what is checked here.
        Assert.Null(gui.FoundScreen(typeof(GUIScreen)));
        Assert.IsType<DerivedProbeScreen>(gui.FoundScreen<DerivedProbeScreen>());
        Assert.Same(gui.FoundScreen<OtherProbeScreen>(), gui.FoundScreen(typeof(OtherProbeScreen)));
#pragma warning restore CA2263
        // Starting the controller shows nothing: each screen stays inactive until it is asked for.
        // The lookups above prove that the list is not empty, which matters because Assert.All
        // passes on an empty one.
        Assert.All(gui.Screens, s => Assert.False(s.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The calls are kept as delegates so that one test body covers all three. None of them can
    /// succeed, as the test gives the controller no PlainScreen template.
    /// </summary>
    public static TheoryData<string, Action<GUIController>> MissingScreenCalls => new()
    {
        { "show", g => g.ShowScreen<PlainScreen>(true) },
        { "hide", g => g.HideScreen<PlainScreen>() },
        { "push", g => g.PushScreen<PlainScreen>(false) },
    };

    [Theory]
    [MemberData(nameof(MissingScreenCalls))]
    public void A_call_for_a_missing_screen_warns_and_changes_nothing(string call, Action<GUIController> act)
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Main));
        var probe = rig.Screen<ProbeScreen>();
        // A screen is already up before the failing call, so a stray hide or push would show in
        // its state and counters.
        gui.ShowScreen(probe);
        rig.Frames(2);

        act(gui);
        // Further frames let any delayed effect of the call arrive before the checks.
        rig.Frames(2);

        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Screen PlainScreen not found!");
        Assert.True(probe.IsShowed, call);
        Assert.Equal(0, probe.Hides);
        Assert.Equal(0, gui.CountScreenInStack);
    }

    [Fact]
    public void Show_with_hide_all_hides_other_types_keeps_same_type_screens_and_empties_the_stack()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Main, "A"), Template<ProbeScreen>(ScreenLayer.Main, "B"), Template<OtherProbeScreen>(ScreenLayer.Popup));
        // Two screens share the type ProbeScreen, so they are told apart by name. Only the first
        // letter is matched because instance names can carry a "(Clone)" suffix.
        var a = gui.Screens.First(s => s.Name.StartsWith('A'));
        var b = (ProbeScreen)gui.Screens.First(s => s.Name.StartsWith('B'));
        var other = rig.Screen<OtherProbeScreen>();
        gui.ShowScreen(b);
        gui.PushScreen(other, isPopup: true);
        rig.Frames(1);

        // At this point b is shown and the popup is the only entry in the stack. Showing a must
        // leave b alone, as it has the same type, but hide the popup once and bring the stack
        // count from 1 to 0.
        gui.ShowScreen(a, hideAll: true);
        rig.Frames(1);

        Assert.True(a.IsShowed);
        Assert.True(b.IsShowed);
        Assert.Equal(0, b.Hides);
        Assert.False(other.IsShowed);
        Assert.False(other.GameObject.ActiveSelf);
        Assert.Equal(1, other.Hides);
        Assert.Equal(0, gui.CountScreenInStack);
    }

    [Fact]
    public void Screens_are_drawn_in_order_of_layer_plus_a_hundredth_per_stack_step()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(
            Template<PlainScreen>(ScreenLayer.Message, "Message"),
            Template<OtherProbeScreen>(ScreenLayer.Popup, "PopupLow"),
            Template<ProbeScreen>(ScreenLayer.Bottom, "Bottom"),
            Template<DerivedProbeScreen>(ScreenLayer.Popup, "PopupHigh"));
        var high = rig.Screen<DerivedProbeScreen>();
        var low = rig.Screen<OtherProbeScreen>();

        // Pushed first, so it ends one step below the top: Popup + 0.01.
        gui.PushScreen(high, isPopup: true);
        // The second push moves the first screen one step down the stack, so high goes to offset 1
        // and low takes 0.
        gui.PushScreen(low, isPopup: true);

        Assert.Equal(1, high.OffsetZ);
        Assert.Equal(0, low.OffsetZ);
        Assert.Equal(4.01f, high.SortKey, 4);
        // The list runs by rising sort key, not by template order: PopupLow at 4.00 comes before
        // PopupHigh at 4.01.
        Assert.Equal(new[] { "Bottom", "PopupLow", "PopupHigh", "Message" }, gui.Screens.Select(s => s.Name.Replace("(Clone)", "")));
        for (var i = 0; i < gui.Screens.Count; i++)
        {
            // The sibling index must follow the list, so that the order in the scene and the order
            // in the controller agree.
            Assert.Equal(i, gui.Screens[i].Transform.SiblingIndex);
        }
    }

    [Fact]
    public void Pushing_hides_the_stack_below_and_popping_shows_it_again()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Popup), Template<OtherProbeScreen>(ScreenLayer.Popup));
        var first = rig.Screen<ProbeScreen>();
        var second = rig.Screen<OtherProbeScreen>();

        // Popping an empty stack must be harmless: it neither throws nor hides a screen.
        gui.PopScreen();
        Assert.Equal(0, first.Hides + second.Hides);

        gui.PushScreen(first, isPopup: false);
        // With isPopup false the push hides the screen beneath, which stays in the stack at offset
        // 1, ready to return.
        gui.PushScreen(second, isPopup: false);
        Assert.False(first.IsShowed);
        Assert.Equal(1, first.Hides);
        Assert.Same(second, gui.GetTopPopupScreen());
        Assert.Equal((1, 0), (first.OffsetZ, second.OffsetZ));

        gui.PopScreen();
        // The show event of the uncovered screen arrives a frame after the pop, so the count below
        // needs this frame.
        rig.Frames(1);
        Assert.False(second.IsShowed);
        Assert.True(first.IsShowed);

        // Hidden in the frame it was pushed, so only the show after the pop reached it.
        Assert.Equal(1, first.Shows);
        Assert.Same(first, gui.GetTopPopupScreen());
    }

    [Fact]
    public void Hide_all_tells_every_screen_while_hide_screen_events_tells_only_the_shown_ones()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Main), Template<OtherProbeScreen>(ScreenLayer.Main));
        var shown = rig.Screen<ProbeScreen>();
        var hidden = rig.Screen<OtherProbeScreen>();
        gui.ShowScreen(shown);

        gui.HideScreenEvents();
        // No frame runs between these calls and their checks, so hide events must arrive at once.
        // HideAll then adds one to both counters, even for the screen that was never shown.
        Assert.Equal((1, 0), (shown.Hides, hidden.Hides));

        gui.HideAll();
        Assert.Equal((2, 1), (shown.Hides, hidden.Hides));
    }

    [Fact]
    public void On_show_follows_one_frame_later_every_time_and_never_for_a_screen_switched_off_meanwhile()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Main));
        var probe = rig.Screen<ProbeScreen>();

        gui.ShowScreen(probe);
        Assert.Equal(0, probe.Shows);
        rig.Frames(1);
        Assert.Equal(1, probe.Shows);

        // Showing a screen that is already up raises the event again, and three frames still bring
        // just one more, not one per frame.
        gui.ShowScreen(probe);
        rig.Frames(3);
        Assert.Equal(2, probe.Shows);

        gui.ShowScreen(probe);
        // Switching the object off before the next frame drops the pending event, so the count
        // stays at 2.
        probe.GameObject.SetActive(false);
        rig.Frames(3);
        Assert.Equal(2, probe.Shows);
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_shown_screen_that_takes_it()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(
            Template<ProbeScreen>(ScreenLayer.Main),
            Template<OtherProbeScreen>(ScreenLayer.Top, setUp: s => s.ignoreLastScreen = true),
            Template<DerivedProbeScreen>(ScreenLayer.Popup));
        var main = rig.Screen<ProbeScreen>();
        var bar = rig.Screen<OtherProbeScreen>();
        var popup = rig.Screen<DerivedProbeScreen>();
        gui.ShowScreen(main);
        gui.ShowScreen(bar);

        rig.PressBack();
        // The bar is shown too, but ignoreLastScreen makes the key pass it by and reach the main
        // screen.
        Assert.Equal((1, 0), (main.Backs, bar.Backs));

        gui.ShowScreen(popup);
        rig.PressBack();
        // Once the popup is up it takes the key alone: the main screen stays at 1 from the first
        // press.
        Assert.Equal((1, 1), (main.Backs, popup.Backs));
    }

    [Fact]
    public void With_no_screen_to_take_it_the_back_key_opens_the_exit_prompt_and_the_prompt_takes_the_next_one()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(
            Template<OtherProbeScreen>(ScreenLayer.Top, setUp: s => s.ignoreLastScreen = true),
            Template<ScreenMessageExit>(ScreenLayer.Message));
        gui.ShowScreen(rig.Screen<OtherProbeScreen>());
        var prompt = rig.Screen<ScreenMessageExit>();

        // The only shown screen ignores the key, so the controller falls back to the exit prompt.
        // The second press then goes to the prompt, which closes itself.
        rig.PressBack();
        Assert.True(prompt.IsShowed);

        rig.PressBack();
        Assert.False(prompt.IsShowed);
        Assert.Equal(0, rig.Screen<OtherProbeScreen>().Backs);
    }

    [Fact]
    public void The_base_back_key_of_a_screen_opens_the_exit_prompt_over_it()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<PlainScreen>(ScreenLayer.Main), Template<ScreenMessageExit>(ScreenLayer.Message));
        gui.ShowScreen(rig.Screen<PlainScreen>());

        // Unlike the bar in the test above, PlainScreen does take the key. Its inherited handling
        // opens the prompt and leaves the screen itself shown.
        rig.PressBack();

        Assert.True(rig.Screen<ScreenMessageExit>().IsShowed);
        Assert.True(rig.Screen<PlainScreen>().IsShowed);
    }
}
