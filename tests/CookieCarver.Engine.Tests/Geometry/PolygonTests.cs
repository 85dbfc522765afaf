/*
 * Checks the Polygon helpers on small shapes whose answers can be worked out by hand, mostly a
 * square of side 2 and variants of it. Winding matters throughout: anticlockwise corners give a
 * positive area, and Reversed supplies the clockwise case. Helpers that take a buffer return how
 * much of it they filled, so the tests slice it by that count before comparing.
 */
using System.Numerics;
using CookieCarver.Engine.Geometry;

namespace CookieCarver.Engine.Tests.Geometry;

public sealed class PolygonTests
{
    /// <summary>
    /// Listed anticlockwise, which the signs expected below rely on.
    /// </summary>
    private static readonly Vector2[] Square = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];

    private static Vector2[] Reversed(Vector2[] polygon) => polygon.Reverse().ToArray();

    [Fact]
    public void Area_is_signed_by_the_winding_and_the_centroid_is_the_middle_either_way()
    {
        Assert.Equal(4f, Polygon.SignedArea(Square));
        Assert.Equal(-4f, Polygon.SignedArea(Reversed(Square)));
        Assert.Equal(new Vector2(1, 1), Polygon.Centroid(Square));
        Assert.Equal(new Vector2(1, 1), Polygon.Centroid(Reversed(Square)));

        // A right triangle's centroid lies a third of the way up each leg, not at its corners' mean of a square.
        Assert.Equal(new Vector2(1, 1), Polygon.Centroid([new(0, 0), new(3, 0), new(0, 3)]));
    }

    [Fact]
    public void A_polygon_with_no_area_has_its_corners_mean_for_a_centroid()
    {
        // The corners lie on one line, so a centroid weighted by area would divide by zero; the
        // mean (0 + 1 + 2) / 3 gives 1.
        Assert.Equal(new Vector2(1, 0), Polygon.Centroid([new(0, 0), new(1, 0), new(2, 0)]));
    }

    [Fact]
    public void Cross_is_positive_for_an_anticlockwise_turn_and_bounds_hold_every_corner()
    {
        Assert.Equal(1f, Polygon.Cross(Vector2.UnitX, Vector2.UnitY));
        Assert.Equal(-1f, Polygon.Cross(Vector2.UnitY, Vector2.UnitX));
        Assert.Equal((new Vector2(-1, -2), new Vector2(3, 1)), Polygon.Bounds([new(0, 1), new(-1, 0), new(3, -2)]));
        // The normal is a unit vector to the left of the edge, the inner side of an anticlockwise
        // polygon; an edge of no length gives zero, not NaN.
        Assert.Equal(new Vector2(1, 0), Polygon.InwardNormal(new Vector2(0, -5)));
        Assert.Equal(Vector2.Zero, Polygon.InwardNormal(Vector2.Zero));
    }

    [Fact]
    public void Clipping_to_a_half_plane_keeps_what_lies_inside_and_says_when_it_kept_everything()
    {
        // One place more than the corners, because cutting a convex polygon with a line can add
        // one corner.
        var into = new Vector2[Square.Length + 1];

        // -1 means that nothing was cut, even with an edge lying on the limit x = 2; 0 below means
        // that nothing was left.
        Assert.Equal(-1, Polygon.ClipHalfPlane(Square, Vector2.UnitX, 2f, into));

        var count = Polygon.ClipHalfPlane(Square, Vector2.UnitX, 1f, into);
        var kept = into[..count];
        Assert.Equal(2f, Polygon.SignedArea(kept));
        Assert.All(kept, p => Assert.True(p.X <= 1f));

        Assert.Equal(0, Polygon.ClipHalfPlane(Square, Vector2.UnitX, -1f, into));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Insetting_moves_every_edge_in_whichever_way_the_corners_run(bool clockwise)
    {
        var polygon = clockwise ? Reversed(Square) : Square;

        var inset = Polygon.InsetConvex(polygon, 0.5f);

        var (min, max) = Polygon.Bounds(inset);
        Assert.Equal((new Vector2(0.5f), new Vector2(1.5f)), (min, max));
        Assert.Equal(1f, MathF.Abs(Polygon.SignedArea(inset)), 4);
        // An inset of 1.5 is more than half the width of 2, so the edges pass each other and
        // nothing remains.
        Assert.Empty(Polygon.InsetConvex(polygon, 1.5f));
    }

    [Fact]
    public void Corners_too_close_to_the_one_before_are_dropped_the_last_against_the_first_too()
    {
        Vector2[] polygon = [new(0, 0), new(0.01f, 0), new(2, 0), new(2, 2), new(0, 2), new(0, 0.01f)];
        var into = new Vector2[polygon.Length];

        var count = Polygon.DropCloseCorners(polygon, 0.1f, into);

        // (0.01, 0) goes because it is near the corner before it, and (0, 0.01) because it is near
        // the first corner.
        Assert.Equal(Square, into[..count]);
    }

    [Fact]
    public void Clipping_to_a_disc_leaves_a_polygon_inside_as_it_is_and_rounds_one_that_reaches_out()
    {
        var inside = Square.Select(p => p - Vector2.One).ToList();
        // The corners lie about 1.41 from the middle, within 2, and the same list comes back
        // rather than a copy.
        Assert.Same(inside, Polygon.ClipToDisc(inside, 2f));

        // A square of side 4 about the middle, its corners beyond a disc of radius 2.5, its sides within.
        var big = Square.Select(p => (p - Vector2.One) * 2).ToList();
        var clipped = Polygon.ClipToDisc(big, 2.5f);

        Assert.All(clipped, p => Assert.True(p.Length() <= 2.5f + 1e-4f));
        Assert.True(clipped.Count > 12, "the corners are cut off in arcs");
        // The result still contains the disc of radius 2 that touches the sides, area about 12.57,
        // and has less than the full square's 16.
        Assert.InRange(Polygon.SignedArea(clipped.ToArray()), MathF.PI * 2f * 2f, 16f);
        Assert.Empty(Polygon.ClipToDisc(big.Select(p => p + new Vector2(10, 0)).ToList(), 1f));
    }

    [Fact]
    public void The_tightest_turn_lines_a_turned_rectangle_up_with_its_own_axes()
    {
        var angle = 0.4f;
        var (sin, cos) = MathF.SinCos(angle);
        var u = new Vector2(cos, sin);
        var v = new Vector2(-sin, cos);
        Vector2[] rectangle = [Vector2.Zero, u * 4, (u * 4) + v, v];

        // A turn by a about y carries x to (cos a, −sin a) in (x, z): the rectangle's long side runs at −a.
        var turn = Polygon.TightestTurn(rectangle);

        // The sine of the doubled angle is zero at each quarter turn, so lining up either side
        // with an axis passes: -0.4 or about 1.17.
        Assert.Equal(0f, MathF.Sin(2 * (turn + angle)), 4);
    }
}
