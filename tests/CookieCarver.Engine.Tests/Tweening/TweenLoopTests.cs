/*
 * Covers how a looping tween maps elapsed time to a value: restart, yoyo, endless loops, a delay
 * before the first loop, and odd loop counts. Each test builds a tween on a local variable through
 * a getter and a setter, then advances the bed by whole frames of 0.1 s. Expected values follow
 * from frames times 0.1, less the delay, divided by the loop length. The bed belongs to one test,
 * as xUnit makes a new instance of the class for each.
 */
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class TweenLoopTests : IDisposable
{
    /// <summary>
    /// Absorbs rounding from summed frame times; values resting at the end of a loop are compared
    /// exactly instead.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Restart, 10f)]
    [InlineData(1, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(4, LoopType.Yoyo, 0f)]
    public void After_n_loops_the_value_rests_where_the_last_loop_ends(int loops, LoopType type, float expected)
    {
        var value = 0f;
        var completions = 0;
        var tween = _bed.Tweens.To(() => value, v => value = v, 10f, 0.4f)
            .SetLoops(loops, type)
            .SetEase(Ease.InQuad)
            .OnComplete(() => completions++);

        // A loop of 0.4 s takes 4 frames, so this stops one frame before the end: 11 frames for 3
        // loops.
        _bed.Frames((4 * loops) - 1);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        _bed.Frames(1);

        Assert.Equal(expected, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0.4f * loops, tween.FullDuration, Tolerance);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_value_each_loop()
    {
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 10f, 0.4f).SetLoops(3).SetEase(Ease.Linear);

        _bed.Frames(1);
        Assert.Equal(2.5f, value, Tolerance);
        // Frame 5 is 0.1 s into the second loop, a quarter of the way again.
        _bed.Frames(4);
        Assert.Equal(2.5f, value, Tolerance);
        // Frame 8 falls exactly between loops two and three, and the value is the start of the new
        // loop (0), not the end of the old one (10).
        _bed.Frames(3);
        Assert.Equal(0f, value, Tolerance);
    }

    [Fact]
    public void Yoyo_loops_go_back_the_way_they_came_with_the_ease_mirrored()
    {
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 0.4f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InQuad);

        _bed.Frames(1);
        Assert.Equal(EaseFunctions.Evaluate(Ease.InQuad, 0.25f), value, Tolerance);
        // Frame 5 is 0.1 s into the way back, so progress is 0.75 and InQuad gives 0.5625. Easing
        // the way back afresh would give 1 - 0.0625 = 0.9375.
        _bed.Frames(4);
        Assert.Equal(EaseFunctions.Evaluate(Ease.InQuad, 0.75f), value, Tolerance);
        _bed.Frames(2);
        Assert.Equal(EaseFunctions.Evaluate(Ease.InQuad, 0.25f), value, Tolerance);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_and_never_completes()
    {
        var value = 0f;
        var completed = false;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 0.5f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Linear)
            .OnComplete(() => completed = true);

        // 10.3 s is 20 whole loops and 0.3 s. Loop index 20 is even, so it runs forward and stands
        // at 0.3 / 0.5 = 0.6.
        _bed.Frames(103);

        Assert.True(tween.IsPlaying);
        Assert.False(completed);
        Assert.Equal(0.6f, value, Tolerance);
        Assert.True(float.IsPositiveInfinity(tween.FullDuration));
        Assert.Equal(10.3f, tween.Elapsed, 1e-3f);
    }

    /// <summary>Loops of 0.5 s; the delay is not part of any loop, so it does not count towards which loop is current.</summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0f, 7, 0.6f, 0f)]
    [InlineData(LoopType.Yoyo, 0.3f, 7, 0.8f, 1f)]
    [InlineData(LoopType.Yoyo, 0.3f, 10, 0.6f, 0f)]
    [InlineData(LoopType.Restart, 0.3f, 10, 0.4f, 1f)]
    [InlineData(LoopType.Restart, 0.3f, 7, 0.8f, 1f)]
    public void Killing_an_endless_loop_with_completion_ends_the_current_loop(LoopType type, float delay, int frames, float before, float end)
    {
        var value = 0f;
        var completed = 0;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 0.5f)
            .SetLoops(-1, type)
            .SetDelay(delay)
            .SetEase(Ease.Linear)
            .OnComplete(() => completed++);
        // With a 0.3 s delay, 7 frames leave 0.4 s of play: still the first loop, at 0.8, which
        // ends at 1. Counting the delay would put 0.7 s in the second loop, where a yoyo ends at
        // 0.
        _bed.Frames(frames);
        Assert.Equal(before, value, Tolerance);

        tween.Kill(complete: true);

        Assert.Equal(end, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_delay_is_waited_once_not_before_every_loop()
    {
        var value = 0f;
        _bed.Tweens.To(() => value, v => value = v, 1f, 0.2f).SetDelay(0.2f).SetLoops(3).SetEase(Ease.Linear);

        _bed.Frames(2);
        Assert.Equal(0f, value);
        // After the delay, 0.3 s of play is halfway through the second 0.2 s loop.
        _bed.Frames(3);
        Assert.Equal(0.5f, value, Tolerance);
        _bed.Frames(3);
        Assert.Equal(1f, value);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void Zero_or_negative_loop_counts_mean_once_and_forever()
    {
        // Neither tween is stepped; SetLoops normalises the count at once, 0 to 1 and -5 to -1.
        var value = 0f;
        var once = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(0);
        var forever = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-5);

        Assert.Equal(1, once.Loops);
        Assert.Equal(-1, forever.Loops);
    }
}
