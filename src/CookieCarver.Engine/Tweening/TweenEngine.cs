using System.Numerics;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Timing;

namespace CookieCarver.Engine.Tweening;

/// <summary>
/// Makes tweens and runs every one of them once per frame, after the routines and before the late per-frame
/// steps. A tween advances on the game clock (standing still while the time scale is 0) or, when asked, on
/// real time, and first advances in the frame after the one it was made in. A tween whose target (or the
/// transform or element it writes) has been destroyed dies quietly at its next update. Tweens may be made
/// and killed from any callback, including a tween's own.
/// </summary>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new();

    internal TweenEngine(GameClock clock)
    {
        Clock = clock;
    }

    /// <summary>Tweens that are playing or waiting on their own (a sequence counts once, with what it holds).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (IsRoot(_tweens[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal GameClock Clock { get; }

    /// <summary>Moves the transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(Require(transform), TransformTween.TransformProperty.Position, to, duration));

    /// <summary>Moves the transform's position relative to its parent to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(Require(transform), TransformTween.TransformProperty.LocalPosition, to, duration));

    /// <summary>
    /// <see cref="MoveLocal(Transform, Vector3, float)"/> for a move made again and again all game long (a pooled
    /// coin's flight): once the tween in <paramref name="kept"/> is over, it is played again instead of making a
    /// new one, starting clean (no delay, loops, ease or callbacks left from before). A tween still playing is
    /// left alone and a new one is made (and kept). Only the keeper may hold on to the kept tween.
    /// </summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration, ref Tween? kept) =>
        Replay(transform, TransformTween.TransformProperty.LocalPosition, to, duration, ref kept);

    /// <summary>Moves only the local y of the transform; its x and z stay whatever they are.</summary>
    public Tween MoveLocalY(Transform transform, float y, float duration) =>
        Add(new TransformTween(Require(transform), TransformTween.TransformProperty.LocalY, new Vector3(0f, y, 0f), duration));

    /// <summary><see cref="MoveLocalY(Transform, float, float)"/> played again from <paramref name="kept"/>, as <see cref="MoveLocal(Transform, Vector3, float, ref Tween)"/> does.</summary>
    public Tween MoveLocalY(Transform transform, float y, float duration, ref Tween? kept) =>
        Replay(transform, TransformTween.TransformProperty.LocalY, new Vector3(0f, y, 0f), duration, ref kept);

    /// <summary>Scales the transform (its local scale) to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new TransformTween(Require(transform), TransformTween.TransformProperty.LocalScale, to, duration));

    /// <summary>Scales the transform evenly on all three axes to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Fades the element's opacity to <paramref name="to"/>.</summary>
    public Tween Fade(IFadeable target, float to, float duration) => Add(new FadeTween(Require(target), to, duration));

    /// <summary>Tweens any float; give it a target with <see cref="Tween.SetTarget"/> to stop it by target.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(Require(getter), Require(setter), to, duration, PropertyTween.Lerp));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(Require(getter), Require(setter), to, duration, PropertyTween.Lerp));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(Require(getter), Require(setter), to, duration, PropertyTween.Lerp));

    private TransformTween Replay(Transform transform, TransformTween.TransformProperty property, Vector3 to, float duration, ref Tween? kept)
    {
        Require(transform);
        if (kept is TransformTween tween && tween.CanRearm && (tween.ListedIn is null || tween.ListedIn == this))
        {
            tween.Rearm(transform, property, to, duration);
            return Add(tween);
        }

        var made = Add(new TransformTween(transform, property, to, duration));
        kept = made;
        return made;
    }

    /// <summary>An empty sequence, to be filled before the next frame.</summary>
    public TweenSequence Sequence() => Add(new TweenSequence());

    /// <summary>Kills every tween found by <paramref name="target"/>, those inside sequences too.</summary>
    /// <param name="complete">Jump each to its end value and fire its completion callback first.</param>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count; // tweens made by the completion callbacks below live on
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsRoot(tween))
            {
                continue;
            }

            if (tween.Matches(target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is TweenSequence sequence)
            {
                killed += sequence.KillChildren(target, complete);
            }
        }

        return killed;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].MarkDead();
        }
    }

    /// <summary>Pauses every tween (or sequence) found by <paramref name="target"/>.</summary>
    /// <returns>How many were paused.</returns>
    public int Pause(object target) => SetPaused(target, paused: true);

    /// <summary>Resumes every tween (or sequence) found by <paramref name="target"/>.</summary>
    /// <returns>How many were resumed.</returns>
    public int Resume(object target) => SetPaused(target, paused: false);

    /// <summary>True when a live tween or sequence is found by <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (IsRoot(_tweens[i]) && _tweens[i].Matches(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Frame step: advance every tween, then drop the finished ones.</summary>
    internal void Update()
    {
        var frame = Clock.FrameCount;
        var gameStep = Clock.DeltaTime;
        var realStep = Clock.RealDeltaTime;

        // Tweens made during this loop are appended and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsRoot(tween) || tween.CreatedFrame == frame)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.IsRealTime ? realStep : gameStep);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{tween} failed and was killed");
                tween.MarkDead();
            }
        }

        RemoveFinished();
    }

    private static bool IsRoot(Tween tween) => !tween.IsDead && tween.Sequence is null;

    private static T Require<T>(T? value)
        where T : class => value ?? throw new ArgumentNullException(nameof(value), $"A tween needs a {typeof(T).Name}.");

    private T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = Clock.FrameCount;
        if (tween.ListedIn != this)
        {
            // A kept tween played again before its last play left the list is still in it.
            tween.ListedIn = this;
            _tweens.Add(tween);
        }

        return tween;
    }

    private int SetPaused(object target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(target);
        var changed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!IsRoot(tween) || !tween.Matches(target))
            {
                continue;
            }

            if (paused)
            {
                tween.Pause();
            }
            else
            {
                tween.Resume();
            }

            changed++;
        }

        return changed;
    }

    /// <summary>Drops dead tweens and those now played by a sequence, keeping the order of the rest.</summary>
    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsRoot(tween))
            {
                _tweens[kept++] = tween;
            }
            else
            {
                tween.ListedIn = null;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
