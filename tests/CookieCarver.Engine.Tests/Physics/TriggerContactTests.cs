/*
 * Checks when trigger colliders report a contact: once per touch, in the frame the touch arises,
 * along the path covered since the last step, and only for active, enabled colliders inside the
 * contact mask. Each test makes its PhysicsTestBed first, places colliders with the bed's helpers
 * and then steps it, since moving or resizing a collider reports nothing by itself. ContactLog
 * components write into the one journal of the test instance, and the assertions read it. The
 * allocation test counts contacts instead and steps the physics alone.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    private readonly List<string> _journal = new();

    [Fact]
    public void A_contact_begins_once_per_touch_on_both_objects_and_again_after_separating()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(5, 0, 0), 0.2f, trigger: true);
        var piece = PhysicsTestBed.Box("piece", Vector3.Zero, new Vector3(0.5f));
        ContactLog.On(needle, _journal);
        ContactLog.On(piece, _journal);
        bed.Frames();
        Assert.Empty(_journal);

        // The box of size 0.5 reaches up to 0.25 and the sphere down to 0.3 - 0.2 = 0.1, so they
        // overlap. Three frames of it must still give one entry per object.
        needle.Transform.Position = new Vector3(0, 0.3f, 0);
        bed.Frames(3);
        Assert.Equal(new[] { "needle>piece", "piece>needle" }, _journal);

        // Moving while still overlapping continues the same touch, so the count stays at 2.
        needle.Transform.Position = new Vector3(0.1f, 0.3f, 0);
        bed.Frames();
        Assert.Equal(2, _journal.Count);

        needle.Transform.Position = new Vector3(0, 5, 0);
        // The frames spent apart end the touch, so coming back begins a new one and adds two
        // entries, four in all.
        bed.Frames(2);
        needle.Transform.Position = new Vector3(0, 0.3f, 0);
        bed.Frames();
        Assert.Equal(4, _journal.Count);
    }

    /// <summary>
    /// Ways in which a scene at rest can turn into a touch without either collider's own position
    /// being set.
    /// </summary>
    public enum RestingChange
    {
        Grows,
        ParentMoves,
        JoinsTheMaskedLayer,
        TurnsTrigger,
        SecondColliderGrows,
    }

    /// <summary>A piece that has rested for many frames still meets the needle in the very frame it changes.</summary>
    [Theory]
    [InlineData(RestingChange.Grows)]
    [InlineData(RestingChange.ParentMoves)]
    [InlineData(RestingChange.JoinsTheMaskedLayer)]
    [InlineData(RestingChange.TurnsTrigger)]
    [InlineData(RestingChange.SecondColliderGrows)]
    public void A_resting_piece_that_changes_is_met_in_the_frame_it_changes(RestingChange change)
    {
        using var bed = new PhysicsTestBed();
        // For TurnsTrigger the two overlap from the start, but neither is a trigger, so nothing
        // may be reported yet.
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(0, 0.3f, 0), 0.2f, trigger: change != RestingChange.TurnsTrigger);
        needle.ContactMask = LayerMask.Of(3);
        ContactLog.On(needle, _journal);
        var holder = new GameObject("holder");
        holder.Transform.Position = change == RestingChange.ParentMoves ? new Vector3(5, 0, 0) : Vector3.Zero;
        var small = change is RestingChange.Grows or RestingChange.SecondColliderGrows;
        // At size 0.1 the box ends at 0.05, below the needle's lowest point of 0.1; at 0.5 it ends
        // at 0.25 and overlaps. Layer 4 lies outside the needle's mask, so that piece overlaps
        // unheard until it joins layer 3.
        var piece = PhysicsTestBed.Box("piece", Vector3.Zero, new Vector3(small ? 0.1f : 0.5f), change == RestingChange.JoinsTheMaskedLayer ? 4 : 3);
        // The piece keeps its local zero and so sits wherever the holder is, out of reach at x 5
        // in the ParentMoves case.
        piece.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var extra = piece.GameObject.AddComponent<SphereCollider>();
        // With this radius the second collider stays clear of the needle, whose lowest point is
        // 0.1 above the centre; at 0.5 it reaches it.
        extra.Radius = 0.01f;
        // Long enough for the piece to count as resting, so that the change itself has to be
        // noticed and not merely a newly made collider.
        bed.Frames(30);
        Assert.Empty(_journal);

        switch (change)
        {
            case RestingChange.Grows:
                piece.Size = new Vector3(1f);
                break;
            case RestingChange.ParentMoves:
                holder.Transform.Position = Vector3.Zero;
                break;
            case RestingChange.JoinsTheMaskedLayer:
                piece.GameObject.Layer = 3;
                break;
            case RestingChange.TurnsTrigger:
                needle.IsTrigger = true;
                break;
            case RestingChange.SecondColliderGrows:
                extra.Radius = 0.5f;
                break;
        }

        bed.Frames();
        Assert.Contains("needle>piece", _journal);
    }

    [Fact]
    public void A_touch_is_reported_in_the_frame_the_trigger_arrives_after_late_update_moves()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(0, 5, 0), 0.2f, trigger: true);
        PhysicsTestBed.Box("piece", Vector3.Zero, new Vector3(0.5f));
        ContactLog.On(needle, _journal);
        var mover = needle.AddComponent<LateMover>();
        bed.Frames();

        mover.Target = Vector3.Zero;
        // The target is applied in this frame's late update, so the contact can be found in the
        // same frame only if the physics looks after that step.
        bed.Frames();

        Assert.Equal(new[] { "needle>piece" }, _journal);
    }

    [Fact]
    public void A_quick_drag_between_two_frames_touches_every_piece_it_passes_over()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Capsule("needle", new Vector3(-1, 0.2f, 0), 0.05f, 0.5f, 1, trigger: true);
        ContactLog.On(needle, _journal);
        var expected = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            var name = "piece" + i;
            PhysicsTestBed.Box(name, new Vector3(i * 0.1f, 0.125f, 0), new Vector3(0.06f, 0.25f, 0.06f));
            expected.Add("needle>" + name);
        }

        bed.Frames();
        Assert.Empty(_journal);

        // One jump from x -1 to 3 passes the whole row, which stands at 0 to 1.9. The needle
        // overlaps no piece at either end, so only a sweep along the path finds them.
        needle.Transform.Position = new Vector3(3, 0.2f, 0);
        bed.Frames();

        // Both sides are sorted because the order of contacts within one frame is left open;
        // equality still demands each piece exactly once.
        Assert.Equal(expected.Order(), _journal.Order());
    }

    [Fact]
    public void A_drag_just_clear_of_a_row_touches_none_of_it()
    {
        using var bed = new PhysicsTestBed();
        // The needle's side reaches z 0.15 - 0.1 = 0.05 and the boxes end at 0.04, which leaves a
        // gap of 0.01 along the whole path.
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(-1, 0.125f, 0.15f), 0.1f, trigger: true);
        ContactLog.On(needle, _journal);
        for (var i = 0; i < 10; i++)
        {
            PhysicsTestBed.Box("piece" + i, new Vector3(i * 0.1f, 0.125f, 0), new Vector3(0.08f));
        }

        bed.Frames();
        needle.Transform.Position = new Vector3(2, 0.125f, 0.15f);
        bed.Frames();

        Assert.Empty(_journal);
    }

    [Fact]
    public void The_first_step_of_a_new_trigger_is_not_swept_from_where_it_was_made()
    {
        using var bed = new PhysicsTestBed();
        PhysicsTestBed.Box("between", new Vector3(1, 0, 0), new Vector3(0.2f));
        var needle = PhysicsTestBed.Sphere("needle", Vector3.Zero, 0.05f, trigger: true);
        ContactLog.On(needle, _journal);

        // Moved before its first frame. The box at x 1 lies between the old and the new place, so
        // a sweep from the point of creation would report it.
        needle.Transform.Position = new Vector3(2, 0, 0);
        bed.Frames();

        Assert.Empty(_journal);
    }

    [Fact]
    public void Breaking_a_piece_inside_the_contact_is_safe_and_later_contacts_skip_it()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(0, 5, 0), 0.3f, trigger: true);
        var second = PhysicsTestBed.Sphere("second", new Vector3(0, 5, 0), 0.3f, trigger: true);
        var piece = PhysicsTestBed.Box("piece", Vector3.Zero, new Vector3(0.2f));
        var destroyed = PhysicsTestBed.Box("destroyed", new Vector3(0.1f, 0, 0), new Vector3(0.2f));
        ContactLog.On(piece, _journal);
        ContactLog.On(destroyed, _journal);
        ContactLog.On(second, _journal);
        var log = ContactLog.On(needle, _journal);
        // ContactLog calls this before writing its own entry, so the needle's note is still taken
        // after the other object is switched off or destroyed.
        log.OnContact = other =>
        {
            if (other == piece)
            {
                other.GameObject.SetActive(false);
            }
            else if (other == destroyed)
            {
                GameObject.Destroy(other.GameObject);
            }
        };
        bed.Frames();

        needle.Transform.Position = Vector3.Zero;
        // Overlaps the same two boxes as the needle in the same frame, so its contacts are due
        // while the needle's handler is removing them.
        second.Transform.Position = new Vector3(0, 0.01f, 0);
        bed.Frames(2);

        Assert.Contains("needle>piece", _journal);
        Assert.Contains("needle>destroyed", _journal);
        // The needle hears each contact first; once its handler has removed the other object, that
        // object must not hear its own side.
        Assert.DoesNotContain("piece>needle", _journal);
        Assert.DoesNotContain("destroyed>needle", _journal);
        Assert.DoesNotContain("second>piece", _journal);
        Assert.DoesNotContain("second>destroyed", _journal);
        Assert.False(piece.IsRegistered);
        Assert.False(destroyed.IsAlive);

        _journal.Clear();
        // Without this the needle would switch the piece off again. The second trigger has stayed
        // in place, so the returning piece must count as a new contact for it.
        log.OnContact = null;
        piece.GameObject.SetActive(true);
        bed.Frames();
        Assert.Contains("second>piece", _journal);
    }

    [Fact]
    public void Inactive_disabled_and_masked_out_colliders_are_never_reported()
    {
        using var bed = new PhysicsTestBed();
        // Overlaps all the boxes below, so only their state or layer can keep them out of the
        // journal.
        var needle = PhysicsTestBed.Sphere("needle", Vector3.Zero, 0.5f, trigger: true);
        needle.ContactMask = LayerMask.Everything.Without(4);
        ContactLog.On(needle, _journal);
        PhysicsTestBed.Box("inactive", Vector3.Zero, Vector3.One).GameObject.SetActive(false);
        PhysicsTestBed.Box("disabled", Vector3.Zero, Vector3.One).Enabled = false;
        PhysicsTestBed.Box("masked", Vector3.Zero, Vector3.One, layer: 4);
        var parent = new GameObject("parent");
        var child = PhysicsTestBed.Box("child of inactive", Vector3.Zero, Vector3.One);
        child.Transform.SetParent(parent.Transform);
        // The child stays active itself; it is out of play only through its parent.
        parent.SetActive(false);

        bed.Frames(2);

        Assert.Empty(_journal);
    }

    [Fact]
    public void Pieces_moved_through_their_parent_or_resized_are_found_where_they_now_are()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Sphere("needle", new Vector3(10, 0, 0), 0.1f, trigger: true);
        ContactLog.On(needle, _journal);
        var cookie = new GameObject("cookie");
        var piece = PhysicsTestBed.Box("piece", Vector3.Zero, new Vector3(0.1f));
        piece.Transform.SetParent(cookie.Transform);
        var grown = PhysicsTestBed.Box("grown", new Vector3(10, 0, 3), new Vector3(0.1f));
        bed.Frames();
        Assert.Empty(_journal);

        cookie.Transform.Position = new Vector3(10, 0, 0);
        bed.Frames();
        // Centred at z 3 and 6.2 long, the box now runs from -0.1 to 6.1 and reaches the needle at
        // 0. Its own frame after the cookie's move fixes the order of the two entries.
        grown.Size = new Vector3(0.1f, 0.1f, 6.2f);
        bed.Frames();

        Assert.Equal(new[] { "needle>piece", "needle>grown" }, _journal);
    }

    [Fact]
    public void Two_triggers_meeting_make_one_contact_heard_by_both()
    {
        using var bed = new PhysicsTestBed();
        var a = PhysicsTestBed.Sphere("a", Vector3.Zero, 0.5f, trigger: true);
        var b = PhysicsTestBed.Sphere("b", new Vector3(0.5f, 0, 0), 0.5f, trigger: true);
        ContactLog.On(a, _journal);
        ContactLog.On(b, _journal);

        // The centres are 0.5 apart and the radii add up to 1, so both triggers find each other;
        // the pair must still yield two entries, not four.
        bed.Frames(2);

        Assert.Equal(2, _journal.Count);
        Assert.Contains("a>b", _journal);
        Assert.Contains("b>a", _journal);
    }

    [Fact]
    public void A_failing_contact_handler_is_logged_and_the_others_still_hear_it()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Sphere("needle", Vector3.Zero, 0.5f, trigger: true);
        var piece = PhysicsTestBed.Box("piece", Vector3.Zero, Vector3.One);
        // The exception comes before ContactLog writes its entry, so "needle>piece" is missing
        // while the piece still hears its side.
        ContactLog.On(needle, _journal).OnContact = _ => throw new InvalidOperationException("boom");
        ContactLog.On(piece, _journal);

        bed.Frames();

        Assert.Equal(new[] { "piece>needle" }, _journal);
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        using var bed = new PhysicsTestBed();
        var needle = PhysicsTestBed.Capsule("needle", new Vector3(-2, 0.2f, 0), 0.1f, 0.5f, 1, trigger: true);
        // Counts instead of using ContactLog, whose journal strings would allocate during the
        // measurement.
        var counter = needle.AddComponent<ContactCounter>();
        for (var x = -20; x < 20; x++)
        {
            for (var z = -20; z < 20; z++)
            {
                PhysicsTestBed.Box("p", new Vector3(x * 0.1f, 0.125f, z * 0.1f), new Vector3(0.09f, 0.25f, 0.09f));
            }
        }

        void Sweep()
        {
            for (var i = 0; i <= 40; i++)
            {
                needle.Transform.Position = new Vector3(-2 + (i * 0.1f), 0.2f, MathF.Sin(i * 0.3f));
                // Steps the physics alone, so that what the rest of a frame allocates is not
                // measured.
                bed.Physics.Step();
            }
        }

        // Warm up until the reused sets and lists have reached their working size.
        for (var i = 0; i < 4; i++)
        {
            Sweep();
        }

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A sweep that met nothing would make the zero below meaningless.
        Assert.True(counter.Count > 0);
        Assert.Equal(0, allocated);
    }

    internal sealed class ContactCounter : Component
    {
        public int Count;

        protected override void OnTriggerBegin(Collider other) => Count++;
    }

    /// <summary>Moves its object in the late per-frame step, as tweens and followers do.</summary>
    internal sealed class LateMover : Component
    {
        /// <summary>
        /// Null leaves the object where it is; once set, the position is applied again in every
        /// late update.
        /// </summary>
        public Vector3? Target;

        protected override void OnLateUpdate()
        {
            if (Target is { } target)
            {
                Transform.Position = target;
            }
        }
    }
}
