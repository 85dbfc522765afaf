/*
 * Covers control over running tweens: pausing, resuming and killing them directly or by target,
 * destroyed targets, game time against real time, and callbacks that start, kill or throw. A test
 * starts tweens on the TweenTestBed, steps it with Frames at 0.1 s of real time a frame, and
 * checks values, callback counts and the number of live tweens. Most value tweens are linear over
 * 1 s, so the value equals the time played in seconds. Setting TimeScale changes how much game
 * time a frame brings.
 */
using System.Numerics;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class TweenControlTests : IDisposable
{
    /// <summary>
    /// Values built up from frames of 0.1 s carry rounding errors. End values are mostly compared
    /// exactly, since a finished tween has to land on its target.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Pause_holds_the_tween_where_it_is_and_resume_goes_on_from_there()
    {
        var value = 0f;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        _bed.Frames(3);

        tween.Pause();
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        // Ten frames are a full second, enough to finish the tween if the pause did not hold it.
        _bed.Frames(10);
        Assert.Equal(0.3f, value, Tolerance);
        Assert.Equal(0.3f, tween.Elapsed, Tolerance);

        tween.Resume();
        _bed.Frames(2);
        Assert.Equal(0.5f, value, Tolerance);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Pausing_and_resuming_by_target_reaches_every_tween_of_that_target()
    {
        var slider = new object();
        var value = 0f;
        var other = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(slider);
        _bed.Tweens.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        _bed.Frames(2);

        // The call returns how many tweens it reached. The second tween has no such target, so it
        // plays on to 0.5 while the first stays at 0.2.
        Assert.Equal(1, _bed.Tweens.Pause(slider));
        _bed.Frames(3);
        Assert.Equal(0.2f, value, Tolerance);
        Assert.Equal(0.5f, other, Tolerance);

        Assert.Equal(1, _bed.Tweens.Resume(slider));
        _bed.Frames(1);
        Assert.Equal(0.3f, value, Tolerance);
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_where_it_is_and_calls_nothing()
    {
        var value = 0f;
        var updates = 0;
        var completed = false;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 1f)
            .SetEase(Ease.Linear)
            .OnUpdate(() => updates++)
            .OnComplete(() => completed = true);
        _bed.Frames(4);

        tween.Kill();
        // Long enough for the tween to have finished, had it lived; the update count stays at the
        // 4 frames before the kill.
        _bed.Frames(10);

        Assert.Equal(0.4f, value, Tolerance);
        Assert.Equal(4, updates);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_fires_the_completion_once()
    {
        var value = 0f;
        var completed = 0;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).OnComplete(() => completed++);
        _bed.Frames(2);

        tween.Kill(complete: true);
        // The second call finds the tween already ended and must not fire the completion again.
        tween.Kill(complete: true);
        _bed.Frames(3);

        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Kill_with_completion_of_a_tween_still_in_its_delay_takes_the_start_value_then_ends()
    {
        var box = TweenTestBed.Object("Box");
        box.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var tween = _bed.Tweens.MoveLocalY(box.Transform, 9f, 1f).SetDelay(5f);

        // No frame has run and 5 s of delay are left, so the kill itself has to take the start
        // value and write the end value, with the height at 9 as soon as it returns.
        tween.Kill(complete: true);

        Assert.Equal(9f, box.Transform.LocalPosition.Y);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Transform_tweens_are_found_by_the_transform_and_by_its_object()
    {
        var a = TweenTestBed.Object("A");
        var b = TweenTestBed.Object("B");
        _bed.Tweens.MoveLocalY(a.Transform, 1f, 1f);
        _bed.Tweens.Scale(a.Transform, 2f, 1f);
        _bed.Tweens.MoveLocalY(b.Transform, 1f, 1f);

        Assert.True(_bed.Tweens.IsTweening(a.Transform));
        Assert.True(_bed.Tweens.IsTweening(a));
        // Both tweens run on the transform, yet killing by the object that owns it reaches them.
        // The tween of the other object stays.
        Assert.Equal(2, _bed.Tweens.Kill(a));
        Assert.Equal(1, _bed.Tweens.Count);
        Assert.False(_bed.Tweens.IsTweening(a.Transform));
        Assert.Equal(1, _bed.Tweens.Kill(b.Transform));
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_with_completion_ends_each_of_them()
    {
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        var done = 0;
        _bed.Tweens.Fade(group, 1f, 1f).OnComplete(() => done++);

        Assert.Equal(1, _bed.Tweens.Kill(group, complete: true));

        Assert.Equal(1f, group.Opacity);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fades_of_a_component_are_found_by_the_element_and_by_its_object()
    {
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        _bed.Tweens.Fade(group, 1f, 1f);
        // A second fade of the same element does not replace the first: both live until they are
        // killed, hence the count of 2.
        _bed.Tweens.Fade(group, 0f, 1f);

        Assert.True(_bed.Tweens.IsTweening(group));
        Assert.Equal(2, _bed.Tweens.Kill(group.GameObject));
        Assert.False(_bed.Tweens.IsTweening(group));
    }

    [Fact]
    public void SetTarget_replaces_what_the_tween_is_found_by()
    {
        var toast = new object();
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        // The fade keeps its own target inside the sequence, and the new target is put on the
        // sequence alone.
        _bed.Tweens.Sequence().Append(_bed.Tweens.Fade(group, 1f, 1f)).SetTarget(toast);
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(toast);

        // The sequence and the value tween make 2; the fade inside the sequence is not counted on
        // top.
        Assert.Equal(2, _bed.Tweens.Kill(toast));
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_reaches_tweens_inside_a_sequence_and_lets_the_sequence_go_on()
    {
        var needle = TweenTestBed.Object("Needle");
        var ended = false;
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.MoveLocalY(needle.Transform, 1f, 0.3f))
            .AppendCallback(() => ended = true);
        _bed.Frames(1);
        var y = needle.Transform.LocalPosition.Y;

        // The one tween counted is the step inside the sequence, not the sequence, which has to
        // stay alive for its callback.
        Assert.Equal(1, _bed.Tweens.Kill(needle.Transform));
        // Enough to reach the callback even if the 0.2 s left of the killed step still have to
        // pass.
        _bed.Frames(3);

        Assert.Equal(y, needle.Transform.LocalPosition.Y);
        Assert.True(ended);
    }

    [Fact]
    public void KillAll_stops_everything()
    {
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 1f);
        _bed.Tweens.Sequence().AppendInterval(1f);
        Assert.Equal(2, _bed.Tweens.Count);

        // Killed before the first frame, so the value must never leave 0.
        _bed.Tweens.KillAll();
        _bed.Frames(2);

        Assert.Equal(0, _bed.Tweens.Count);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_dies_quietly_at_its_next_update()
    {
        var coin = TweenTestBed.Object("Coin");
        var calls = 0;
        var tween = _bed.Tweens.Move(coin.Transform, new Vector3(5f, 0f, 0f), 1f)
            .OnUpdate(() => calls++)
            .OnComplete(() => calls++);
        _bed.Frames(2);
        var before = calls;
        var where = coin.Transform.Position;

        // From here the tween has nothing to move. The next frame has to drop it without a write,
        // an update call or a completion.
        GameObject.Destroy(coin);
        _bed.Frames(1);

        Assert.False(tween.IsActive);
        Assert.Equal(before, calls);
        Assert.Equal(where, coin.Transform.Position);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_fade_of_a_destroyed_element_and_a_value_tween_of_a_destroyed_target_die_without_writing()
    {
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        var holder = TweenTestBed.Object("Holder");
        var value = 0f;
        var completed = false;
        _bed.Tweens.Fade(group, 1f, 1f);
        // A value tween knows nothing but its getter and setter; the target is what ties its life
        // to the holder.
        _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(holder).OnComplete(() => completed = true);
        _bed.Frames(1);
        // Counting writes also catches one that sets the same opacity again, which comparing
        // values would miss.
        var writes = group.Writes;

        // This destroys the component alone, while the next line destroys a whole object; both
        // have to end their tweens.
        GameObject.Destroy(group);
        GameObject.Destroy(holder);
        var valueBefore = value;
        _bed.Frames(1);

        Assert.Equal(writes, group.Writes);
        Assert.Equal(valueBefore, value);
        Assert.False(completed);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_paused_tween_of_a_destroyed_object_is_dropped_too()
    {
        var box = TweenTestBed.Object("Box");
        var tween = _bed.Tweens.MoveLocalY(box.Transform, 1f, 1f);
        tween.Pause();

        GameObject.Destroy(box);
        // A paused tween does not advance, but its target still has to be checked each frame, or
        // it would stay in the list for good.
        _bed.Frames(1);

        Assert.False(tween.IsActive);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_tween_inside_a_sequence_whose_object_goes_is_skipped_quietly()
    {
        var coin = TweenTestBed.Object("Coin");
        var box = TweenTestBed.Object("Box");
        var coinCompleted = false;
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.MoveLocalY(coin.Transform, 1f, 0.2f).OnComplete(() => coinCompleted = true))
            .Join(_bed.Tweens.MoveLocalY(box.Transform, 1f, 0.2f));
        _bed.Frames(1);

        GameObject.Destroy(coin);
        _bed.Frames(2);

        Assert.False(coinCompleted);
        // The box still arrives: losing one target ends that step, not the sequence.
        Assert.Equal(1f, box.Transform.LocalPosition.Y);
    }

    [Fact]
    public void While_the_time_scale_is_0_game_time_tweens_stand_still_and_real_time_tweens_run()
    {
        float game = 0f, real = 0f;
        _bed.Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        var realTween = _bed.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        _bed.Frames(2);

        _bed.TimeScale = 0f;
        _bed.Frames(5);

        Assert.True(realTween.IsRealTime);
        Assert.Equal(0.2f, game, Tolerance);
        // Real time went on through 2 + 5 frames, which gives 0.7, while game time stopped at 0.2.
        Assert.Equal(0.7f, real, Tolerance);

        _bed.TimeScale = 1f;
        // The three frames bring the game tween to 0.5 and take the real one to its end at 1.
        _bed.Frames(3);
        Assert.Equal(0.5f, game, Tolerance);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void A_real_time_sequence_runs_while_the_game_is_paused()
    {
        var fired = false;
        _bed.TimeScale = 0f;
        // Real time is set on the sequence as a whole, so its interval passes although the scale
        // is 0.
        _bed.Tweens.Sequence().AppendInterval(0.3f).AppendCallback(() => fired = true).SetRealTime();

        _bed.Frames(3);

        Assert.True(fired);
    }

    [Fact]
    public void Game_time_follows_the_time_scale()
    {
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        // Set after the tween was made: the scale counts frame by frame and is not fixed at the
        // start. Four frames at half speed give 4 * 0.1 * 0.5 = 0.2.
        _bed.TimeScale = 0.5f;

        _bed.Frames(4);

        Assert.Equal(0.2f, value, Tolerance);
    }

    [Fact]
    public void The_needle_case_kill_then_a_new_tween_on_the_same_height_starts_from_where_the_old_one_stopped()
    {
        var needle = TweenTestBed.Object("Needle");
        needle.Transform.LocalPosition = new Vector3(0.3f, 0f, -0.2f);

        // Raise (OffTool), then press (OnTool) half way up: stop, and lower to 0 over 0.5 s.
        _bed.Tweens.Kill(needle.Transform);
        _bed.Tweens.MoveLocalY(needle.Transform, 0.4f, 0.5f);
        _bed.Frames(2);
        var halfWay = needle.Transform.LocalPosition.Y;
        // A range and not a number, because the default ease decides how far two frames get.
        Assert.InRange(halfWay, 0.01f, 0.39f);

        Assert.Equal(1, _bed.Tweens.Kill(needle.Transform));
        var lowering = _bed.Tweens.MoveLocalY(needle.Transform, 0f, 0.5f);
        _bed.Frames(1);
        // After one frame the needle is a little below where it was stopped, so the new move
        // neither started from the old target of 0.4 nor jumped to 0.
        Assert.InRange(needle.Transform.LocalPosition.Y, 0.0001f, halfWay - 0.0001f);
        // Together with the frame before, this is the full 0.5 s of lowering.
        _bed.Frames(4);

        Assert.Equal(new Vector3(0.3f, 0f, -0.2f), needle.Transform.LocalPosition);
        Assert.False(lowering.IsActive);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Tweens_made_inside_a_callback_wait_for_the_next_frame_and_chain_cleanly()
    {
        var coin = TweenTestBed.Object("Coin");
        var arrivedAt = -1L;
        // With a duration of 0 the first move completes in frame 1, and its callback starts the
        // second one in the middle of that update.
        _bed.Tweens.Move(coin.Transform, new Vector3(1f, 0f, 0f), 0f).OnComplete(() =>
            _bed.Tweens.Move(coin.Transform, new Vector3(1f, 10f, 0f), 0.3f)
                .SetEase(Ease.Linear)
                .OnComplete(() => arrivedAt = _bed.Runtime.Clock.FrameCount));

        _bed.Frames(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), coin.Transform.Position);
        // Just the new tween is left, and it has not moved yet: it may not be advanced in the
        // update that created it.
        Assert.Equal(1, _bed.Tweens.Count);
        _bed.Frames(1);
        // One frame of 0.1 s is a third of 0.3 s, so the height is a third of 10.
        Assert.Equal(10f / 3f, coin.Transform.Position.Y, Tolerance);
        _bed.Frames(2);

        // Frame 1 ends the first move, and frames 2, 3 and 4 make up the 0.3 s of the second.
        Assert.Equal(4, arrivedAt);
    }

    [Fact]
    public void A_callback_may_kill_other_tweens_and_its_own()
    {
        float a = 0f, b = 0f, c = 0f;
        Tween? second = null;
        Tween? third = null;
        var first = _bed.Tweens.To(() => a, v => a = v, 1f, 1f);
        // Tweens are updated in the order they were made, so this runs in the first frame before
        // the other two have moved. That is why b stays 0 and c jumps straight to 1. The list of
        // tweens has to bear changes in the middle of an update.
        first.OnUpdate(() =>
        {
            second!.Kill();
            third!.Kill(complete: true);
            first.Kill();
        });
        second = _bed.Tweens.To(() => b, v => b = v, 1f, 1f);
        third = _bed.Tweens.To(() => c, v => c = v, 1f, 1f);

        _bed.Frames(3);

        Assert.True(a > 0f);
        Assert.Equal(0f, b);
        Assert.Equal(1f, c);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_tween_killed_with_completion_by_its_own_update_finishes_once()
    {
        var value = 0f;
        var completed = 0;
        Tween? tween = null;
        tween = _bed.Tweens.To(() => value, v => value = v, 1f, 1f)
            .OnUpdate(() => tween!.Kill(complete: true))
            .OnComplete(() => completed++);

        _bed.Frames(2);

        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_sequence_killed_by_one_of_its_callbacks_stops_there()
    {
        var events = new List<int>();
        TweenSequence? sequence = null;
        // No time lies between the callbacks, so they fall due in the same frame. The sequence has
        // to check that it is still alive after each one, or 3 would be added as well.
        sequence = _bed.Tweens.Sequence()
            .AppendCallback(() => events.Add(1))
            .AppendCallback(() =>
            {
                events.Add(2);
                sequence!.Kill();
            })
            .AppendCallback(() => events.Add(3));

        _bed.Frames(2);

        Assert.Equal([1, 2], events);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // if an assertion fails.
        Log.AddSink(sink);
        try
        {
            var value = 0f;
            var completed = false;
            // The callback throws on each update, and the tween still has to reach its end after
            // 0.2 s and complete.
            _bed.Tweens.To(() => value, v => value = v, 1f, 0.2f)
                .OnUpdate(() => throw new InvalidOperationException("boom"))
                .OnComplete(() => completed = true);

            _bed.Frames(2);

            Assert.True(completed);
            Assert.True(sink.Contains("update callback failed"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_with_a_log_line()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var tween = _bed.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);

            _bed.Frames(2);

            Assert.False(tween.IsActive);
            // Two frames but one log line: the tween dies at the first failed write and does not
            // try again in the next frame.
            Assert.Equal(1, sink.Count("bad setter"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
