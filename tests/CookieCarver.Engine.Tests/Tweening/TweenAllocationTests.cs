/*
 * Measures that running tweens allocate no memory on this thread once they have warmed up. It
 * starts endless tweens of several kinds, plus a sequence, and runs clock and tweens through a
 * warm-up and then a measured stretch. It steps the two directly, so that nothing else is counted.
 */
using System.Numerics;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class TweenAllocationTests : IDisposable
{
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Steady_play_allocates_nothing_per_update()
    {
        var needle = TweenTestBed.Object("Needle");
        var coin = TweenTestBed.Object("Coin");
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        var slider = 0f;
        var anchored = Vector2.Zero;
        var ticks = 0;
        var tweens = _bed.Tweens;
        // Loops of -1 never end, so no tween finishes and leaves during the measurement.
        tweens.MoveLocalY(needle.Transform, 0.4f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        tweens.Move(coin.Transform, new Vector3(3f, 4f, 5f), 0.7f).SetLoops(-1);
        tweens.Scale(coin.Transform, 2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        tweens.Fade(group, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        tweens.To(() => slider, v => slider = v, 1f, 1.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => ticks++);
        tweens.To(() => anchored, v => anchored = v, new Vector2(10f, 0f), 0.4f).SetLoops(-1);
        tweens.Sequence()
            .Append(tweens.Fade(group, 0.5f, 0.2f))
            .AppendInterval(0.1f)
            .AppendCallback(() => ticks++)
            .Append(tweens.MoveLocal(needle.Transform, Vector3.One, 0.2f))
            .SetLoops(-1, LoopType.Yoyo);
        var clock = _bed.Runtime.Clock;
        // 200 frames at 1/60 s are about 3.3 s, longer than the slowest round trip here (1.3 s
        // each way), so forward and backward play have both run before counting starts.
        for (var i = 0; i < 200; i++)
        {
            clock.Advance(1f / 60f);
            tweens.Update();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            clock.Advance(1f / 60f);
            tweens.Update();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Six tweens and the sequence; the two tweens appended to the sequence belong to it and
        // are not counted apart.
        Assert.Equal(7, tweens.Count);
        // The slider's update callback alone ticks once per update, 800 times over both loops,
        // which shows that the tweens were running.
        Assert.True(ticks > 600);
    }
}
