using System.Numerics;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Board;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>Whole sessions on the drawing board: drawn, judged, saved, opened again, left and played.</summary>
public sealed class BoardScenarioTests
{
    private static ScreenBoard Board => GUIController.Instance.FoundScreen<ScreenBoard>()!;

    private static void WaitForBoard(GameSession session) =>
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Board is { IsShowed: true }, 3_000), "the drawing board never came up");

    /// <summary>The preview is worked out on the thread pool: frames go on, a little apart, until it is back.</summary>
    private static void WaitForVerdict(GameSession session)
    {
        Assert.True(
            session.Host.RunUntil(
                () =>
                {
                    if (!Board.IsVerdictCurrent)
                    {
                        Thread.Sleep(2);
                    }

                    return Board.IsVerdictCurrent;
                },
                5_000),
            "the board never judged the drawing");

        // The buttons follow in the board's next step.
        session.Host.Step();
    }

    private static void HoldFor(GameSession session, Key key, float seconds)
    {
        session.Host.Input.HoldKey(key);
        session.Host.RunSeconds(seconds);
        session.Host.Input.ReleaseKey(key);
    }

    private static void PressWith(GameSession session, Key modifier, Key key)
    {
        session.Host.Input.HoldKey(modifier);
        FocusDriver.Press(session, key);
        session.Host.Input.ReleaseKey(modifier);
        session.Host.Step();
    }

    [Fact]
    public void The_status_the_hint_and_the_name_field_say_what_is_so_now_as_each_changes()
    {
        using var session = new GameSession(null, new GameOptions { Board = true });
        WaitForBoard(session);
        var board = Board;
        var texts = KelLocalizationManager.Instance;

        // The starting shape judged, then cleared: the status follows the verdict each time.
        WaitForVerdict(session);
        Assert.Equal(ScreenText.Format(TextKeys.BOARD_READY, board.Verdict!.Cells), board._statusText!.Text);
        board._clearButton!.Click();
        session.Host.Step();
        Assert.Equal(texts.GetLocalText(TextKeys.BOARD_BAKING), board._statusText.Text);
        WaitForVerdict(session);
        var english = texts.GetLocalText(TextKeys.BOARD_EMPTY);
        Assert.Equal(english, board._statusText.Text);

        // Another language: the same verdict is said in it at once.
        texts.runtimeLanguageDefinition = false;
        texts.ChangeLanguage("RU");
        session.Host.Step();
        Assert.NotEqual(english, texts.GetLocalText(TextKeys.BOARD_EMPTY));
        Assert.Equal(texts.GetLocalText(TextKeys.BOARD_EMPTY), board._statusText.Text);

        // The hint names the keys, then the pad's buttons once the pad is used.
        FocusDriver.Press(session, Key.Left);
        Assert.Equal(texts.GetLocalText(TextKeys.BOARD_HINT_KEYS), board._hintText!.Text);
        session.Host.Input.ConnectGamepad();
        FocusDriver.Press(session, GamepadButtons.DPadLeft);
        Assert.Equal(texts.GetLocalText(TextKeys.BOARD_HINT_PAD), board._hintText.Text);

        // The name field shows each letter typed, behind it the caret blinking.
        board.Drawing.Start(StartShape.Circle);
        session.Host.Step();
        board._saveButton!.Click();
        session.Host.Step();
        Assert.True(board.IsNaming);
        session.Host.Input.Type("x");
        session.Host.Step();
        var shown = new HashSet<string>();
        for (var i = 0; i < 90; i++)
        {
            Assert.StartsWith(board.TypedName, board._nameText!.Text, StringComparison.Ordinal);
            shown.Add(board._nameText.Text);
            session.Host.Step();
        }

        Assert.Equal(new[] { board.TypedName + " ", board.TypedName + "|" }, shown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void With_the_keyboard_alone_a_player_draws_saves_plays_and_wins_the_drawing()
    {
        using var session = new GameSession(null, new GameOptions { Board = true, Autoplay = true });
        WaitForBoard(session);
        var board = Board;

        // Clear the starting shape through the focus: Tab shows the ring, more Tabs walk to the button.
        FocusDriver.Press(session, Key.Tab);
        FocusDriver.MoveTo(session, board._clearButton!, Key.Tab, 24);
        FocusDriver.Press(session, Key.Enter);
        Assert.True(board.Drawing.Grid.IsEmpty, "Clear left something on the board");

        // The width by the keys: the button beside the slider, a step bolder.
        var width = board.Drawing.Width;
        FocusDriver.MoveTo(session, board._thickerButton!, Key.Tab, 24);
        FocusDriver.Press(session, Key.Enter);
        Assert.True(board.Drawing.Width > width, "the bolder button left the width as it was");
        Assert.Equal((board.Drawing.Width - Drawing.MinWidth) / (Drawing.MaxWidth - Drawing.MinWidth), board._widthSlider!.Value, 3);

        // An arrow takes the ring away; Space held lays a stroke round a square that closes on itself.
        FocusDriver.Press(session, Key.Left);
        Assert.Null(FocusDriver.Focus(session).Focused);
        session.Host.Input.HoldKey(Key.Space);
        HoldFor(session, Key.Right, 0.5f);
        HoldFor(session, Key.Up, 0.5f);
        HoldFor(session, Key.Left, 0.5f);
        HoldFor(session, Key.Down, 0.5f);
        session.Host.Input.ReleaseKey(Key.Space);
        session.Host.Step();
        var square = board.Drawing.Grid;
        var middle = CoverageGrid.CellAt(new Vector2(-0.05f, 0.2f));
        Assert.True(square[(int)middle.X, (int)middle.Y], "the closed stroke did not fill the square");
        WaitForVerdict(session);
        Assert.True(board.Verdict!.CanPlay, board.Verdict.Message);
        Assert.True(board._playButton!.Interactable);

        // Undo and redo with the keys.
        var drawn = square.Snapshot();
        PressWith(session, Key.Control, Key.Z);
        Assert.True(board.Drawing.Grid.IsEmpty);
        PressWith(session, Key.Control, Key.Y);
        Assert.Equal(drawn, board.Drawing.Grid.Snapshot());

        // Ctrl+S brings the name field up with its default; Enter accepts it.
        PressWith(session, Key.Control, Key.S);
        Assert.True(board.IsNaming);
        Assert.Equal("drawing-1", board.TypedName);
        FocusDriver.Press(session, Key.Enter);
        Assert.False(board.IsNaming);
        var saved = Path.Combine(session.DataFolder, "cookies", "drawing-1.svg");
        Assert.True(File.Exists(saved), "the drawing was not saved");
        Assert.Equal(saved, board.SavedPath);
        Assert.False(board.Drawing.HasUnsavedChanges);

        // Play is the board's main button: Tab brings the ring to it, Enter presses it.
        WaitForVerdict(session);
        FocusDriver.Press(session, Key.Tab);
        FocusDriver.WaitForFocusOn(session, board._playButton!);
        FocusDriver.Press(session, Key.Enter);

        Assert.True(session.Host.RunUntil(() => CookieGame.IsAwake && session.Game.LevelController?.CurrentCookieModel is { IsAlive: true } model && model.GameObject.Name.Contains("drawing-1.svg", StringComparison.Ordinal), 3_000), "the drawing never became the cookie");
        var level = session.Game.LevelController!.LevelData!;
        var cookie = CookieFile.Load(saved);
        Assert.Equal(cookie.ChosenCells, level.Cells);
        Assert.Equal(90f, level.WinPercent);
        Assert.True(session.Host.RunUntil(() => DataManager.Instance.LastLevel == 1, 60 * 120), "the drawing's level was not won");
        Assert.True(DataManager.Instance.Money > 0, "carving the drawing paid no coins");
    }

    [Fact]
    public void With_the_mouse_a_drawing_is_saved_under_a_typed_name_opened_again_and_left_only_after_asking()
    {
        using var menu = MenuSession.Start();
        var session = menu.Session;
        menu.Menu._boardButton!.Click();
        WaitForBoard(session);
        var board = Board;
        Assert.False(menu.Menu.IsShowed, "the menu stays up under the board");

        // A heart to start from, and a stroke across its middle with the eraser: a heart in two halves.
        board._heartButton!.Click();
        board._eraserButton!.Click();
        var from = board.ToScreen(new Vector2(0f, 0.7f));
        var to = board.ToScreen(new Vector2(0f, -0.7f));
        session.Host.Input.Press(from);
        for (var i = 1; i <= 20; i++)
        {
            session.Host.Input.MoveTo(Vector2.Lerp(from, to, i / 20f));
            session.Host.Step();
        }

        session.Host.Input.Release();
        session.Host.Step();
        var grid = board.Drawing.Grid;
        var centre = CoverageGrid.CellAt(new Vector2(0f, 0.1f));
        var side = CoverageGrid.CellAt(new Vector2(0.3f, 0.2f));
        Assert.False(grid[(int)centre.X, (int)centre.Y], "the eraser left the middle");
        Assert.True(grid[(int)side.X, (int)side.Y]);
        Assert.True(board.Drawing.HasUnsavedChanges);

        // Save through its button; the name typed replaces the default, a slash is refused.
        WaitForVerdict(session);
        Assert.True(board.Verdict!.CanPlay, board.Verdict.Message);
        board._saveButton!.Click();
        session.Host.Step();
        Assert.True(board.IsNaming);
        for (var i = 0; i < "drawing-1".Length; i++)
        {
            FocusDriver.Press(session, Key.Backspace);
        }

        Assert.True(board.IsNaming, "Backspace in the name field left it");
        Assert.Equal(string.Empty, board.TypedName);
        session.Host.Input.Type("my/heart");
        session.Host.Step();
        Assert.Equal("myheart", board.TypedName);
        Assert.NotEqual(string.Empty, board._nameProblemText!.Text);
        board._nameSaveButton!.Click();
        var saved = Path.Combine(session.DataFolder, "cookies", "myheart.svg");
        Assert.True(File.Exists(saved));

        // The new name picks other cracks for the preview, but the drawing can be played at once.
        session.Host.Step();
        Assert.True(board._playButton!.Interactable, "a drawing saved under a new name could not be played");
        Assert.DoesNotContain(Directory.GetFiles(session.DataFolder, "*", SearchOption.AllDirectories), f => f.EndsWith("heart.svg", StringComparison.Ordinal) && f != saved);

        // Saved: the board is left without a question, and the menu is back.
        board._closeButton!.Click();
        session.Host.RunSeconds(0.4f);
        Assert.False(board.IsShowed);
        Assert.True(menu.Menu.IsShowed);

        // Opened again, Mine opens the saved drawing: the same drawing, to be saved back in its place.
        menu.Menu._boardButton.Click();
        WaitForBoard(session);
        Assert.Null(board.SavedPath);
        board._mineButton!.Click();
        Assert.Equal(saved, board.SavedPath);
        var mine = board.Drawing.Grid.Snapshot();
        Assert.True(board.Drawing.CanUndo, "opening a saved drawing cannot be undone");

        // A file dropped onto the board opens the same way (and does not become the level's cookie).
        board._clearButton!.Click();
        session.Runtime.DropFiles([saved]);
        session.Host.Step();
        session.Host.Step();
        var opened = new Drawing();
        opened.Replace(BoardFiles.Open(saved).Contains);
        Assert.True(board.Drawing.Grid.SameAs(opened.Grid), "the dropped drawing is not the saved one");
        Assert.Equal(mine, board.Drawing.Grid.Snapshot());
        Assert.Equal(saved, board.SavedPath);
        Assert.Equal(0, board.Drawing.Grid.DifferenceFrom(opened.Grid));
        Assert.True(session.Game.LevelController?.CurrentCookieModel?.GameObject.Name.Contains("myheart", StringComparison.Ordinal) != true, "a file dropped on the board became the level's cookie");

        // A new stroke, then Escape: the board asks; Escape again keeps drawing; Leave lets it go.
        board._penButton!.Click();
        session.Host.Input.Press(board.ToScreen(new Vector2(-0.6f, -0.6f)));
        session.Host.Step();
        session.Host.Input.MoveTo(board.ToScreen(new Vector2(-0.4f, -0.6f)));
        session.Host.Step();
        session.Host.Input.Release();
        session.Host.Step();
        FocusDriver.Press(session, Key.Back);
        Assert.True(board.IsAskingToLeave);
        Assert.True(board.IsShowed);
        FocusDriver.Press(session, Key.Back);
        Assert.False(board.IsAskingToLeave);
        Assert.True(board.IsShowed);
        board._closeButton.Click();
        Assert.True(board.IsAskingToLeave);
        board._leaveYesButton!.Click();
        session.Host.RunSeconds(0.4f);
        Assert.False(board.IsShowed);
        Assert.True(menu.Menu.IsShowed);
    }

    [Fact]
    public void With_a_gamepad_the_stick_and_a_trigger_draw_the_d_pad_reaches_the_buttons_and_the_back_button_asks_first()
    {
        using var session = new GameSession(null, new GameOptions { Board = true });
        WaitForBoard(session);
        var board = Board;
        session.Host.Input.ConnectGamepad();
        var heart = board.Drawing.Grid.Snapshot();

        // The stick alone moves the cursor and draws nothing.
        session.Host.Input.TiltStick(new Vector2(-1f, 0f));
        session.Host.RunSeconds(0.7f);
        session.Host.Input.TiltStick(Vector2.Zero);
        session.Host.Step();
        Assert.True(board.CursorPosition.X < -0.5f, $"the stick left the cursor at {board.CursorPosition}");
        Assert.Equal(heart, board.Drawing.Grid.Snapshot());

        // With the trigger held it draws, off the heart's edge.
        session.Host.Input.PullRightTrigger(1f);
        session.Host.Input.TiltStick(new Vector2(0f, -1f));
        session.Host.RunSeconds(0.3f);
        session.Host.Input.TiltStick(Vector2.Zero);
        session.Host.Input.PullRightTrigger(0f);
        session.Host.Step();
        Assert.NotEqual(heart, board.Drawing.Grid.Snapshot());
        Assert.True(board.Drawing.HasUnsavedChanges);

        // The d-pad brings the ring onto the buttons; the back button asks before the drawing is lost.
        FocusDriver.Press(session, GamepadButtons.DPadDown);
        Assert.NotNull(FocusDriver.Focus(session).Focused);
        FocusDriver.Press(session, GamepadButtons.East);
        Assert.True(board.IsAskingToLeave);
        FocusDriver.Press(session, GamepadButtons.DPadUp);
        FocusDriver.WaitForFocusOn(session, board._leaveNoButton!);
        FocusDriver.Press(session, GamepadButtons.South);
        Assert.False(board.IsAskingToLeave);
        Assert.True(board.IsShowed);
    }
}
