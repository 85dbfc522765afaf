/*
 * Covers sequences: timelines that hold tweens, intervals, callbacks and other sequences, and play
 * them by one play head. Each test builds a timeline with Append, Join, Insert and their callback
 * forms, then steps the bed by frames of 0.1 s and checks values and the order of events at known
 * times. The whole timeline must be built before the first frame, since a started sequence refuses
 * changes. A tween put into a sequence is driven by it and no longer counts as a tween of its own.
 */
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class TweenSequenceTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Intervals_and_callbacks_come_in_timeline_order()
    {
        var toast = _bed.Tweens.Sequence();
        var group = TweenTestBed.Object("Toast").AddComponent<FadeProbe>();
        var events = new List<string>();
        // The timeline is: fade in from 0 to 0.2 s, hold until 1.0 s, fade out until 1.2 s. At 0.1
        // s a frame those marks fall in frames 2, 10 and 12.
        toast.AppendCallback(() => events.Add($"begin@{Frame()}"))
            .Append(_bed.Tweens.Fade(group, 1f, 0.2f).OnComplete(() => events.Add($"shown@{Frame()}")))
            .AppendInterval(0.8f)
            .AppendCallback(() => events.Add($"hold-over@{Frame()}"))
            .Append(_bed.Tweens.Fade(group, 0f, 0.2f))
            .AppendCallback(() => events.Add($"end@{Frame()}"))
            .OnComplete(() => events.Add($"complete@{Frame()}"));

        Assert.Equal(1.2f, toast.Duration, Tolerance);
        _bed.Frames(2);
        Assert.Equal(1f, group.Opacity);
        _bed.Frames(5);
        Assert.Equal(1f, group.Opacity);
        _bed.Frames(4);
        // Frame 11 is halfway through the fade out. Opacity runs from 1 down to 0, so 1 minus it
        // is the eased progress. No ease was set, hence the default one.
        Assert.Equal(EaseFunctions.Evaluate(Tween.DefaultEase, 0.5f), 1f - group.Opacity, Tolerance);
        _bed.Frames(1);

        Assert.Equal(0f, group.Opacity);
        // The callback at time zero waits for the first update instead of firing when it is added.
        // In frame 12 the last callback comes before the sequence's own completion.
        Assert.Equal(["begin@1", "shown@2", "hold-over@10", "end@12", "complete@12"], events);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_tween_in_a_sequence_takes_its_start_value_when_the_play_head_reaches_it()
    {
        var box = TweenTestBed.Object("Box");
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 3f, 0.2f).SetEase(Ease.Linear));

        // At 0.3 s the second move is halfway from 1 to 3. Had it taken its start value of 0 when
        // it was built, Y would be 1.5.
        _bed.Frames(3);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, Tolerance);
        _bed.Frames(1);
        Assert.Equal(3f, box.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_delayed_sequence_takes_its_start_values_when_its_play_head_reaches_them_after_the_delay()
    {
        var box = TweenTestBed.Object("Box");
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 3f, 0.2f).SetEase(Ease.Linear))
            .SetDelay(0.3f);

        // Moved by something else while the sequence waits: the first tween starts from there.
        _bed.Frames(2);
        box.Transform.LocalPosition = box.Transform.LocalPosition with { Y = -1f };
        _bed.Frames(1);
        Assert.Equal(-1f, box.Transform.LocalPosition.Y, Tolerance);
        // Frame 4 is 0.1 s past the delay, halfway from -1 to 1. A start value read before the
        // wait would have given 0.5.
        _bed.Frames(1);
        Assert.Equal(0f, box.Transform.LocalPosition.Y, Tolerance);
        // Frame 6 is halfway through the second move, which starts from the 1 that the first one
        // reached.
        _bed.Frames(2);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, Tolerance);
        _bed.Frames(1);
        Assert.Equal(3f, box.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Join_plays_alongside_the_last_tween_and_insert_places_at_a_time()
    {
        float a = 0f, b = 0f, c = 0f;
        var sequence = _bed.Tweens.Sequence()
            .Append(_bed.Tweens.To(() => a, v => a = v, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(_bed.Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.5f, _bed.Tweens.To(() => c, v => c = v, 1f, 0.2f).SetEase(Ease.Linear));

        // The length is the latest end, not a sum: a runs to 0.4 s, b starts with a and ends at
        // 0.2 s, c runs from 0.5 to 0.7 s.
        Assert.Equal(0.7f, sequence.Duration, Tolerance);
        _bed.Frames(1);
        Assert.Equal(0.25f, a, Tolerance);
        Assert.Equal(0.5f, b, Tolerance);
        Assert.Equal(0f, c);
        // At 0.6 s c is halfway, while a and b rest at their ends.
        _bed.Frames(5);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(0.5f, c, Tolerance);
    }

    [Fact]
    public void A_big_step_still_fires_every_callback_once_and_in_timeline_order()
    {
        var events = new List<int>();
        float value = 0f;
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.To(() => value, v => value = v, 1f, 0.1f).OnComplete(() => events.Add(1)))
            .AppendCallback(() => events.Add(2))
            .AppendInterval(0.05f)
            .AppendCallback(() => events.Add(3))
            .InsertCallback(0.12f, () => events.Add(4))
            .OnComplete(() => events.Add(5));

        // One frame of a third of a second passes the whole 0.15 s timeline. Events are ordered by
        // their time, not by the order of the calls: 1 and 2 at 0.1 s, 4 at 0.12 s, 3 at 0.15 s,
        // then completion.
        _bed.Runtime.Frame(1f / 3f);

        Assert.Equal([1, 2, 4, 3, 5], events);
    }

    [Fact]
    public void Restart_loops_replay_the_tweens_from_their_start_values_and_fire_callbacks_each_loop()
    {
        var box = TweenTestBed.Object("Box");
        var starts = 0;
        var sequence = _bed.Tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => starts++)
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 4f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(3);

        _bed.Frames(3);
        Assert.Equal(2f, box.Transform.LocalPosition.Y, Tolerance);
        // Frame 5 is in the interval of the second loop, and the box is already back at 0 although
        // its move has not begun again.
        _bed.Frames(2);
        Assert.Equal(0f, box.Transform.LocalPosition.Y, Tolerance);
        // Three loops of 0.4 s end at frame 12.
        _bed.Frames(7);

        Assert.Equal(4f, box.Transform.LocalPosition.Y);
        Assert.Equal(3, starts);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_back_and_end_at_the_start_after_an_even_count()
    {
        var box = TweenTestBed.Object("Box");
        var marks = new List<string>();
        _bed.Tweens.Sequence()
            .AppendCallback(() => marks.Add("start"))
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 2f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => marks.Add("middle"))
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 4f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        _bed.Frames(4);
        Assert.Equal(4f, box.Transform.LocalPosition.Y);
        // The way back retraces the second move first: from 4 towards 2, so 3 after one frame.
        _bed.Frames(1);
        Assert.Equal(3f, box.Transform.LocalPosition.Y, Tolerance);
        // At 0.7 s the play head is back at 0.1 s, halfway through the first move.
        _bed.Frames(2);
        Assert.Equal(1f, box.Transform.LocalPosition.Y, Tolerance);
        _bed.Frames(1);

        Assert.Equal(0f, box.Transform.LocalPosition.Y);
        // Callbacks also fire when the play head passes them backwards, so the marks mirror.
        Assert.Equal(["start", "middle", "middle", "start"], marks);
    }

    [Fact]
    public void An_eased_sequence_bends_its_whole_timeline()
    {
        var value = 0f;
        _bed.Tweens.Sequence()
            .Append(_bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);

        // Half of the time, eased by InQuad, puts the play head at 0.25 s; the linear tween inside
        // shows that position unchanged.
        _bed.Frames(5);

        Assert.Equal(0.25f, value, Tolerance);
    }

    [Fact]
    public void Sequences_nest_and_play_their_inner_sequence_in_place()
    {
        var events = new List<string>();
        var inner = _bed.Tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => events.Add("inner"));
        _bed.Tweens.Sequence()
            .AppendCallback(() => events.Add("outer-start"))
            .Append(inner)
            .AppendCallback(() => events.Add("outer-end"));

        // Only the outer sequence is counted once it has taken the inner one.
        Assert.Equal(1, _bed.Tweens.Count);
        _bed.Frames(1);
        Assert.Equal(["outer-start"], events);
        // The end of the inner sequence and the callback after it share the time 0.2 s, so both
        // fire in this frame, inner first.
        _bed.Frames(1);
        Assert.Equal(["outer-start", "inner", "outer-end"], events);
    }

    [Fact]
    public void An_empty_sequence_completes_at_its_first_update()
    {
        var completed = false;
        // With no length to repeat, even an endless loop count must not keep it alive.
        _bed.Tweens.Sequence().OnComplete(() => completed = true).SetLoops(-1);

        _bed.Frames(1);

        Assert.True(completed);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_sequence_refuses_tweens_that_cannot_fit_and_changes_once_started()
    {
        var value = 0f;
        var sequence = _bed.Tweens.Sequence();
        var endless = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1);
        var taken = _bed.Tweens.To(() => value, v => value = v, 1f, 1f);
        sequence.Append(taken);

        // An endless tween has no end at which the next item could start.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(endless));
        // A tween belongs to one sequence at most, and a sequence cannot hold itself.
        Assert.Throws<InvalidOperationException>(() => _bed.Tweens.Sequence().Append(taken));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        // One frame starts the sequence, which closes it to changes of every kind, an interval
        // included.
        _bed.Frames(1);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(endless));
    }

    [Fact]
    public void Killing_a_sequence_with_completion_plays_the_rest_of_it_at_once()
    {
        var box = TweenTestBed.Object("Box");
        var events = new List<string>();
        var sequence = _bed.Tweens.Sequence()
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 1f, 1f))
            .AppendCallback(() => events.Add("callback"))
            .Append(_bed.Tweens.MoveLocalY(box.Transform, 5f, 1f))
            .OnComplete(() => events.Add("complete"));
        _bed.Frames(2);

        // Only 0.2 s of 2 s has played. Completing still runs the callback in between and the
        // second move to its end, before the completion callback.
        sequence.Kill(complete: true);

        Assert.Equal(5f, box.Transform.LocalPosition.Y);
        Assert.Equal(["callback", "complete"], events);
        // Further frames must not move the box: nothing is left playing.
        _bed.Frames(3);
        Assert.Equal(5f, box.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Read when a callback runs, so it gives the number of the frame being run; the first is 1.
    /// </summary>
    private long Frame() => _bed.Runtime.Clock.FrameCount;
}
