/*
 * Runs screens through their appear and fade effects and checks when hooks are called, when the
 * object is switched off and what happens to the game clock. Each test builds a template, lets
 * UiRig start a controller from it, then alternates ShowScreen or HideScreen with stepped frames.
 * Assertions made right after a call cover its immediate effect, and those after rig.Seconds cover
 * the finished effect. Waits are longer than the effects need, so a leftover effect would have
 * time to show itself.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using static CookieCarver.Game.Tests.UI.UiRig;

namespace CookieCarver.Game.Tests.UI;

public sealed class ScreenEffectTests
{
    /// <summary>
    /// Gives the screen both things an effect can drive: a child panel for scaling and a canvas
    /// group on the root for opacity. The panel is a separate object, so it can be switched off
    /// while the screen's root stays active.
    /// </summary>
    private static GameObject WithPanel<T>(ScreenLayer layer, GUIScreen.EffectType appear, GUIScreen.EffectType fade)
        where T : GUIScreen, new()
    {
        return Template<T>(layer, setUp: screen =>
        {
            var panel = GameObject.CreateChild("Panel", screen.Transform);
            screen.panelScreenTransform = panel.AddComponent<RectTransform>();
            screen.canvasGroup = screen.GameObject.AddComponent<CanvasGroup>();
            screen.appearEffect = appear;
            screen.fadeEffect = fade;
        });
    }

    [Fact]
    public void A_panel_scale_appear_ends_with_end_effect_and_full_size()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(WithPanel<ProbeScreen>(ScreenLayer.Popup, GUIScreen.EffectType.Scale, GUIScreen.EffectType.Scale));
        var probe = rig.Screen<ProbeScreen>();

        gui.ShowScreen(probe);
        Assert.Equal(Vector3.Zero, probe.panelScreenTransform!.Transform.LocalScale);
        rig.Seconds(0.3f);

        Assert.Equal(1, probe.EndEffects);
        Assert.Equal(Vector3.One, probe.panelScreenTransform.Transform.LocalScale);
    }

    [Fact]
    public void Hiding_during_a_panel_scale_appear_stops_it_so_its_end_effect_never_comes()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(WithPanel<ProbeScreen>(ScreenLayer.Popup, GUIScreen.EffectType.Scale, GUIScreen.EffectType.Scale));
        var probe = rig.Screen<ProbeScreen>();

        gui.ShowScreen(probe);
        // Two frames are 0.1 seconds, which leaves the appear effect unfinished when the hide
        // arrives.
        rig.Frames(2);
        gui.HideScreen(probe);
        Assert.Equal(1, probe.Hides);
        // The hide hook has already run, but the object stays active until the fade effect ends.
        Assert.True(probe.GameObject.ActiveSelf);
        // Long enough for the hide to finish and for an appear effect that was not stopped to
        // report its end.
        rig.Seconds(0.4f);

        Assert.Equal(0, probe.EndEffects);
        Assert.False(probe.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_group_fade_runs_on_the_game_clock_and_stands_still_while_time_does()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(WithPanel<ProbeScreen>(ScreenLayer.Main, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.Alpha));
        var probe = rig.Screen<ProbeScreen>();

        rig.Runtime.Clock.TimeScale = 0f;
        gui.ShowScreen(probe);
        // Twenty frames pass with the game clock at zero, so any progress would mean the fade was
        // running on unscaled time.
        rig.Seconds(1f);
        Assert.Equal(0f, probe.canvasGroup!.Opacity);
        Assert.Equal(0, probe.EndEffects);

        rig.Runtime.Clock.TimeScale = 1f;
        rig.Seconds(0.3f);
        Assert.Equal(1f, probe.canvasGroup.Opacity);
        Assert.Equal(1, probe.EndEffects);

        gui.HideScreen(probe);
        // Hiding switches the panel off at once, while the root goes only when the fade has
        // finished.
        Assert.False(probe.panelScreenTransform!.GameObject.ActiveSelf);
        rig.Seconds(0.3f);
        Assert.False(probe.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_shown_again_while_it_fades_out_stays_on_screen()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(WithPanel<ProbeScreen>(ScreenLayer.Main, GUIScreen.EffectType.Alpha, GUIScreen.EffectType.Alpha));
        var probe = rig.Screen<ProbeScreen>();
        gui.ShowScreen(probe);
        rig.Seconds(0.3f);

        gui.HideScreen(probe);
        // One frame starts the fade without completing it, so the second show meets a fade still
        // in progress.
        rig.Frames(1);
        gui.ShowScreen(probe);
        // Outlasts the fade, so a fade-out that had survived the second show would have switched
        // the screen off by now.
        rig.Seconds(0.5f);

        Assert.True(probe.GameObject.ActiveSelf);
        Assert.Equal(1f, probe.canvasGroup!.Opacity);
    }

    [Fact]
    public void Without_effects_a_hidden_screen_goes_at_once()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(Template<ProbeScreen>(ScreenLayer.Main));
        var probe = rig.Screen<ProbeScreen>();
        gui.ShowScreen(probe);
        Assert.True(probe.GameObject.ActiveSelf);

        gui.HideScreen(probe);

        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Equal(1, probe.Hides);
    }

    [Fact]
    public void The_exit_prompt_stops_the_game_clock_once_it_has_appeared_and_closing_it_starts_it_again()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(WithPanel<ScreenMessageExit>(ScreenLayer.Message, GUIScreen.EffectType.Scale, GUIScreen.EffectType.Scale));
        var prompt = rig.Screen<ScreenMessageExit>();

        gui.ShowScreen(prompt);
        // The clock must still run while the prompt appears; it stops only when the effect has
        // ended.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Seconds(0.3f);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        // Closing restarts the clock immediately, before the prompt has finished disappearing.
        prompt.ClosePopup();
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Seconds(0.3f);
        Assert.False(prompt.GameObject.ActiveSelf);
        Assert.False(rig.Runtime.Application.QuitRequested);

        gui.ShowScreen(prompt);
        prompt.ExitGame();
        Assert.True(rig.Runtime.Application.QuitRequested);
    }
}
