using System.Numerics;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>The one measure every outline and the board are fitted by: the box, its middle, the farthest point.</summary>
public sealed class ShapeFitTests
{
    private static readonly Vector2[] Square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    public static TheoryData<string, Vector2[][], Vector2[], Vector2, Vector2, float> Drawings => new()
    {
        // The farthest point is a corner of the box, half its diagonal from the middle.
        { "a square", [Square], [], new(0, 0), new(10, 10), MathF.Sqrt(50) },
        // The reach is the points', not the box's: a diamond reaches only half the box across.
        { "a diamond", [[new(5, 0), new(10, 5), new(5, 10), new(0, 5)]], [], new(0, 0), new(10, 10), 5f },
        // The loose points (a stroke's corners) count as much as the rings.
        { "rings and loose points", [Square], [new(30, 10)], new(0, 0), new(30, 10), MathF.Sqrt(250) },
        { "loose points alone", [], [new(-2, -2), new(2, 2)], new(-2, -2), new(2, 2), MathF.Sqrt(8) },
        // Points beyond a float, as an absurd transform makes them, leave the measure of the others alone.
        { "points that are not finite", [[.. Square, new(float.PositiveInfinity, 3), new(float.NaN, 1)]], [new(2, float.NegativeInfinity)], new(0, 0), new(10, 10), MathF.Sqrt(50) },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void A_drawing_is_measured_by_its_box_and_its_farthest_point_from_the_middle(string what, Vector2[][] rings, Vector2[] loose, Vector2 min, Vector2 max, float farthest)
    {
        var bounds = FitBounds.Of(rings, loose);

        Assert.Equal(min, bounds.Min);
        Assert.Equal(max, bounds.Max);
        Assert.True(MathF.Abs(bounds.Farthest - farthest) < 1e-4f, $"{what}: reaches {bounds.Farthest}, not {farthest}");
        Assert.False(bounds.IsFlat, what);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("one point")]
    [InlineData("a line across")]
    [InlineData("a line down")]
    public void A_drawing_that_encloses_no_area_is_flat(string what)
    {
        Vector2[] points = what switch
        {
            "one point" => [new(3, 3)],
            "a line across" => [new(0, 3), new(9, 3)],
            "a line down" => [new(3, 0), new(3, 9)],
            _ => [],
        };

        Assert.True(FitBounds.Of([points]).IsFlat, what);
    }

    [Fact]
    public void The_farthest_point_lands_on_the_fit_s_radius_and_the_drawing_is_turned_the_right_way_up()
    {
        var fit = new ShapeFit(new Vector2(0.1f, -0.2f), 0.5f);
        var map = fit.From(FitBounds.Of([Square]));

        // The square's top-left corner (y down in the drawing) is its top-left on the cookie (y up).
        var corner = Vector2.Transform(new Vector2(0, 0), map);
        Assert.True(Vector2.Distance(corner, new Vector2(0.1f - (0.5f / MathF.Sqrt(2)), -0.2f + (0.5f / MathF.Sqrt(2)))) < 1e-5f, $"{corner}");
        Assert.True(Vector2.Distance(Vector2.Transform(new Vector2(5, 5), map), fit.Center) < 1e-6f);
    }
}
