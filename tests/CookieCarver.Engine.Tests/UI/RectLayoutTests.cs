/*
 * Checks how canvas elements get their place on screen, and how UiTree hands them to a visitor.
 * The first tests compare the canvas scale and the rectangles made from anchors, pivots, offsets
 * and sizes with numbers worked out by hand, for several window sizes. The later ones walk the
 * tree with Recorder or NodeRecorder, which store what they are shown by element name, and check
 * which elements come up and where. Rectangles start at the bottom left and Y grows upwards.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The reference resolution is 720 by 1280. Expand takes the smaller of the two ratios: 1280 x
    /// 720 gives min(1.778, 0.5625). A match of 0.5 blends by the geometric mean, sqrt(1.5 *
    /// 1.828125) = 1.65596, not by the average, 1.664.
    /// </summary>
    public static TheoryData<int, int, CanvasScaleMode, float, float> ScaleCases => new()
    {
        // window, mode, match, expected pixels per unit
        { 720, 1280, CanvasScaleMode.Expand, 0f, 1f },
        { 540, 960, CanvasScaleMode.Expand, 0f, 0.75f },
        { 1080, 2340, CanvasScaleMode.Expand, 0f, 1.5f },       // tall phone: the width decides
        { 1280, 720, CanvasScaleMode.Expand, 0f, 0.5625f },     // wide window: the height decides, nothing is cut off
        { 1080, 2340, CanvasScaleMode.MatchWidthOrHeight, 0f, 1.5f },
        { 1080, 2340, CanvasScaleMode.MatchWidthOrHeight, 1f, 2340f / 1280f },
        { 1080, 2340, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.6559551f },
        { 1080, 2340, CanvasScaleMode.ConstantPixelSize, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void A_canvas_scales_the_reference_resolution_to_the_window(int width, int height, CanvasScaleMode mode, float match, float expected)
    {
        using var bed = new UiTestBed(width, height);
        var canvas = UiTestBed.Canvas();
        canvas.ScaleMode = mode;
        canvas.Match = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height), canvas.PixelSize);
        // The canvas is as many units wide as the window holds at that scale: 1080 / 1.5 = 720.
        Assert.Equal(width / expected, canvas.UnitSize.X, 2);
    }

    /// <summary>
    /// The scale is 0.75 for 540 x 960 and 0.5625 for 1280 x 720. The centre element of 200 x 100
    /// units thus becomes 150 x 75 pixels, at x = (540 - 150) / 2 = 195.
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> RectCases => new()
    {
        // window, element, expected screen rect (x, y, width, height) in pixels
        { 540, 960, "centre", 195f, 442.5f, 150f, 75f },
        { 540, 960, "top-left", 15f, 900f, 75f, 37.5f },
        { 540, 960, "stretch", 7.5f, 7.5f, 525f, 945f },
        { 540, 960, "bottom-bar", 0f, 0f, 540f, 90f },
        { 1280, 720, "centre", 583.75f, 331.875f, 112.5f, 56.25f },
        { 1280, 720, "top-left", 11.25f, 675f, 56.25f, 28.125f },
        { 1280, 720, "bottom-bar", 0f, 0f, 1280f, 67.5f },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Anchors_pivots_positions_and_sizes_place_the_rectangle(int width, int height, string element, float x, float y, float w, float h)
    {
        using var bed = new UiTestBed(width, height);
        var canvas = UiTestBed.Canvas();
        var rect = RectTransform.Of(GameObject.CreateChild(element, canvas.Transform));
        switch (element)
        {
            case "centre":
                rect.SetAnchor(new Vector2(0.5f), new Vector2(200f, 100f));
                break;
            case "top-left":
                // The pivot follows the anchor, so the offset places the element's own top-left
                // corner: x = 20 * 0.75 = 15, and y = 960 - 22.5 - 37.5 = 900.
                rect.SetAnchor(new Vector2(0f, 1f), new Vector2(100f, 50f), new Vector2(20f, -30f));
                break;
            case "stretch":
                rect.Stretch(10f);
                break;
            case "bottom-bar":
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                // Size adds to the span between the anchors. They lie a full width apart in X, so
                // 0 keeps the whole width; they meet in Y, so 120 is the height. The pivot at the
                // bottom makes the bar grow upwards.
                rect.SizeDelta = new Vector2(0f, 120f);
                break;
        }

        AssertRect(new UiRect(x, y, w, h), rect.ScreenRect);
    }

    [Fact]
    public void A_parent_scale_shrinks_its_children_about_the_parent_pivot_and_the_walk_agrees()
    {
        using var bed = new UiTestBed();
        var canvas = UiTestBed.Canvas();
        var panel = UiTestBed.Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var corner = RectTransform.Of(GameObject.CreateChild("Corner", panel.Transform))
            .SetAnchor(Vector2.One, new Vector2(100f, 100f));

        // The scale halves the panel about its centre at (360, 640).
        AssertRect(new UiRect(260f, 540f, 200f, 200f), panel.ScreenRect);
        // Unscaled, the corner starts at (460, 740), which is 100 from the pivot both ways;
        // halved, that is 50, giving (410, 690).
        AssertRect(new UiRect(410f, 690f, 50f, 50f), corner.ScreenRect);
        // Rect leaves the parent's scale out; ScreenRect has it in.
        AssertRect(new UiRect(460f, 740f, 100f, 100f), corner.Rect);

        var walked = new Dictionary<string, UiRect>();
        UiTree.Walk(bed.Runtime, new Recorder(walked));
        AssertRect(corner.ScreenRect, walked["Corner"]);
        AssertRect(panel.ScreenRect, walked["Panel"]);
    }

    [Fact]
    public void The_anchored_position_is_the_transform_position_so_moves_of_the_transform_move_the_element()
    {
        using var bed = new UiTestBed();
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Coin", canvas.Transform, Vector2.Zero, new Vector2(10f, 10f));
        rect.Transform.LocalPosition = new Vector3(100f, -50f, 0f);

        Assert.Equal(new Vector2(100f, -50f), rect.AnchoredPosition);
        // The canvas centre (360, 640) plus the move is (460, 590); half the size of 10 comes off
        // for the corner.
        AssertRect(new UiRect(455f, 585f, 10f, 10f), rect.ScreenRect);
    }

    [Fact]
    public void Inactive_objects_are_left_out_of_the_walk_with_everything_below_them()
    {
        using var bed = new UiTestBed();
        var canvas = UiTestBed.Canvas();
        var hidden = UiTestBed.Element("Hidden", canvas.Transform, Vector2.Zero, Vector2.One);
        UiTestBed.Element("Below", hidden.Transform, Vector2.Zero, Vector2.One);
        UiTestBed.Element("Shown", canvas.Transform, Vector2.Zero, Vector2.One);
        hidden.GameObject.SetActive(false);

        var walked = new Dictionary<string, UiRect>();
        UiTree.Walk(bed.Runtime, new Recorder(walked));

        // Below is active itself and is dropped only because of its parent. The canvas counts as a
        // visited element.
        Assert.Equal(["Canvas0", "Shown"], walked.Keys.Order());
    }

    [Fact]
    public void A_visitor_that_stands_an_element_for_its_children_skips_them_and_goes_on_with_the_next_sibling()
    {
        using var bed = new UiTestBed();
        var canvas = UiTestBed.Canvas();
        var coin = UiTestBed.Element("Coin", canvas.Transform, Vector2.Zero, new Vector2(40f, 40f));
        UiTestBed.Element("Shine", coin.Transform, Vector2.Zero, Vector2.One);
        UiTestBed.Element("After", canvas.Transform, Vector2.Zero, Vector2.One);

        var walked = new Dictionary<string, UiRect>();
        UiTree.Walk(bed.Runtime, new Recorder(walked, standsAlone: "Coin"));

        // Coin itself is still visited; only Shine is missing.
        Assert.Equal(["After", "Canvas0", "Coin"], walked.Keys.Order());
    }

    [Fact]
    public void An_element_walked_alone_lays_out_its_children_in_the_given_rectangle_whatever_scales_and_fades_it()
    {
        using var bed = new UiTestBed();
        var canvas = UiTestBed.Canvas();
        var coin = UiTestBed.Element("Coin", canvas.Transform, new Vector2(100f, 0f), new Vector2(40f, 40f));
        // The position, scale and opacity given to the coin must all have no effect on the walk
        // below.
        coin.Transform.LocalScale = new Vector3(0.25f);
        coin.GameObject.AddComponent<CanvasGroup>().Opacity = 0.5f;
        UiTestBed.Element("Shine", coin.Transform, new Vector2(10f, 10f), new Vector2(8f, 8f));

        var walked = new Dictionary<string, UiNode>();
        // The given rectangle has its centre at (20, 20) and the scale is 0.75. Shine's offset of
        // 10 becomes 7.5 and its size of 8 becomes 6, so its corner is at 20 + 7.5 - 3 = 24.5.
        UiTree.WalkAlone(coin, new UiRect(5f, 5f, 30f, 30f), 0.75f, new NodeRecorder(walked));

        AssertRect(new UiRect(5f, 5f, 30f, 30f), walked["Coin"].ScreenRect);
        AssertRect(new UiRect(24.5f, 24.5f, 6f, 6f), walked["Shine"].ScreenRect);
        Assert.All(walked.Values, node => Assert.Equal((1f, 1f), (node.Opacity, node.Shade)));
    }

    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        // A hundredth of a pixel is allowed on each side for float rounding.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private sealed class Recorder(Dictionary<string, UiRect> into, string? standsAlone = null) : IUiVisitor
    {
        /// <summary>
        /// A second element of the same name would overwrite the first, so names within a test must
        /// differ.
        /// </summary>
        public void Visit(in UiNode node) => into[node.Element.Name] = node.ScreenRect;

        /// <summary>
        /// With no name given the comparison holds for every named element, and the whole tree is
        /// walked.
        /// </summary>
        public bool EntersChildrenOf(in UiNode node) => node.Element.Name != standsAlone;
    }

    /// <summary>
    /// Leaves EntersChildrenOf to the interface's default, which has to enter children for Shine to
    /// be recorded.
    /// </summary>
    private sealed class NodeRecorder(Dictionary<string, UiNode> into) : IUiVisitor
    {
        public void Visit(in UiNode node) => into[node.Element.Name] = node;
    }
}
