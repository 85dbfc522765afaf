/*
 * Checks how UiShapes.ArcSegments trades smoothness for count when it splits an arc into straight
 * pieces: the stray from the true curve, and the floor and ceiling on the number of pieces.
 */
using CookieCarver.Desktop.Ui;

namespace CookieCarver.Desktop.Tests.Ui;

public sealed class UiSegmentTests
{
    [Theory]
    [InlineData(3f, 360f)]
    [InlineData(29f, 360f)]
    [InlineData(120f, 360f)]
    [InlineData(400f, 360f)]
    [InlineData(30f, 90f)]
    [InlineData(30f, 37f)]
    public void Round_edges_stay_within_a_third_of_a_pixel_of_the_curve_with_few_segments(float radius, float degrees)
    {
        var segments = UiShapes.ArcSegments(radius, degrees, 0.3f);

        // The chord of each segment falls short of the arc by r (1 − cos(a/2)) at its middle.
        var step = degrees / segments * MathF.PI / 180f;
        var error = radius * (1f - MathF.Cos(step / 2f));
        // At radius 400 a full circle may have at most 72 segments, which still stray 0.38 px, so
        // the second arm accepts a miss only when the count stands at its ceiling of one segment
        // per 5 degrees.
        Assert.True(error <= 0.3f || segments == (int)MathF.Ceiling(degrees / 5f), $"{segments} segments stray {error:0.00} px");
        Assert.True(segments >= Math.Max(1, (int)MathF.Ceiling(degrees / 90f) * 2));
        Assert.True(segments <= Math.Max(2, (int)MathF.Ceiling(degrees / 5f)));
    }

    [Fact]
    public void A_small_coin_gets_fewer_segments_than_a_large_disc_and_no_shape_gets_none()
    {
        Assert.True(UiShapes.ArcSegments(12f, 360f, 0.3f) < UiShapes.ArcSegments(29f, 360f, 0.3f));
        Assert.True(UiShapes.ArcSegments(29f, 360f, 0.3f) < UiShapes.ArcSegments(200f, 360f, 0.3f));
        Assert.True(UiShapes.ArcSegments(29f, 360f, 0.9f) < UiShapes.ArcSegments(29f, 360f, 0.3f));
        // Without a usable radius a full circle falls to the floor of two segments per quarter
        // turn: ceil(360 / 90) * 2 = 8.
        Assert.Equal(8, UiShapes.ArcSegments(0f, 360f, 0.3f));
        Assert.Equal(8, UiShapes.ArcSegments(float.NaN, 360f, 0.3f));
        Assert.Equal(1, UiShapes.ArcSegments(10f, 0f, 0.3f));
    }
}
