/*
 * Runs an engine runtime on a host without a window and advances it in fixed steps, so tween tests
 * see the same timing on each run. The host wraps the runtime, so tests set up tweens, call
 * Frames, then read the result. Dispose must come last, as it deletes the data folder.
 */
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

/// <summary>A real runtime on a headless host with a fixed step of <see cref="Step"/> seconds.</summary>
internal sealed class TweenTestBed : IDisposable
{
    public const float Step = 0.1f;

    /// <summary>
    /// The GUID keeps beds that run side by side out of each other's files.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "cc-tween-tests-" + Guid.NewGuid().ToString("N"));

    public TweenTestBed()
    {
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _dataFolder });
        Host = new HeadlessHost(Runtime, Step);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public TweenEngine Tweens => Runtime.Tweens;

    public float TimeScale
    {
        get => Runtime.Clock.TimeScale;
        set => Runtime.Clock.TimeScale = value;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public static GameObject Object(string name = "Thing") => new(name);

    public void Dispose()
    {
        // Directory.Delete throws when the folder does not exist, and the bed itself does not
        // create it.
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }
}
