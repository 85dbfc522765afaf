/*
 * Checks how SVG path data becomes rings of points, and which points those rings enclose. Path
 * text goes through SvgPathData.Flatten with an identity matrix, so results stay in path units.
 * The rings are then measured with the Area helper, compared point by point, or handed to an
 * Outline with a fill rule that is asked what it contains. Broken, overlong and very costly input
 * is checked by the exception it raises, and SvgPathData.Numbers by the list it reads. No state
 * passes between tests, so their order does not matter.
 */
using System.Globalization;
using System.Numerics;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Shapes;

/// <summary>SVG path data, command by command, read into rings that fill the way SVG fills them.</summary>
public sealed class SvgPathDataTests
{
    /// <summary>
    /// Each row pairs a path with its exact area. A radius of 1 cannot span a chord of 20, so SVG
    /// scales it up to 10 and the half disc measures 50π. The ellipse turned by 30 degrees starts
    /// at an end of its long axis, 20·cos 30° = 17.3205 across and 20·sin 30° = 10 down from the
    /// centre (20, 10). The quadratic fills two thirds of its control triangle of 50, and the cubic
    /// integrates to 60.
    /// </summary>
    public static TheoryData<string, float> SquaresAndCircles => new()
    {
        { "M0 0 L10 0 L10 10 L0 10 Z", 100f },
        { "m0 0 l10 0 l0 10 l-10 0 z", 100f },
        { "M0 0 H10 V10 H0 Z", 100f },
        { "M0 0 h10 v10 h-10 z", 100f },
        { "M0 0 10 0 10 10 0 10z", 100f },
        { "M0,0L10,0,10,10,0,10Z", 100f },
        { "M-5-5h10v10h-10z", 100f },
        { "M0 0 L10 0 L10 10 L0 10", 100f },
        { "M0 0 A10 10 0 0 1 20 0 Z", MathF.PI * 50f },
        { "M0 0 A1 1 0 0 1 20 0 Z", MathF.PI * 50f },
        { "M0 10 a10 10 0 1 0 20 0 a10 10 0 1 0 -20 0 Z", MathF.PI * 100f },
        { "M0 10 A20 10 0 1 0 40 10 A20 10 0 1 0 0 10 Z", MathF.PI * 200f },
        { "M2.6795 0 A20 10 30 1 0 37.3205 20 A20 10 30 1 0 2.6795 0 Z", MathF.PI * 200f },
        { "M0 0 Q5 -10 10 0 Z", 100f / 3f },
        { "M0 0 C0 -10 10 -10 10 0 Z", 60f },
    };

    [Theory]
    [MemberData(nameof(SquaresAndCircles))]
    public void Each_command_draws_the_area_it_describes(string d, float area)
    {
        var rings = SvgPathData.Flatten(d, Matrix3x2.Identity);

        // The tolerance is one percent because straight chords cut inside a curve and lose a
        // little area. Area drops the sign, so a hole would add to this sum; rows must stay free
        // of holes.
        Assert.Equal(area, rings.Sum(Area), area * 0.01f);
    }

    [Fact]
    public void An_arc_sweeps_the_way_its_flag_says()
    {
        // The two paths differ only in the sweep flag. The chord of 20 is a full diameter, so each
        // path fills one half of the same disc around (10, 0).
        var clockwise = new Outline(SvgPathData.Flatten("M0 0 A10 10 0 0 1 20 0 Z", Matrix3x2.Identity), FillRule.NonZero);
        var anticlockwise = new Outline(SvgPathData.Flatten("M0 0 A10 10 0 0 0 20 0 Z", Matrix3x2.Identity), FillRule.NonZero);

        // SVG counts y downwards: a clockwise sweep from the left end rises above the chord.
        Assert.True(clockwise.Contains(new Vector2(10, -5)));
        Assert.False(clockwise.Contains(new Vector2(10, 5)));
        Assert.True(anticlockwise.Contains(new Vector2(10, 5)));
    }

