/*
 * Checks how tweens treat NaN, infinite, negative and zero seconds, and a completing kill that
 * follows a plain one. Bad durations and delays must read back as 0 and act as 0, so the value
 * still arrives and completion fires once. Frames of 0.1 s from TweenTestBed drive the tweens, and
 * local variables record the value and the completions.
 */
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

/// <summary>Durations and delays that are not a sane number of seconds, and a kill that comes after a kill.</summary>
public sealed class TweenBadTimesTests : IDisposable
{
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    public static TheoryData<float> BadSeconds => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f };

    [Theory]
    [MemberData(nameof(BadSeconds))]
    public void A_tween_of_no_sane_duration_lands_on_its_end_value_in_its_first_frame_and_completes_once(float duration)
    {
        var value = 0f;
        var completed = 0;
        var tween = _bed.Tweens.To(() => value, v => value = v, 5f, duration).OnComplete(() => completed++);

        // A single frame has to do everything: write the end value, complete and deactivate. The
        // three frames further down would show a second completion.
        _bed.Frames(1);
        Assert.Equal(0f, tween.Duration);
        Assert.Equal(5f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        _bed.Frames(3);
        Assert.Equal(5f, value);
        Assert.Equal(1, completed);
    }

    [Theory]
    [MemberData(nameof(BadSeconds))]
    public void A_delay_of_no_sane_length_is_no_delay(float delay)
    {
        var value = 0f;
        var completed = 0;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(delay).OnComplete(() => completed++);

        _bed.Frames(3);
        Assert.Equal(0f, tween.Delay);
        // Three frames are 0.3 s of 0.5 s, which is 0.6 of the way, so the tween lost no time to
        // the delay.
        Assert.Equal(0.6f, value, 1e-4f);
        // A NaN or infinite delay must not leak into the total length either.
        Assert.True(float.IsFinite(tween.FullDuration));

        _bed.Frames(2);
        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_with_completion_after_a_plain_kill_neither_moves_the_value_nor_calls_back()
    {
        var value = 0f;
        var completed = 0;
        var slider = new object();
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(slider).OnComplete(() => completed++);
        _bed.Frames(2);

        tween.Kill();
        var left = value;
        tween.Kill(complete: true);
        // The count is 0 although no frame has run since the plain kill: a dead tween is not found
        // by its target, even if it is yet to be cleared away.
        Assert.Equal(0, _bed.Tweens.Kill(slider, complete: true));
        _bed.Frames(20);

        Assert.Equal(0.2f, left, 1e-4f);
        // Compared without a tolerance, because nothing may have written the value again.
        Assert.Equal(left, value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
    }
}
