/*
 * Opens the settings popup and the exit prompt during play and checks their effect on the profile,
 * the sound, the clock and the needle's input. Most tests start a GameSession, run it until play
 * begins, open a popup and tap its buttons through ResultRig, which also reads the saved profile
 * back. What is asserted comes partly from the screens and partly from the engine's own records,
 * such as opened addresses, restore requests and the quit flag. EngineRuntime.Require and
 * DataManager.Instance belong to the running session, so they are used only after one has been
 * created. The web address test alone needs no session.
 */
using CookieCarver.Engine;
using CookieCarver.Game.Content;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Purchases;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform;
using CookieCarver.Platform.Store;
using CookieCarver.Platform.Web;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>The settings popup and the exit prompt, tapped with the scripted pointer, with the profile read back from the disk.</summary>
public sealed class SettingsAndExitScenarioTests
{
    private static GUIController Gui => GUIController.Instance;

    /// <summary>
    /// Waits until the top bar is up and its button can be reached, taps it, and gives the popup
    /// 0.3 s before handing it back. The popup must count as shown right after the tap. Play has to
    /// be reached first, or the top bar may not exist yet.
    /// </summary>
    private static ScreenSetting OpenSettings(GameSession session)
    {
        var top = Gui.FoundScreen<ScreenTop>()!;
        Assert.True(session.Host.RunUntil(() => top.IsShowed && top._settingButton!.GameObject.ActiveInHierarchy, 600));
        ResultRig.Tap(session, top._settingButton!);
        var settings = Gui.FoundScreen<ScreenSetting>()!;
        Assert.True(settings.IsShowed);
        session.Host.RunSeconds(0.3f);
        return settings;
    }