    /// <summary>Each shorthand drawn out in full gives the same points.</summary>
    [Theory]
    [InlineData("M0 0 C0 -10 10 -10 10 0 S20 10 20 0 Z", "M0 0 C0 -10 10 -10 10 0 C10 10 20 10 20 0 Z")]
    [InlineData("M0 0 c0 -10 10 -10 10 0 s10 10 10 0 z", "M0 0 C0 -10 10 -10 10 0 C10 10 20 10 20 0 Z")]
    [InlineData("M0 0 Q5 -10 10 0 T20 0 Z", "M0 0 Q5 -10 10 0 Q15 10 20 0 Z")]
    [InlineData("M0 0 q5 -10 10 0 t10 0 z", "M0 0 Q5 -10 10 0 Q15 10 20 0 Z")]
    [InlineData("M0 0 S10 -10 10 0 Z", "M0 0 C0 0 10 -10 10 0 Z")]
    [InlineData("M0 0 T10 0 L5 5 Z", "M0 0 Q0 0 10 0 L5 5 Z")]
    [InlineData("M5 5 a5 5 0 0 1 10 0 z", "M5 5 A5 5 0 0 1 15 5 Z")]
    [InlineData("M1.5.5 2 3 0 3z", "M1.5 0.5 L2 3 L0 3 Z")]
    [InlineData("M1e1 0 l-1E1 1e+1 h1e1z", "M10 0 L0 10 L10 10 Z")]
    public void Shorthands_and_relative_forms_match_their_long_forms(string shorthand, string full)
    {
        // S and T mirror the last control point through the current point: after C0 -10 10 -10 10
        // 0 that gives x = 2·10 − 10 = 10 and y = 0 − (−10) = 10, the C10 10 of the long form.
        // With no curve before them they use the current point itself.
        var a = SvgPathData.Flatten(shorthand, Matrix3x2.Identity).SelectMany(r => r).ToArray();
        var b = SvgPathData.Flatten(full, Matrix3x2.Identity).SelectMany(r => r).ToArray();

        // Counts must agree first, because the loop pairs points by position and indexes both
        // arrays with one counter.
        Assert.Equal(b.Length, a.Length);
        for (var i = 0; i < a.Length; i++)
        {
            // Relative steps and mirrored points are sums of floats, so they may differ from typed
            // coordinates in the last digits.
            Assert.True(Vector2.Distance(a[i], b[i]) < 1e-3f, $"point {i}: {a[i]} against {b[i]}");
        }
    }

    [Fact]
    public void A_relative_move_after_a_close_starts_from_where_the_closed_ring_began()
    {
        // The close returns the current point to (0, 0), so m20 0 lands on (20, 0) and the second
        // square covers y 0 to 10. Starting from the last drawn corner (0, 10) would put it at y
        // 10 to 20, and (25, 5) would fall outside.
        var outline = new Outline(SvgPathData.Flatten("M0 0 h10 v10 h-10 z m20 0 h10 v10 h-10 z", Matrix3x2.Identity), FillRule.NonZero);

        Assert.True(outline.Contains(new Vector2(25, 5)));
        Assert.False(outline.Contains(new Vector2(15, 5)));
    }

