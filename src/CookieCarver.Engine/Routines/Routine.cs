/*
 * Pairs an iterator with the wait it last yielded; RoutineRunner writes the wait fields after each
 * step and reads them to decide when to resume.
 */
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Routines;

/// <summary>A running timed routine; keep it to stop the routine later.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator<object?> body, Component? owner)
    {
        Body = body;
        Owner = owner;
    }

    public bool IsRunning { get; private set; } = true;

    public Component? Owner { get; }

    internal IEnumerator<object?> Body { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal long ScheduledFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        // Cleared before Dispose, so a finally block in the body that calls Stop again returns at
        // once.
        IsRunning = false;
        Body.Dispose();
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        GameSeconds,
        RealSeconds,
        Until,
    }
}