    [Fact]
    public void Switches_tapped_during_play_are_saved_at_once_survive_a_restart_and_the_needle_waits_while_the_popup_is_up()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var session = new GameSession(folder))
            {
                session.RunUntilPlaying();
                var settings = OpenSettings(session);
                // The popup turns the needle's input off while it is up; closing it further down
                // must turn it on again.
                Assert.False(session.Game.InputController!.IsInputEnabled);
                Assert.True(settings._soundToggle!.IsOn);
                Assert.True(settings._musicToggle!.IsOn);
                Assert.True(settings._vibrationToggle!.IsOn);

                ResultRig.Tap(session, settings._soundToggle);
                ResultRig.Tap(session, settings._musicToggle);
                ResultRig.Tap(session, settings._vibrationToggle);

                // The file is read while the popup is still open and the session still running, so
                // the values can only come from a save made by the taps themselves. A switch that
                // is off is stored as volume 0, or as false for vibration.
                var saved = ResultRig.ReadProfile(session.ProfilePath)!;
                Assert.Equal((0f, 0f, false), (saved.SoundValue, saved.MusicValue, saved.Vibration));
                Assert.Equal(0f, EngineRuntime.Require.Sound.SoundVolume);
                Assert.Equal(0f, EngineRuntime.Require.Sound.MusicVolume);

                ResultRig.Tap(session, settings._closeButton!);
                Assert.False(settings.IsShowed);
                Assert.True(session.Game.InputController.IsInputEnabled);
            }

            // The first session has been disposed by now, so these values have made the trip
            // through the profile file. They are checked in DataManager before the popup opens,
            // then on the switches.
            using var again = new GameSession(folder);
            again.RunUntilPlaying();
            Assert.Equal((0f, 0f, false), (DataManager.Instance.SoundValue, DataManager.Instance.MusicValue, DataManager.Instance.Vibration));
            var shown = OpenSettings(again);
            Assert.False(shown._soundToggle!.IsOn);
            Assert.False(shown._musicToggle!.IsOn);
            Assert.False(shown._vibrationToggle!.IsOn);
        }
        finally
        {
            GameSession.TryDelete(folder);
        }
    }

    [Fact]
    public void A_quiet_sound_shows_as_on_switching_it_off_stores_zero_and_on_again_stores_one()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // The switch stands for any volume above zero, so 0.4 shows as on. Tapping it takes the
        // value from 0.4 to 0 and then to 1: the old volume is not brought back.
        DataManager.Instance.SetSoundValue(0.4f, true);
        var settings = OpenSettings(session);
        Assert.True(settings._soundToggle!.IsOn);

        ResultRig.Tap(session, settings._soundToggle);
        Assert.Equal(0f, ResultRig.ReadProfile(session.ProfilePath)!.SoundValue);
        ResultRig.Tap(session, settings._soundToggle);
        Assert.Equal(1f, ResultRig.ReadProfile(session.ProfilePath)!.SoundValue);
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_address_and_nothing_else()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var settings = OpenSettings(session);
        Assert.False(settings._restoreButton!.GameObject.ActiveSelf);

        ResultRig.Tap(session, settings._privacyButton!);

        // The whole list of opened addresses is compared, so a second address or a repeated one
        // would fail as well. Without a chosen language the link ends in the English section.
        Assert.Equal(new[] { GameLinks.Load().PrivacyPolicyUrl + "#en" }, EngineRuntime.Require.WebAddresses.Opened);
    }

    /// <summary>
    /// No language leads to the English section, and RU in capitals must still give the lower-case
    /// #ru, since the fragment has to match a section id in the page.
    /// </summary>
    [Theory]
    [InlineData(null, "#en")]
    [InlineData("RU", "#ru")]
    public void The_privacy_link_opens_the_games_own_page_at_the_players_language_and_the_page_says_nothing_leaves(string? language, string section)
    {
        using var session = new GameSession(host: new Engine.Hosting.HostOptions { Language = language });
        session.RunUntilPlaying();
        ResultRig.Tap(session, OpenSettings(session)._privacyButton!);

        var opened = new Uri(Assert.Single(EngineRuntime.Require.WebAddresses.Opened));
        Assert.True(opened.IsFile, $"{opened} is not the game's own page");
        Assert.Equal(section, opened.Fragment);
        // LocalPath leaves out the fragment, so the file can be read although the address ends in
        // #en or #ru.
        var page = File.ReadAllText(opened.LocalPath);
        // The slice drops the leading #, so #ru is looked for as the section id ru.
        Assert.Contains($"<section id=\"{section[1..]}\"", page, StringComparison.Ordinal);
        Assert.Contains("Nothing the game records leaves your computer.", page, StringComparison.Ordinal);
        Assert.Contains("Ничто из того, что записывает игра, не покидает ваш компьютер.", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// Absolute http and https addresses pass, with or without a query. The file and javascript
    /// rows are refused for their scheme, the fifth row because it has no scheme, and the last
    /// because it is empty.
    /// </summary>
    [Theory]
    [InlineData("https://cookiecarver.example/privacy", true)]
    [InlineData("http://cookiecarver.example/privacy?lang=ru", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("cookiecarver.example/privacy", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string address, bool opened)
    {
        var opener = new WebAddressOpener();
        var launched = new List<Uri>();
        // The launcher is replaced by a list, so the test sees what would be opened and no browser
        // starts.
        opener.Launcher = launched.Add;

        Assert.Equal(opened, opener.Open(address));
        // The return value alone is not enough: a refused address must also never reach the
        // launcher.
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void Closing_the_settings_after_the_attempt_ended_leaves_the_needle_off()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        // The attempt is over before the popup opens, so closing the popup must not hand the
        // needle back as it does during play.
        session.Game.EndGame(false);
        var settings = OpenSettings(session);
        Assert.False(session.Game.InputController!.IsInputEnabled);

        ResultRig.PressBack(session);

        Assert.False(settings.IsShowed);
        Assert.False(session.Game.InputController.IsInputEnabled);
    }

    [Fact]
    public void Settings_shown_again_while_up_still_give_the_needle_back_when_closed()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var settings = OpenSettings(session);

        // Code asks for the popup a second time while it is up: by then it had switched the needle off itself.
        Gui.ShowScreen<ScreenSetting>();
        session.Host.RunSeconds(0.3f);
        Assert.False(session.Game.InputController!.IsInputEnabled);

        ResultRig.Tap(session, settings._closeButton!);

        Assert.False(settings.IsShowed);
        // The popup has to keep the input state from its first showing. Had the second showing
        // recorded the state it found, which was already off, closing would leave the needle off.
        Assert.True(session.Game.InputController.IsInputEnabled);
    }

    /// <summary>
    /// On the iPhone platform the request reaches the store once; on Linux it is turned down and
    /// only logged, so the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, 1, "RestorePurchases continuing: True. If no further messages, no purchases available to restore.")]
    [InlineData(RuntimePlatform.LinuxPlayer, 0, "RestorePurchases FAIL. Not supported on this platform. Current = LinuxPlayer")]
    public void Restore_hands_the_request_to_the_purchase_manager(RuntimePlatform platform, int restores, string logged)
    {
        using var session = new GameSession();
        // The platform is set before the game runs, so that it is in place by the time the shop
        // manager starts.
        EngineRuntime.Require.Store.Platform = platform;
        session.RunUntilPlaying();
        var settings = OpenSettings(session);
        // The manager must have finished starting before a restore is asked for, or the log would
        // not show the answer under test.
        Assert.True(session.Host.RunUntil(() => ShopManager.Instance.IsInitialized, 600), "The store never started.");

        // Content keeps the button hidden; the handler still does what it says.
        settings.Restore();
        session.Host.Step();

        Assert.Equal(restores, EngineRuntime.Require.Store.RestoreCount);
        Assert.Contains(session.Logs.Entries, e => e.Message == logged);
    }

    [Fact]
    public void The_exit_prompt_pauses_the_game_once_it_is_up_and_no_or_the_back_key_resume_it()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var offer = Gui.FoundScreen<ScreenExtraLife>()!;
        // The offer's running timer is the witness for the pause: its text must stand still while
        // the prompt is up and move again afterwards.
        Gui.ShowScreen(offer);
        session.Host.RunSeconds(1.2f);
        var prompt = Gui.FoundScreen<ScreenMessageExit>()!;

        // An offer keeps the base key: the prompt.
        ResultRig.PressBack(session);
        Assert.True(prompt.IsShowed);
        // The time scale is read only after this wait, since the game is paused once the prompt is
        // up and not at the key press.
        session.Host.RunSeconds(0.4f);
        Assert.Equal(0f, EngineRuntime.Require.Clock.TimeScale);
        var frozen = offer._timerText!.Text;
        // The host plays two more seconds, but with a time scale of 0 none of them reach the
        // offer's timer.
        session.Host.RunSeconds(2f);
        Assert.Equal(frozen, offer._timerText.Text);

        ResultRig.Tap(session, prompt.noButton!);
        Assert.False(prompt.IsShowed);
        Assert.Equal(1f, EngineRuntime.Require.Clock.TimeScale);
        // A little over a second gives the countdown's text time to change.
        session.Host.RunSeconds(1.1f);
        Assert.NotEqual(frozen, offer._timerText.Text);

        ResultRig.PressBack(session);
        session.Host.RunSeconds(0.4f);
        Assert.Equal(0f, EngineRuntime.Require.Clock.TimeScale);
        // The same key that opened the prompt closes it the second time, with the same result as
        // the no button: time runs and nothing asks to quit.
        ResultRig.PressBack(session);
        Assert.False(prompt.IsShowed);
        Assert.Equal(1f, EngineRuntime.Require.Clock.TimeScale);
        Assert.False(EngineRuntime.Require.Application.QuitRequested);
    }

    [Fact]
    public void Yes_on_the_exit_prompt_quits_and_the_last_change_is_in_the_profile_file()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Host.RunSeconds(1.5f);
        var prompt = Gui.FoundScreen<ScreenMessageExit>()!;
        Gui.ShowScreen(prompt);
        session.Host.RunSeconds(0.4f);
        DataManager.Instance.AddMoney(7);
        // The change must not be on disk yet, or the last check would prove nothing about
        // quitting. A profile file that does not exist yet is accepted too, since null differs
        // from 7.
        Assert.NotEqual(7, ResultRig.ReadProfile(session.ProfilePath)?.PlayerData.Money);

        ResultRig.Tap(session, prompt.yesButton!);

        Assert.True(EngineRuntime.Require.Application.QuitRequested);
        // The yes button only requests the quit. Run then ends with exit code 0, and the file is
        // read after that, when the last save must have been made.
        Assert.Equal(0, session.Host.Run(null));
        Assert.Equal(7, ResultRig.ReadProfile(session.ProfilePath)!.PlayerData.Money);
    }

    [Fact]
    public void Closing_the_exit_prompt_lets_time_run_again_even_when_something_else_had_stopped_it()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var prompt = Gui.FoundScreen<ScreenMessageExit>()!;
        // Time is stopped before the prompt shows, so the prompt finds a scale of 0. Closing must
        // set it to 1 and not put back what it found.
        EngineRuntime.Require.Clock.TimeScale = 0f;
        Gui.ShowScreen(prompt);
        session.Host.RunSeconds(0.3f);

        prompt.ClosePopup();

        Assert.Equal(1f, EngineRuntime.Require.Clock.TimeScale);
    }
}
