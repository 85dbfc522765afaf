/*
 * Checks the game screen's first hint and the list of built screen templates, each in its own
 * UiRig. StartController has to come first, since Screen<T> searches the controller it stores. The
 * hint test then drives one screen through show, rotate and hide, and its asserts depend on the
 * calls made before them.
 */
using CookieCarver.Game.Templates;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.UI;

public sealed class ScreenGameTests
{
    [Fact]
    public void The_rotate_button_closes_the_first_hint_and_runs_the_stored_callback_once()
    {
        using var rig = new UiRig();
        rig.StartController(ScreenTemplates.Build());
        var game = rig.Screen<ScreenGame>();
        Assert.True(game.IsBlockPanelShown);
        Assert.False(game._rotateButton!.GameObject.ActiveSelf);

        var calls = 0;
        game.ShowTutorStepOne(() => calls++);
        Assert.True(game.IsTutorStepOneShown);
        Assert.True(game._rotateButton.GameObject.ActiveSelf);

        // Rotating twice proves the callback is dropped after its first run: calls stays at 1.
        game.Rotate();
        game.Rotate();
        Assert.Equal(1, calls);
        Assert.False(game.IsTutorStepOneShown);
        Assert.False(game._rotateButton.GameObject.ActiveSelf);

        game.ShowTutorStepOne(true);
        game.ShowTutorStepOne(false);
        Assert.False(game._rotateButton.GameObject.ActiveSelf);
        game.DisableBlockPanel();
        Assert.False(game.IsBlockPanelShown);
    }

    [Fact]
    public void Every_screen_template_is_found_by_its_type_and_only_the_top_bar_and_loading_bar_let_the_back_key_pass()
    {
        using var rig = new UiRig();
        var gui = rig.StartController(ScreenTemplates.Build());

        // Equal counts with and without Distinct mean no two screens share a type, so a lookup by
        // type has one answer.
        Assert.Equal(gui.Screens.Count, gui.Screens.Select(s => s.GetType()).Distinct().Count());
        Assert.Contains(gui.Screens, s => s is ScreenMessageExit);
        Assert.Equal(
            new[] { nameof(ScreenFakeLoading), nameof(ScreenTop) },
            gui.Screens.Where(s => s.IgnoreLastScreen).Select(s => s.GetType().Name).Order());
    }
}