    /// <summary>Outlines that trip up fillers: holes both ways round, touching rings, crossings, open and empty paths.</summary>
    public static TheoryData<string, string, FillRule, Vector2[], Vector2[]> AwkwardOutlines => new()
    {
        { "hole wound the same way, nonzero", "M0 0 h30 v30 h-30 z M10 10 h10 v10 h-10 z", FillRule.NonZero, [new(5, 5), new(15, 15)], [new(35, 15)] },
        { "hole wound the same way, even-odd", "M0 0 h30 v30 h-30 z M10 10 h10 v10 h-10 z", FillRule.EvenOdd, [new(5, 5), new(25, 25)], [new(15, 15)] },
        { "hole wound the other way, nonzero", "M0 0 h30 v30 h-30 z M10 10 v10 h10 v-10 z", FillRule.NonZero, [new(5, 5)], [new(15, 15)] },
        { "hole wound the other way, even-odd", "M0 0 h30 v30 h-30 z M10 10 v10 h10 v-10 z", FillRule.EvenOdd, [new(5, 5)], [new(15, 15)] },
        { "rings touching at a corner", "M0 0 h10 v10 h-10 z M10 10 h10 v10 h-10 z", FillRule.NonZero, [new(5, 5), new(15, 15)], [new(15, 5), new(5, 15)] },
        { "a ring touching itself", "M0 0 h20 v20 h-10 v-10 h-10 z", FillRule.EvenOdd, [new(5, 5), new(15, 15)], [new(5, 15)] },
        { "a bow tie crossing itself", "M0 0 L10 10 L10 0 L0 10 Z", FillRule.NonZero, [new(2, 5), new(8, 5)], [new(5, 1), new(5, 9)] },
        { "a ring drawn twice, even-odd", "M0 0 h10 v10 h-10 z M0 0 h10 v10 h-10 z", FillRule.EvenOdd, [], [new(5, 5)] },
        { "an open path", "M0 0 L10 0 L10 10 L0 10", FillRule.NonZero, [new(5, 5)], [new(15, 5)] },
        { "a line encloses nothing", "M0 0 L10 0", FillRule.NonZero, [], [new(5, 0), new(5, 1)] },
        { "a tiny square", "M0 0 h0.001 v0.001 h-0.001 z", FillRule.NonZero, [new(0.0005f, 0.0005f)], [new(0.002f, 0.0005f)] },
    };

    /// <summary>
    /// A quarter circle of radius 10 from (10, 0) to (0, 10), closed along its chord. Its centre is (0, 0)
    /// or (10, 10) and its flags pick one of four pieces of those two circles; a zero radius is a straight line.
    /// </summary>
    public static TheoryData<string, string, FillRule, Vector2[], Vector2[]> QuarterArcs => new()
    {
        { "small arc, clockwise: centre (0, 0)", "M10 0 A10 10 0 0 1 0 10 Z", FillRule.NonZero, [new(6, 6), new(6.9f, 6.9f)], [new(4, 4), new(7.2f, 7.2f), new(15, 15)] },
        { "small arc, anticlockwise: centre (10, 10)", "M10 0 A10 10 0 0 0 0 10 Z", FillRule.NonZero, [new(4, 4), new(3.1f, 3.1f)], [new(6, 6), new(2.8f, 2.8f), new(-5, -5)] },
        { "large arc, anticlockwise: centre (0, 0)", "M10 0 A10 10 0 1 0 0 10 Z", FillRule.NonZero, [new(4, 4), new(-5, -5), new(-6.9f, -6.9f)], [new(6, 6), new(-7.2f, -7.2f), new(15, 15)] },
        { "large arc, clockwise: centre (10, 10)", "M10 0 A10 10 0 1 1 0 10 Z", FillRule.NonZero, [new(6, 6), new(15, 15), new(16.9f, 16.9f)], [new(4, 4), new(17.2f, 17.2f), new(-5, -5)] },
        { "zero radius: a straight line", "M10 0 A0 10 0 0 1 0 10 L0 0 Z", FillRule.NonZero, [new(3, 3), new(4.9f, 4.9f)], [new(5.1f, 5.1f), new(-1, -1)] },
    };

    /// <summary>
    /// Nonzero fills where the signed turns around a point do not cancel, even-odd where the
    /// crossings are odd. At (15, 15) a hole wound the same way counts 2, filled by nonzero and
    /// empty by even-odd; wound the other way it counts 0, empty by both. The arc probes sit close
    /// to the curve on either side: (6.9, 6.9) is 9.76 from (0, 0), (7.2, 7.2) is 10.18.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwkwardOutlines))]
    [MemberData(nameof(QuarterArcs))]
    public void Awkward_outlines_fill_by_their_rule(string what, string d, FillRule rule, Vector2[] inside, Vector2[] outside)
    {
        var outline = new Outline(SvgPathData.Flatten(d, Matrix3x2.Identity), rule);

        foreach (var p in inside)
        {
            Assert.True(outline.Contains(p), $"{what}: {p} should be inside");
        }

        foreach (var p in outside)
        {
            Assert.False(outline.Contains(p), $"{what}: {p} should be outside");
        }
    }

