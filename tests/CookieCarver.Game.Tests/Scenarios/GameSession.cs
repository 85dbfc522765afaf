using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Services;
using CookieCarver.Game.UI;
using CookieCarver.Platform;
using CookieCarver.Platform.Ads;

namespace CookieCarver.Game.Tests.Scenarios;

/// <summary>
/// A whole game played headless: a real engine, the real scenes and content, a real profile in a
/// temporary data folder, and a scripted pointer. Dispose it to clean up; start another on the
/// same folder to see what survives a restart.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly bool _ownsFolder;

    /// <summary>A session whose player accepted the privacy policy on an earlier run.</summary>
    public GameSession(string? dataFolder = null, GameOptions? options = null, HostOptions? host = null, TimeProvider? time = null, string? assets = null)
        : this(acceptedPolicy: true, dataFolder, options, host, time, assets)
    {
    }

    /// <summary>A session that meets the privacy gate as it is (a fresh folder shows the popup).</summary>
    /// <param name="host">The language and build kind the program would take from its command line; the data folder is the session's own.</param>
    /// <param name="time">The wall clock of the run; none is the system's.</param>
    /// <param name="assets">The folder the game's content is read from; none is the one next to the tests.</param>
    public GameSession(bool acceptedPolicy, string? dataFolder = null, GameOptions? options = null, HostOptions? host = null, TimeProvider? time = null, string? assets = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "cookie-carver-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        AdmobStaticData.RemoveAllListeners();
        options ??= new GameOptions();
        host ??= new HostOptions();
        var language = host.Language is null ? "English" : ApplicationInfo.LanguageFromCode(host.Language);
        var application = new ApplicationInfo { DataFolder = DataFolder, SystemLanguage = language, IsDevelopmentBuild = host.Development, AssetsFolder = assets ?? Assets.DefaultRoot };
        Runtime = new EngineRuntime(application, time: time, log: new EngineLog(Logs));
        Runtime.Random.Seed(1234);
        Host = new HeadlessHost(Runtime, HostOptions.DefaultFixedStep);
        // Adverts load in the next frame; an interstitial closes itself a frame after it opens, a rewarded
        // video waits for the test (or the close button); the store waits for its dialog.
        Runtime.Ads = new AdsService { LoadDelay = 0f, InterstitialOutcome = ShowOutcome.Finish };
        if (acceptedPolicy)
        {
            Runtime.Prefs.SetInt(CookieCarver.Game.Policy.PolicyManager.PREFS_KEY, 1);
        }

        // As the program does, the files the command line names are read once, before the game is put in;
        // a file the program would refuse is left for the game to refuse, as it does when put in elsewhere.
        var checkedFiles = GameSetup.CheckCookieFiles(options, out var cookieFiles, out _) ? cookieFiles : null;
        GameSetup.Install(Runtime, options, checkedFiles: checkedFiles);
    }

    public string DataFolder { get; }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public MemoryLogSink Logs { get; } = new();

    public string ProfilePath => Path.Combine(DataFolder, "MainProfile.json");

    public CookieGame Game => CookieGame.Instance;

    public CookieModel Cookie => Game.LevelController!.CurrentCookieModel!;

    /// <summary>Runs frames until the attempt accepts touches.</summary>
    public void RunUntilPlaying(int maxFrames = 2_000)
    {
        var ok = Host.RunUntil(() => CookieGame.IsAwake && Game.InputController is { IsInit: true, IsInputEnabled: true } && !Game.IsEndGame, maxFrames);
        Assert.True(ok, "The attempt never started.\n" + string.Join("\n", Logs.Entries.Select(e => e.Message)));

        // The loading bar fades away and the game screen lifts its blocking panel a moment later.
        Assert.True(Host.RunUntil(() => GUIController.Instance.FoundScreen<ScreenFakeLoading>() is not { GameObject.ActiveInHierarchy: true }, 600), "The loading bar never went away.");
        Host.RunSeconds(0.1f);
    }

    /// <summary>Runs frames until the level's cookie is in place (behind the loading bar or the menu).</summary>
    public void RunUntilPrepared(int maxFrames = 2_000)
    {
        var ok = Host.RunUntil(() => CookieGame.IsAwake && Game.LevelController?.CurrentCookieModel is not null, maxFrames);
        Assert.True(ok, "The level was never prepared.\n" + string.Join("\n", Logs.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Waits for the analytics readiness check, whose continuation logs INIT_FIREBASE on a pool thread
    /// whenever that thread gets to run; frames alone never wait for it.
    /// </summary>
    public static void WaitForAnalyticsReadiness()
    {
        var readiness = FirebaseAnalytics.IsAwake ? FirebaseAnalytics.Instance.Readiness : null;
        Assert.True(readiness is not null, "The analytics manager never started its readiness check.");
        Assert.True(readiness.Wait(TimeSpan.FromSeconds(30)), "The analytics readiness check did not finish within 30 s.");
    }

    /// <summary>The screen point at which a press aims the needle at <paramref name="world"/>.</summary>
    public Vector2 PointerFor(Vector3 world)
    {
        var inputs = Game.InputController!;
        // Aim at the cookie's top, where the ray meets the touch surface.
        var screen = inputs.Camera!.WorldToScreenPoint(world with { Y = CookieFactory.Thickness });
        // The aim offset a press uses grows with the banner's allowance; the controller works it out
        // afresh only while the pointer is held, so it is worked out here the same way.
        var offset = inputs.Camera.Projection == Engine.Rendering.Projection.Orthographic
            ? inputs.Offset
            : (inputs.minHeight + inputs.Camera.PixelHeight) / 1280f * inputs.Offset;
        return new Vector2(screen.X - offset.X, screen.Y - offset.Y);
    }

    /// <summary>Presses on the piece, holds until the needle is down, releases and waits until it is up again.</summary>
    public void Tap(CookiePart part)
    {
        Host.Input.Press(PointerFor(part.Transform.Position));
        Host.RunSeconds(0.6f);
        Host.Input.Release();
        Host.RunSeconds(0.6f);
    }

    /// <summary>Holds the pointer down and drags it through the given world points, a few frames each.</summary>
    public void Drag(IEnumerable<Vector3> points, int framesPerPoint = 2)
    {
        var first = true;
        foreach (var point in points)
        {
            if (first)
            {
                Host.Input.Press(PointerFor(point));
                Host.RunSeconds(0.6f);
                first = false;
                continue;
            }

            Host.Input.MoveTo(PointerFor(point));
            for (var i = 0; i < framesPerPoint; i++)
            {
                Host.Step();
            }
        }

        Host.Input.Release();
        Host.RunSeconds(0.6f);
    }

    public void Dispose()
    {
        // The analytics readiness check answers on a pool thread and records to the data folder: a busy pool (tests
        // side by side) may run it after the last frame, so it ends before the session does and its folder goes.
        if (EngineRuntime.Current == Runtime && FirebaseAnalytics.IsAwake && FirebaseAnalytics.Instance.Readiness is { } readiness)
        {
            Assert.True(readiness.Wait(TimeSpan.FromSeconds(30)), "The analytics readiness check did not finish within 30 s.");
        }

        Runtime.Shutdown();
        AdmobStaticData.RemoveAllListeners();
        GameScenes.Reset();
        if (_ownsFolder)
        {
            TryDelete(DataFolder);
        }
    }

    public static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
