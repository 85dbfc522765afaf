/*
 * Checks images, sliders, toasts, grids and animators by building them on a canvas and reading
 * their state back. Effects that take time advance only through _bed.Frames at 0.05 s a frame, so
 * each frame count below is a duration. Ranges such as 0.01 to 0.99 show that an effect is under
 * way without fixing its curve. Positions are canvas units, which equal pixels at the bed's
 * default window size.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// NaN has a row of its own because comparisons with it are false, so a plain clamp such as
    /// Math.Clamp would let it through. It has to become 0, while positive infinity goes to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_slider_values_and_opacities_are_clamped(float given, float kept)
    {
        var canvas = UiTestBed.Canvas();
        var rect = UiTestBed.Element("Bar", canvas.Transform, Vector2.Zero, new Vector2(400f, 40f));
        var image = rect.GameObject.AddComponent<Image>();
        var fill = RectTransform.Of(GameObject.CreateChild("Fill", rect.Transform));
        // Anchors at opposite corners with no size delta stretch the fill over the whole bar, so
        // its width then depends only on the slider: 0.3 of 400 gives 120.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;

        image.FillAmount = given;
        slider.Value = given;
        image.Opacity = given;

        Assert.Equal(kept, image.FillAmount);
        Assert.Equal(kept, slider.Value);
        Assert.Equal(kept, image.Opacity);
        Assert.Equal(400f * kept, fill.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_slider_reports_changes_once()
    {
        var canvas = UiTestBed.Canvas();
        var slider = UiTestBed.Element("Progress", canvas.Transform, Vector2.Zero, new Vector2(400f, 40f)).GameObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        // The second assignment of 0.5 changes nothing and this call is silent, so the listener
        // has a single entry although the value ends at 0.8.
        slider.SetValueWithoutNotify(0.8f);
        Assert.Equal([0.5f], seen);
        Assert.Equal(0.8f, slider.Value);
    }

    [Fact]
    public void A_toast_fades_in_stays_fades_out_and_goes_even_while_the_game_is_paused()
    {
        // At time scale 0 the game clock stands still, so the toast has to advance on time that
        // ignores the scale.
        _bed.Runtime.Clock.TimeScale = 0f;
        var toast = ToastLayer.Show("Недостаточно монет", 1f);
        Assert.Equal(0f, toast.Opacity);
        _bed.Frames(2); // 0.1 s of 0.2 s fading in
        Assert.InRange(toast.Opacity, 0.3f, 0.7f);
        // That makes 0.3 s in all, past the fade-in and well inside the 1 s stay.
        _bed.Frames(4);
        Assert.Equal(1f, toast.Opacity);
        Assert.Equal("Недостаточно монет", toast.Message);

        // A second message replaces the first and fades in afresh.
        var again = ToastLayer.Show("Video skipped", 1f);
        Assert.Same(toast, again);
        Assert.Equal(0f, toast.Opacity);
        Assert.Equal("Video skipped", toast.Message);
        // 25 frames are 1.25 s: the 0.2 s fade-in and the 1 s stay are over and the fade-out has
        // begun. Five more frames reach 1.5 s, when it has finished.
        _bed.Frames(2 + 20 + 3);
        Assert.InRange(toast.Opacity, 0.01f, 0.99f);
        _bed.Frames(5);
        Assert.False(toast.IsShowing);
        Assert.Null(toast.Message);
        // Only the child is switched off. The layer object itself stays alive, ready for the next
        // Show.
        Assert.False(toast.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_toast_is_drawn_above_every_canvas_and_never_catches_the_pointer()
    {
        var canvas = UiTestBed.Canvas(sortOrder: 100);
        // The canvas is 1280 high, so its bottom edge is at -640 and the button's centre lies 274
        // above it. The tap below aims at that point, with 360 as half the window's width.
        var (_, clicks) = UiTestBed.Button("Under", canvas.Transform, new Vector2(0f, -640f + 274f), new Vector2(600f, 120f));
        ToastLayer.Show("Hello", 5f);
        // 0.25 s takes the toast past its fade-in, so it is fully visible when the tap comes.
        _bed.Frames(5);

        var canvases = UiTree.Canvases(_bed.Runtime);
        Assert.NotNull(canvases[^1].GameObject.GetComponent<ToastLayer>());
        _bed.Tap(new Vector2(360f, 274f));
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// A column count of 0 lets the grid work the number out from its width. With 320 left inside
    /// the padding, three cells and two gaps fit exactly (300 + 20), while a fourth would need 430.
    /// </summary>
    [Theory]
    [InlineData(GridStartCorner.UpperLeft, 3, 0f, 0f, 0f, 0f)]
    [InlineData(GridStartCorner.UpperLeft, 0, 10f, 10f, 10f, 10f)]
    [InlineData(GridStartCorner.LowerRight, 3, 0f, 0f, 0f, 0f)]
    public void A_grid_places_its_active_children_in_rows(GridStartCorner corner, int columns, float left, float bottom, float right, float top)
    {
        var canvas = UiTestBed.Canvas();
        var gridRect = UiTestBed.Element("Grid", canvas.Transform, Vector2.Zero, new Vector2(340f, 400f));
        var grid = gridRect.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100f, 80f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Columns = columns;
        grid.StartCorner = corner;
        grid.Padding = new Vector4(left, bottom, right, top);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 6; i++)
        {
            cells.Add(UiTestBed.Element("Cell" + i, gridRect.Transform, Vector2.Zero, Vector2.One));
        }

        // Hiding the second of six cells must close the gap, so places are counted over the active
        // cells only: the fourth shown one (i = 3) starts row 1 at column 0.
        cells[1].GameObject.SetActive(false);
        // Laying out directly lets the positions be read without running a frame.
        grid.LayoutNow();

        // 340 wide with padding 10 + 10 fits three 100-unit cells with 10 between them, as does a fixed 3.
        var g = gridRect.ScreenRect;
        var shown = cells.Where(c => c.GameObject.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var column = i % 3;
            var row = i / 3;
            var r = shown[i].ScreenRect;
            // The cells were created 1 by 1, so this size can only come from the grid.
            Assert.Equal((100f, 80f), (r.Width, r.Height));
            if (corner == GridStartCorner.UpperLeft)
            {
                // The steps are cell plus spacing: 100 + 10 across and 80 + 20 down. From the
                // lower right corner the same steps run left and up instead.
                Assert.Equal(g.X + left + (column * 110f), r.X, 2);
                Assert.Equal(g.Top - top - (row * 100f), r.Top, 2);
            }
            else
            {
                Assert.Equal(g.Right - right - (column * 110f), r.Right, 2);
                Assert.Equal(g.Y + bottom + (row * 100f), r.Y, 2);
            }
        }
    }

    [Fact]
    public void An_animator_trigger_plays_its_clip_and_tells_listeners()
    {
        var canvas = UiTestBed.Canvas();
        var panel = UiTestBed.Element("Popup", canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var animator = panel.GameObject.AddComponent<Animator>();
        var triggers = new List<string>();
        animator.OnTrigger.AddListener(triggers.Add);

        // No clips are added in this test, so Hide and Show are available on an Animator without
        // any setup.
        animator.SetTrigger("Hide");
        _bed.Frames(2);
        Assert.InRange(group.Opacity, 0.01f, 0.99f);
        _bed.Frames(10);
        Assert.False(panel.GameObject.ActiveSelf);

        animator.SetTrigger("Show");
        // Read with no frame in between: SetTrigger itself has to switch the hidden panel back on.
        Assert.True(panel.GameObject.ActiveSelf);
        _bed.Frames(10);
        Assert.Equal(1f, group.Opacity);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        // No clip answers to this name, yet listeners still hear it and nothing starts playing.
        animator.SetTrigger("Sparkle");
        Assert.Equal(["Hide", "Show", "Sparkle"], triggers);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_flying_coin_rises_fades_and_is_destroyed_and_a_cloned_animator_keeps_its_own_clips()
    {
        var canvas = UiTestBed.Canvas();
        var template = GameObject.CreateTemplate("Coin");
        RectTransform.Of(template);
        template.AddComponent<Image>();
        var animator = template.AddComponent<Animator>();
        animator.Clips.Add(new AnimatorClip { Trigger = "Bounce", ScaleFrom = 1f, ScaleTo = 2f, Duration = 0.2f });

        var coin = GameObject.Instantiate(template, canvas.Transform);
        var copy = coin.GetComponent<Animator>()!;
        // The list can be changed after cloning, so if it were shared, a clip added to one coin
        // would turn up on the template and the other copies.
        Assert.NotSame(animator.Clips, copy.Clips);
        Assert.Equal("Bounce", Assert.Single(copy.Clips).Trigger);

        // The copy's list holds only Bounce, so this clip is found apart from that list.
        copy.SetTrigger("DestroyMoney");
        _bed.Frames(4);
        Assert.True(RectTransform.Of(coin).AnchoredPosition.Y > 0f);
        Assert.InRange(coin.GetComponent<Image>()!.Opacity, 0.01f, 0.99f);
        _bed.Frames(20);
        Assert.False(coin.IsAlive);
    }
}
