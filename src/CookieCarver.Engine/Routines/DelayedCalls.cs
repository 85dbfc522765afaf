using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Timing;

namespace CookieCarver.Engine.Routines;

/// <summary>
/// Calls made after a delay, on real time (the default: they run on while the game is paused) or on game
/// time. A call owned by a component is dropped when the component is destroyed first.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _due = new();

    internal DelayedCalls(GameClock clock)
    {
        _clock = clock;
    }

    public int Count => _calls.Count;

    public DelayedCall Schedule(float seconds, Action action, bool realTime = true, Component? owner = null)
    {
        var now = realTime ? _clock.RealTime : _clock.Time;
        var call = new DelayedCall(now + seconds, realTime, action, owner, _clock.FrameCount);
        _calls.Add(call);
        return call;
    }

    internal void RunDue()
    {
        _due.Clear();
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (!call.IsPending || (call.Owner is not null && !call.Owner.IsAlive))
            {
                call.IsPending = false;
                continue;
            }

            var now = call.RealTime ? _clock.RealTime : _clock.Time;
            if (call.ScheduledFrame < _clock.FrameCount && now >= call.DueAt)
            {
                _due.Add(call);
            }
        }

        _calls.RemoveAll(static c => !c.IsPending);
        foreach (var call in _due)
        {
            if (!call.IsPending)
            {
                continue;
            }

            call.IsPending = false;
            _calls.Remove(call);
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A delayed call failed");
            }
        }

        _due.Clear();
    }
}
