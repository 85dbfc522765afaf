using System.Numerics;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.UI;

/// <summary>A runtime with the interface router installed, the game's real fonts, and a window of a chosen size.</summary>
internal sealed class UiTestBed : IDisposable
{
    /// <summary>
    /// Seconds per frame. Frame counts in the tests are worked out from it, so a 0.2 s fade takes 4
    /// frames, and changing it shifts them all.
    /// </summary>
    public const float Step = 0.05f;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "cc-ui-tests-" + Guid.NewGuid().ToString("N"));

    public UiTestBed(int width = 720, int height = 1280)
    {
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _dataFolder, AssetsFolder = FindAssets() }) { ScreenWidth = width, ScreenHeight = height };
        Host = new HeadlessHost(Runtime, Step);
        Router = new UiPointerRouter(Runtime);
        Runtime.PointerRouter = Router;
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public UiPointerRouter Router { get; }

    public static Canvas Canvas(int sortOrder = 0) => CookieCarver.Engine.UI.Canvas.Create("Canvas" + sortOrder, sortOrder);

    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var gameObject = GameObject.CreateChild(name, parent);
        // Anchor and pivot are both the middle, so position is the offset from the parent's centre
        // to the element's centre.
        return RectTransform.Of(gameObject).SetAnchor(new Vector2(0.5f), size, position, new Vector2(0.5f));
    }

    /// <summary>A button with an image, centred at <paramref name="position"/> (canvas units from the centre), counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, position, size);
        rect.GameObject.AddComponent<Image>().Color = Color.White;
        var button = rect.GameObject.AddComponent<Button>();
        // Both lambdas capture this variable, so the returned function gives the count at the time
        // it is called.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Presses at a screen point (pixels), holds a frame, moves to the release point and releases.</summary>
    public void Tap(Vector2 press, Vector2? release = null)
    {
        // A whole tap runs 4 frames, or 0.2 s, which tests with running timers have to allow for.
        Host.Input.Press(press);
        Frames(2);
        Host.Input.MoveTo(release ?? press);
        Frames(1);
        Host.Input.Release();
        Frames(1);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    /// <summary>The repository's assets folder, found upwards from the test assembly.</summary>
    public static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // The sibling src folder is required too, so an assets folder copied beside the test
            // binaries is not mistaken for the repository's.
            if (File.Exists(Path.Combine(candidate, "fonts", "Text.ttf")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("The assets folder with fonts/Text.ttf was not found above " + AppContext.BaseDirectory);
    }
}
