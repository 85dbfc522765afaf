/*
 * Runs the analytics manager on a headless host and checks what reaches the platform's event list
 * and the log. The tests go through one helper that starts the manager and waits for its
 * dependency check, and then send level events or load a scene. The host's runtime is given the
 * captured log, so both records can be compared after a run.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Services;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Platform;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Tests.Services;

public sealed class FirebaseAnalyticsTests : IDisposable
{
    /// <summary>
    /// Bounds the wait, so a check that hangs fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan CheckWait = TimeSpan.FromSeconds(10);

    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host;

    public FirebaseAnalyticsTests()
    {
        _host = new HeadlessHost(new EngineRuntime(log: _log.Log));
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Starts the manager, steps the host once and only then expects Readiness to be set. Waiting
    /// on it here means the check's outcome is settled before a test sends events or reads the log.
    /// </summary>
    private FirebaseAnalytics StartAndWaitForTheCheck()
    {
        var analytics = FirebaseAnalytics.Instance;
        analytics.InitGame();
        _host.Step();
        Assert.NotNull(analytics.Readiness);
        Assert.True(analytics.Readiness.Wait(CheckWait), "the readiness check did not finish");
        return analytics;
    }

    [Fact]
    public void A_level_played_failed_restarted_and_won_is_reported_in_order()
    {
        var analytics = StartAndWaitForTheCheck();

        analytics.SendLogStartLevel(3);
        analytics.SendLogFailLevel(3);
        analytics.SendLogRestartLevel(3);
        analytics.SendLogStartLevel(3);
        analytics.SendLogEndLevel(3);

        string[] levelEvents = ["StartLevel_3", "FailLevel_3", "RestartLevel_3", "StartLevel_3", "CompleteLevel_3"];
        // The init event comes first, then the level events in call order; SendLogEndLevel is the
        // one reported as "CompleteLevel".
        Assert.Equal(["INIT_FIREBASE", .. levelEvents], _host.Runtime.Analytics.Events);
        // Level events are also logged at Error level. The list is compared whole, so any further
        // error entry would fail the test.
        Assert.Equal(
            levelEvents,
            _log.Sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(_host.Runtime.Analytics.AppHandle, analytics.FirebaseApp);
        Assert.True(_log.Sink.Contains("Init FirebaseAnalytics"));
        Assert.True(_log.Sink.Contains("FirebaseAnalyticsAvailable"));
        Assert.True(_log.Sink.Contains("firebaseApp" + _host.Runtime.Analytics.AppHandle));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void A_failed_check_is_logged_and_later_events_still_go_out(DependencyStatus status)
    {
        // The status has to be set before the helper runs, because the check reads it during
        // start-up.
        _host.Runtime.Analytics.Status = status;

        var analytics = StartAndWaitForTheCheck();
        analytics.SendLogStartLevel(1);

        // After a failed check there is no INIT_FIREBASE event, yet the level event still arrives.
        Assert.Equal(["StartLevel_1"], _host.Runtime.Analytics.Events);
        Assert.Null(analytics.FirebaseApp);
        Assert.True(_log.Sink.Contains("FirebaseAnalytics" + status));
        Assert.Contains(
            _log.Sink.Entries,
            e => e.Level == LogLevel.Error && e.Message == "Could not resolve all Firebase dependencies: " + status);
    }

    [Fact]
    public void The_manager_lives_on_across_scene_loads()
    {
        var analytics = StartAndWaitForTheCheck();
        _host.Runtime.Scenes.AddScene("loading", static _ => { });

        _host.Runtime.Scenes.Load("loading");
        _host.Step();
        _host.Step();

        Assert.True(FirebaseAnalytics.IsAwake);
        // Same compares references, so a second manager created by the scene load would not pass.
        Assert.Same(analytics, FirebaseAnalytics.Instance);
    }
}
