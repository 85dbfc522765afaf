/*
 * Checks that an event in one part of the game reaches another: a level's end reaches effects and
 * sound, a saved volume reaches the next run, a language reaches texts and the banner. The tests
 * trigger the change through the game's own singletons or the host's options and, where the result
 * needs frames, step the host until it can be read. PlayCaption and LabelOf then read the captions
 * from the scene's objects.
 */
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>What follows from a won level, a stored setting and a language choice, watched in whole games.</summary>
public sealed class ConsequencesScenarioTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_level_shows_its_effects_and_plays_the_win_sound_and_a_lost_one_neither(bool won)
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var effects = session.Game.LevelController!.EffectsWin;
        Assert.NotEmpty(effects);
        Assert.All(effects, e => Assert.False(e.GameObject.ActiveSelf));
        // Only the difference counts, so a fireworks sound already in the history does not disturb
        // the check.
        var fireworks = session.Runtime.Sound.History.Count(s => s == "fireworks");

        session.Game.EndGame(won);

        Assert.All(effects, e => Assert.Equal(won, e.GameObject.ActiveSelf));
        Assert.Equal(fireworks + (won ? 1 : 0), session.Runtime.Sound.History.Count(s => s == "fireworks"));
    }

    /// <summary>
    /// The two volumes differ in each row, so a mix-up of sound and music would show. All the
    /// values are exact in binary, which allows comparing floats without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void The_stored_sound_and_music_volumes_reach_the_sound_service_in_the_next_run(float sound, float music)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-volumes-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block ends the first session before the second opens the same folder, so
            // the two never use it at the same time.
            using (var first = new GameSession(folder))
            {
                first.RunUntilPrepared();
                DataManager.Instance.SetSoundValue(sound, true);
                DataManager.Instance.SetMusicValue(music, true);
            }

            using var again = new GameSession(folder);
            again.RunUntilPrepared();

            Assert.Equal(sound, again.Runtime.Sound.SoundVolume);
            Assert.Equal(music, again.Runtime.Sound.MusicVolume);
        }
        finally
        {
            GameSession.TryDelete(folder);
        }
    }

    [Fact]
    public void Choosing_Russian_changes_the_texts_looked_up_from_then_on_and_the_screens_of_the_next_scene()
    {
        using var menu = MenuSession.Start();
        Assert.Equal("Play", PlayCaption(menu));

        // The shipped text source follows the device's language at every load; with that switched off, the
        // profile's choice is what the texts speak.
        KelLocalizationManager.Instance.runtimeLanguageDefinition = false;
        DataManager.Instance.SetLanguage(TypeLanguageEnum.Russian);
        Assert.Equal("Недостаточно монет!", KelLocalizationManager.Instance.GetLocalText(TextKeys.MESSAGE_NOT_ENOUGH_MONEY));

        // Screens write their texts as they are made: the next scene comes up in Russian.
        var before = GUIController.Instance;
        GameManager.Instance.NeedSkipMenu = false;
        GameManager.Instance.LoadSimpleGame();
        // The old controller would satisfy a plain check at once, so the wait lasts until a
        // different instance is there; IsAwake is tested first, before Instance is touched.
        Assert.True(menu.Session.Host.RunUntil(() => GUIController.IsAwake && GUIController.Instance != before, 600), "The game scene never came back.");
        menu.RunUntilMenu();
        Assert.Equal("Играть", PlayCaption(menu));

        DataManager.Instance.SetLanguage(TypeLanguageEnum.English);
        Assert.Equal("Not enough coins!", KelLocalizationManager.Instance.GetLocalText(TextKeys.MESSAGE_NOT_ENOUGH_MONEY));
    }

    [Theory]
    [InlineData("EN", "AD", "New needles in the shop!")]
    [InlineData("RU", "Реклама", "Новые иглы в магазине!")]
    public void The_banner_speaks_the_players_language_badge_and_all(string language, string badge, string text)
    {
        using var session = new GameSession(null, host: new HostOptions { Language = language });
        session.RunUntilPlaying();
        Assert.True(session.Host.RunUntil(() => AdmobController.Instance is { IsBannerLoaded: true }, 600), "no banner loaded");
        // One more step gives the overlay a frame to show the banner once it has loaded.
        session.Host.Step();

        var banner = AdOverlay.Current!.banner!;
        Assert.True(banner.GameObject.ActiveSelf);
        // Badge and banner each have a child named Text; looking at direct children only keeps the
        // two apart.
        Assert.Equal(badge, LabelOf(banner.Transform.Find("Badge")!, "Text"));
        Assert.Equal(text, LabelOf(banner.Transform, "Text"));
    }

    private static string PlayCaption(MenuSession menu) =>
        menu.Menu._playButton!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>The text of the label on the direct child of that name.</summary>
    private static string LabelOf(Engine.Objects.Transform parent, string child)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.Name == child)
            {
                return parent.GetChild(i).GameObject.GetComponent<Label>()!.Text;
            }
        }

        // A missing child fails here with both names in the message instead of as a null reference
        // in the caller.
        throw new InvalidOperationException($"'{parent.GameObject.Name}' has no child '{child}'.");
    }
}
