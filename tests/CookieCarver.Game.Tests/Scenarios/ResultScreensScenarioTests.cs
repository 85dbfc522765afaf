using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Content;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>
/// The win and fail screens played headless with a scripted pointer, the profile read back from the disk.
/// </summary>
public sealed class ResultScreensScenarioTests
{
    private static GUIController Gui => GUIController.Instance;

    [Fact]
    public void Winning_level_one_and_taking_the_plain_reward_pays_the_coins_again_moves_on_and_shows_the_menu()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Drag(ResultRig.Rings(2.8f, 2.45f, 2.1f, 1.95f));
        Assert.True(session.Game.IsEndGame, "The drag did not end the level.");
        var win = ResultRig.WaitForWin(session);
        var paid = session.Game.LevelController!.LevelReward;
        Assert.True(paid > 0);
        Assert.Equal(paid, DataManager.Instance.Money);
        Assert.Equal("Level 1 complete!", win._titleText!.Text);

        // The bonus fades in first and its pointer sweeps; the plain reward's button comes last.
        session.Host.RunSeconds(0.6f);
        Assert.True(win.IsPointerMoving);
        Assert.False(win._nextLevelButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, DataManager.Instance.LastLevel);
        session.Host.RunSeconds(1.5f);
        Assert.True(win._nextLevelButton.GameObject.ActiveInHierarchy);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), win._addMoneyText!.Text);

        ResultRig.Tap(session, win._nextLevelButton);

        Assert.False(GameManager.Instance.NeedSkipMenu);
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        session.Host.RunSeconds(0.1f);
        Assert.Equal("Level 2", Gui.FoundScreen<ScreenMenu>()!._levelText!.Text);
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.IdLastLevel == 1 && d.PlayerData.Money == 2 * paid);
        Assert.Equal(2 * paid, saved.PlayerData.Money);
        Assert.Contains("CompleteLevel_1", AnalyticsService.Shared.Events);
    }

    [Fact]
    public void The_back_key_on_the_win_screen_takes_the_plain_reward_once_however_often_it_is_pressed()
    {
        using var session = new GameSession();
        var win = ResultRig.WinWith(session, 30);
        session.Host.RunSeconds(0.5f);

        ResultRig.PressBack(session);
        win.NextLevel();
        ResultRig.PressBack(session);

        Assert.Equal(60, DataManager.Instance.Money);
        ResultRig.WaitForSaved(session, d => d.PlayerData.Money == 60 && d.PlayerData.IdLastLevel == 1);
    }

    public static TheoryData<float, int> PointerValues => new()
    {
        { 0f, 2 },
        { 0.1f, 2 },
        { 0.2f, 3 },   // on the shared bound of two panels: the later one
        { 0.5f, 5 },
        { 0.6f, 3 },
        { 1f, 2 },
    };

    [Theory]
    [MemberData(nameof(PointerValues))]
    public void The_panel_under_the_pointer_names_the_multiplier_with_both_bounds_inclusive_and_the_later_panel_winning(float value, int expected)
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var win = Gui.FoundScreen<ScreenWin>()!;

        Assert.Equal(expected, win.MultiplierAt(value));
        Assert.Equal(ScreenTemplates.BonusPanels.Length, win._bonusPanelInfos.Count);
    }

    [Fact]
    public void The_bonus_label_follows_the_pointer_and_shows_the_plain_reward_in_a_gap_between_panels()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var win = Gui.FoundScreen<ScreenWin>()!;
        win._bonusPanelInfos = ResultRig.PanelsWithAGap(win);
        var slider = win._bonusSlider!;

        Assert.Equal(1, win.MultiplierAt(0.5f));
        Assert.Equal(2, win.MultiplierAt(0.5f, ScreenWin.GapMultiplier));
        var seen = new HashSet<string>();
        session.Game.LevelController!.AddReward(30);
        session.Game.EndGame(true);
        ResultRig.WaitForWin(session);
        for (var i = 0; i < 120; i++)
        {
            session.Host.Step();
            seen.Add(win._addMoneyBonusText!.Text);
            var expected = slider.Value switch
            {
                <= 0.4f => "+ 90",
                >= 0.6f => "+ 150",
                _ => "+ 30",
            };
            Assert.Equal(expected, win._addMoneyBonusText.Text);
        }

        Assert.Equal(new HashSet<string> { "+ 90", "+ 30", "+ 150" }, seen);
    }

    [Fact]
    public void Losing_level_one_and_retrying_plays_it_again_without_the_menu_keeping_the_coins_of_the_attempt()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Drag(new[] { new Vector3(-2.9f, 0, 0.1f), new Vector3(0, 0, 0.1f), new Vector3(2.9f, 0, 0.1f) }, framesPerPoint: 20);
        Assert.True(session.Game.IsEndGame);
        var fail = ResultRig.WaitForFail(session);
        var money = DataManager.Instance.Money;
        Assert.True(money > 0);
        Assert.Equal("Level 1 failed", fail._titleText!.Text);
        Assert.Contains("FailLevel_1", AnalyticsService.Shared.Events);

        session.Host.RunSeconds(0.8f);
        ResultRig.Tap(session, fail._restartButton!);

        Assert.True(GameManager.Instance.NeedSkipMenu);
        Assert.Contains("RestartLevel_1", AnalyticsService.Shared.Events);
        session.RunUntilPlaying();
        Assert.False(Gui.FoundScreen<ScreenMenu>()!.IsShowed);
        Assert.Equal(0, session.Game.LevelController!.CurrentIndexLevel);
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.Money == money);
        Assert.Equal(0, saved.PlayerData.IdLastLevel);
    }

    [Fact]
    public void The_back_key_on_the_fail_screen_restarts_the_level()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Game.EndGame(false);
        ResultRig.WaitForFail(session);

        ResultRig.PressBack(session);

        Assert.True(GameManager.Instance.NeedSkipMenu);
        session.RunUntilPlaying();
        Assert.Equal(0, DataManager.Instance.LastLevel);
    }
}
