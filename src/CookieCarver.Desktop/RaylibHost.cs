using System.Diagnostics;
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Desktop.Ui;
using CookieCarver.Desktop.Window;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Device;
using Raylib_cs;

namespace CookieCarver.Desktop;

/// <summary>
/// The desktop window: opens it, runs the engine's frames in it at the target frame rate, draws each
/// frame from inside the engine's drawing step (so the picture shows the frame's final positions),
/// and closes everything in order when the window is closed or the game quits. While the window is minimised
/// or hidden it runs no frames and plays no sound.
/// </summary>
internal sealed class RaylibHost : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly HostOptions _options;
    private readonly FrameTimer? _timer;
    private readonly WorldRenderer _world;
    private readonly DesktopWindow _window;
    private readonly KeyQueue _keys = new();
    private readonly HiddenWindowPause _pause = new(HostOptions.DefaultFixedStep);
    private readonly MemorySettler _settler = new();
    private readonly IdlePace _idle = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Vector2 _mouseBefore;
    private bool _lastFrameQuiet;
    private readonly ScreenPicture _screen = new();
    private readonly ScreenDamage _damage = new();
    private readonly bool _wholeFrames = Environment.GetEnvironmentVariable(WholeFramesVariable) == "1";
    private int _framesInPart;
    private readonly Action _takeScreenPicture;
    private long _takeWorldPicture;
    private bool[] _drawn = [];
    private bool[] _over = [];
    private bool _fromPictureBefore;
    private UiLook.Box _overReachBefore = UiLook.Box.Empty;
    private float _volumeBeforePause = 1f;
    private int _framesRun;
    private bool _drewThisFrame;
    private bool _screenshotTaken;
    private int _appliedFrameRate = -1;
    private bool _disposed;

    /// <summary>Why the screenshot asked for was not written, when it was not.</summary>
    public string? ScreenshotFailure { get; private set; }

    public RaylibHost(EngineRuntime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _timer = FrameTimer.FromEnvironment();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _window = DesktopWindow.Open(options, runtime.Application.ProductName, runtime.Application.DataFolder);
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate();
        _world = new WorldRenderer(runtime);
        _takeScreenPicture = TakeScreenPicture;
        runtime.InputSource = new RaylibInput(_keys);
        runtime.Draw = DrawFrame;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        TakeScreenshot.Capture = (camera, width, height) => OffscreenCapture.Render(_world, camera, width, height);
        UpdateScreenSize();
    }

    /// <summary>Set to 1, every frame is drawn whole, even where only a part of the screen changed (to compare pictures).</summary>
    public const string WholeFramesVariable = "COOKIE_CARVER_WHOLE_FRAMES";

    /// <summary>Draws the interface after the world and before the picture is shown.</summary>
    public UiDrawer? Interface { get; set; }

    /// <summary>Runs once the first frame has been shown (the program opens the sound device there).</summary>
    public Action? AfterFirstFrame { get; set; }

    internal WorldRenderer World => _world;

    /// <summary>Runs frames until the window closes, the game quits or <c>--frames</c> have run.</summary>
    /// <returns>The process exit code.</returns>
    public int Run()
    {
        var exitCode = 0;
        while (!Raylib.WindowShouldClose() && !_runtime.Application.QuitRequested)
        {
            if (_options.Frames is { } limit && _framesRun >= limit)
            {
                break;
            }

            // Presses made while the window was out of sight are dropped with the frames it skipped.
            _keys.Collect();
            if (PausedOutOfSight() || WaitingWhileIdle())
            {
                continue;
            }

            _window.HandleFullscreenKeys(_keys);
            ApplyFrameRate();
            UpdateScreenSize();
            _timer?.BeginFrame();
            _drewThisFrame = false;
            ReportDroppedFiles();
            try
            {
                _runtime.Frame(NextStep());
            }
            catch (Exception e)
            {
                Log.Exception(e, "The frame failed");
                exitCode = 1;
                break;
            }
            finally
            {
                // Raylib reads input while presenting, so a frame that drew nothing must still present.
                if (!_drewThisFrame)
                {
                    DrawFrame();
                }
            }

            _settler.EndFrame();
            _timer?.EndFrame();
            _framesRun++;
            if (_framesRun == 1)
            {
                AfterFirstFrame?.Invoke();
            }

            if (_framesRun == StartupProfile.PlayFrames)
            {
                StartupProfile.Finish();
            }
        }

        // A shorter run keeps the profile it recorded, so the next start is a returning one too.
        StartupProfile.Finish();

        if (_options.ScreenshotPath is not null && !_screenshotTaken)
        {
            DrawFrame(forceScreenshot: true);
        }

        _window.Remember();
        _runtime.Shutdown();
        _timer?.Write($"{_options.Width}x{_options.Height}, {RenderWorld.Of(_runtime).Renderers.Count} renderers, {_world.Batches.DescribeSize()}, {_framesInPart} frames drawn in part");
        return exitCode;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Draw = null;
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        TakeScreenshot.Capture = null;
        _screen.Dispose();
        _world.Dispose();
        PlainColourShader.Unload();
        Raylib.CloseWindow();
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene) => _settler.SceneLoaded();

    /// <summary>
    /// Puts a first picture in the window before the game is installed: the backdrop, as the game's first frame
    /// shows it before any scene has drawn. The rest of start-up then happens behind a window that is not blank.
    /// </summary>
    public void ShowFirstPicture()
    {
        UpdateScreenSize();
        DrawFrame(forceScreenshot: false, early: true);
    }

    private void DrawFrame() => DrawFrame(forceScreenshot: false);

    private void DrawFrame(bool forceScreenshot, bool early = false)
    {
        _drewThisFrame = true;
        _timer?.BeginDraw();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        try
        {
            DrawWorldAndInterface(width, height);
            if (!early && _options.ScreenshotPath is { } path && (forceScreenshot || IsLastFrame))
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(path);
            }
        }
        finally
        {
            var showing = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var shownAfter = Stopwatch.GetElapsedTime(showing).TotalSeconds;
            if (_pause.Shown(shownAfter))
            {
                Log.Info($"The picture waited {shownAfter:0.0} s for the window to be seen again; the game goes on where it was.");
            }

            _timer?.EndDraw();
        }
    }

    private bool IsLastFrame => _options.Frames is { } limit && _framesRun + 1 >= limit;

    /// <summary>
    /// The world and the interface over it. Where the world is shown from its still picture and the interface's
    /// elements kept in the screen's picture are as they were, the frame starts from that picture and draws only the
    /// elements left out of it; once the elements that change have been the same for two frames, the picture is taken
    /// again with all the others in it. Where the world is drawn as it stands and the back buffer still holds a recent
    /// frame (<see cref="BackBuffer"/>), only the part of the screen where the world or the interface changed since
    /// then is drawn.
    /// </summary>
    private void DrawWorldAndInterface(int width, int height)
    {
        _lastFrameQuiet = false;
        var age = _wholeFrames ? 0 : BackBuffer.Age;
        var damage = age > 0 ? _damage : null;
        damage?.Begin(width, height);
        var worldPicture = _world.Look(width, height, damage);

        // While the world moves there is no screen's picture to start from, so the interface is looked over only for
        // where it changed, if that can be drawn alone.
        UiLook? look = null;
        if (Interface is { } drawer)
        {
            if (worldPicture == 0 && damage is null)
            {
                drawer.ForgetLook();
            }
            else
            {
                look = LookSafely(drawer);
                if (damage is not null)
                {
                    if (look is null)
                    {
                        damage.AddWhole();
                    }
                    else
                    {
                        drawer.AddDamage(_runtime, damage);
                    }
                }

                look = worldPicture == 0 ? null : look;
            }
        }

        ArraySegment<PixelRect>? region = null;
        if (damage is not null)
        {
            // The world's picture covers the whole screen; and as it is a step of colour off the world drawn straight
            // here and there, the frame after it cannot start from what it leaves.
            var pictured = worldPicture != 0 || _world.UsesPicture;
            if (pictured)
            {
                damage.AddWhole();
            }

            region = damage.Region(age);
            if (pictured)
            {
                damage.Spoil();
            }
        }

        try
        {
            if (region is { } parts)
            {
                _framesInPart++;
                DrawParts(width, height, parts);
            }
            else
            {
                DrawWorldAndInterface(width, height, worldPicture, look);
            }
        }
        catch
        {
            damage?.Spoil();
            throw;
        }
        finally
        {
            DamageScissor.End();
        }
    }

    /// <summary>A frame drawn only where it changed: the world and the interface once for each part, the drawing held to it.</summary>
    private void DrawParts(int width, int height, ArraySegment<PixelRect> parts)
    {
        _screen.Forget();
        _fromPictureBefore = false;
        for (var i = 0; i < parts.Count; i++)
        {
            DamageScissor.Begin(parts[i], height);
            _world.DrawPart(width, height, parts[i]);
            try
            {
                Interface?.DrawPart(_runtime, parts[i], last: i == parts.Count - 1);
            }
            catch (Exception e)
            {
                _damage.Spoil();
                Log.Exception(e, "Drawing the interface failed");
                return;
            }

            DamageScissor.End();
        }
    }

    private void DrawWorldAndInterface(int width, int height, long worldPicture, UiLook? look)
    {

        var kept = look is not null && _screen.Shows(worldPicture, width, height) && look.Keeps(_screen.Over, _screen.Elements);
        var fromPictureBefore = _fromPictureBefore;
        _fromPictureBefore = false;
        if (kept && fromPictureBefore && ScreenPicture.ScreenKeepsLastFrame)
        {
            // The screen holds the picture but where the elements drawn over it were last frame: mend that, and where they go now.
            _screen.Show(ScreenPicture.Mended(look!.Reach(_screen.Over), _overReachBefore, width, height), height);
        }
        else if (kept)
        {
            _screen.Show(width, height);
        }
        else
        {
            _screen.Forget();
            _world.Draw(width, height);
        }

        if (Interface is null)
        {
            return;
        }

        // From a whole frame, or from the picture shown when it leaves out every element the new one would.
        var take = look is not null && look.OverSettled && look.KeepsAny && (!kept || TakesFewer(look.Over, _screen.Over));
        var drawn = kept ? Copy(_screen.Over, ref _drawn, _screen.Elements) : null;
        var over = take ? Copy(look!.Over, ref _over, look.Count) : null;
        _takeWorldPicture = worldPicture;
        try
        {
            Interface.Draw(_runtime, drawn, over, take ? _takeScreenPicture : null);
            _lastFrameQuiet = worldPicture != 0 && !Interface.ShowsFocus;

            // The focus ring is drawn where no element is, so a frame that shows it is not mended but copied whole.
            if ((kept || take) && _screen.Shows(worldPicture, width, height) && !Interface.ShowsFocus)
            {
                _fromPictureBefore = true;
                _overReachBefore = look!.Reach(_screen.Over);
            }
        }
        catch (Exception e)
        {
            _screen.Forget();
            _damage.Spoil();
            Log.Exception(e, "Drawing the interface failed");
        }
    }

    /// <summary>Whether a picture leaving out <paramref name="over"/> would hold more than one leaving out <paramref name="shown"/>, and could be taken from it.</summary>
    private static bool TakesFewer(ReadOnlySpan<bool> over, ReadOnlySpan<bool> shown)
    {
        var fewer = false;
        for (var i = 0; i < over.Length; i++)
        {
            if (over[i] && !shown[i])
            {
                return false;
            }

            fewer |= shown[i] && !over[i];
        }

        return fewer;
    }

    private static bool[] Copy(ReadOnlySpan<bool> set, ref bool[] into, int count)
    {
        if (into.Length != count)
        {
            into = new bool[count];
        }

        set[..count].CopyTo(into);
        return into;
    }

    private void TakeScreenPicture() => _screen.Take(_takeWorldPicture, _over, _over.Length, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private UiLook? LookSafely(UiDrawer drawer)
    {
        try
        {
            return drawer.Look(_runtime);
        }
        catch (Exception e)
        {
            drawer.ForgetLook();
            Log.Exception(e, "Looking over the interface failed");
            return null;
        }
    }

    private void SaveScreenshot(string path)
    {
        _screenshotTaken = true;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = LoadPictureShown();
            var saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved)
            {
                Log.Info($"Screenshot written to '{full}'.");
            }
            else
            {
                ScreenshotFailure = $"The screenshot could not be written to '{full}'.";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotFailure = $"The screenshot could not be written to '{path}': {e.Message}";
        }

        if (ScreenshotFailure is not null)
        {
            Log.Error(ScreenshotFailure);
        }
    }

    /// <summary>
    /// The picture at the frame buffer's own size. Raylib's own screen capture multiplies the window's size by
    /// the desktop's scale, which this window has already turned into pixels, and would read past the picture.
    /// </summary>
    private static unsafe Image LoadPictureShown()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private float NextStep()
    {
        if (_options.FixedStep is { } fixedStep)
        {
            return fixedStep;
        }

        var measured = Raylib.GetFrameTime();
        return _pause.Step(measured > 0 ? measured : HostOptions.DefaultFixedStep);
    }

    /// <summary>While nobody can see the window: no frame, no picture, no sound; the desktop's events are still read.</summary>
    private bool PausedOutOfSight()
    {
        switch (_pause.Update(DesktopWindow.IsOutOfSight))
        {
            case PauseChange.Paused:
                Log.Info("The window is out of sight: the game waits, silent.");
                if (Raylib.IsAudioDeviceReady())
                {
                    _volumeBeforePause = Raylib.GetMasterVolume();
                    Raylib.SetMasterVolume(0f);
                }

                break;
            case PauseChange.Resumed:
                Log.Info("The window is back: the game goes on.");
                _fromPictureBefore = false;
                if (Raylib.IsAudioDeviceReady())
                {
                    Raylib.SetMasterVolume(_volumeBeforePause);
                }

                break;
        }

        if (!_pause.Paused)
        {
            return false;
        }

        Raylib.PollInputEvents();
        // A plain sleep: Raylib's own wait spins for part of the time.
        Thread.Sleep(50);
        return true;
    }

    /// <summary>
    /// While the window is idle (see <see cref="IdlePace"/>) and the next frame is not due: only the input is read,
    /// at the full rate. A scripted run (a frame count, a fixed step) and a timed one keep their pace.
    /// </summary>
    private bool WaitingWhileIdle()
    {
        var rate = _runtime.Application.TargetFrameRate;
        if (_timer is not null || _options.Frames is not null || _options.FixedStep is not null || rate <= 0)
        {
            return false;
        }

        var now = _clock.Elapsed.TotalSeconds;
        if (_idle.FrameDue(now, Touched(), _lastFrameQuiet))
        {
            _idle.FrameStarted(now);
            return false;
        }

        Raylib.PollInputEvents();
        Thread.Sleep(TimeSpan.FromSeconds(1.0 / rate));
        return true;
    }

    /// <summary>Whether anything reached the window since the input was last read: keys, the mouse, touch, a gamepad, a resize, a dropped file.</summary>
    private bool Touched()
    {
        var mouse = Raylib.GetMousePosition();
        var moved = mouse != _mouseBefore;
        _mouseBefore = mouse;
        if (moved || _keys.Any || Raylib.GetMouseWheelMove() != 0f || Raylib.GetTouchPointCount() > 0 || Raylib.IsWindowResized() || Raylib.IsFileDropped()
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            return true;
        }

        for (var pad = 0; pad < 4; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad) && (Raylib.GetGamepadButtonPressed() != 0 || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)) > 0.2f
                || MathF.Abs(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) > 0.2f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Files dropped onto the window since the last frame go to the game, which decides what they are.</summary>
    private void ReportDroppedFiles()
    {
        if (Raylib.IsFileDropped())
        {
            _runtime.DropFiles(Raylib.GetDroppedFiles());
        }
    }

    private void UpdateScreenSize()
    {
        _runtime.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        _runtime.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());

        // It changes when the window moves to another screen.
        _runtime.Application.ScreenDpi = DpiOf(Raylib.GetWindowScaleDPI().Y);
    }

    /// <summary>The display's density: the window's scale times the desktop's 96 dots per inch; a scale that means nothing reads as 1.</summary>
    internal static float DpiOf(float windowScale) => float.IsFinite(windowScale) && windowScale > 0f ? 96f * windowScale : 96f;

    private void ApplyFrameRate()
    {
        // Timings are taken without the cap, so they show the work and not the wait.
        var rate = _timer is null ? Math.Max(0, _runtime.Application.TargetFrameRate) : 0;
        if (rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
    }
}

