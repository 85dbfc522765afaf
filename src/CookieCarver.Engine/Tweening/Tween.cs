using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Engine.Tweening;

/// <summary>
/// A handle on one running tween: settings (chainable), callbacks and control. A tween waits for its delay,
/// then takes the target's value at that moment as its start value and plays towards its end value, loop
/// after loop. It first advances in the frame after the one it was made in, so a tween made in any frame
/// lands exactly its duration later.
/// <para>
/// Settings are meant to be chosen right after making the tween; a tween added to a sequence keeps the
/// length it had when it was added, and its own time base and pausing give way to the sequence's.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of a move, scale, fade or value tween that sets none (a sequence's is linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Seconds within which two moments count as one, so that sums of frame steps meet round times.</summary>
    private protected const double TimeEpsilon = 1e-6;

    private Action? _onUpdate;
    private Action? _onComplete;
    private double _position;
    private bool _started;
    private bool _completeFired;
    private bool _dead;
    private bool _paused;
    private bool _completing;
    private bool _inGoto;
    private bool _completeRequested;
    private long _forcedEndLoop = -1;

    private protected Tween(float duration, object? target, object? alsoTarget)
    {
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Target = target;
        AlsoTarget = alsoTarget;
    }

    /// <summary>Seconds of one loop (for a sequence, the length of its timeline).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween begins.</summary>
    public float Delay { get; private set; }

    /// <summary>How many times the tween plays; -1 is forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public Ease Ease { get; private set; }

    /// <summary>True when the tween advances on real time and so runs on while the game's time scale is 0.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>What <see cref="TweenEngine.Kill(object, bool)"/> and the other by-target calls find the tween by.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence that plays this tween, if it is part of one.</summary>
    public TweenSequence? Sequence { get; internal set; }

    /// <summary>False once the tween has completed, been killed or lost its target.</summary>
    public bool IsActive => !_dead && (Sequence is null || Sequence.IsActive);

    /// <summary>Active and not paused (delays count as playing).</summary>
    public bool IsPlaying => IsActive && !_paused && (Sequence is null || Sequence.IsPlaying);

    /// <summary>True once the tween has reached its end (for a tween in a looping sequence: in the current loop).</summary>
    public bool IsComplete => _completeFired;

    /// <summary>Seconds played since the delay ended, every loop counted.</summary>
    public float Elapsed => (float)Math.Max(0d, _position - Delay);

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration =>
        Duration <= 0f ? Delay : Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>A second target the tween is also found by: the game object of a transform or component tween.</summary>
    internal object? AlsoTarget { get; private set; }

    internal long CreatedFrame { get; set; }

    /// <summary>The engine whose list holds this tween (it leaves the list in the update after it dies).</summary>
    internal TweenEngine? ListedIn { get; set; }

    /// <summary>Over, out of any sequence and not inside its own step: it may be played again from scratch.</summary>
    internal bool CanRearm => _dead && !_inGoto && !_completing && Sequence is null;

    internal bool IsDead => _dead;

    internal bool IsPaused => _paused;

    internal bool HasStarted => _started;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1 or any negative: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Real time runs on while the game's time scale is 0; game time (the default) stands still.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Replaces what the tween is found by (for a transform tween, both the transform and its object).</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        AlsoTarget = null;
        return this;
    }

    /// <summary>Called after every step that changed the tween's values. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Called once when the tween reaches its end. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is until <see cref="Resume"/>. No effect on a tween inside a sequence.</summary>
    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value (for endless loops:
    /// the end of the current loop) and fires its completion callback; without it, nothing more is called.
    /// Killing a tween inside a sequence leaves the rest of the sequence playing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_dead || _completing)
        {
            return;
        }

        if (complete && !_completeFired)
        {
            if (_inGoto)
            {
                // Killed with completion by one of its own callbacks: finish the current step first.
                _completeRequested = true;
                return;
            }

            CompleteNow();
        }

        _dead = true;
    }

    public override string ToString() => Target switch
    {
        null => $"{GetType().Name} (no target)",
        Transform transform => $"{GetType().Name} on '{transform.GameObject.Name}'",
        _ => $"{GetType().Name} on {Target}",
    };

    /// <summary>One frame's step of a tween that plays on its own (not inside a sequence).</summary>
    internal void Advance(float step)
    {
        if (_dead)
        {
            return;
        }

        if (IsTargetGone())
        {
            _dead = true;
            return;
        }

        if (_paused || (_started && step <= 0f))
        {
            return;
        }

        Goto(_position + step, toEnd: false);
    }

    internal bool Matches(object target) => ReferenceEquals(Target, target) || ReferenceEquals(AlsoTarget, target);

    internal void MarkDead() => _dead = true;

    /// <summary>
    /// Forgets everything of the last play (position, flags, callbacks, delay, loops, ease, time base) and
    /// takes new targets and a new length, as if just made.
    /// </summary>
    private protected void ResetForReplay(float duration, object? target, object? alsoTarget)
    {
        _onUpdate = null;
        _onComplete = null;
        _position = 0d;
        _started = false;
        _completeFired = false;
        _dead = false;
        _paused = false;
        _completing = false;
        _inGoto = false;
        _completeRequested = false;
        _forcedEndLoop = -1;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = default;
        IsRealTime = false;
        Target = target;
        AlsoTarget = alsoTarget;
        Sequence = null;
    }

    /// <summary>Lets a tween inside a restarting sequence complete again in the next loop.</summary>
    internal void ResetCompletion() => _completeFired = false;

    /// <summary>
    /// Moves the play head to <paramref name="position"/> (seconds from the start, delay included), renders the
    /// values there and fires the callbacks. False when the tween died quietly because its target is gone.
    /// </summary>
    internal bool Goto(double position, bool toEnd)
    {
        bool alive;
        _inGoto = true;
        try
        {
            alive = GotoCore(position, toEnd);
        }
        finally
        {
            _inGoto = false;
        }

        if (_completeRequested)
        {
            _completeRequested = false;
            if (!_dead)
            {
                if (!_completeFired)
                {
                    CompleteNow();
                }

                _dead = true;
            }
        }

        return alive;
    }

    /// <summary>Takes the target's current value as the start value.</summary>
    private protected virtual void CaptureStart()
    {
    }

    /// <summary>Writes the values for play time <paramref name="play"/> (seconds after the delay, loops counted).</summary>
    private protected abstract void Render(double previousPlay, double play, bool first, bool atEnd);

    /// <summary>True when the thing the tween writes is gone, whatever its target.</summary>
    private protected virtual bool IsSubjectGone() => false;

    /// <summary>True when a callback has killed this tween (without completing) during the current step.</summary>
    private protected bool StoppedFromCallback => _dead && !_completing;

    /// <summary>Finds the loop and the seconds into it for a play time; a tween at its end sits at the end of its last loop.</summary>
    private protected void Locate(double play, bool atEnd, out long loop, out double local)
    {
        var length = (double)Duration;
        if (length <= 0d)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            local = 0d;
            return;
        }

        if (atEnd)
        {
            loop = Loops > 0 ? Loops - 1 : Math.Max(0L, _forcedEndLoop);
            local = length;
            return;
        }

        loop = (long)Math.Floor((play + TimeEpsilon) / length);
        local = Math.Clamp(play - (loop * length), 0d, length);
        if (Loops > 0 && loop >= Loops)
        {
            loop = Loops - 1;
            local = length;
        }
    }

    private protected static bool IsGone(object? target) => target switch
    {
        GameObject gameObject => !gameObject.IsAlive,
        Component component => !component.IsAlive,
        Transform transform => !transform.GameObject.IsAlive,
        _ => false,
    };

    private protected static void Invoke(Action? action, string what)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }

    private bool IsTargetGone() => IsGone(Target) || IsGone(AlsoTarget) || IsSubjectGone();

    private bool GotoCore(double position, bool toEnd)
    {
        var full = (double)FullDuration;
        if (position >= full - TimeEpsilon)
        {
            position = full;
            toEnd = true;
        }

        position = Math.Max(0d, position);
        var previous = _position;
        _position = position;
        if (IsTargetGone())
        {
            _dead = true;
            return false;
        }

        if (position < Delay - TimeEpsilon && !toEnd && !_started)
        {
            return true;
        }

        var first = !_started;
        if (first)
        {
            _started = true;
            CaptureStart();
        }

        var play = Math.Max(0d, position - Delay);
        var previousPlay = first ? 0d : Math.Max(0d, previous - Delay);
        Render(previousPlay, play, first, toEnd);
        if (StoppedFromCallback)
        {
            return true;
        }

        Invoke(_onUpdate, "A tween's update callback failed");
        if (StoppedFromCallback)
        {
            return true;
        }

        if (!toEnd)
        {
            _completeFired = false;
            return true;
        }

        if (_completeFired)
        {
            return true;
        }

        _completeFired = true;
        if (Sequence is null)
        {
            _dead = true;
        }

        Invoke(_onComplete, "A tween's completion callback failed");
        return true;
    }

    private void CompleteNow()
    {
        _completing = true;
        try
        {
            if (Loops < 0 && Duration > 0f)
            {
                _forcedEndLoop = (long)Math.Floor(Math.Max(0d, _position - Delay) / Duration);
                Goto(Delay + ((_forcedEndLoop + 1d) * Duration), toEnd: true);
            }
            else
            {
                Goto(FullDuration, toEnd: true);
            }
        }
        finally
        {
            _completing = false;
        }
    }
}
