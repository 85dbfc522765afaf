/*
 * Steps iterators and files each one by what it yields: end-of-frame waits go in one list, all
 * other waits in another. Start and both frame steps pass through Advance, which runs the body to
 * its next yield and queues it again or stops it. Both steps share one scratch list, so neither
 * may run inside the other.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Timing;

namespace CookieCarver.Engine.Routines;

/// <summary>
/// Runs timed routines (C# iterators). A routine runs to its first yield when started; afterwards it
/// resumes in the frame step its wait belongs to. A routine never resumes in the frame it was scheduled.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly List<Routine> _waiting = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _scratch = new();

    internal RoutineRunner(GameClock clock)
    {
        _clock = clock;
    }

    public int Count => _waiting.Count + _endOfFrame.Count;

    public Routine Start(IEnumerator<object?> body, Component? owner = null)
    {
        var routine = new Routine(body, owner);
        Advance(routine);
        return routine;
    }

    public void StopAllOwnedBy(Component owner)
    {
        StopOwned(_waiting, owner);
        StopOwned(_endOfFrame, owner);
    }

    /// <summary>Frame step: routines waiting for the next frame or for elapsed time.</summary>
    internal void RunFrameStep()
    {
        _scratch.Clear();
        // Iterates a copy because Advance adds to _waiting, also when a body starts another
        // routine.
        _scratch.AddRange(_waiting);
        _waiting.Clear();
        foreach (var routine in _scratch)
        {
            if (!routine.IsRunning)
            {
                continue;
            }

            // A routine that yields null in frame 10 is put back if this step runs in frame 10,
            // and resumes in frame 11.
            if (routine.ScheduledFrame == _clock.FrameCount || !IsDue(routine))
            {
                _waiting.Add(routine);
                continue;
            }

            Advance(routine);
        }

        _scratch.Clear();
    }

    /// <summary>Frame step: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrameStep()
    {
        _scratch.Clear();
        _scratch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        // No frame check here: an end-of-frame wait made earlier in frame 10 resumes in frame 10,
        // while one made during this loop waits for the next call.
        foreach (var routine in _scratch)
        {
            if (routine.IsRunning)
            {
                Advance(routine);
            }
        }

        _scratch.Clear();
    }

    private bool IsDue(Routine routine) => routine.Kind switch
    {
        Routine.WaitKind.GameSeconds => _clock.Time >= routine.ResumeAt,
        Routine.WaitKind.RealSeconds => _clock.RealTime >= routine.ResumeAt,
        Routine.WaitKind.Until => SafeCondition(routine),
        _ => true,
    };

    private static bool SafeCondition(Routine routine)
    {
        try
        {
            return routine.Condition!();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A routine's wait condition failed");
            routine.Stop();
            // The stopped routine goes back into _waiting once and is dropped by the IsRunning
            // check in the next frame step.
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        // An inactive owner ends the routine for good rather than pausing it; this is tested only
        // when the routine is due to advance.
        if (routine.Owner is { } owner && (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy))
        {
            routine.Stop();
            return;
        }

        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine of {routine.Owner?.ToString() ?? "the engine"} failed");
            more = false;
        }

        // IsRunning can turn false during MoveNext, when the body stops its own routine; it must
        // then not be queued again.
        if (!more || !routine.IsRunning)
        {
            routine.Stop();
            return;
        }

        routine.ScheduledFrame = _clock.FrameCount;
        switch (routine.Body.Current)
        {
            case Wait.EndOfFrameWait:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                return;
            case Wait.SecondsWait seconds:
                routine.Kind = seconds.RealTime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.GameSeconds;
                // An absolute time on the chosen clock: a 0.5 second wait yielded at 5.0 is due
                // once that clock reaches 5.5.
                routine.ResumeAt = (seconds.RealTime ? _clock.RealTime : _clock.Time) + seconds.Seconds;
                break;
            case Wait.UntilWait until:
                routine.Kind = Routine.WaitKind.Until;
                routine.Condition = until.Condition;
                break;
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
        }

        _waiting.Add(routine);
    }

    private static void StopOwned(List<Routine> list, Component owner)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Owner == owner)
            {
                list[i].Stop();
                list.RemoveAt(i);
            }
        }
    }
}
