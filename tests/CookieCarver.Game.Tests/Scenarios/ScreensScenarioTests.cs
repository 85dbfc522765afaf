/*
 * Plays whole runs of the game and checks what its screens show as a run moves from loading to
 * menu to play and back. Each test creates its own GameSession, moves it on through session.Host,
 * and then reads the screens that GUIController holds. RunUntil waits for a condition up to a
 * limit, while RunSeconds and Step simply let frames pass, so every check depends on the wait
 * before it. The controllers and the profile are reached through static instances, so a session
 * must exist before they are read. The last two tests follow coins from the pool to the counter
 * and back.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Content;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Scenarios;

public sealed class ScreensScenarioTests
{
    /// <summary>
    /// Looked up on each use and not kept, so a test that opens a second session does not go on
    /// using the first one's controller.
    /// </summary>
    private static GUIController Gui => GUIController.Instance;

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second step the release would
    /// not yet have been played when the caller starts its checks.
    /// </summary>
    private static void PressBack(GameSession session)
    {
        session.Host.Input.HoldKey(Key.Back);
        session.Host.Step();
        session.Host.Input.ReleaseKey(Key.Back);
        session.Host.Step();
    }

    [Fact]
    public void A_first_run_goes_from_the_loading_bar_straight_into_level_one_with_the_first_hint()
    {
        using var session = new GameSession();
        // IsAwake is tested first so that no screen is searched for before the controller is up.
        // If the limit runs out, RunUntil returns false and the assertion fails.
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenFakeLoading>() is { IsShowed: true }, 600));
        var loading = Gui.FoundScreen<ScreenFakeLoading>()!;
        Assert.True(loading._loadImage is not null, "The loading bar has no image.");

        session.RunUntilPlaying();

        Assert.False(Gui.FoundScreen<ScreenMenu>()!.IsShowed);
        var game = Gui.FoundScreen<ScreenGame>()!;
        Assert.True(game.IsShowed);
        // The loading screen is checked only after this half second, which leaves it time to go
        // away once play has begun.
        session.Host.RunSeconds(0.5f);
        Assert.False(loading.IsShowed);
        Assert.True(game.IsTutorStepOneShown);
        Assert.False(game.IsBlockPanelShown);
        Assert.Equal("Level 1", game._levelText!.Text);

        var part = session.Cookie.PartsObject.First(p => !p.IsEnterPart);
        // PointerFor turns the piece's world position into a pointer position. The press is never
        // released here, so the second hint has to replace the first while the pointer is still
        // down.
        session.Host.Input.Press(session.PointerFor(part.Transform.Position));
        session.Host.RunSeconds(0.6f);
        Assert.False(game.IsTutorStepOneShown);
        Assert.True(game.IsTutorStepTwoShown);
        Assert.True(game.ProgressViewer.ProgressSlider!.Value >= 0f);
    }

    [Fact]
    public void A_later_run_with_a_finished_level_shows_the_menu_the_top_bar_and_the_next_level_in_the_caption()
    {
        // The random name keeps this profile apart from those of other runs. Both sessions below
        // share the folder, which is how the second finds the first one's progress.
        var folder = Path.Combine(Path.GetTempPath(), "cookie-carver-screens-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first session before the second opens the same folder, so the
            // two never run side by side on one profile.
            using (var first = new GameSession(folder))
            {
                first.RunUntilPlaying();
                // A new profile starts at level 1, so two level-ups lead to 3, the number expected
                // in the menu and in play.
                DataManager.Instance.LevelUp();
                DataManager.Instance.LevelUp();
                DataManager.Instance.Save();
            }

            using var session = new GameSession(folder);
            Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenMenu>() is { IsShowed: true }, 3000));
            session.Host.RunSeconds(0.3f);
            Assert.True(Gui.FoundScreen<ScreenTop>()!.IsShowed);
            Assert.Equal("Level 3", Gui.FoundScreen<ScreenMenu>()!._levelText!.Text);

            Gui.FoundScreen<ScreenMenu>()!._playButton!.Click();
            session.RunUntilPlaying();
            session.Host.RunSeconds(0.3f);
            var game = Gui.FoundScreen<ScreenGame>()!;
            Assert.Equal("Level 3", game._levelText!.Text);
            Assert.False(game.IsTutorStepOneShown);
        }
        finally
        {
            // The session declared inside the try is disposed as that block is left, so the folder
            // is deleted only after the game has let go of it.
            GameSession.TryDelete(folder);
        }
    }

    [Fact]
    public void The_back_key_during_play_returns_to_the_menu_flow_without_a_prompt()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        session.Host.RunSeconds(0.3f);

        PressBack(session);

        // With this flag false the run goes back by way of the menu and not straight into a level.
        Assert.False(GameManager.Instance.NeedSkipMenu);
        Assert.Equal(StateGameEnum.Menu, GameManager.Instance.CurrentStateGame);
        // The pattern also holds when the prompt does not exist at all: a missing screen counts as
        // not shown.
        Assert.False(Gui.FoundScreen<ScreenMessageExit>() is { IsShowed: true });
        // The two waits are in the order of the flow: the loading scene comes up first, and the
        // loading screen shows after it.
        Assert.True(session.Host.RunUntil(() => EngineRuntime.Require.FindFirst<ScreenLoadingScene>() is not null, 30));
        Assert.True(session.Host.RunUntil(() => GUIController.IsAwake && Gui.FoundScreen<ScreenFakeLoading>() is { IsShowed: true }, 600));
    }

    [Fact]
    public void Coins_fly_from_a_piece_to_the_counter_which_counts_up_to_the_short_form_of_the_new_total()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var top = Gui.FoundScreen<ScreenTop>()!;
        var counter = top.MoneyViewer.MoneyText!;
        // 990 stays below a thousand, so the counter shows it in full. The second that follows
        // lets the count-up finish before the text is read.
        DataManager.Instance.SetMoney(990);
        session.Host.RunSeconds(1f);
        Assert.Equal("990", counter.Text);

        // The needle comes down on an outer piece and breaks it.
        var coinTemplate = GameScenes.Content.CoinTemplate!;
        var pool = session.Game.PoolManager!;
        var outer = session.Cookie.PartsObject.Where(p => !p.IsEnterPart).ToList();
        var target = outer.First(p => !p.IsBroken);
        session.Host.Input.Press(session.PointerFor(target.Transform.Position));
        // The pointer is let go as soon as one piece breaks. A needle held down longer could break
        // another, and the Single check below accepts exactly one.
        Assert.True(session.Host.RunUntil(() => outer.Any(p => p.IsBroken), 120), "the needle broke no piece");
        session.Host.Input.Release();
        var broken = Assert.Single(outer, p => p.IsBroken);
        var entry = Assert.Single(pool.poolObjects, e => e.prefab == coinTemplate && e.isUsed);
        var coin = entry.lifeObject;
        Assert.Same(top.Transform, coin.Transform.Parent);

        // A bonus on top of the piece's coins brings the total to 2,224.
        DataManager.Instance.AddMoney(2224 - DataManager.Instance.Money);
        session.Host.Step();
        // The piece lives in world space and the coin on the screen, so the piece is projected
        // before the two are compared. One frame into its flight, the coin must still be within 2
        // units of the start.
        var piece = Camera.Main!.WorldToScreenPoint(broken.Transform.Position);
        Assert.Equal(new Vector2(piece.X, piece.Y), RectTransform.Of(coin).ScreenRect.Center, new Vector2Comparer(2f));

        session.Host.RunSeconds(1.2f);
        Assert.Equal(EffectFly.DestroyMoneyTrigger, coin.GetComponent<Animator>()!.PlayingTrigger);
        session.Host.RunSeconds(0.5f);
        var icon = RectTransform.Of(top.IconMoneyTransform!.GameObject).ScreenRect.Center;
        Assert.Equal(icon, RectTransform.Of(coin).ScreenRect.Center, new Vector2Comparer(2f));
        // 2,224 / 1,000 is 2.224, which the short form shows with two decimals as 2.22K.
        Assert.Equal("2.22K", counter.Text);

        session.Host.RunSeconds(0.4f);
        // The coin goes back to the pool: its entry is free and the object is inactive, yet still
        // alive, so a later flight can use it again.
        Assert.False(entry.isUsed);
        Assert.False(coin.ActiveSelf);
        Assert.True(coin.IsAlive);
    }

    [Fact]
    public void A_pooled_coin_flies_again_and_again_like_a_new_one_and_a_flight_allocates_nothing()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var top = Gui.FoundScreen<ScreenTop>()!;
        var coinTemplate = GameScenes.Content.CoinTemplate!;
        var pool = session.Game.PoolManager!;
        var icon = RectTransform.Of(top.IconMoneyTransform!.GameObject).ScreenRect.Center;
        var starts = new[] { new Vector3(100f, 300f, 10f), new Vector3(420f, 700f, 10f), new Vector3(260f, 150f, 10f) };

        // The first flight of a copy makes its callbacks once; every later one makes nothing.
        var flights = 0;
        // Two rounds over three starts make six flights. The first may allocate; the other five
        // must report 0 bytes.
        foreach (var round in new[] { 0, 1 })
        {
            foreach (var start in starts)
            {
                // The bytes are counted around the PlayAnimation call alone. The lookup and the
                // assertions after it allocate memory themselves and have to stay outside the two
                // readings.
                var before = GC.GetAllocatedBytesForCurrentThread();
                top.PlayAnimation(start, coinTemplate);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var coin = pool.poolObjects.Single(e => e.prefab == coinTemplate && e.isUsed).lifeObject;
                session.Host.Step();
                Assert.Equal(new Vector2(start.X, start.Y), RectTransform.Of(coin).ScreenRect.Center, new Vector2Comparer(2f));
                // A reused coin must start at full size, whatever the end of its previous flight
                // did to its scale.
                Assert.Equal(1f, coin.Transform.LocalScale.X, 3);
                // The waits outlast the flight and the coin's disappearance. Were a coin still in
                // use when the next start begins, the Single lookup would find two and throw.
                session.Host.RunSeconds(ScreenTop.CoinFlightTime + 0.1f);
                Assert.Equal(icon, RectTransform.Of(coin).ScreenRect.Center, new Vector2Comparer(2f));
                session.Host.RunSeconds(0.4f);
                Assert.False(coin.ActiveSelf);
                if (flights++ > 0)
                {
                    Assert.Equal(0, allocated);
                }
            }
        }

        Assert.All(pool.poolObjects.Where(e => e.prefab == coinTemplate), e => Assert.False(e.isUsed));
    }

    /// <summary>
    /// Treats two points as equal when they lie within the tolerance: with 2, (100, 300) and (101,
    /// 301) match, being about 1.41 apart.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Points that count as equal must share a hash code, and nearby points have different
        /// coordinates, so all of them get the same one.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
