using System.Diagnostics;
using CookieCarver.Engine.Input;

namespace CookieCarver.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: a fixed clock (repeatable) or a measured one, input from a
/// script, no drawing. Tests, scenario runs and benchmarks use it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Stopwatch _watch = new();

    public HeadlessHost(EngineRuntime runtime, float? fixedStep = HostOptions.DefaultFixedStep)
    {
        Runtime = runtime;
        FixedStep = fixedStep;
        runtime.InputSource = Input;
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Seconds per frame; none measures real time between frames.</summary>
    public float? FixedStep { get; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        float step;
        if (FixedStep is { } fixedStep)
        {
            step = fixedStep;
        }
        else
        {
            step = _watch.IsRunning ? (float)_watch.Elapsed.TotalSeconds : HostOptions.DefaultFixedStep;
            _watch.Restart();
        }

        Runtime.Frame(step);
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or the game asks to quit.</summary>
    /// <returns>The number of frames run.</returns>
    public int Run(int? frames)
    {
        var ran = 0;
        while ((frames is null || ran < frames) && !Runtime.Application.QuitRequested)
        {
            Step();
            ran++;
        }

        Runtime.Shutdown();
        return ran;
    }

    /// <summary>Runs frames for at least this many seconds of real (clock) time.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Runtime.Clock.RealTime + seconds;
        while (Runtime.Clock.RealTime < end - 1e-6 && !Runtime.Application.QuitRequested)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
