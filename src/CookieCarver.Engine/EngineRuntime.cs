using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Input;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Scenes;
using CookieCarver.Engine.Storage;
using CookieCarver.Engine.Timing;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine;

/// <summary>
/// The engine: every live object, the clock, scenes, routines, tweens, physics and services, and the one
/// method that runs a frame. A runtime is current for the flow of work that made or runs it (that thread,
/// and the tasks and pool work it starts), not for the whole process: two runtimes on two threads never see
/// each other. Hosts and tests make it.
/// </summary>
public sealed partial class EngineRuntime
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentInFlow = new();

    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _everyComponent = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _shutDown;
    private bool _cursorHidden;
    private (int Width, int Height) _sampledScreen;

    /// <param name="time">The wall clock the game reads (the date and hour of its reminders, the names of files kept aside); none is the system's.</param>
    /// <param name="log">The log this runtime's lines go to; none gives it one of its own that writes to the console.</param>
    public EngineRuntime(ApplicationInfo? application = null, IAudioBackend? audio = null, TimeProvider? time = null, EngineLog? log = null)
    {
        Log = log ?? EngineLog.ToConsole();
        Current = this;
        Application = application ?? new ApplicationInfo();
        Time = time ?? TimeProvider.System;
        Assets = new AssetFolder(Application.AssetsFolder);
        Clock = new GameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(Clock);
        Delays = new DelayedCalls(Clock);
        Tweens = new TweenEngine(Clock);
        Physics = new PhysicsWorld();
        Sound = new SoundService(audio ?? new SilentAudioBackend(() => Clock.RealTime));
        Prefs = new KeyValueStore(Path.Combine(Application.DataFolder, "prefs.json"), Time);

        // A run stopped in the middle of a write leaves its temporary file behind.
        AtomicFile.RemoveStaleTemporaries(Application.DataFolder);
    }

    /// <summary>
    /// The runtime of this flow of work, or none where no runtime was made or run (before the host makes one,
    /// on a thread a native library calls back on).
    /// </summary>
    public static EngineRuntime? Current
    {
        get => CurrentInFlow.Value;

        // Setting the value it already has changes nothing and allocates nothing: a frame does it every time.
        private set => CurrentInFlow.Value = value;
    }

    /// <summary>The runtime in use; fails clearly when there is none.</summary>
    public static EngineRuntime Require =>
        Current ?? throw new InvalidOperationException("No engine runtime: make an EngineRuntime first.");

    public ApplicationInfo Application { get; }

    /// <summary>Where this runtime's lines go: <see cref="Logging.Log"/> writes here while the runtime is current.</summary>
    public EngineLog Log { get; }

    /// <summary>This runtime's random source: <see cref="GameRandom"/> draws from it while the runtime is current.</summary>
    public RandomSource Random { get; } = new();

    /// <summary>This runtime's content files: <see cref="Storage.Assets"/> and the font library read from here while the runtime is current.</summary>
    public AssetFolder Assets { get; }

    /// <summary>The wall clock: tests give the runtime one of their own.</summary>
    public TimeProvider Time { get; }

    /// <summary>The device's local date and time by <see cref="Time"/>.</summary>
    public DateTime LocalNow => Time.GetLocalNow().DateTime;

    public GameClock Clock { get; }

    public InputState Input { get; } = new();

    /// <summary>Where the pointer and keys come from; none means nothing is pressed.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The interface's pointer routing, run right after input is sampled.</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>The interface's keyboard and gamepad focus, moved right after the pointer is routed.</summary>
    public IFocusRouter? FocusRouter { get; set; }

    /// <summary>The host's drawing of the frame; none when headless.</summary>
    public Action? Draw { get; set; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public DelayedCalls Delays { get; }

    public MainThreadQueue MainThread { get; } = new();

    public TweenEngine Tweens { get; }

    public PhysicsWorld Physics { get; }

    public SoundService Sound { get; }

    public KeyValueStore Prefs { get; }

    /// <summary>Screen size in pixels, as the host reports it.</summary>
    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    public int ComponentCount => _everyComponent.Count;

    /// <summary>
    /// One frame, in this order:
    /// 1 clock; 2 input, interface pointer events, then the focus moved or pressed; 3 start steps; 4 per-frame steps;
    /// 5 routines, delayed calls and main-thread work; 6 tweens; 7 late per-frame steps;
    /// 8 trigger contacts; 9 drawing; 10 end-of-frame routines; 11 deferred destruction;
    /// 12 a requested scene change.
    /// </summary>
    public void Frame(float realStep)
    {
        Current = this;
        Clock.Advance(realStep);
        SampleInput();
        RunStartSteps();
        RunUpdateSteps(_updaters, late: false);
        Routines.RunFrameStep();
        Delays.RunDue();
        MainThread.Drain();
        Tweens.Update();
        RunUpdateSteps(_lateUpdaters, late: true);
        Physics.Step();
        Sound.Update();
        DrawFrame();
        Routines.RunEndOfFrameStep();
        DestroyPending();
        Scenes.ApplyPending();
    }

    /// <summary>Tells every live component that the program quits. Runs once.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        foreach (var component in _everyComponent.ToArray())
        {
            if (component.IsAlive)
            {
                Guard(component, static c => c.RunQuitStep());
            }
        }

        Prefs.Flush();
    }

    private void SampleInput()
    {
        if (Input.CursorHidden != _cursorHidden && InputSource is not null)
        {
            _cursorHidden = Input.CursorHidden;
            InputSource.SetCursorVisible(!_cursorHidden);
        }

        // A window that changed size moves the pointer's pixels under a resting mouse: that is not a use of it.
        var screen = (ScreenWidth, ScreenHeight);
        Input.Sample(InputSource, Clock.FrameCount, screenChanged: screen != _sampledScreen);
        _sampledScreen = screen;
        try
        {
            PointerRouter?.Route(Input);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Interface pointer routing failed");
        }

        try
        {
            FocusRouter?.Route(Input);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Interface focus routing failed");
        }
    }

    private void RunStartSteps()
    {
        // Components added by a start step start in this same step; inactive ones wait.
        while (_startQueue.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_startQueue);
            _startQueue.Clear();
            var startedAny = false;
            foreach (var component in _startScratch)
            {
                if (!component.IsAlive)
                {
                    continue;
                }

                if (!component.IsActiveAndEnabled)
                {
                    _startQueue.Add(component);
                    continue;
                }

                component.IsStarted = true;
                startedAny = true;
                Guard(component, static c => c.RunStartStep());
            }

            if (!startedAny)
            {
                break;
            }
        }

        _startScratch.Clear();
    }

    private void RunUpdateSteps(List<Component> list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (!component.IsStarted || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    component.RunLateUpdateStep();
                }
                else
                {
                    component.RunUpdateStep();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component} failed");
            }
        }
    }

    private void DrawFrame()
    {
        if (Draw is null)
        {
            return;
        }

        try
        {
            Draw();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Drawing the frame failed");
        }
    }

    private void Guard(Component component, Action<Component> step)
    {
        try
        {
            step(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{component} failed");
        }
    }
}
