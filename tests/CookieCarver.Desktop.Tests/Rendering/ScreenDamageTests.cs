/*
 * Checks how the part of the screen to draw again is found. WorldDamage compares the world with
 * its last look and adds the areas that changed to a ScreenDamage, whose Region joins them with
 * those of earlier frames. A frame calls Begin with the screen size, adds its changes, then asks
 * Region with the back buffer's age: null means draw everything, an empty result means draw
 * nothing. ScreenDamage remembers past frames, so the tests play some first to give it a history.
 */
using System.Numerics;
using CookieCarver.Desktop.Rendering;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using static CookieCarver.Desktop.Tests.Rendering.WorldPieces;

namespace CookieCarver.Desktop.Tests.Rendering;

/// <summary>
/// A frame drawn only where the screen changed leaves the rest as the back buffer has it: every change a player could
/// see must be inside what is drawn, or the screen would keep it stale; and a back buffer of unknown or too old a
/// picture must be drawn over whole.
/// </summary>
public sealed class ScreenDamageTests
{
    /// <summary>
    /// The same size is given to Begin and used by OnScreen, so the areas marked and the points
    /// looked for are in the same pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// An age of 1 means that the back buffer holds the frame just before, 2 the one before that,
    /// and 0 that its picture is unknown. The first text picks the setup in the test's switch; one
    /// without a case there keeps the plain setup, a small change after a whole frame and a still
    /// one.
    /// </summary>
    public static TheoryData<string, int, string> Ages => new()
    {
        // What happened before this frame, the back buffer's age, and what is to be drawn.
        { "a first frame", 1, "whole" },
        { "a small change after a whole frame", 1, "the change" },
        { "nothing changed", 1, "nothing" },
        { "nothing changed, an unknown back buffer", 0, "whole" },
        { "a small change, a back buffer older than is kept", ScreenDamage.MostAge + 1, "whole" },
        { "a change the frame before, a back buffer two frames old", 2, "both changes" },
        { "a whole change the frame before, a back buffer two frames old", 2, "whole" },
        { "a spoilt frame before", 1, "whole" },
        { "a spoilt frame two before, a back buffer two frames old", 2, "whole" },
        { "a change over the whole screen", 1, "whole" },
        { "another screen size", 1, "whole" },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void A_frame_draws_the_changes_since_the_picture_its_back_buffer_holds(string before, int age, string drawn)
    {
        var damage = new ScreenDamage();
        Frame(damage, 1, d => d.AddWhole());
        // A still frame after the whole one, so that neither an age of 1 nor, once a case has
        // added a frame, an age of 2 reaches back to the whole one by itself.
        Frame(damage, 1, _ => { });
        var (width, height) = (Width, Height);
        // Kept as an action because changes count for the frame that Begin opens, which happens
        // only after the switch.
        Action<ScreenDamage> now = d => d.Add(100, 200, 110, 230);
        switch (before)
        {
            case "a first frame":
                // A new object has no history, so even an age of 1 has no earlier picture to build
                // on.
                damage = new ScreenDamage();
                break;
            case "nothing changed":
            case "nothing changed, an unknown back buffer":
                now = _ => { };
                break;
            case "a change the frame before, a back buffer two frames old":
                // The buffer two frames old holds the still frame, so it lacks both this change
                // and the one made now.
                Frame(damage, 1, d => d.Add(300, 700, 305, 705));
                break;
            case "a whole change the frame before, a back buffer two frames old":
                Frame(damage, 1, d => d.AddWhole());
                break;
            case "a spoilt frame before":
                Frame(damage, 1, _ => { });
                // Called once the frame is over: its picture can no longer be built on, so a back
                // buffer holding it must be drawn over whole.
                damage.Spoil();
                break;
            case "a spoilt frame two before, a back buffer two frames old":
                Frame(damage, 1, _ => { });
                damage.Spoil();
                Frame(damage, 1, _ => { });
                break;
            case "a change over the whole screen":
                // Reaches 5 pixels past each edge. A change that covers the screen comes back as
                // null, not as one part of full size.
                now = d => d.Add(-5, -5, Width + 5, Height + 5);
                break;
            case "another screen size":
                // The frames before were 540 wide, so what was kept about them does not fit this
                // screen.
                width = 600;
                break;
        }

        damage.Begin(width, height);
        now(damage);
        var region = damage.Region(age);
        switch (drawn)
        {
            case "whole":
                Assert.Null(region);
                break;
            case "nothing":
                // Empty, not null: null would draw the whole screen.
                Assert.True(region is { Count: 0 }, $"{Describe(region)} was drawn where nothing changed");
                break;
            case "the change":
                // With two pixels around it for the edges' smoothing.
                Assert.Equal([new PixelRect(98, 198, 112, 232)], region!.Value);
                break;
            case "both changes":
                Assert.True(region is { } r && Covers(r, 100, 200, 110, 230) && Covers(r, 300, 700, 305, 705), $"{Describe(region)} misses a change");
                break;
        }
    }

    /// <summary>
    /// This fits a MostAge of 3. The frame asked about is the fifth, so a back buffer three frames
    /// old holds the second, which drew the change at (10, 10); only the third and fourth came
    /// after it. Another MostAge would need another number of frames here.
    /// </summary>
    [Fact]
    public void Changes_are_kept_as_far_back_as_a_back_buffer_may_be()
    {
        var damage = new ScreenDamage();
        Frame(damage, 1, d => d.AddWhole());
        Frame(damage, 1, d => d.Add(10, 10, 20, 20));
        Frame(damage, 1, d => d.Add(500, 900, 510, 910));
        Frame(damage, 1, _ => { });

        // The oldest back buffer kept shows the first change already; the second came after it.
        damage.Begin(Width, Height);
        var region = damage.Region(ScreenDamage.MostAge);
        Assert.True(region is { } r && Covers(r, 500, 900, 510, 910) && !Covers(r, 10, 10, 20, 20), $"{Describe(region)} is not what changed since");
    }

    /// <summary>
    /// The last case has to come down to MostParts parts and must still cover each of its changes.
    /// </summary>
    public static TheoryData<string, int> Gatherings => new()
    {
        // Changes, and into how many parts they are drawn.
        { "a coin at the counter and the needle in the cookie", 2 },
        { "two crumbs side by side", 1 },
        { "one change inside another", 1 },
        { "five changes far apart", ScreenDamage.MostParts },
    };

    /// <summary>
    /// The crumbs end at 260 and start at 266. Even with the two pixels added around each, 262 and
    /// 264 do not touch, so near changes must be joined across a small gap. The coin and the needle
    /// are hundreds of pixels apart, and one part around both would draw much that did not change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gatherings))]
    public void Changes_far_apart_are_drawn_as_parts_of_their_own_and_near_ones_as_one(string changes, int parts)
    {
        var damage = new ScreenDamage();
        Frame(damage, 1, d => d.AddWhole());
        (float Left, float Top, float Right, float Bottom)[] marks = changes switch
        {
            "a coin at the counter and the needle in the cookie" => [(20, 20, 90, 90), (250, 500, 330, 600)],
            "two crumbs side by side" => [(250, 500, 260, 510), (266, 500, 276, 510)],
            "one change inside another" => [(100, 100, 300, 300), (150, 150, 160, 160)],
            _ => [(10, 10, 40, 40), (480, 10, 520, 40), (250, 450, 290, 490), (10, 900, 40, 940), (480, 900, 520, 940)],
        };
        damage.Begin(Width, Height);
        foreach (var (left, top, right, bottom) in marks)
        {
            damage.Add(left, top, right, bottom);
        }

        var region = damage.Region(1);
        Assert.True(region is { } drawn && drawn.Count == parts, $"{Describe(region)}: not {parts} parts");
        // Joining may make a part larger but must not lose a change, so each mark has to lie
        // within one of the parts.
        foreach (var (left, top, right, bottom) in marks)
        {
            Assert.True(Covers(region!.Value, left, top, right, bottom), $"{Describe(region)} misses ({left}, {top}, {right}, {bottom})");
        }
    }

    /// <summary>
    /// Takes the names straight from ChangingWorld, so a change added there is tried here as well.
    /// </summary>
    public static TheoryData<string> WorldChanges => new(ChangingWorld.Changes);

    [Theory]
    [MemberData(nameof(WorldChanges))]
    public void The_world_marks_where_a_change_was_and_is_and_nothing_else(string change)
    {
        var changing = new ChangingWorld();
        var (world, left, middle, right) = (changing.World, changing.Left, changing.Middle, changing.Right);
        var looker = new WorldDamage();
        var damage = new ScreenDamage();
        // The first look has nothing to compare with, so it counts as whole; the second proves
        // that a still world marks nothing, and only then does a mark found later come from the
        // change.
        Look(looker, world, changing.View, damage);
        Assert.True(damage.Whole, "the first look did not count as a whole change");
        Assert.True(Look(looker, world, changing.View, damage) is { Count: 0 }, "a world standing still was marked changed");

        var was = middle.Transform.Position;
        changing.Make(change, 1f);
        // Only the two moves shift the middle piece. For the rest the old place serves, which also
        // avoids reading the transform of a piece that was destroyed.
        var now = change is "a piece moves" or "its parent moves" ? middle.Transform.Position : was;
        var whole = change is "the camera moves" or "the light turns";
        // Read after Make, since moving the camera replaces the view.
        var view = changing.View;
        var region = Look(looker, world, view, damage);
        if (whole)
        {
            Assert.Null(region);
            return;
        }

        Assert.True(region is { Count: > 0 }, $"nothing was marked after {change}");
        var r = region!.Value;
        // The old place must be drawn to wipe the piece away and the new one to show it; leaving
        // out either would keep a stale picture on the screen.
        Assert.True(Contains(r, OnScreen(view, was)) && Contains(r, OnScreen(view, now)), $"{Describe(r)} misses where the piece was or is after {change}");
        Assert.False(Contains(r, OnScreen(view, left.Transform.Position)) || Contains(r, OnScreen(view, right.Transform.Position)),
            $"{Describe(r)} reaches the pieces that did not change after {change}");
    }

    [Fact]
    public void A_part_of_the_screen_is_drawn_with_only_what_of_the_world_reaches_it()
    {
        var runtime = new EngineRuntime();
        var world = RenderWorld.Of(runtime);
        var cookie = new GameObject("Cookie");
        var left = Piece(cookie.Transform, new Vector3(-3, 0, 0));
        var right = Piece(cookie.Transform, new Vector3(3, 0, 0));
        // Made a child of the left piece, so the crumbs fly there and should reach only the left
        // area.
        var crumbs = GameObject.CreateChild("Crumbs", left.Transform).AddComponent<ParticleBurst>();
        crumbs.Emit(8);
        var looker = new WorldDamage();
        var view = CameraView.Fallback;
        var damage = new ScreenDamage();
        // Reaches and ParticlesReach answer from what the last look saw, so the world has to be
        // looked at before they are asked.
        Look(looker, world, view, damage);
        Look(looker, world, view, damage);

        var aroundLeft = Around(OnScreen(view, left.Transform.Position));
        var aroundRight = Around(OnScreen(view, right.Transform.Position));
        Assert.True(looker.Reaches(left, aroundLeft) && !looker.Reaches(left, aroundRight), "the left piece's reach");
        Assert.True(looker.Reaches(right, aroundRight) && !looker.Reaches(right, aroundLeft), "the right piece's reach");
        Assert.True(looker.ParticlesReach(aroundLeft) && !looker.ParticlesReach(aroundRight), "the crumbs' reach");
        Assert.True(looker.Reaches(new Vector3(2.5f, -0.5f, -0.5f), new Vector3(3.5f, 0.5f, 0.5f), aroundRight), "a box around the right piece");
        // Its least corner lies above its greatest, as when bounds are started and no point is
        // added.
        Assert.False(looker.Reaches(new Vector3(float.MaxValue), new Vector3(float.MinValue), aroundRight), "an empty box reaches nothing");

        // A renderer the last look did not see may draw anywhere.
        var added = Piece(cookie.Transform, new Vector3(-3, 0, 0));
        Assert.True(looker.Reaches(added, aroundRight));
    }

    /// <summary>
    /// A square 20 pixels wide around the point, with the fractions cut off.
    /// </summary>
    private static PixelRect Around(Vector2 point) => new((int)point.X - 10, (int)point.Y - 10, (int)point.X + 10, (int)point.Y + 10);

    /// <summary>
    /// Plays one frame of the world: opens it, lets the looker add what changed since its last
    /// look, and asks with an age of 1, so only this look's changes come back.
    /// </summary>
    private static ArraySegment<PixelRect>? Look(WorldDamage looker, RenderWorld world, in CameraView view, ScreenDamage damage)
    {
        damage.Begin(Width, Height);
        looker.Look(world, view, Width, Height, damage);
        return damage.Region(1);
    }

    /// <summary>
    /// Plays one whole frame for its effect on the history; the region itself is of no interest
    /// here.
    /// </summary>
    private static void Frame(ScreenDamage damage, int age, Action<ScreenDamage> changes)
    {
        damage.Begin(Width, Height);
        changes(damage);
        damage.Region(age);
    }

    /// <summary>
    /// True only if a single part holds the whole rectangle; one covered by two parts together does
    /// not count.
    /// </summary>
    private static bool Covers(ArraySegment<PixelRect> parts, float left, float top, float right, float bottom) =>
        parts.Any(r => r.Left <= left && r.Top <= top && r.Right >= right && r.Bottom >= bottom);

    /// <summary>
    /// A point on the edge of a part counts as inside.
    /// </summary>
    private static bool Contains(ArraySegment<PixelRect> parts, Vector2 point) =>
        parts.Any(r => point.X >= r.Left && point.X <= r.Right && point.Y >= r.Top && point.Y <= r.Bottom);

    private static string Describe(ArraySegment<PixelRect>? region) => region is { } parts ? string.Join(", ", parts) : "the whole screen";

    /// <summary>Where a point of the world shows on the screen (pixels, top row first).</summary>
    private static Vector2 OnScreen(in CameraView view, Vector3 point)
    {
        // Vectors are rows here, so the view matrix comes first and the projection second; the
        // field of view is turned from degrees into radians.
        var toClip = Matrix4x4.CreateLookAt(view.Position, view.Position + view.Forward, view.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180f, Width / (float)Height, view.Near, view.Far);
        var clip = Vector4.Transform(new Vector4(point, 1f), toClip);
        // Dividing by W gives -1 to 1 across the screen. The height is turned over because it
        // grows upwards there while rows count down: (0, 0) becomes (270, 480), and a height of 1
        // becomes row 0.
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * Width, (1f - (clip.Y / clip.W)) * 0.5f * Height);
    }
}