    /// <summary>
    /// Characters are counted from 1, and the end of the text counts as the place after the last
    /// one: "M0 0 L10" has eight characters, so the missing number is reported at 9.
    /// </summary>
    [Theory]
    [InlineData("L10 10", "must begin with a move")]
    [InlineData("M0 0 X5 5", "has 'X' at character 6, which is not a path command")]
    [InlineData("M0 0 L10", "needs a number at character 9, but has the end")]
    [InlineData("M0 0 L10 ,", "needs a number at character 11")]
    [InlineData("M0 0 A5 5 0 2 1 10 0", "needs an arc flag (0 or 1)")]
    [InlineData("M1e999 0 L1 1", "number too large")]
    public void Broken_path_data_says_where(string d, string expected)
    {
        // Assert.Throws wants exactly FormatException, so a derived exception type fails too.
        var e = Assert.Throws<FormatException>(() => SvgPathData.Flatten(d, Matrix3x2.Identity));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Where Flatten throws, Numbers stops and keeps what it has read: 1e39 is beyond the range of
    /// a float, so "1 1e39 2" gives only 1. Null gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("0,0 40,0 0,30", "0 0 40 0 0 30")]
    [InlineData("1-2.5.5", "1 -2.5 0.5")]
    [InlineData(" ,3 ,+4, ", "3 4")]
    [InlineData("1e2 3E-1 5.", "100 0.3 5")]
    // An e with no digits after it is no exponent: the list stops there, as path data would.
    [InlineData("10 20e 30", "10 20")]
    [InlineData("5 x 6", "5")]
    [InlineData("1 1e39 2", "1")]
    [InlineData("- 1", "")]
    [InlineData(null, "")]
    public void A_list_of_numbers_is_read_as_path_data_spells_them_up_to_the_first_that_is_none(string? text, string expected)
    {
        // The invariant culture keeps 0.3 written with a point whatever locale the tests run
        // under.
        var read = string.Join(' ', SvgPathData.Numbers(text).Select(n => n.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_path_of_too_many_points_is_refused_as_too_large()
    {
        // Each repeat adds two points, so half of MaxPoints plus ten passes the limit whatever its
        // value, even when the division rounds down.
        var d = "M0 0" + string.Concat(Enumerable.Repeat(" l1 0 l0 1", (SvgPathData.MaxPoints / 2) + 10));

        var e = Assert.Throws<CookieRefusedException>(() => SvgPathData.Flatten(d, Matrix3x2.Identity));
        Assert.Equal(CookieRefusal.TooLarge, e.Reason);
    }

    [Fact]
    public void An_outline_of_long_edges_crossing_everywhere_is_refused_rather_than_stalling_the_game()
    {
        // A zigzag from top to bottom and back, eight thousand times: every row of the cookie meets every edge.
        var d = "M0 0" + string.Concat(Enumerable.Range(1, 8_000).Select(i => $" L{i} {(i % 2) * 1000}")) + " Z";
        // Flattening stays outside Assert.Throws: this path must pass the point limit, so that the
        // refusal comes from building the Outline.
        var rings = SvgPathData.Flatten(d, Matrix3x2.Identity);

        var e = Assert.Throws<CookieRefusedException>(() => new Outline(rings, FillRule.NonZero));
        Assert.Equal(CookieRefusal.TooLarge, e.Reason);
        Assert.Contains("too large to carve", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area. The square of side 10 gives 0 + 100 + 100 + 0 = 200, halved to 100. The absolute value
    /// makes the winding direction irrelevant, and an empty ring gives 0.
    /// </summary>
    private static float Area(Vector2[] ring)
    {
        var sum = 0f;
        for (var i = 0; i < ring.Length; i++)
        {
            var p = ring[i];
            // The remainder wraps the last corner to the first, which closes a ring whose first
            // point is not repeated at its end.
            var q = ring[(i + 1) % ring.Length];
            sum += (p.X * q.Y) - (q.X * p.Y);
        }

        return MathF.Abs(sum / 2);
    }
}
