/*
 * Records what a component sees at each stage of a frame, to fix where tweens run among them.
 * FrameRecorder writes an entry from its update, its routine, a posted action and its late update,
 * each with the frame number and its local Y. The tests step the bed by frames of 0.1 s and read
 * the entries of a single frame, so both the order and the Y value show whether the tween has
 * already run.
 */
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

/// <summary>Pins the place of tweens in the frame: after the per-frame steps, routines and queued work, before the late steps.</summary>
public sealed class TweenFrameOrderTests : IDisposable
{
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Tweens_run_after_per_frame_steps_and_routines_and_before_late_steps()
    {
        var watcher = TweenTestBed.Object("Watcher").AddComponent<FrameRecorder>();
        _bed.Tweens.MoveLocalY(watcher.Transform, 10f, 1f)
            .SetEase(Ease.Linear)
            .OnUpdate(() => watcher.Record("tween"));

        _bed.Frames(3);

        // The move covers 1 unit per frame, so Y is still 2 from frame 2 until the tween step
        // makes it 3.
        Assert.Equal(
            ["update 2", "routine 2", "queued 2", "tween 3", "late 3"],
            watcher.Entries.Where(e => e.Frame == 3).Select(e => e.Text));
    }

    [Fact]
    public void A_tween_made_in_a_per_frame_step_first_moves_in_the_next_frame()
    {
        var starter = TweenTestBed.Object("Starter").AddComponent<FrameRecorder>();
        starter.StartTweenInFrame = 2;

        _bed.Frames(4);

        // Made during frame 2's update, the tween leaves that frame's late step at 0 and reaches 1
        // a frame later.
        Assert.Equal(["late 0"], starter.Entries.Where(e => e.Frame == 2 && e.Text.StartsWith("late", StringComparison.Ordinal)).Select(e => e.Text));
        Assert.Equal(["late 1"], starter.Entries.Where(e => e.Frame == 3 && e.Text.StartsWith("late", StringComparison.Ordinal)).Select(e => e.Text));
    }

    internal sealed class FrameRecorder : Component
    {
        public List<(long Frame, string Text)> Entries { get; } = new();

        public int StartTweenInFrame { get; set; } = -1;

        /// <summary>
        /// Rounding to three decimals hides float drift, so the texts can be compared exactly.
        /// </summary>
        public void Record(string step) =>
            Entries.Add((EngineRuntime.Require.Clock.FrameCount, $"{step} {Transform.LocalPosition.Y:0.###}"));

        protected override void OnStart() => StartRoutine(EveryFrame());

        protected override void OnUpdate()
        {
            Record("update");
            EngineRuntime.Require.MainThread.Post(() => Record("queued"));
            if (EngineRuntime.Require.Clock.FrameCount == StartTweenInFrame)
            {
                EngineRuntime.Require.Tweens.MoveLocalY(Transform, 10f, 1f).SetEase(Ease.Linear);
            }
        }

        protected override void OnLateUpdate() => Record("late");

        private IEnumerator<object?> EveryFrame()
        {
            while (true)
            {
                // The first MoveNext stops here, so entries start with the second.
                yield return null;
                Record("routine");
            }
        }
    }
}
