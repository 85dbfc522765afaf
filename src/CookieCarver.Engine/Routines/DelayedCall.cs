/*
 * Records one delayed action with its due time and clock choice, which DelayedCalls checks against
 * the frame count before running it.
 */
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Routines;

/// <summary>A call waiting for its time; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueAt, bool realTime, Action action, Component? owner, long frame)
    {
        DueAt = dueAt;
        RealTime = realTime;
        Action = action;
        Owner = owner;
        ScheduledFrame = frame;
    }

    public bool IsPending { get; internal set; } = true;

    public bool RealTime { get; }

    internal double DueAt { get; }

    internal Action Action { get; }

    internal Component? Owner { get; }

    internal long ScheduledFrame { get; }

    /// <summary>
    /// Only clears the flag; DelayedCalls.RunDue skips the call and drops it from its list.
    /// </summary>
    public void Cancel() => IsPending = false;
}
