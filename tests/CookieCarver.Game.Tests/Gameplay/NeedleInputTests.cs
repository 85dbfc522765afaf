/*
 * Checks how a scripted pointer moves, lowers and raises the needle. NeedleRig sets up the camera,
 * touch surface, holder and InputsController on a runtime of its own, so aim can be compared with
 * plain geometry; two tests run a full GameSession, where real pieces and interface buttons
 * matter. A test changes the pointer or the banner, steps the host, then reads the holder's
 * position and the needle's height. Input is only seen when a frame runs, so the number of steps
 * between a change and a check is part of what is tested.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Tests.Scenarios;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Tests.Gameplay;

/// <summary>
/// A camera straight above a small touch surface, a needle holder and the input controller, with a
/// scripted pointer. The surface is smaller than the view, so the screen's corners aim at nothing.
/// </summary>
internal sealed class NeedleRig : IDisposable
{
    /// <summary>
    /// Height of the touch surface's upper face. The box is centred on y = 0 and twice this thick,
    /// so the collider and ExpectedHit agree.
    /// </summary>
    public const float SurfaceTop = 0.01f;

    /// <summary>
    /// The random part gives each rig a folder of its own, so rigs alive at the same time do not
    /// share data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cookie-carver-needle-" + Guid.NewGuid().ToString("N"));

    public NeedleRig(Projection projection = Projection.Perspective, int screenHeight = 1280, float bannerBefore = 0)
    {
        Directory.CreateDirectory(_folder);
        Runtime = new EngineRuntime(new ApplicationInfo { DataFolder = _folder });
        Runtime.ScreenHeight = screenHeight;
        // Keeps a 9:16 portrait screen: 1280 gives a width of 720, and 1920 gives 1080.
        Runtime.ScreenWidth = screenHeight * 9 / 16;
        Host = new HeadlessHost(Runtime, HostOptions.DefaultFixedStep);
        // Set before the controller exists, so a test can start with a banner height that was
        // announced earlier and must still be taken into account.
        if (bannerBefore != 0)
        {
            UpdateBannerZone.Instance.SetBannerHeight(bannerBefore);
        }

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 10, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Projection = projection;
        // The camera looks straight down, so its up direction cannot be the world's y axis; with
        // -z as up, moving up the screen moves the aim towards negative z.
        Camera.LookAt(Vector3.Zero, -Vector3.UnitZ);

        var surface = new GameObject("Surface") { Layer = Layers.CookieSurface };
        surface.AddComponent<BoxCollider>().Size = new Vector3(4f, 2 * SurfaceTop, 4f);

        // Something solid outside the touch layer, where the ray must pass through.
        Obstacle = new GameObject("Obstacle") { Layer = Layers.CookiePieces };
        Obstacle.Transform.Position = new Vector3(4f, 0, 0);
        // Spans x from 3 to 5, while the surface ends at x = 2, so a ray onto the obstacle has no
        // touch surface beneath it.
        Obstacle.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);

        Holder = new GameObject("Holder").Transform;
        Inputs = new GameObject("Inputs").AddComponent<InputsController>();
        Inputs.Configure(Holder, Camera, LayerMask.Of(Layers.CookieSurface), Offset);
        Inputs.SetNewTool(NeedleFactory.Build(NeedleFactory.Catalogue[0]));
        Host.Step();
        Inputs.Init();
    }

    /// <summary>
    /// In screen pixels: it is added to the pointer before the ray is cast, so the needle lands
    /// away from the finger and not under it.
    /// </summary>
    public static Vector3 Offset => new(0, 100, 0);

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Transform Holder { get; }

    public GameObject Obstacle { get; }

    public InputsController Inputs { get; }

    /// <summary>
    /// Raising and lowering move the needle within the holder, while aiming moves the holder
    /// itself, so the two can be checked separately.
    /// </summary>
    public float NeedleHeight => Inputs.CurrentNeedle!.Transform.LocalPosition.Y;

    /// <summary>Where a pointer at <paramref name="pointer"/> should put the needle, worked out from the camera alone.</summary>
    public Vector3 ExpectedHit(Vector2 pointer, float multi)
    {
        // Meets the ray with the plane at SurfaceTop without asking the physics, which makes it an
        // independent check. A ray straight down from y = 10 gives (0.01 - 10) / -1 = 9.99. The
        // plane has no edges here, so the point must be one whose aim really falls on the surface.
        var ray = Camera.ScreenPointToRay(new Vector3(pointer, 0) + (multi * Offset));
        var distance = (SurfaceTop - ray.Origin.Y) / ray.Direction.Y;
        return ray.Origin + (ray.Direction * distance);
    }

    /// <summary>A screen point a little off the centre, whose aim lands well inside the surface.</summary>
    public Vector2 Near(float dx, float dy) => new((Runtime.ScreenWidth / 2f) + dx, (Runtime.ScreenHeight / 2f) + dy);

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        // The runtime is shut down before its data folder is deleted.
        Runtime.Shutdown();
        GameSession.TryDelete(_folder);
    }
}

public sealed class NeedleInputTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Disabling_input_with_the_finger_down_freezes_the_lowered_needle_until_input_is_back()
    {
        using var rig = new NeedleRig();
        var first = rig.Near(-40, -60);
        rig.Host.Input.Press(first);
        // Long enough for the needle to finish its way down; the same wait is used after releases
        // for the way up.
        rig.Host.RunSeconds(0.6f);
        var lowered = rig.Holder.Position;
        AssertNear(rig.ExpectedHit(first, 1f), lowered);
        Assert.Equal(NeedleTool.LoweredHeight, rig.NeedleHeight, 3);

        rig.Inputs.DisableInput();
        var second = rig.Near(60, 40);
        rig.Host.Input.MoveTo(second);
        rig.Host.RunSeconds(0.6f);

        AssertNear(lowered, rig.Holder.Position);
        Assert.Equal(NeedleTool.LoweredHeight, rig.NeedleHeight, 3);
        Assert.True(rig.Inputs.IsNeedleDown, "The finger never left the screen as far as the needle knows.");

        rig.Inputs.EnableInput();
        // One frame is enough to aim at where the finger is now, including the move made while
        // input was off.
        rig.Host.Step();
        AssertNear(rig.ExpectedHit(second, 1f), rig.Holder.Position);

        rig.Host.Input.Release();
        rig.Host.RunSeconds(0.6f);
        Assert.False(rig.Inputs.IsNeedleDown);
        Assert.Equal(NeedleTool.RaisedHeight, rig.NeedleHeight, 3);
    }

    [Fact]
    public void A_release_seen_while_input_is_off_is_lost_and_the_next_press_lowers_the_needle_again()
    {
        using var rig = new NeedleRig();
        rig.Host.Input.Press(rig.Near(0, 0));
        rig.Host.RunSeconds(0.6f);
        rig.Inputs.DisableInput();
        rig.Host.Input.Release();
        rig.Host.RunSeconds(0.6f);

        // The release went unseen, so the needle stays lowered with no finger on the screen until
        // a later press and release bring it back in step.
        Assert.True(rig.Inputs.IsNeedleDown);
        Assert.Equal(NeedleTool.LoweredHeight, rig.NeedleHeight, 3);

        rig.Inputs.EnableInput();
        var again = rig.Near(30, 30);
        rig.Host.Input.Press(again);
        rig.Host.RunSeconds(0.6f);
        AssertNear(rig.ExpectedHit(again, 1f), rig.Holder.Position);
        rig.Host.Input.Release();
        rig.Host.RunSeconds(0.6f);
        Assert.False(rig.Inputs.IsNeedleDown);
        Assert.Equal(NeedleTool.RaisedHeight, rig.NeedleHeight, 3);
    }

    [Fact]
    public void A_press_made_while_input_is_off_never_lowers_the_needle_even_when_held_past_enable()
    {
        using var rig = new NeedleRig();
        // Lets the holder settle first, so any later movement can only come from the press.
        rig.Host.RunSeconds(0.6f);
        var start = rig.Holder.Position;
        rig.Inputs.DisableInput();
        rig.Host.Input.Press(rig.Near(0, 0));
        rig.Host.RunSeconds(0.3f);
        AssertNear(start, rig.Holder.Position);

        rig.Inputs.EnableInput();
        var held = rig.Near(50, -50);
        rig.Host.Input.MoveTo(held);
        rig.Host.RunSeconds(0.6f);

        // Holding still aims the needle, but it stays up: the press itself was never accepted.
        AssertNear(rig.ExpectedHit(held, 1f), rig.Holder.Position);
        Assert.False(rig.Inputs.IsNeedleDown);
        Assert.Equal(NeedleTool.RaisedHeight, rig.NeedleHeight, 3);

        rig.Host.Input.Release();
        rig.Host.RunSeconds(0.6f);
        Assert.False(rig.Inputs.IsNeedleDown);
        Assert.Equal(NeedleTool.RaisedHeight, rig.NeedleHeight, 3);
    }

    /// <summary>
    /// The factor is (screen height + banner allowance) / 1280, and the allowance is 1.15 times the
    /// banner height. 1920 / 1280 is 1.5, and a banner of 100 on a 1280 screen gives (1280 + 115) /
    /// 1280. Under an orthographic camera it stays 1 whatever the screen or banner.
    /// </summary>
    [Theory]
    [InlineData(Projection.Perspective, 1920, 0f, 1.5f)]
    [InlineData(Projection.Perspective, 1280, 0f, 1f)]
    [InlineData(Projection.Perspective, 1280, 100f, 1395f / 1280f)]
    [InlineData(Projection.Orthographic, 1920, 0f, 1f)]
    [InlineData(Projection.Orthographic, 1920, 100f, 1f)]
    public void The_aim_offset_scales_with_the_screen_and_banner_except_under_an_orthographic_camera(Projection projection, int screenHeight, float banner, float expectedMulti)
    {
        using var rig = new NeedleRig(projection, screenHeight, bannerBefore: banner);
        var pointer = rig.Near(-20, -200);
        rig.Host.Input.Press(pointer);
        rig.Steps(2);

        Assert.Equal(expectedMulti, rig.Inputs.Multi, 4);
        AssertNear(rig.ExpectedHit(pointer, expectedMulti), rig.Holder.Position);
    }

    /// <summary>
    /// 200 * 1.15 = 230, and heights of zero or below give no allowance. NaN compares false with
    /// every number, so a test for "zero or less" alone would let it through into the aim.
    /// </summary>
    [Theory]
    [InlineData(200f, 230f)]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_banner_allowance_is_the_height_times_the_factor_or_zero(float bannerHeight, float expected)
    {
        using var rig = new NeedleRig();
        rig.Inputs.SetImageSize(500f);

        UpdateBannerZone.Instance.SetBannerHeight(bannerHeight);

        Assert.Equal(expected, rig.Inputs.minHeight, 3);
    }

    [Fact]
    public void A_new_banner_height_moves_the_aim_one_frame_after_it_arrives()
    {
        using var rig = new NeedleRig();
        var pointer = rig.Near(0, -150);
        rig.Host.Input.Press(pointer);
        rig.Steps(2);
        Assert.Equal(1f, rig.Inputs.Multi, 4);

        UpdateBannerZone.Instance.SetBannerHeight(200f);
        // The first frame after the change still aims with the old factor; only the second uses
        // (1280 + 230) / 1280, about 1.18.
        rig.Host.Step();
        Assert.Equal(1f, rig.Inputs.Multi, 4);
        AssertNear(rig.ExpectedHit(pointer, 1f), rig.Holder.Position);

        rig.Host.Step();
        var multi = (1280f + 230f) / 1280f;
        Assert.Equal(multi, rig.Inputs.Multi, 4);
        AssertNear(rig.ExpectedHit(pointer, multi), rig.Holder.Position);
    }

    [Fact]
    public void A_destroyed_input_controller_stops_listening_to_the_banner()
    {
        using var rig = new NeedleRig();
        // Proves that a listener was there to begin with; otherwise the null check at the end
        // would pass without meaning anything.
        Assert.NotNull(UpdateBannerZone.Instance.OnSetAdBannerHeight);

        GameObject.Destroy(rig.Inputs.GameObject);
        // Destroying takes effect as the frame runs, so the listener is looked for only after a
        // step.
        rig.Host.Step();

        Assert.Null(UpdateBannerZone.Instance.OnSetAdBannerHeight);
    }

    [Fact]
    public void Two_needles_set_in_one_frame_leave_one_needle_under_the_holder()
    {
        using var rig = new NeedleRig();
        // The rig has already set a needle, so this makes two replacements with no frame between
        // them. The first replacement must not survive next to the second.
        rig.Inputs.SetNewTool(NeedleFactory.Build(NeedleFactory.Catalogue[1]));
        rig.Inputs.SetNewTool(NeedleFactory.Build(NeedleFactory.Catalogue[2]));
        rig.Host.Step();

        var child = Assert.Single(Children(rig.Holder));
        Assert.Same(rig.Inputs.CurrentNeedle!.GameObject, child);
        Assert.StartsWith("Needle_Tool3", child.Name, StringComparison.Ordinal);
        // Counts over the whole runtime, so a needle that was merely detached from the holder
        // would be found too.
        Assert.Equal(1, rig.Runtime.CountActive<NeedleTool>());
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("outside the touch layer")]
    public void A_ray_that_finds_no_touch_surface_leaves_the_needle_where_it_is(string target)
    {
        using var rig = new NeedleRig();
        rig.Host.Input.Press(rig.Near(0, 0));
        rig.Host.RunSeconds(0.2f);
        var before = rig.Holder.Position;

        // Near the corner even the shifted aim misses the small surface. For the obstacle, the
        // offset is taken off beforehand, so that once the controller adds it the ray strikes the
        // obstacle's top.
        var away = target == "nothing"
            ? new Vector2(2, 2)
            : ScreenOf(rig, rig.Obstacle.Transform.Position + new Vector3(0, 0.5f, 0)) - new Vector2(0, NeedleRig.Offset.Y);
        // Confirms that the chosen point truly misses the touch layer, so an unmoved needle is not
        // just a badly picked target.
        Assert.False(rig.Runtime.Physics.Raycast(rig.Camera.ScreenPointToRay(new Vector3(away, 0) + NeedleRig.Offset), float.PositiveInfinity, LayerMask.Of(Layers.CookieSurface), out _));
        rig.Host.Input.MoveTo(away);
        rig.Host.RunSeconds(0.2f);

        AssertNear(before, rig.Holder.Position);
        Assert.True(rig.Inputs.IsNeedleDown);
    }

    [Fact]
    public void A_quick_stroke_between_two_frames_breaks_every_outer_piece_on_its_way()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var from = new Vector3(-1.3f, 0, -2.35f);
        var to = new Vector3(1.3f, 0, -2.35f);
        var crossed = session.Cookie.PartsObject.Where(p => Crosses(p, from, to)).ToList();
        Assert.True(crossed.Count >= 5, $"Only {crossed.Count} pieces lie on the stroke.");
        // Looks 0.3 further on every side than the stroke itself, so no inner piece lies close
        // enough to be broken and end the play.
        Assert.All(session.Cookie.PartsObject.Where(p => Crosses(p, from, to, margin: 0.3f)), p => Assert.False(p.IsEnterPart, "The stroke must stay on outer pieces."));

        session.Host.Input.Press(session.PointerFor(from));
        session.Host.RunSeconds(0.6f);
        Assert.True(session.Game.InputController!.IsNeedleDown);
        // Taken before the move, since the lowered needle may already have broken pieces around
        // its starting point.
        var brokenAtStart = crossed.Count(p => p.IsBroken);
        session.Host.Input.MoveTo(session.PointerFor(to));
        // The pointer covers 2.6 units in this single frame. Testing only the end position would
        // miss the pieces in between, so the whole path has to be checked.
        session.Host.Step();

        // At least three crossed pieces must still be whole before the move, or the stroke would
        // prove nothing.
        Assert.True(brokenAtStart < crossed.Count - 2, "The stroke's start already broke nearly everything.");
        Assert.All(crossed, p => Assert.True(p.IsBroken, $"{p.Name} at {p.Transform.Position} was skipped."));
        Assert.False(session.Game.IsEndGame);
    }

    [Fact]
    public void A_press_on_an_interface_button_leaves_the_needle_alone_until_the_finger_lifts()
    {
        using var session = new GameSession();
        session.RunUntilPlaying();
        var inputs = session.Game.InputController!;
        var holder = inputs.Holder!;
        var button = GUIController.Instance.FoundScreen<ScreenGame>()!._restartButton!;
        var onButton = RectTransform.Of(button.GameObject).ScreenRect.Center;
        Assert.True(
            session.Runtime.Physics.Raycast(inputs.Camera!.ScreenPointToRay(inputs.AimPoint(onButton)), float.PositiveInfinity, LayerMask.Of(Layers.CookieSurface), out var wouldHit),
            "The button must lie over the touch surface for this to mean anything.");
        var before = holder.Position;
        // Had the press been accepted, the needle would have moved by more than 0.1, far above the
        // tolerance of the comparison below.
        Assert.True(Vector3.Distance(before, wouldHit.Point) > 0.1f);

        session.Host.Input.Press(onButton);
        session.Host.RunSeconds(0.6f);
        Assert.False(inputs.IsNeedleDown);
        AssertNear(before, holder.Position);

        // Sliding off the button keeps the touch with the interface.
        session.Host.Input.MoveTo(session.PointerFor(new Vector3(0, 0, -2.5f)));
        session.Host.RunSeconds(0.3f);
        AssertNear(before, holder.Position);
        // Lifting the finger away from the button ends the interface's hold on the touch; the next
        // press must reach the needle again.
        session.Host.Input.Release();
        session.Host.Step();
        Assert.False(session.Game.IsEndGame);

        var target = new Vector3(0.4f, 0, -2.5f);
        session.Host.Input.Press(session.PointerFor(target));
        session.Host.RunSeconds(0.6f);
        Assert.True(inputs.IsNeedleDown);
        // Only x and z are compared, because the target is given at height 0 while the holder
        // rests on the surface hit by the ray.
        Assert.True(Vector2.Distance(new Vector2(target.X, target.Z), new Vector2(holder.Position.X, holder.Position.Z)) < 0.05f);
    }

    /// <summary>
    /// Tests the box around a piece's collider, widened by the margin, against the stroke. It reads
    /// the depth from the start point alone, so it is valid only for strokes whose two ends share
    /// the same z; the ends may come in either order along x.
    /// </summary>
    private static bool Crosses(CookiePart part, Vector3 from, Vector3 to, float margin = 0f)
    {
        var (min, max) = part.GetComponent<Collider>()!.Bounds;
        min -= new Vector3(margin);
        max += new Vector3(margin);

        // The stroke runs along x at one depth.
        return from.Z >= min.Z && from.Z <= max.Z && max.X >= MathF.Min(from.X, to.X) && min.X <= MathF.Max(from.X, to.X);
    }

    private static IEnumerable<GameObject> Children(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            yield return transform.GetChild(i).GameObject;
        }
    }

    private static Vector2 ScreenOf(NeedleRig rig, Vector3 world)
    {
        var screen = rig.Camera.WorldToScreenPoint(world);
        // The third component is dropped, as a pointer position has only two.
        return new Vector2(screen.X, screen.Y);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, got {actual}.");
}
