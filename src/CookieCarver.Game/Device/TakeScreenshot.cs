using CookieCarver.Engine;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Storage;

namespace CookieCarver.Game.Device;

/// <summary>
/// Developer tool: pressing F renders the camera once into a square picture and writes it as a PNG to
/// "Assets/TakeScreenshot/screenshot_N" under the working folder. The window supplies the rendering
/// through <see cref="Capture"/>; without it the key only logs that no picture can be taken.
/// </summary>
public sealed class TakeScreenshot : Component
{
    public const string FOLDER = "Assets/TakeScreenshot/";

    [EditorField]
    public int textureWidth = 512;

    [EditorField]
    public int textureHeight = 512;

    [EditorField]
    public string TEXTURE_PATH = "Assets/Textures/";

    public bool takeHiResShot;

    // The window of each runtime sets its own.
    private static readonly RuntimeLocal<Func<Camera, int, int, byte[]?>?> CaptureIn = new(static () => null);
    private static readonly RuntimeLocal<string> OutputRootIn = new(static () => string.Empty);

    private Camera? camera;
    private int countScreenShot;

    /// <summary>Renders a camera off screen at the given size and returns the PNG file's bytes; set by the runtime's window.</summary>
    public static Func<Camera, int, int, byte[]?>? Capture
    {
        get => CaptureIn.Value;
        set => CaptureIn.Value = value;
    }

    /// <summary>The folder the shots' path is relative to: the working folder unless a test moves it.</summary>
    public static string OutputRoot
    {
        get => OutputRootIn.Value;
        set => OutputRootIn.Value = value;
    }

    public int Count => countScreenShot;

    protected override void OnCreate() => camera = GameObject.GetComponent<Camera>();

    protected override void OnUpdate()
    {
        if (!EngineRuntime.Require.Input.WasKeyPressed(Key.F) && !takeHiResShot)
        {
            return;
        }

        takeHiResShot = false;
        countScreenShot++;
        var path = FOLDER + "screenshot_" + countScreenShot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (camera is null || Capture is not { } capture)
        {
            Log.Warning("Took no screenshot: nothing can render the camera off screen here.");
            return;
        }

        // A missing folder or a full disk must not take the game down with it: the shot is reported lost.
        try
        {
            var png = capture(camera, textureWidth, textureHeight);
            if (png is null)
            {
                Log.Warning("Took no screenshot: the camera could not be rendered.");
                return;
            }

            Directory.CreateDirectory(Path.Combine(OutputRoot, FOLDER));
            AtomicFile.WriteAllBytes(Path.Combine(OutputRoot, path), png);
            Log.Info("Took screenshot to: " + path);
        }
        catch (IOException e)
        {
            Log.Error("The screenshot could not be written to " + path + ": " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("The screenshot could not be written to " + path + ": " + e.Message);
        }
    }
}
