/*
 * Runs GameManager in a headless host and watches what it does from outside: which start method it
 * calls, what it logs, whom it tells of a state change and when it schedules the reminder. Boot
 * builds a single scene with a ManagersCreator and, if asked, a Probe that writes its calls into
 * _calls. The runtime also gets the test's own _clock and _log, so a test that depends on the hour
 * sets the clock before Boot and again between steps.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Core;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Platform;

namespace CookieCarver.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps the files of one test out of the next one's data
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-gm-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _calls = new();
    private readonly TestClock _clock = new();

    public void Dispose()
    {
        GameSession.TryDelete(_folder);
    }

    /// <summary>
    /// The second row asks for the play in a build that is not for development, and gets the menu
    /// and the Menu state instead. The third shows that a development build alone does not start
    /// the play.
    /// </summary>
    [Theory]
    [InlineData(true, StateGameEnum.Game, "game")]
    [InlineData(false, StateGameEnum.Game, "menu")]
    [InlineData(true, StateGameEnum.Menu, "menu")]
    public void The_first_frame_starts_the_play_only_for_a_development_build_set_to_play(bool development, StateGameEnum initial, string expected)
    {
        var host = Boot(development, initial, withGameAndMenu: true);

        host.Step();
        // The second frame is there to show that the start is not repeated: the list must hold
        // exactly one call.
        host.Step();

        Assert.Equal(new[] { expected }, _calls);
        Assert.Equal(development ? initial : StateGameEnum.Menu, GameManager.Instance.CurrentStateGame);
    }

    [Fact]
    public void A_scene_without_a_menu_logs_the_exact_line_and_stays()
    {
        var host = Boot(development: false, StateGameEnum.Menu, withGameAndMenu: false);

        host.Step();
        host.Step();

        Assert.Equal(1, _log.Count(GameManager.MenuNotFound));
        // The count above compares the log with the constant itself, so the wording has to be
        // pinned separately.
        Assert.Equal("IMenu object not found in scene! Game didn't launch..", GameManager.MenuNotFound);
    }

    [Fact]
    public void Listeners_hear_every_state_change_once_each_even_when_the_state_stays()
    {
        Boot(development: false, StateGameEnum.Menu, withGameAndMenu: true);
        var manager = GameManager.Instance;
        var listener = new StateLog();
        manager.AddStateListener(listener);
        // Added twice on purpose: each change must still show up once in Seen.
        manager.AddStateListener(listener);

        manager.SetStateGame(StateGameEnum.Menu);
        manager.SetStateGame(StateGameEnum.Game);
        // This call also ends what AddStateListener began, so the last change to Menu is missing
        // from the expected list.
        manager.RemoveProgressListener(listener);
        manager.SetStateGame(StateGameEnum.Menu);

        Assert.Equal(new[] { StateGameEnum.Menu, StateGameEnum.Game }, listener.Seen);
    }

    /// <summary>
    /// At 18:59 the second sending is already due in the first frames, so the count is 2 at once.
    /// At 17:00 it stays at 1 until the clock is moved.
    /// </summary>
    [Theory]
    [InlineData(18, 59, 2)]
    [InlineData(17, 0, 1)]
    public void The_reminder_is_scheduled_at_boot_and_once_more_from_eighteen_fifty_eight(int hour, int minute, int afterFirstFrames)
    {
        _clock.At(new DateTime(2026, 12, 23, hour, minute, 0));
        var host = Boot(development: false, StateGameEnum.Menu, withGameAndMenu: true);
        var sent = EngineRuntime.Require.Notifications;
        Assert.Equal(1, sent.SentCount);

        host.Step();
        host.Step();
        Assert.Equal(afterFirstFrames, sent.SentCount);

        // For the 18:59 row this sets the clock back a minute, and thirty more frames must not
        // send a third time. For the 17:00 row it brings the second sending.
        _clock.At(new DateTime(2026, 12, 23, 18, 58, 0));
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        Assert.Equal(2, sent.SentCount);
        // Two were sent but one is scheduled, so the later reminder took the place of the earlier.
        // It fires at seven in the evening of the next day.
        Assert.Single(sent.Scheduled);
        Assert.Equal(new DateTime(2026, 12, 24, 19, 0, 0), sent.Scheduled[0].FireTime);
    }

    private HeadlessHost Boot(bool development, StateGameEnum initial, bool withGameAndMenu)
    {
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder, IsDevelopmentBuild = development, SystemLanguage = "English" }, time: _clock, log: new EngineLog(_log));
        runtime.Scenes.AddScene("game", _ =>
        {
            new GameObject("boot").AddComponent<ManagersCreator>(boot => boot.curStateGame = initial);
            if (withGameAndMenu)
            {
                new GameObject("probe").AddComponent<Probe>(probe => probe.Calls = _calls);
            }
        });
        runtime.Scenes.LoadFirst();
        return new HeadlessHost(runtime);
    }

    /// <summary>
    /// Being both the game and the menu, it records in one list which of the two was started and
    /// how often.
    /// </summary>
    internal sealed class Probe : Component, IGame, IMenu
    {
        public List<string> Calls = new();

        public void StartGame() => Calls.Add("game");

        public void StartMenu() => Calls.Add("menu");
    }

    private sealed class StateLog : IChangeState
    {
        public List<StateGameEnum> Seen { get; } = new();

        public void OnChangeState(StateGameEnum newState) => Seen.Add(newState);
    }
}
