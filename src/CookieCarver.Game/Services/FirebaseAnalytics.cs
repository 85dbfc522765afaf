using System.Globalization;
using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Game.Core;
using CookieCarver.Game.Gameplay;
using CookieCarver.Platform;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Services;

/// <summary>
/// Level events for the analytics service. The service's readiness check finishes off the main thread;
/// its continuation touches only the log, the service and <see cref="firebaseApp"/>.
/// </summary>
public sealed class FirebaseAnalytics : Singleton<FirebaseAnalytics>
{
    private string? firebaseApp;
    private Task? _readiness;
    private int _startedLevel;
    private string? _startedCookie;

    /// <summary>The service's application handle once its dependencies are known to be there.</summary>
    internal string? FirebaseApp => Volatile.Read(ref firebaseApp);

    /// <summary>The readiness check and its continuation; none before the object starts.</summary>
    internal Task? Readiness => _readiness;

    /// <summary>Makes sure the manager exists from the first frame.</summary>
    public void InitGame()
    {
    }

    // The level events' names, each followed by the level's number; the play report reads them back.
    public const string START_LEVEL = "StartLevel_";
    public const string COMPLETE_LEVEL = "CompleteLevel_";
    public const string FAIL_LEVEL = "FailLevel_";
    public const string RESTART_LEVEL = "RestartLevel_";

    public void SendLogStartLevel(int level) => Send(START_LEVEL, level);

    public void SendLogEndLevel(int level) => Send(COMPLETE_LEVEL, level);

    public void SendLogFailLevel(int level) => Send(FAIL_LEVEL, level);

    public void SendLogRestartLevel(int level) => Send(RESTART_LEVEL, level);

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    protected override void OnStart() => Init();

    private void Init()
    {
        Log.Info("Init FirebaseAnalytics");
        var service = EngineRuntime.Require.Analytics;
        _readiness = service.CheckDependenciesAsync()
            .ContinueWith(check => OnDependenciesChecked(service, check), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void OnDependenciesChecked(AnalyticsService service, Task<DependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            var reason = check.Exception?.GetBaseException().Message ?? "the check was cancelled";
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", reason));
            return;
        }

#pragma warning disable RS0030 // The check has finished: this only reads its answer.
        var status = check.Result;
#pragma warning restore RS0030
        Log.Info("FirebaseAnalytics" + status);
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            return;
        }

        Volatile.Write(ref firebaseApp, service.AppHandle);
        service.LogEvent("INIT_FIREBASE");
        Log.Info("firebaseApp" + service.AppHandle);
    }

    private void Send(string prefix, int level)
    {
        var name = prefix + level.ToString(CultureInfo.InvariantCulture);
        Log.Error(name);

        // The event itself is the level's; the local log also names the player's own cookie when one is played,
        // so the report does not count its attempts as the shipped level's.
        EngineRuntime.Require.Analytics.LogEvent(name, OwnCookieOf(prefix, level));
    }

    /// <summary>
    /// The own cookie the level's attempt plays: the level in place says; between two scenes (a restart is sent
    /// while the next attempt is being set up) it is the one the level last started with.
    /// </summary>
    private string? OwnCookieOf(string prefix, int level)
    {
        var levelData = CookieGame.IsAwake ? CookieGame.Instance.LevelController?.LevelData : null;
        var cookie = levelData is not null ? levelData.OwnCookie : level == _startedLevel ? _startedCookie : null;
        if (prefix == START_LEVEL)
        {
            (_startedLevel, _startedCookie) = (level, cookie);
        }

        return cookie;
    }
}
