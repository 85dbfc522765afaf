/*
 * Plays the win and fail screens headless and checks what each way out pays, which level comes
 * next and whether the menu is shown. ResultRig brings a session to a finished level and does the
 * taps and key presses; the tests then press on, finish or fail the rewarded video, and compare
 * the coins in memory with those in the profile file. Coins are paid in while carving, and the win
 * screen pays the level's reward on top, so a plain win ends at twice the reward. Video outcomes
 * reach the screens a little later, so frames have to run after a video ends before the result is
 * checked.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Templates;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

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
        var win = ResultRig.CarveLevelOne(session);
        var paid = session.Game.LevelController!.LevelReward;
        Assert.True(paid > 0);
        // The coins were paid in while carving, so before any button is pressed the money already
        // equals the level's reward.
        Assert.Equal(paid, DataManager.Instance.Money);
        Assert.Equal("Level 1 complete!", win._titleText!.Text);

        // The bonus fades in first and its pointer sweeps; the plain reward's button comes last.
        session.Host.RunSeconds(0.6f);
        Assert.True(win.IsPointerMoving);
        Assert.False(win._nextLevelButton!.GameObject.ActiveInHierarchy);
        // The level counts as completed when the screen appears, before a reward is chosen, so
        // leaving here would not lose the progress.
        Assert.Equal(1, DataManager.Instance.LastLevel);
        session.Host.RunSeconds(1.5f);
        Assert.True(win._nextLevelButton.GameObject.ActiveInHierarchy);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), win._addMoneyText!.Text);

        ResultRig.Tap(session, win._nextLevelButton);

        // After a win the next scene opens on the menu, unlike a retry after a loss, which sets
        // this flag to go straight to play.
        Assert.False(GameManager.Instance.NeedSkipMenu);
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        session.Host.RunSeconds(0.1f);
        Assert.Equal("Level 2", Gui.FoundScreen<ScreenMenu>()!._levelText!.Text);
        // The file is written some time after the change, so the test waits for level and money
        // together; a reward of 30 would have to show as 60.
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.IdLastLevel == 1 && d.PlayerData.Money == 2 * paid);
        Assert.Equal(2 * paid, saved.PlayerData.Money);
        Assert.Contains("CompleteLevel_1", EngineRuntime.Require.Analytics.Events);
    }

    [Fact]
    public void The_back_key_on_the_win_screen_takes_the_plain_reward_once_however_often_it_is_pressed()
    {
        using var session = new GameSession();
        var win = ResultRig.WinWith(session, 30);
        session.Host.RunSeconds(0.5f);

        ResultRig.PressBack(session);
        // The back key has taken the reward by now: 30 coins from the attempt and 30 from the
        // screen make 60, and neither this call nor the second key press may add to it.
        win.NextLevel();
        ResultRig.PressBack(session);

        Assert.Equal(60, DataManager.Instance.Money);
        ResultRig.WaitForSaved(session, d => d.PlayerData.Money == 60 && d.PlayerData.IdLastLevel == 1);
    }

    /// <summary>
    /// Pointer positions along the bonus bar with the multiplier expected at each; the values rise
    /// to 5 in the middle and fall again towards the right end.
    /// </summary>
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
        // The panels in use leave no gap, so they are replaced by two with nothing between 0.4 and
        // 0.6 before the level is won.
        win._bonusPanelInfos = ResultRig.PanelsWithAGap(win);
        var slider = win._bonusSlider!;

        // In a gap the fallback is 1 by default, which the label uses, while GapMultiplier gives
        // the 2 that a watched video pays.
        Assert.Equal(1, win.MultiplierAt(0.5f));
        Assert.Equal(2, win.MultiplierAt(0.5f, ScreenWin.GapMultiplier));
        var seen = new HashSet<string>();
        // Only the level's reward is set, not the money, as the label is worked out from the
        // reward alone.
        session.Game.LevelController!.AddReward(30);
        session.Game.EndGame(true);
        ResultRig.WaitForWin(session);
        for (var i = 0; i < 120; i++)
        {
            session.Host.Step();
            seen.Add(win._addMoneyBonusText!.Text);
            // The expected text follows the panels: 30 × 3 = 90 up to 0.4, 30 × 5 = 150 from 0.6,
            // and the plain 30 between them.
            var expected = slider.Value switch
            {
                <= 0.4f => "+ 90",
                >= 0.6f => "+ 150",
                _ => "+ 30",
            };
            Assert.Equal(expected, win._addMoneyBonusText.Text);
        }

        // Comparing the whole set shows that the needle passed through both panels and the gap
        // within the 120 frames; without it the loop could pass on one label alone.
        Assert.Equal(new HashSet<string> { "+ 90", "+ 30", "+ 150" }, seen);
    }

    [Fact]
    public void A_watched_video_with_the_needle_on_a_times_three_panel_pays_three_times_the_coins_once_and_moves_on()
    {
        using var session = new GameSession();
        var win = ResultRig.WinWith(session, 30);
        ResultRig.RunUntilVideoReady(session);
        var slider = win._bonusSlider!;
        // The needle must be moving and over a ×3 panel when the button is pressed, as the
        // multiplier is taken from where it stands then.
        Assert.True(session.Host.RunUntil(() => win.MultiplierAt(slider.Value) == 3 && win.IsPointerMoving, 300));
        var stoppedAt = slider.Value;

        win._doubleRewardMoneyButton!.Click();
        win._doubleRewardMoneyButton.Click();

        // The second press finds the first video pending: it logs the multiplier again and asks for nothing.
        Assert.Equal(2, session.Logs.Count("multi = 3"));
        Assert.IsType<RewardedAd>(EngineRuntime.Require.Ads.Showing);
        EngineRuntime.Require.Ads.FinishShowing();
        // The reward does not arrive in the call that ends the video, so frames are run before the
        // money is read.
        session.Host.Step();
        session.Host.Step();
        Assert.Equal(stoppedAt, slider.Value);
        // The 30 coins of the attempt plus 3 × 30 for the video make 120; the second click would
        // have made it 210.
        Assert.Equal(120, DataManager.Instance.Money);
        Assert.False(GameManager.Instance.NeedSkipMenu);

        // The plain reward, or the key, in the half second before the next level pays nothing more.
        win.NextLevel();
        win.DoubleReward();
        Assert.Equal(120, DataManager.Instance.Money);
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.Money == 120);
        Assert.Equal(1, saved.PlayerData.IdLastLevel);
    }

    /// <summary>
    /// Each outcome is paired with the toast it must raise, so a video the player broke off is told
    /// apart from one that could not be shown.
    /// </summary>
    public static TheoryData<string, string> UnwatchedVideos => new()
    {
        { "skipped", "Watch the video to the end to get the bonus!" },
        { "failed", "Couldn't show the video. Try again later!" },
    };

    [Theory]
    [MemberData(nameof(UnwatchedVideos))]
    public void A_video_not_watched_to_the_end_says_so_and_leaves_the_screen_usable_with_the_needle_going_on_from_where_it_stopped(string outcome, string toast)
    {
        using var session = new GameSession();
        var win = ResultRig.WinWith(session, 30);
        ResultRig.RunUntilVideoReady(session);
        // The plain reward's button fades in last, so this wait makes sure that it can be tapped
        // at the end of the test.
        session.Host.RunSeconds(2.2f);
        var slider = win._bonusSlider!;
        var ads = EngineRuntime.Require.Ads;
        // A failure has to be arranged before the click because it happens on showing, while a
        // skip needs a video that is already up.
        if (outcome == "failed")
        {
            ads.ShowOutcome = ShowOutcome.FailToShow;
        }

        win._doubleRewardMoneyButton!.Click();
        var stoppedAt = slider.Value;
        if (outcome == "skipped")
        {
            ads.SkipShowing();
        }

        session.Host.Step();
        session.Host.Step();
        Assert.Equal(toast, session.Runtime.FindFirst<CustomToast>()!.Message);
        Assert.True(win.IsShowed);
        Assert.True(win.IsPointerMoving);
        Assert.Equal(30, DataManager.Instance.Money);
        session.Host.Step();
        // A few frames on, the needle has moved, but by no more than a tenth of the bar, so it
        // went on from where it stopped and did not start over.
        Assert.InRange(MathF.Abs(slider.Value - stoppedAt), 0.001f, 0.1f);

        ResultRig.Tap(session, win._nextLevelButton!);
        // The unwatched video paid nothing and did not use up the plain reward: 30 + 30 = 60.
        Assert.Equal(60, DataManager.Instance.Money);
    }

    [Fact]
    public void With_the_needle_in_a_gap_between_panels_a_watched_video_pays_twice_the_reward()
    {
        using var session = new GameSession();
        session.RunUntilPrepared();
        var win = Gui.FoundScreen<ScreenWin>()!;
        win._bonusPanelInfos = ResultRig.PanelsWithAGap(win);
        win = ResultRig.WinWith(session, 30);
        ResultRig.RunUntilVideoReady(session);
        var slider = win._bonusSlider!;
        // The range stays a little inside the gap's bounds of 0.4 and 0.6, so the needle is clear
        // of both panels when the reward is asked for.
        Assert.True(session.Host.RunUntil(() => slider.Value is > 0.42f and < 0.58f, 300));
        Assert.Equal("+ 30", win._addMoneyBonusText!.Text);

        win.DoubleReward();
        EngineRuntime.Require.Ads.FinishShowing();
        session.Host.Step();
        session.Host.Step();

        Assert.True(session.Logs.Contains("multi = 2"));
        // The 30 coins of the attempt plus twice the reward, although the label showed only "+ 30"
        // in the gap.
        Assert.Equal(30 + 60, DataManager.Instance.Money);
    }

    [Fact]
    public void A_reward_that_comes_back_after_the_player_moved_on_is_not_paid()
    {
        using var session = new GameSession();
        var win = ResultRig.WinWith(session, 30);
        ResultRig.RunUntilVideoReady(session);
        win.DoubleReward();

        // The plain reward is taken while the video is still up; its late reward belongs to a screen long gone.
        win.NextLevel();
        session.Host.Step();
        EngineRuntime.Require.Ads.FinishShowing();
        session.Host.RunSeconds(1f);

        // The total is 30 + 30: the plain reward was taken first, so the video's reward is dropped
        // when it arrives. The level has moved on once, not twice.
        Assert.Equal(60, DataManager.Instance.Money);
        Assert.Equal(1, DataManager.Instance.LastLevel);
    }

    [Fact]
    public void Skipping_a_lost_level_by_a_watched_video_moves_on_one_level_without_a_reward()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // Twelve coins are put in so that the saved profile can show that skipping neither pays
        // nor costs any.
        DataManager.Instance.AddMoney(12);
        session.Game.EndGame(false);
        var fail = ResultRig.WaitForFail(session);
        ResultRig.RunUntilVideoReady(session);
        session.Host.RunSeconds(0.7f);

        ResultRig.Tap(session, fail._skipButton!);
        EngineRuntime.Require.Ads.FinishShowing();
        session.Host.Step();
        session.Host.Step();

        Assert.Equal(1, DataManager.Instance.LastLevel);
        session.RunUntilPrepared();
        // The saved level is checked above; this waits until the new scene has really loaded the
        // second level, whose index is 1.
        Assert.True(session.Host.RunUntil(() => session.Game.LevelController?.CurrentIndexLevel == 1, 3_000));
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.IdLastLevel == 1);
        Assert.Equal(12, saved.PlayerData.Money);
    }

    [Fact]
    public void A_skip_whose_video_fails_leaves_the_fail_screen_up_and_the_level_where_it_was()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Game.EndGame(false);
        var fail = ResultRig.WaitForFail(session);
        ResultRig.RunUntilVideoReady(session);
        // The outcome is changed only after a video has loaded, so loading succeeds and it is the
        // showing that fails.
        EngineRuntime.Require.Ads.ShowOutcome = ShowOutcome.FailToShow;

        fail.Skip();
        session.Host.RunSeconds(0.5f);

        Assert.True(fail.IsShowed);
        Assert.Equal(0, DataManager.Instance.LastLevel);
        // HasMovedOn must stay false, otherwise the screen would count as already left and its
        // buttons could do nothing more.
        Assert.False(fail.HasMovedOn);
    }

    [Fact]
    public void Losing_level_one_and_retrying_plays_it_again_without_the_menu_keeping_the_coins_of_the_attempt()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // The drag goes straight across the cookie near its centre, through the shape to keep, and
        // so loses the level, unlike the rings round the outside that win it.
        session.Drag(new[] { new Vector3(-2.9f, 0, 0.1f), new Vector3(0, 0, 0.1f), new Vector3(2.9f, 0, 0.1f) }, framesPerPoint: 20);
        Assert.True(session.Game.IsEndGame);
        var fail = ResultRig.WaitForFail(session);
        // The money is noted before the retry, since coins earned in a lost attempt must still be
        // in the profile afterwards.
        var money = DataManager.Instance.Money;
        Assert.True(money > 0);
        Assert.Equal("Level 1 failed", fail._titleText!.Text);
        Assert.Contains("FailLevel_1", EngineRuntime.Require.Analytics.Events);

        session.Host.RunSeconds(0.8f);
        ResultRig.Tap(session, fail._restartButton!);

        Assert.True(GameManager.Instance.NeedSkipMenu);
        Assert.Contains("RestartLevel_1", EngineRuntime.Require.Analytics.Events);
        session.RunUntilPlaying();
        // The menu screen exists in the new scene but must not be showing, as the retry leads
        // directly into play.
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

        // The key is pressed without waiting for the buttons to appear, and it must act as the
        // restart button does: skip the menu and keep the level.
        ResultRig.PressBack(session);

        Assert.True(GameManager.Instance.NeedSkipMenu);
        session.RunUntilPlaying();
        Assert.Equal(0, DataManager.Instance.LastLevel);
    }
}
