/*
 * Runs the privacy gate inside a headless game and checks when it shows its popup, when it lets
 * the player through and what it stores. Most tests start a GameSession, step its host frame by
 * frame and look at the active scene, the gate's view and the stored preferences. The answer
 * travels from one run to the next through the data folder, so tests about remembering choose the
 * folder themselves and delete it at the end. The link, the skip setting and the choice of style
 * are tested on smaller set-ups without a whole game.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Localization;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Policy;

/// <summary>The privacy gate in front of the game: asked once, remembered, and nothing loads until accepted.</summary>
public sealed class PolicyGateTests
{
    private const string Url = PolicyManager.DEFAULT_PRIVACY_URL;

    // The game ships its own policy page and links to it.
    private static readonly string ShippedPage = CookieCarver.Game.Content.GameLinks.Load().PrivacyPolicyUrl;

    /// <summary>
    /// Reads the file on disk rather than the preferences in memory, because only what was written
    /// reaches the next run. No file yet counts as empty text.
    /// </summary>
    private static string PrefsText(GameSession session)
    {
        var path = Path.Combine(session.DataFolder, "prefs.json");
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }

    /// <summary>
    /// Finds the gate among the live objects, so it is of use only while the gate's scene is
    /// loaded; a test that needs the gate later keeps the reference.
    /// </summary>
    private static PolicyManager Gate(GameSession session) => session.Runtime.FindFirst<PolicyManager>()!;

    /// <summary>
    /// Press and release each get a frame of their own, so that the game sees the pointer go down
    /// and then up.
    /// </summary>
    private static void Tap(GameSession session, Vector2 point)
    {
        session.Host.Input.Press(point);
        session.Host.Step();
        session.Host.Input.Release();
        session.Host.Step();
    }

    [Fact]
    public void A_first_run_waits_on_the_popup_until_accept_is_tapped_and_a_later_run_passes_straight_through()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-policy-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first session is disposed before the second opens the same folder, so the second
            // starts from what the first left on disk.
            using (var first = new GameSession(acceptedPolicy: false, folder))
            {
                first.Host.RunSeconds(3f);
                Assert.Equal(SceneNames.Policy, first.Runtime.Scenes.ActiveScene.Name);
                Assert.False(CookieGame.IsAwake);
                var window = Gate(first).view!.window!;
                Assert.True(window.GameObject.ActiveInHierarchy);
                Assert.Equal(1f, Gate(first).view!.transitionCanvas!.Opacity);
                Assert.Equal("Privacy Policy", window.headerText!.Text);
                Assert.Equal(
                    "Welcome! Before you start playing, please read and accept our <link=" + ShippedPage + "><#0099ff>Privacy Policy</color></link>",
                    window.mainText!.Text);
                Assert.Equal("Accept", window.okText!.Text);
                // Showing the popup must store nothing; the key may appear only after the tap on
                // Accept.
                Assert.DoesNotContain(PolicyManager.PREFS_KEY, PrefsText(first));

                // The back key leaves the popup where it is.
                first.Host.Input.HoldKey(Key.Back);
                first.Host.RunSeconds(0.3f);
                first.Host.Input.ReleaseKey(Key.Back);
                first.Host.Step();
                Assert.True(window.GameObject.ActiveInHierarchy);
                Assert.False(first.Runtime.Application.QuitRequested);

                // A tap on the policy's name opens the configured address, and only that.
                var text = window.mainText.Rect.ScreenRect;
                var links = window.mainText.Layout.Links;
                Assert.All(links, l => Assert.Equal(ShippedPage, l.Id));
                var link = links[0];
                // Link positions are measured down from the top of the text while screen y grows
                // upwards, hence the subtraction. With a top of 500, a link y of 20 and a height
                // of 10, the tap lands at 475, the middle of the link.
                Tap(first, new Vector2(text.X + link.X + (link.Width / 2f), text.Top - (link.Y + (link.Height / 2f))));
                // The opened address carries "#en" after the page, although the link's own id is
                // the page alone.
                Assert.Equal(new[] { ShippedPage + "#en" }, EngineRuntime.Require.WebAddresses.Opened);
                // Reading the policy is not accepting it: the gate must still be there after the
                // link is opened.
                Assert.Equal(SceneNames.Policy, first.Runtime.Scenes.ActiveScene.Name);

                Tap(first, window.okButton!.GetComponent<RectTransform>()!.ScreenRect.Center);
                first.RunUntilPrepared();
                Assert.Contains("\"" + PolicyManager.PREFS_KEY + "\":1", PrefsText(first));
            }

            // A later run passes straight through: the popup never shows while the game's content is built behind
            // the gate, a part a frame, and the game scene follows within four frames (a window keeps a picture of a
            // world that stood still for six, which the game scene would only throw away).
            using var second = new GameSession(acceptedPolicy: false, folder);
            var gate = Gate(second);
            // The gate has already decided to leave when the session hands over control, before
            // the test steps a single frame.
            Assert.True(gate.IsLeaving);
            var canvas = gate.view!.transitionCanvas!;
            var frames = 0;
            // The limit of 10 ends the loop if the scene never changes, and the checks below then
            // fail instead of the test hanging. Opacity is checked before each step, so even one
            // frame of a visible popup is caught.
            for (; frames < 10 && second.Runtime.Scenes.ActiveScene.Name == SceneNames.Policy; frames++)
            {
                Assert.Equal(0f, canvas.Opacity);
                second.Host.Step();
            }

            Assert.Equal(SceneNames.Game, second.Runtime.Scenes.ActiveScene.Name);
            Assert.InRange(frames, 1, 4);
            // No window was ever chosen for the view, so the popup was not merely hidden.
            Assert.Null(gate.view!.window);
        }
        finally
        {
            GameSession.TryDelete(folder);
        }
    }

    [Fact]
    public void The_built_in_player_accepts_the_popup_of_a_first_run_and_goes_on_to_carve()
    {
        // Autoplay has to get past the gate by itself, since nothing is accepted beforehand and
        // the test never taps.
        using var session = new GameSession(acceptedPolicy: false, null, new GameOptions { Autoplay = true });
        session.RunUntilPlaying();

        // The automatic player leaves the same stored 1 as a tap on Accept does.
        Assert.Equal(1, session.Runtime.Prefs.GetInt(PolicyManager.PREFS_KEY));
        Assert.True(session.Host.RunUntil(() => session.Cookie.PartsObject.Any(p => p.IsBroken), 1200), "the built-in player never carved");
    }

    /// <summary>
    /// Only the number 1 counts as accepted. Zero, another number and a file that cannot be parsed
    /// must each bring the popup back, and the last must not stop the game from starting.
    /// </summary>
    [Theory]
    [InlineData("{\"PrivacyPolicyAccepted\":0}")]
    [InlineData("{\"PrivacyPolicyAccepted\":2}")]
    [InlineData("not a settings file")]
    public void Anything_but_a_stored_one_asks_again(string prefs)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-policy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the session exists, so the game finds this content when it starts.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), prefs);
        try
        {
            using var session = new GameSession(acceptedPolicy: false, folder);
            session.Host.RunSeconds(1f);

            Assert.Equal(SceneNames.Policy, session.Runtime.Scenes.ActiveScene.Name);
            Assert.True(Gate(session).view!.window!.GameObject.ActiveInHierarchy);
        }
        finally
        {
            GameSession.TryDelete(folder);
        }
    }

    /// <summary>
    /// Japanese puts the link first with no space after it and Korean puts it first with one; the
    /// others, an unknown language included, put it last after a space.
    /// </summary>
    [Theory]
    [InlineData("German", "M <link=U><#0099ff>P</color></link>")]
    [InlineData("Russian", "M <link=U><#0099ff>P</color></link>")]
    [InlineData("Klingon", "M <link=U><#0099ff>P</color></link>")]
    [InlineData("Japanese", "<link=U><#0099ff>P</color></link>M")]
    [InlineData("Korean", "<link=U><#0099ff>P</color></link> M")]
    public void The_link_stands_after_the_text_except_in_japanese_and_korean(string deviceLanguage, string expected)
    {
        using var session = new GameSession(acceptedPolicy: false);
        session.Host.Step();
        var view = Gate(session).view!;
        // Must be set before Init, which builds the text. The table holds English only, so the
        // words stay the same in each row and just the place of the link changes.
        view.SystemLanguageProvider = () => deviceLanguage;
        var texts = KelTextSource.FromXml("<t><main_text EN=\"M\" /><main_text_policy EN=\"P\" /><header_text EN=\"H\" /><button_ok EN=\"OK\" /></t>");

        view.Init(PolicyViewOrientation.Landscape, null, "U", texts);

        Assert.Same(view.windowLandscape, view.window);
        Assert.Equal(expected, view.window!.mainText!.Text);
        Assert.Equal("H", view.window.headerText!.Text);
    }

    [Fact]
    public void The_link_opens_nothing_but_the_configured_policy_address()
    {
        // The link hands addresses to the current runtime, so one has to exist; its WebAddresses
        // list records what was opened.
        var runtime = new EngineRuntime();
        var link = new PolicyLink { url = Url };
        Assert.False(link.OpenLink("https://example.org/other"));
        Assert.False(link.OpenLink(null));
        Assert.True(link.OpenLink(Url));

        // A policy address that is not a web address is never handed on.
        link.url = "file:///etc/passwd";
        // The address equals the configured one here, so the refusal comes from its kind and not
        // from a mismatch.
        Assert.False(link.OpenLink("file:///etc/passwd"));
        // Five calls were made up to here counting no repeats of success: the single entry shows
        // that the refused ones opened nothing.
        Assert.Equal(new[] { Url }, runtime.WebAddresses.Opened);
    }

    [Fact]
    public void A_gate_set_to_skip_moves_on_at_once_and_stores_nothing_and_a_missing_style_falls_back_to_the_first()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-policy-" + Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = folder });
        try
        {
            var host = new HeadlessHost(runtime, HostOptions.DefaultFixedStep);
            PolicyManager? gate = null;
            // The flag is set in the callback of AddComponent, so it is in place before the first
            // step and the gate never has to show a popup.
            runtime.Scenes.AddScene("gate", _ => gate = new GameObject("Gate").AddComponent<PolicyManager>(m => m.skipPolicy = true));
            runtime.Scenes.AddScene("next", _ => { });
            runtime.Scenes.LoadFirst();
            host.Step();

            Assert.Equal("next", runtime.Scenes.ActiveScene.Name);
            // Skipping is not accepting: with nothing stored, a later run without the flag would
            // still ask.
            Assert.False(runtime.Prefs.HasKey(PolicyManager.PREFS_KEY));

            var dark = new PolicyViewStyle { typeStyle = PolicyTypeStyleEnum.Dark };
            gate!.styles.Add(dark);
            gate.typeStyle = PolicyTypeStyleEnum.Light;
            // Light is wanted but only Dark is in the list, so the first style is used. Once Light
            // is added second, the exact match wins over the first place.
            Assert.Same(dark, gate.ChooseStyle());
            var light = new PolicyViewStyle { typeStyle = PolicyTypeStyleEnum.Light };
            gate.styles.Add(light);
            Assert.Same(light, gate.ChooseStyle());
        }
        finally
        {
            // The runtime is shut down before its data folder is deleted.
            runtime.Shutdown();
            GameSession.TryDelete(folder);
        }
    }
}
