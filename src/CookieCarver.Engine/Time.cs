/*
 * Forwards every read to the clock of the runtime that EngineRuntime.Require returns at that
 * moment, keeping no state here. Only TimeScale can be written, and GameClock applies a new value
 * at its next Advance.
 */
namespace CookieCarver.Engine;

/// <summary>The current runtime's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => EngineRuntime.Require.Clock.DeltaTime;

    public static float RealDeltaTime => EngineRuntime.Require.Clock.RealDeltaTime;

    public static double GameTime => EngineRuntime.Require.Clock.Time;

    public static double RealTime => EngineRuntime.Require.Clock.RealTime;

    public static long FrameCount => EngineRuntime.Require.Clock.FrameCount;

    public static float TimeScale
    {
        get => EngineRuntime.Require.Clock.TimeScale;
        set => EngineRuntime.Require.Clock.TimeScale = value;
    }
}
