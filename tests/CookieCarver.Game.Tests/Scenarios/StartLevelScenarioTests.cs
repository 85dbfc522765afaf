/*
 * Plays whole sessions through the menu to show that a start level chosen in the options decides
 * what is played but does not reach the saved level. Play waits for the menu, checks its caption
 * and clicks the play button, and the tests then compare the running level, the level held in
 * memory and the one in the save file. Captions count levels from 1, indexes from 0.
 */
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>A designer's run that starts at a given level (--level) and leaves the player's saved level alone.</summary>
public sealed class StartLevelScenarioTests
{
    [Fact]
    public void A_run_started_at_level_four_plays_four_then_five_and_the_file_keeps_the_saved_level()
    {
        using var session = new GameSession(options: new GameOptions { StartLevel = 4 });
        Play(session, "Level 4");
        var win = ResultRig.WinWith(session, 30);
        // "Level 4" in the caption is index 3 here.
        Assert.Equal(3, session.Game.LevelController!.CurrentIndexLevel);
        Assert.Equal("Level 4 complete!", win._titleText!.Text);

        session.Host.RunSeconds(2.1f);
        ResultRig.Tap(session, win._nextLevelButton!);
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        session.Host.RunSeconds(0.1f);
        Assert.Equal("Level 5", GUIController.Instance.FoundScreen<ScreenMenu>()!._levelText!.Text);
        // In memory the run has moved on to index 4, shown as "Level 5", while the file read below
        // still holds index 0.
        Assert.Equal(4, DataManager.Instance.LastLevel);

        // The coins are the player's; the level in the file is still the one the player reached.
        var saved = ResultRig.WaitForSaved(session, d => d.PlayerData.Money == 60);
        Assert.Equal(0, saved.PlayerData.IdLastLevel);
    }

    [Fact]
    public void Without_a_start_level_the_next_run_plays_on_from_the_save()
    {
        // The inner scope disposes this session before the plain one is created, so the two never
        // run side by side.
        using (var session = new GameSession(options: new GameOptions { StartLevel = 7 }))
        {
            Play(session, "Level 7");
            Assert.Equal(6, session.Game.LevelController!.CurrentIndexLevel);
        }

        using var plain = new GameSession();
        plain.RunUntilPlaying();
        Assert.Equal(0, plain.Game.LevelController!.CurrentIndexLevel);
    }

    private static void Play(GameSession session, string caption)
    {
        // IsAwake is tested first so that Instance is not touched before the GUI controller
        // exists.
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3_000), "The menu did not come up.");
        session.Host.RunSeconds(0.1f);
        var menu = GUIController.Instance.FoundScreen<ScreenMenu>()!;
        Assert.Equal(caption, menu._levelText!.Text);
        menu._playButton!.Click();
    }
}
