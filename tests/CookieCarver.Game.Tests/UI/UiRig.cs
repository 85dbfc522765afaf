/*
 * Gives UI tests a running engine with a temporary data folder, a captured log and time that is
 * advanced by stepping the host. The constructor builds the runtime and then the host on it.
 * StartController must run before Screen<T>, which reads the stored Controller; after that a test
 * moves on with Frames, Seconds or PressBack.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Tests.Localization;
using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI;

/// <summary>
/// A real engine on a headless host stepped a twentieth of a second at a time, with a screen controller
/// made from the given templates and run through its first frame.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public const float STEP = 0.05f;

    private readonly LogCapture _log = new();
    /// <summary>
    /// A new Guid per rig keeps the files of one test out of another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cc-ui-tests-" + Guid.NewGuid().ToString("N"));

    public UiRig()
    {
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder, SystemLanguage = "English" }, log: _log.Log);
        Host = new HeadlessHost(Runtime, STEP);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log => _log.Sink;

    public GUIController? Controller { get; private set; }

    public GUIController StartController(params GameObject[] templates)
    {
        var gui = new GameObject("GUI");
        var controller = gui.AddComponent<GUIController>();
        // Set before the step, so that the controller already holds the templates when its first
        // frame runs.
        controller.screenPrefabs = templates;
        Host.Step();
        Controller = controller;
        return controller;
    }

    public T Screen<T>()
        where T : GUIScreen => Controller!.FoundScreen<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is missing");

    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.12 s is 2.4 steps, so 3 frames. Taking off 1e-4 stops a
    /// quotient a hair above a whole number from costing an extra frame, and 0 s gives none.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling((seconds / STEP) - 1e-4f));

    /// <summary>Presses the back key for one frame and lets it go.</summary>
    public void PressBack()
    {
        Host.Input.HoldKey(Key.Back);
        Host.Step();
        Host.Input.ReleaseKey(Key.Back);
        Host.Step();
    }

    public static GameObject Template<T>(ScreenLayer layer, string? name = null, Action<T>? setUp = null)
        where T : GUIScreen, new()
    {
        var root = GameObject.CreateTemplate(name ?? typeof(T).Name);
        root.AddComponent<Engine.UI.RectTransform>();
        var screen = root.AddComponent<T>();
        screen.guiLayer = layer;
        setUp?.Invoke(screen);
        return root;
    }

    public void Dispose()
    {
        // The runtime stops before its data folder is deleted. An IOException from the delete is
        // swallowed, so a leftover folder does not fail the test.
        Runtime.Shutdown();
        _log.Dispose();
        try
        {
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
