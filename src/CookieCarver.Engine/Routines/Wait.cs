namespace CookieCarver.Engine.Routines;

/// <summary>What a timed routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after this many seconds of game time.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resume after this many seconds of real time (also while the game is paused).</summary>
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait
    {
    }

    internal sealed class SecondsWait(float seconds, bool realTime)
    {
        public float Seconds { get; } = seconds;

        public bool RealTime { get; } = realTime;
    }

    internal sealed class UntilWait(Func<bool> condition)
    {
        public Func<bool> Condition { get; } = condition;
    }
}
