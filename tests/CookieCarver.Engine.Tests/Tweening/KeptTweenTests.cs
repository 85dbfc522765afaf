/*
 * Exercises the tween calls that take a kept Tween by reference. The first call makes the tween
 * and stores it; a later call restarts the same object if it is no longer active, and otherwise
 * makes a new one and stores that instead. TweenTestBed supplies the tweens, clock and routines,
 * and its Frames call moves time on by 0.1 s a frame, from which the expected positions follow.
 * Two tests also count allocated bytes, and the last one checks that waits of equal length are
 * shared.
 */
using System.Numerics;
using CookieCarver.Engine.Routines;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

/// <summary>A move played again and again in one kept tween, as pooled coins fly.</summary>
public sealed class KeptTweenTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_kept_tween_played_again_starts_clean_of_everything_its_last_play_set()
    {
        var coin = TweenTestBed.Object("Coin");
        Tween? kept = null;
        var firstCompletions = 0;
        var firstUpdates = 0;
        // Everything that can be set is moved off its default here, so a setting that survives
        // into the next play is caught below.
        var first = _bed.Tweens.MoveLocal(coin.Transform, new Vector3(1f, 0f, 0f), 0.2f, ref kept)
            .SetDelay(0.3f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.InCubic).SetRealTime()
            .OnUpdate(() => firstUpdates++).OnComplete(() => firstCompletions++);
        // Paused before it is killed, so that a leftover pause would keep the second play from
        // running.
        first.Pause();
        first.Kill();
        // These frames let the dead tween leave the engine's list; the next test covers a replay
        // before that.
        _bed.Frames(2);

        var again = _bed.Tweens.MoveLocal(coin.Transform, new Vector3(0f, 2f, 0f), 0.4f, ref kept);
        Assert.Same(first, again);
        Assert.Equal((0.4f, 0f, 1, LoopType.Restart, Tween.DefaultEase, false), (again.Duration, again.Delay, again.Loops, again.LoopType, again.Ease, again.IsRealTime));
        Assert.True(again.IsPlaying);
        Assert.False(again.IsComplete);
        Assert.Equal(1, _bed.Tweens.Count);

        // Game time stands still: a tween still on real time would move.
        _bed.TimeScale = 0f;
        _bed.Frames(2);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalPosition);
        _bed.TimeScale = 1f;
        // Four frames of 0.1 s are the whole 0.4 s, with no delay left over from the first play.
        _bed.Frames(4);
        Assert.Equal(new Vector3(0f, 2f, 0f), coin.Transform.LocalPosition, new Vector3Comparer(Tolerance));
        Assert.False(again.IsActive);
        // Neither callback of the first play may fire during the second, although it is the same
        // object.
        Assert.Equal((0, 0), (firstCompletions, firstUpdates));
    }

    [Fact]
    public void A_kept_tween_is_played_once_per_frame_even_when_played_again_before_it_left_the_list()
    {
        var coin = TweenTestBed.Object("Coin");
        Tween? kept = null;
        var arrivals = 0;
        _bed.Tweens.MoveLocal(coin.Transform, new Vector3(1f, 0f, 0f), 0.3f, ref kept).SetEase(Ease.Linear);
        _bed.Frames(1);

        // Killed and played again in the same frame: the engine's list still holds it.
        _bed.Tweens.Kill(coin.Transform);
        var again = _bed.Tweens.MoveLocal(coin.Transform, new Vector3(0f, 0f, 1f), 0.5f, ref kept).SetEase(Ease.Linear).OnComplete(() => arrivals++);
        var start = coin.Transform.LocalPosition;
        _bed.Frames(1);
        // One frame is 0.1 s of 0.5 s, so a linear move has covered 0.2 of the way. A tween listed
        // twice would have advanced twice and covered 0.4.
        Assert.Equal(Vector3.Lerp(start, new Vector3(0f, 0f, 1f), 0.2f), coin.Transform.LocalPosition, new Vector3Comparer(Tolerance));
        // Four frames finish the move; the fifth would show a second arrival.
        _bed.Frames(5);
        Assert.Equal(1, arrivals);
        Assert.False(again.IsActive);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_kept_tween_still_playing_is_left_alone_and_a_new_one_is_kept()
    {
        var coin = TweenTestBed.Object("Coin");
        var other = TweenTestBed.Object("Other");
        Tween? kept = null;
        var first = _bed.Tweens.MoveLocal(coin.Transform, Vector3.One, 1f, ref kept);
        // The kept tween is still moving the first object, so restarting it here would leave that
        // object stranded halfway.
        var second = _bed.Tweens.MoveLocal(other.Transform, Vector3.One, 1f, ref kept);

        Assert.NotSame(first, second);
        Assert.Same(second, kept);
        Assert.True(first.IsActive);
        Assert.True(_bed.Tweens.IsTweening(coin.Transform));
        Assert.True(_bed.Tweens.IsTweening(other.Transform));
    }

    [Fact]
    public void Playing_a_kept_move_over_and_over_allocates_nothing()
    {
        var coin = TweenTestBed.Object("Coin");
        Tween? kept = null;
        var arrivals = 0;
        // The delegate is made once, outside the loops, because a capturing lambda written inside
        // them would allocate each round and spoil the count.
        Action arrived = () => arrivals++;
        // Rounds before the measurement let one-time costs happen first, such as making the kept
        // tween, growing lists and compiling methods.
        for (var round = 0; round < 3; round++)
        {
            _bed.Tweens.MoveLocal(coin.Transform, new Vector3(round, 0f, 0f), 0.2f, ref kept).OnComplete(arrived);
            _bed.Frames(3);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            _bed.Tweens.MoveLocal(coin.Transform, new Vector3(round, 0f, 0f), 0.2f, ref kept).OnComplete(arrived);
            _bed.Frames(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three warm-up rounds and 20 measured ones, each arriving once: the tween really played
        // while it allocated nothing.
        Assert.Equal(23, arrivals);
    }

    [Fact]
    public void A_kept_height_move_cut_short_and_played_back_keeps_x_and_z_and_allocates_nothing()
    {
        // A needle pressed and let go before it has come down: the same tween turns round from where it is.
        var needle = TweenTestBed.Object("Needle");
        needle.Transform.LocalPosition = new Vector3(3f, 0.4f, -2f);
        Tween? kept = null;
        for (var round = 0; round < 3; round++)
        {
            // The kill ends the tween without moving the needle, which leaves the kept object free
            // for the next call and the needle where the new move has to start.
            _bed.Tweens.Kill(needle.Transform, complete: false);
            _bed.Tweens.MoveLocalY(needle.Transform, 0f, 0.5f, ref kept);
            // Two frames are 0.2 s of a 0.5 s move, so neither direction gets to its end.
            _bed.Frames(2);
            _bed.Tweens.Kill(needle.Transform, complete: false);
            _bed.Tweens.MoveLocalY(needle.Transform, 0.4f, 0.5f, ref kept);
            _bed.Frames(2);
        }

        var lowest = 1f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            _bed.Tweens.Kill(needle.Transform, complete: false);
            _bed.Tweens.MoveLocalY(needle.Transform, 0f, 0.5f, ref kept);
            _bed.Frames(2);
            lowest = MathF.Min(lowest, needle.Transform.LocalPosition.Y);
            _bed.Tweens.Kill(needle.Transform, complete: false);
            _bed.Tweens.MoveLocalY(needle.Transform, 0.4f, 0.5f, ref kept);
            _bed.Frames(2);
        }

        // Read before the closing frames and assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _bed.Frames(60);
        Assert.Equal(0, allocated);
        // Above 0 shows that no press came all the way down, and below 0.4 that the needle did
        // move.
        Assert.InRange(lowest, 0.0001f, 0.3999f);
        Assert.Equal(new Vector3(3f, 0.4f, -2f), needle.Transform.LocalPosition, new Vector3Comparer(Tolerance));
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Waits_of_the_same_length_are_one_object_and_still_wait_that_long()
    {
        Assert.Same(Wait.Seconds(0.4f), Wait.Seconds(0.4f));
        Assert.Same(Wait.RealSeconds(0.4f), Wait.RealSeconds(0.4f));
        // Game time and real time need separate objects even for equal lengths, since they run on
        // different clocks.
        Assert.NotSame(Wait.Seconds(0.4f), Wait.RealSeconds(0.4f));

        var steps = new List<long>();
        // Notes the frame number at the start and after each wait, so the differences are the
        // lengths of the waits in frames.
        IEnumerator<object?> Body()
        {
            steps.Add(_bed.Runtime.Clock.FrameCount);
            yield return Wait.Seconds(0.25f);
            steps.Add(_bed.Runtime.Clock.FrameCount);
            yield return Wait.Seconds(0.25f);
            steps.Add(_bed.Runtime.Clock.FrameCount);
        }

        _bed.Runtime.Routines.Start(Body());
        _bed.Frames(10);
        Assert.Equal(3, steps.Count);
        // With 0.1 s a frame, 0.25 s has not passed after two frames (0.2 s) and has after three
        // (0.3 s).
        Assert.Equal(3, steps[1] - steps[0]);
        // The second wait uses the same object as the first. It must take three full frames again,
        // so no elapsed time may stick to the shared object.
        Assert.Equal(3, steps[2] - steps[1]);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so one constant
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
