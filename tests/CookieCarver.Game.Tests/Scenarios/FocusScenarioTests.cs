using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using static CookieCarver.Game.Tests.Scenarios.FocusDriver;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole sessions played without touching the mouse: the keyboard's and the gamepad's focus through the screens.</summary>
public sealed class FocusScenarioTests
{
    private const int Price = 500;

    private static GUIController Gui => GUIController.Instance;

    /// <summary>
    /// Presses the focused Play with a control held on into play: the press is the interface's, so the needle
    /// stays up while it is held, and a fresh press of the same control lowers it.
    /// </summary>
    private static InputsController PlayWithTheConfirmHeld(GameSession session, Action hold, Action release)
    {
        hold();
        session.Host.RunSeconds(0.5f);
        Assert.Equal(StateGameEnum.Game, GameManager.Instance.CurrentStateGame);
        var inputs = CookieGame.Instance.InputController!;
        Assert.True(inputs.IsInputEnabled);
        Assert.False(inputs.IsNeedleDown);
        release();
        session.RunUntilPlaying();
        hold();
        session.Host.Step();
        Assert.True(inputs.IsNeedleDown);
        release();
        session.Host.Step();
        return inputs;
    }

    [Fact]
    public void The_privacy_popup_is_read_and_accepted_by_keys()
    {
        using var session = new GameSession(acceptedPolicy: false);
        session.Host.RunSeconds(1f);
        var window = session.Runtime.FindFirst<PolicyManager>()!.view!.window!;

        Press(session, Key.Enter);
        WaitForFocusOn(session, window.okButton!);
        Assert.Equal(SceneNames.Policy, session.Runtime.Scenes.ActiveScene.Name);

        // The policy's name in the text is reachable too, and opens the policy.
        Press(session, Key.Tab);
        Assert.Same(window.mainText!.GameObject, Focus(session).FocusedObject);
        Press(session, Key.Enter);
        Assert.Single(EngineRuntime.Require.WebAddresses.Opened);

        Press(session, Key.Tab);
        Assert.Same(window.okButton!.GameObject, Focus(session).FocusedObject);
        Press(session, Key.Enter);
        session.RunUntilPrepared();
        Assert.Equal(1, session.Runtime.Prefs.GetInt(PolicyManager.PREFS_KEY));
    }

    [Fact]
    public void By_keys_alone_the_menu_opens_the_shop_a_needle_is_bought_the_shop_closed_and_play_started()
    {
        using var menu = MenuSession.Start(data => data.SetMoney(Price + 120));
        var session = menu.Session;
        Assert.Null(Focus(session).Focused);

        // The first press only shows the ring, on the menu's main button.
        Press(session, Key.Tab);
        Assert.Same(menu.Menu._playButton!.GameObject, Focus(session).FocusedObject);
        Assert.True(menu.Menu.IsShowed);

        Press(session, Key.Down);
        Assert.Same(menu.Menu._shopToolButton!.GameObject, Focus(session).FocusedObject);
        Press(session, Key.Enter);
        Assert.True(menu.Shop.IsShowed);

        // The menu's buttons sit under the shop now: the ring moves to the shop's own main button.
        var shop = menu.Shop;
        WaitForFocusOn(session, shop._buyButton!);
        Press(session, Key.Enter);
        Assert.True(shop.IsUnlocking);
        Assert.Equal(120, DataManager.Instance.Money);
        Assert.Equal(2, DataManager.Instance.PlayerData.UnlockTools.Count);
        Assert.True(session.Host.RunUntil(() => !shop.IsUnlocking, 600), "The roulette never settled.");

        Press(session, Key.Back);
        session.Host.RunSeconds(0.4f);
        Assert.False(shop.IsShowed);
        WaitForFocusOn(session, menu.Menu._playButton);

        // Space presses too.
        PlayWithTheConfirmHeld(session, () => session.Host.Input.HoldKey(Key.Space), () => session.Host.Input.ReleaseKey(Key.Space));

        // In play the ring does not come back by itself: Space and the arrows are the needle's.
        Assert.Null(Focus(session).Focused);
        Assert.Equal(2, menu.SavedPlayer().UnlockTools.Count);
    }

