namespace CookieCarver.Engine.Routines;

/// <summary>What a timed routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    // Waits hold nothing but their length, so one object per length serves every routine; routines that
    // wait the same few lengths over and over (pooled effects, sounds) then allocate nothing for them.
    private const int MaxCachedLengths = 256;

    private static readonly Dictionary<float, SecondsWait> GameWaits = new();
    private static readonly Dictionary<float, SecondsWait> RealWaits = new();

    /// <summary>Resume in the next frame.</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after this many seconds of game time.</summary>
    public static object Seconds(float seconds) => Cached(GameWaits, seconds, realTime: false);

    /// <summary>Resume after this many seconds of real time (also while the game is paused).</summary>
    public static object RealSeconds(float seconds) => Cached(RealWaits, seconds, realTime: true);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    private static SecondsWait Cached(Dictionary<float, SecondsWait> cache, float seconds, bool realTime)
    {
        // Routines may be started from any thread that owns a runtime (tests run several at once).
        lock (cache)
        {
            if (cache.TryGetValue(seconds, out var wait))
            {
                return wait;
            }

            wait = new SecondsWait(seconds, realTime);
            if (cache.Count < MaxCachedLengths && !float.IsNaN(seconds))
            {
                cache[seconds] = wait;
            }

            return wait;
        }
    }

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
