/*
 * Checks what each kind of tween reads and writes (world and local position, scale, opacity, plain
 * values) and the timing that they share. A test makes a tween through the bed or the static
 * facade, steps the runtime with Frames, and compares the target with a value worked out by hand.
 * A frame lasts 0.1 s, so a tween of 1 s is half done after five. Most checks set a linear ease to
 * keep the expected numbers simple.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Tweening;

namespace CookieCarver.Engine.Tests.Tweening;

public sealed class TweenKindsTests : IDisposable
{
    /// <summary>
    /// Absorbs float rounding in values on the way; many landed values are compared exactly
    /// instead, because a tween must end on the very value it was given.
    /// </summary>
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tweens and frame counts start
    /// afresh with every bed.
    /// </summary>
    private readonly TweenTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Move_drives_the_world_position_of_a_child()
    {
        var parent = TweenTestBed.Object("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = GameObject.CreateChild("Child", parent.Transform);

        // The child starts at world (10, 0, 0) through its parent, so halfway is (11, 2, 0), and
        // landing at world x 12 leaves a local x of 2.
        _bed.Tweens.Move(child.Transform, new Vector3(12f, 4f, 0f), 1f).SetEase(Ease.Linear);
        _bed.Frames(5);

        AssertNear(new Vector3(11f, 2f, 0f), child.Transform.Position);
        _bed.Frames(5);
        AssertNear(new Vector3(12f, 4f, 0f), child.Transform.Position);
        AssertNear(new Vector3(2f, 4f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void MoveLocal_drives_the_position_relative_to_the_parent()
    {
        var parent = TweenTestBed.Object("Parent");
        parent.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        var child = GameObject.CreateChild("Child", parent.Transform);

        // No ease is set because only the landing is checked, after 0.5 s or five frames, and an
        // ease does not change where a tween ends.
        _bed.Tweens.MoveLocal(child.Transform, new Vector3(0f, 0f, 8f), 0.5f);
        _bed.Frames(5);

        AssertNear(new Vector3(0f, 0f, 8f), child.Transform.LocalPosition);
        AssertNear(new Vector3(0f, 100f, 8f), child.Transform.Position);
    }

    [Fact]
    public void MoveLocalY_changes_only_the_local_y_even_while_x_and_z_move_elsewhere()
    {
        var needle = TweenTestBed.Object("Needle");
        needle.Transform.LocalPosition = new Vector3(1f, 0.4f, 2f);

        _bed.Tweens.MoveLocalY(needle.Transform, 0f, 0.5f).SetEase(Ease.Linear);
        _bed.Frames(2);
        // Moves X and Z between two updates, as other code might. After three of five frames Y is
        // 0.4 × (1 - 0.6) = 0.16, while X and Z must stay 5 and 7; a tween that wrote back a whole
        // vector taken at its start would return them to 1 and 2.
        needle.Transform.LocalPosition = new Vector3(5f, needle.Transform.LocalPosition.Y, 7f);
        _bed.Frames(1);

        AssertNear(new Vector3(5f, 0.16f, 7f), needle.Transform.LocalPosition);
        _bed.Frames(2);
        AssertNear(new Vector3(5f, 0f, 7f), needle.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_drives_the_local_scale()
    {
        var panel = TweenTestBed.Object("Panel");
        panel.Transform.LocalScale = Vector3.Zero;

        _bed.Tweens.Scale(panel.Transform, 1f, 0.2f).SetEase(Ease.Linear);
        _bed.Frames(1);
        AssertNear(new Vector3(0.5f), panel.Transform.LocalScale);
        _bed.Frames(1);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        // Starts from the scale of one that the first tween left, and ends at a different value on
        // each axis to show that they are driven separately.
        _bed.Tweens.Scale(panel.Transform, new Vector3(2f, 3f, 1f), 0.1f);
        _bed.Frames(1);
        Assert.Equal(new Vector3(2f, 3f, 1f), panel.Transform.LocalScale);
    }

    [Fact]
    public void Fade_drives_the_opacity_of_an_element()
    {
        var group = TweenTestBed.Object("Group").AddComponent<FadeProbe>();
        group.Opacity = 0f;

        _bed.Tweens.Fade(group, 1f, 0.2f).SetEase(Ease.Linear);
        _bed.Frames(1);
        Assert.Equal(0.5f, group.Opacity, Tolerance);
        _bed.Frames(1);
        Assert.Equal(1f, group.Opacity);
    }

    [Fact]
    public void Value_tweens_drive_floats_and_vectors_through_getters_and_setters()
    {
        var number = 2f;
        var flat = new Vector2(0f, 0f);
        var solid = new Vector3(1f, 1f, 1f);

        _bed.Tweens.To(() => number, v => number = v, 4f, 0.4f).SetEase(Ease.Linear);
        _bed.Tweens.To(() => flat, v => flat = v, new Vector2(4f, -4f), 0.4f).SetEase(Ease.Linear);
        _bed.Tweens.To(() => solid, v => solid = v, new Vector3(5f, 1f, -3f), 0.4f).SetEase(Ease.Linear);
        // Two of four frames bring each value halfway: 2 to 4 gives 3, 0 to -4 gives -2, and 1 to
        // -3 gives -1.
        _bed.Frames(2);

        Assert.Equal(3f, number, Tolerance);
        AssertNear(new Vector2(2f, -2f), flat);
        AssertNear(new Vector3(3f, 1f, -1f), solid);
        _bed.Frames(2);
        Assert.Equal(4f, number);
        Assert.Equal(new Vector2(4f, -4f), flat);
        Assert.Equal(new Vector3(5f, 1f, -3f), solid);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_another_ease_can_be_chosen()
    {
        float plain = 0f, expo = 0f;
        var tween = _bed.Tweens.To(() => plain, v => plain = v, 1f, 1f);
        _bed.Tweens.To(() => expo, v => expo = v, 1f, 1f).SetEase(Ease.OutExpo);
        _bed.Frames(5);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), plain, Tolerance);
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutExpo, 0.5f), expo, Tolerance);
    }

    [Fact]
    public void A_tween_first_advances_in_the_frame_after_it_was_made_and_lands_its_duration_later()
    {
        var value = 0f;
        // Differs from any frame the callback could report, so a completion that never came fails
        // the last check.
        var landedAtFrame = -1L;
        _bed.Tweens.To(() => value, v => value = v, 1f, 0.5f)
            .OnComplete(() => landedAtFrame = _bed.Runtime.Clock.FrameCount);

        // Four frames make 0.4 s of 0.5 s; the fifth lands the value, and the clock then reads 5.
        _bed.Frames(4);
        Assert.True(value < 1f);
        _bed.Frames(1);

        Assert.Equal(1f, value);
        Assert.Equal(5, landedAtFrame);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_its_delay_ends_not_when_it_is_made()
    {
        var box = TweenTestBed.Object("Box");
        var tween = _bed.Tweens.MoveLocalY(box.Transform, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.3f);

        _bed.Frames(2);
        Assert.Equal(0f, box.Transform.LocalPosition.Y);
        Assert.Equal(0f, tween.Elapsed);
        // Moves the box while 0.1 s of the delay is left. The third frame ends the delay and takes
        // 6 as the start, so half of the move gives 6 + (10 - 6) × 0.5 = 8; a start taken at
        // creation would give 5. Elapsed leaves the delay out.
        box.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        _bed.Frames(1);
        Assert.Equal(6f, box.Transform.LocalPosition.Y, Tolerance);
        _bed.Frames(5);

        Assert.Equal(8f, box.Transform.LocalPosition.Y, Tolerance);
        Assert.Equal(0.5f, tween.Elapsed, Tolerance);
        Assert.Equal(1f, tween.Duration);
    }

    [Fact]
    public void A_zero_length_tween_lands_at_the_next_update_and_completes()
    {
        var coin = TweenTestBed.Object("Coin");
        var completed = false;
        _bed.Tweens.Move(coin.Transform, new Vector3(3f, 3f, 0f), 0f).OnComplete(() => completed = true);

        // Even with no duration, nothing is written when the tween is made; the target moves only
        // in an update.
        Assert.Equal(Vector3.Zero, coin.Transform.Position);
        _bed.Frames(1);

        Assert.Equal(new Vector3(3f, 3f, 0f), coin.Transform.Position);
        Assert.True(completed);
        Assert.Equal(0, _bed.Tweens.Count);
    }

    [Fact]
    public void A_completed_tween_leaves_the_engine_and_reports_itself_done()
    {
        var value = 0f;
        var tween = _bed.Tweens.To(() => value, v => value = v, 1f, 0.2f);
        // A tween counts as active and playing from its creation, before its first advance.
        Assert.Equal(1, _bed.Tweens.Count);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);

        _bed.Frames(2);

        Assert.Equal(0, _bed.Tweens.Count);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void The_static_facade_reaches_the_current_runtime()
    {
        var box = TweenTestBed.Object("Box");
        Tweens.MoveLocalY(box.Transform, 2f, 0.1f);
        Assert.Equal(1, Tweens.Count);
        Assert.Same(_bed.Runtime, EngineRuntime.Current);

        _bed.Frames(1);

        Assert.Equal(2f, box.Transform.LocalPosition.Y);
        Assert.Equal(0, Tweens.Count);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, so the errors of all axes count together, and a NaN fails because
        // no comparison with it is true.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
