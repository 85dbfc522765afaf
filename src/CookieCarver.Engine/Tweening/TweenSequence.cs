namespace CookieCarver.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. Build it before it first
/// advances (the frame after it was made); each added tween keeps the length it had when added. A tween
/// begins, taking its start value, when the play head reaches it; a callback fires when the play head
/// passes its time, after the tweens that end at or before that time. Restart loops put the tweens back
/// to their start values; back-and-forth loops play the timeline backwards, firing the callbacks again.
/// The default ease of a sequence is <see cref="Ease.Linear"/>; another ease bends its whole timeline.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<ChildEntry> _children = new();
    private readonly List<CallbackEntry> _callbacks = new();
    private float _lastInsertTime;

    internal TweenSequence()
        : base(0f, null, null)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Puts <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Puts <paramref name="tween"/> at the same time as the last thing added (tween, callback or interval).</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    /// <summary>Puts <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        Adopt(tween);
        var at = ValidTime(atSeconds);
        var length = tween.FullDuration;
        var index = _children.Count;
        while (index > 0 && _children[index - 1].Start > at)
        {
            index--;
        }

        _children.Insert(index, new ChildEntry(at, length, tween));
        _lastInsertTime = at;
        Duration = Math.Max(Duration, at + length);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _lastInsertTime = Duration;
        Duration += ValidTime(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end of the timeline.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var at = ValidTime(atSeconds);
        var index = _callbacks.Count;
        while (index > 0 && _callbacks[index - 1].Time > at)
        {
            index--;
        }

        _callbacks.Insert(index, new CallbackEntry(at, callback));
        _lastInsertTime = at;
        Duration = Math.Max(Duration, at);
        return this;
    }

    // The settings again, returning the sequence so that building can go on after them.
    public new TweenSequence SetEase(Ease ease) => (TweenSequence)base.SetEase(ease);

    public new TweenSequence SetDelay(float seconds) => (TweenSequence)base.SetDelay(seconds);

    public new TweenSequence SetLoops(int count, LoopType type = LoopType.Restart) => (TweenSequence)base.SetLoops(count, type);

    public new TweenSequence SetRealTime(bool realTime = true) => (TweenSequence)base.SetRealTime(realTime);

    public new TweenSequence SetTarget(object? target) => (TweenSequence)base.SetTarget(target);

    public new TweenSequence OnUpdate(Action? action) => (TweenSequence)base.OnUpdate(action);

    public new TweenSequence OnComplete(Action? action) => (TweenSequence)base.OnComplete(action);

    /// <summary>Kills the tweens inside this sequence (and inside sequences within it) that have this target.</summary>
    internal int KillChildren(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i].Tween;
            if (child.IsDead)
            {
                continue;
            }

            if (child.Matches(target))
            {
                child.Kill(complete);
                killed++;
            }
            else if (child is TweenSequence inner)
            {
                killed += inner.KillChildren(target, complete);
            }
        }

        return killed;
    }

    private protected override void Render(double previousPlay, double play, bool first, bool atEnd)
    {
        var length = (double)Duration;
        if (length <= 0d)
        {
            PlaySegment(0d, 0d, inclusive: true);
            return;
        }

        Locate(previousPlay, false, out var fromLoop, out var fromLocal);
        Locate(play, atEnd, out var toLoop, out var toLocal);
        if (first)
        {
            fromLoop = 0;
            fromLocal = 0d;
        }

        if (toLoop < fromLoop)
        {
            // Scrubbed backwards by an enclosing sequence: only the current loop is replayed.
            PlaySegment(MapToTimeline(fromLoop, fromLocal), MapToTimeline(fromLoop, 0d), inclusive: false);
            return;
        }

        for (var loop = fromLoop; loop <= toLoop; loop++)
        {
            var inclusive = first;
            var from = fromLocal;
            if (loop > fromLoop)
            {
                from = 0d;
                inclusive = LoopType == LoopType.Restart;
                if (inclusive)
                {
                    Rewind();
                }
            }

            var to = loop == toLoop ? toLocal : length;
            PlaySegment(MapToTimeline(loop, from), MapToTimeline(loop, to), inclusive);
            if (StoppedFromCallback)
            {
                return;
            }
        }
    }

    private static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>Where on the timeline the play head stands in a loop: back-and-forth loops run backwards every other time.</summary>
    private double MapToTimeline(long loop, double local)
    {
        var length = (double)Duration;
        var t = (float)(local / length);
        if (LoopType == LoopType.Yoyo && (loop & 1L) == 1L)
        {
            t = 1f - t;
        }

        return EaseFunctions.Evaluate(Ease, t) * length;
    }

    /// <summary>Plays the timeline from <paramref name="from"/> to <paramref name="to"/>, either way, splitting at the callbacks.</summary>
    private void PlaySegment(double from, double to, bool inclusive)
    {
        var forward = to >= from;
        var childrenFrom = from;
        var childrenInclusive = inclusive;
        var count = _callbacks.Count;
        for (var n = 0; n < count; n++)
        {
            var entry = _callbacks[forward ? n : count - 1 - n];
            double time = entry.Time;
            var reached = forward
                ? (inclusive ? time >= from - TimeEpsilon : time > from + TimeEpsilon) && time <= to + TimeEpsilon
                : (inclusive ? time <= from + TimeEpsilon : time < from - TimeEpsilon) && time >= to - TimeEpsilon;
            if (!reached)
            {
                continue;
            }

            if (time != childrenFrom || childrenInclusive)
            {
                PlayChildren(childrenFrom, time, childrenInclusive, forward);
                if (StoppedFromCallback)
                {
                    return;
                }
            }

            Invoke(entry.Callback, "A sequence's callback failed");
            if (StoppedFromCallback)
            {
                return;
            }

            childrenFrom = time;
            childrenInclusive = false;
        }

        if (to != childrenFrom || childrenInclusive)
        {
            PlayChildren(childrenFrom, to, childrenInclusive, forward);
        }
    }

    private void PlayChildren(double from, double to, bool inclusive, bool forward)
    {
        var count = _children.Count;
        for (var n = 0; n < count; n++)
        {
            var entry = _children[forward ? n : count - 1 - n];
            var child = entry.Tween;
            if (child.IsDead)
            {
                continue;
            }

            double start = entry.Start;
            var end = start + entry.Length;
            var touched = forward
                ? start <= to + TimeEpsilon && (inclusive ? end >= from - TimeEpsilon : end > from + TimeEpsilon)
                : end >= to - TimeEpsilon && (inclusive ? start <= from + TimeEpsilon : start < from - TimeEpsilon);
            if (!touched)
            {
                continue;
            }

            if (!child.Goto(Math.Clamp(to - start, 0d, entry.Length), toEnd: false))
            {
                continue;
            }

            if (StoppedFromCallback)
            {
                return;
            }
        }
    }

    /// <summary>Puts the tweens that have begun back to their start values, latest first, for the next loop.</summary>
    private void Rewind()
    {
        for (var n = _children.Count - 1; n >= 0; n--)
        {
            var entry = _children[n];
            var child = entry.Tween;
            if (child.IsDead || !child.HasStarted)
            {
                continue;
            }

            if (entry.Length > 0f)
            {
                child.Goto(0d, toEnd: false);
            }

            child.ResetCompletion();
        }
    }

    private void EnsureEditable()
    {
        if (HasStarted || IsDead)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or ended.");
        }
    }

    private void Adopt(Tween tween)
    {
        for (Tween? outer = this; outer is not null; outer = outer.Sequence)
        {
            if (ReferenceEquals(outer, tween))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        if (tween.Sequence is not null)
        {
            throw new InvalidOperationException($"{tween} is already part of a sequence.");
        }

        if (tween.HasStarted || tween.IsDead)
        {
            throw new InvalidOperationException($"{tween} has already started; add tweens to a sequence right after making them.");
        }

        if (float.IsPositiveInfinity(tween.FullDuration))
        {
            throw new InvalidOperationException($"{tween} loops forever and so cannot be part of a sequence.");
        }

        tween.Sequence = this;
    }

    private readonly record struct ChildEntry(float Start, float Length, Tween Tween);

    private readonly record struct CallbackEntry(float Time, Action Callback);
}
