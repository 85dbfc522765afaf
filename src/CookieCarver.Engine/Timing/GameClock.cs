namespace CookieCarver.Engine.Timing;

/// <summary>
/// Game time and real time. The game step is the real step, capped at <see cref="MaxStep"/>,
/// times the global <see cref="TimeScale"/>.
/// </summary>
public sealed class GameClock
{
    public const float MaxStep = 1f / 3f;

    /// <summary>Seconds of game time since start (stands still while the time scale is 0).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realStep)
    {
        if (realStep < 0 || float.IsNaN(realStep))
        {
            realStep = 0;
        }

        FrameCount++;
        RealDeltaTime = realStep;
        RealTime += realStep;
        DeltaTime = Math.Min(realStep, MaxStep) * Math.Max(0f, TimeScale);
        Time += DeltaTime;
    }
}