    [Fact]
    public void With_the_gamepad_a_card_in_the_shop_is_chosen_the_shop_closed_by_the_east_button_and_play_started_without_carving()
    {
        using var menu = MenuSession.Start(data => data.UnlockTool(TypeToolEnum.Tool3));
        var session = menu.Session;
        session.Host.Input.ConnectGamepad();

        Press(session, GamepadButtons.South);
        Assert.Same(menu.Menu._playButton!.GameObject, Focus(session).FocusedObject);
        Assert.True(menu.Menu.IsShowed, "The press that shows the ring must not press the button.");
        MoveTo(session, menu.Menu._shopToolButton!, GamepadButtons.DPadDown);
        Press(session, GamepadButtons.South);
        var shop = menu.Shop;
        Assert.True(shop.IsShowed);

        // Too few coins: the buy button is off, so the ring starts on the first button in reading order.
        Assert.False(shop._buyButton!.Interactable);
        WaitForFocusOn(session, shop._closeButton!);

        // Down into the cards, then along the rows and columns to the owned third needle.
        var card = MenuSession.CardOf(shop, TypeToolEnum.Tool3)._selectButton!;
        var target = Engine.UI.RectTransform.Of(card.GameObject).ScreenRect.Center;
        for (var i = 0; i < 12 && !ReferenceEquals(Focus(session).FocusedObject, card.GameObject); i++)
        {
            var at = Focus(session).FocusedRect.Center;
            var button = MathF.Abs(target.Y - at.Y) > 10f
                ? (target.Y > at.Y ? GamepadButtons.DPadUp : GamepadButtons.DPadDown)
                : (target.X > at.X ? GamepadButtons.DPadRight : GamepadButtons.DPadLeft);
            Press(session, button);
        }

        Assert.Same(card.GameObject, Focus(session).FocusedObject);
        Press(session, GamepadButtons.South);
        Assert.Equal(TypeToolEnum.Tool3, DataManager.Instance.PlayerData.CurrentTypeTool);

        Press(session, GamepadButtons.East);
        session.Host.RunSeconds(0.4f);
        Assert.False(shop.IsShowed);
        WaitForFocusOn(session, menu.Menu._playButton);

        var inputs = PlayWithTheConfirmHeld(session, () => session.Host.Input.HoldButton(GamepadButtons.South), () => session.Host.Input.ReleaseButton(GamepadButtons.South));
        Assert.StartsWith("Needle_" + TypeToolEnum.Tool3, inputs.CurrentNeedle!.GameObject.Name);
    }

    [Fact]
    public void The_win_screen_is_answered_by_keys_and_the_ring_comes_back_on_the_menu_that_follows()
    {
        using var session = new GameSession();
        var win = ResultRig.CarveLevelOne(session);
        var paid = session.Game.LevelController!.LevelReward;

        // Asked for while the bonus is still fading in, the ring comes as soon as it can, on the bonus.
        Press(session, Key.Tab);
        WaitForFocusOn(session, win._doubleRewardMoneyButton!);
        Assert.True(session.Host.RunUntil(() => win._nextLevelButton!.GameObject.ActiveInHierarchy, 600), "The plain reward's button never came.");
        session.Host.RunSeconds(0.5f);
        MoveTo(session, win._nextLevelButton!, Key.Down);
        Press(session, Key.Enter);

        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        WaitForFocusOn(session, Gui.FoundScreen<ScreenMenu>()!._playButton!);
        Assert.Equal(1, DataManager.Instance.LastLevel);
        Assert.Equal(2 * paid, DataManager.Instance.Money);
    }

    [Fact]
    public void The_fail_screen_is_answered_by_the_gamepad_and_the_retry_plays_the_same_level_again()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Host.Input.ConnectGamepad();
        session.Game.EndGame(false);
        var fail = ResultRig.WaitForFail(session);

        Press(session, GamepadButtons.DPadDown);
        WaitForFocusOn(session, fail._restartButton!);
        Press(session, GamepadButtons.DPadDown);
        Assert.Same(fail._skipButton!.GameObject, Focus(session).FocusedObject);
        Press(session, GamepadButtons.DPadUp);
        Assert.Same(fail._restartButton!.GameObject, Focus(session).FocusedObject);
        Press(session, GamepadButtons.South);

        session.RunUntilPlaying();
        Assert.Equal(0, DataManager.Instance.LastLevel);
        Assert.False(session.Game.IsEndGame);
        Assert.Contains("RestartLevel_1", EngineRuntime.Require.Analytics.Events);
    }

    [Fact]
    public void Settings_toggles_flip_by_keys_the_exit_prompt_is_answered_by_the_gamepad_and_its_east_button_leaves_from_the_menu()
    {
        using var menu = MenuSession.Start();
        var session = menu.Session;
        var top = Gui.FoundScreen<ScreenTop>()!;
        Press(session, Key.Tab);
        MoveTo(session, top._settingButton!, Key.Up);
        Press(session, Key.Enter);

        var settings = Gui.FoundScreen<ScreenSetting>()!;
        Assert.True(settings.IsShowed);
        WaitForFocusOn(session, settings._closeButton!);
        Assert.True(DataManager.Instance.Vibration);
        MoveTo(session, settings._vibrationToggle!, Key.Up);
        Press(session, Key.Enter);
        Assert.False(DataManager.Instance.Vibration);
        Assert.False(settings._vibrationToggle!.IsOn);

        Press(session, Key.Back);
        session.Host.RunSeconds(0.4f);
        Assert.False(settings.IsShowed);

        WaitForFocusOn(session, menu.Menu._playButton!);

        // The exit prompt covers the menu: the ring moves to it, on staying, and the player has to choose to leave.
        session.Host.Input.ConnectGamepad();
        Gui.ShowScreen<ScreenMessageExit>();
        var exit = Gui.FoundScreen<ScreenMessageExit>()!;
        WaitForFocusOn(session, exit.noButton!);
        Press(session, GamepadButtons.DPadLeft);
        Assert.Same(exit.yesButton!.GameObject, Focus(session).FocusedObject);
        Press(session, GamepadButtons.DPadRight);
        Press(session, GamepadButtons.South);
        session.Host.RunSeconds(0.4f);
        Assert.False(exit.IsShowed);
        Assert.False(session.Runtime.Application.QuitRequested);

        // On the menu the east button is the back key, which leaves the game.
        WaitForFocusOn(session, menu.Menu._playButton!);
        Press(session, GamepadButtons.East);
        Assert.True(session.Runtime.Application.QuitRequested);
    }
}
