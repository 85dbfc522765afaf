/*
 * Draws on a board through its public strokes and checks which grid cells end up set. Small
 * helpers build point lists, play them as Begin, MoveTo and End, and look up the cell under a
 * point. The first tests cover geometry: band width, symmetry, filling of closed strokes, the
 * lasso and the eraser. The later ones treat the grid as history, comparing snapshots through
 * undo, redo, cancelling and saving.
 */
using System.Numerics;
using CookieCarver.Game.Board;

namespace CookieCarver.Game.Tests.Board;

/// <summary>Strokes on the drawing board to the cells they set, and undo and redo of every kind of change.</summary>
public sealed class DrawingTests
{
    /// <summary>
    /// Returns one point more than asked for, because the last repeats the first to close the ring:
    /// 48 points give 49 entries. A shorter slice of it is an open arc.
    /// </summary>
    private static Vector2[] Circle(float radius, int points = 48, Vector2 centre = default)
    {
        var ring = new Vector2[points + 1];
        for (var i = 0; i <= points; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / points);
            ring[i] = centre + new Vector2(cos * radius, sin * radius);
        }

        return ring;
    }

    /// <summary>
    /// Plays one complete stroke, which counts as a single undo step once End is called. The list
    /// must hold at least one point.
    /// </summary>
    private static void Draw(Drawing drawing, IReadOnlyList<Vector2> points)
    {
        drawing.Begin(points[0]);
        foreach (var p in points.Skip(1))
        {
            drawing.MoveTo(p);
        }

        drawing.End();
    }

    /// <summary>
    /// The casts cut the cell position down to whole indices, so the point has to lie on the grid.
    /// </summary>
    private static bool At(Drawing drawing, Vector2 point)
    {
        var cell = CoverageGrid.CellAt(point);
        return drawing.Grid[(int)cell.X, (int)cell.Y];
    }

    /// <summary>
    /// The trailing 1 or 0 of each check is a flag, not a coordinate. For "radial 6" the check
    /// (0.275, 0.476) is (0.55, 0) turned by 60 degrees, and for "radial 8" (0.389, 0.389) is the
    /// same point turned by 45. Strokes are 0.1 wide, so 0.04 to the side is set and 0.1 is not.
    /// </summary>
    public static TheoryData<string, Symmetry, float[], float[]> Strokes => new()
    {
        // What: the points of each stroke (x, y pairs), then points that must be set (x, y, 1) or unset (x, y, 0).
        { "open stroke: a band along it, nothing beside it", Symmetry.None, [-0.5f, 0f, 0.5f, 0f], [0f, 0f, 1, -0.5f, 0.04f, 1, 0.5f, -0.04f, 1, 0f, 0.1f, 0, -0.58f, 0f, 0, 0f, -0.3f, 0] },
        { "an open bend leaves its inside empty", Symmetry.None, [-0.4f, 0.4f, -0.4f, -0.4f, 0.4f, -0.4f, 0.4f, 0.4f], [-0.4f, 0f, 1, 0f, -0.4f, 1, 0f, 0f, 0] },
        { "left-right: the mirror image drawn too", Symmetry.LeftRight, [0.3f, 0.2f, 0.5f, 0.2f], [0.4f, 0.2f, 1, -0.4f, 0.2f, 1, 0.4f, -0.2f, 0, -0.4f, -0.2f, 0] },
        { "four-way: all four quarters", Symmetry.FourWay, [0.3f, 0.2f, 0.5f, 0.2f], [0.4f, 0.2f, 1, -0.4f, 0.2f, 1, 0.4f, -0.2f, 1, -0.4f, -0.2f, 1, 0.2f, 0.4f, 0] },
        { "radial 6: six turns", Symmetry.Radial6, [0.5f, 0f, 0.6f, 0f], [0.55f, 0f, 1, 0.275f, 0.476f, 1, -0.275f, 0.476f, 1, -0.55f, 0f, 1, -0.275f, -0.476f, 1, 0.275f, -0.476f, 1, 0f, 0.55f, 0] },
        { "radial 8: eight turns", Symmetry.Radial8, [0.5f, 0f, 0.6f, 0f], [0.55f, 0f, 1, 0.389f, 0.389f, 1, 0f, 0.55f, 1, -0.389f, 0.389f, 1, -0.55f, 0f, 1, 0f, -0.55f, 1, 0.389f, -0.389f, 1, 0.275f, 0.476f, 0] },
        { "a stroke off the shape area is cut at its edge", Symmetry.None, [0.6f, 0f, 0.95f, 0f], [0.7f, 0f, 1, 0.83f, 0f, 0] },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_pen_stroke_sets_the_cells_under_its_round_tipped_band(string what, Symmetry symmetry, float[] stroke, float[] checks)
    {
        var drawing = new Drawing { Symmetry = symmetry, Width = 0.1f };
        var points = Enumerable.Range(0, stroke.Length / 2).Select(i => new Vector2(stroke[2 * i], stroke[(2 * i) + 1])).ToList();
        var dense = new List<Vector2>();
        // Splits each segment into ten short moves and leaves out its end, which is the next
        // segment's start; the final point is added after the loop. The bend's three segments
        // become 31 points.
        for (var i = 0; i + 1 < points.Count; i++)
        {
            for (var k = 0; k < 10; k++)
            {
                dense.Add(Vector2.Lerp(points[i], points[i + 1], k / 10f));
            }
        }

        dense.Add(points[^1]);
        Draw(drawing, dense);

        for (var i = 0; i < checks.Length; i += 3)
        {
            var p = new Vector2(checks[i], checks[i + 1]);
            // Comparing with the flag handles set and unset checks in one assertion, and the
            // message says which was expected.
            Assert.True(At(drawing, p) == (checks[i + 2] == 1), $"{what}: ({p.X}, {p.Y}) should be {(checks[i + 2] == 1 ? "set" : "unset")}");
        }
    }

    [Fact]
    public void A_single_stroke_covers_about_the_area_of_its_band()
    {
        var drawing = new Drawing { Width = 0.1f };
        Draw(drawing, [new Vector2(-0.5f, 0f), new Vector2(0.5f, 0.1f)]);

        // The band is a rectangle plus two half-disc tips, which make one disc of radius 0.05:
        // about 1.005 x 0.1 + 0.008 = 0.108. Counted cells may miss this by five percent, since
        // the band's edge cuts through cells.
        var band = (Vector2.Distance(new(-0.5f, 0f), new(0.5f, 0.1f)) * 0.1f) + (MathF.PI * 0.05f * 0.05f);
        var covered = drawing.Grid.Count * CoverageGrid.Cell * CoverageGrid.Cell;
        Assert.InRange(covered / band, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(BoardTool.Pen)]
    [InlineData(BoardTool.Lasso)]
    public void A_closed_pen_stroke_or_a_lasso_fills_what_it_encloses(BoardTool tool)
    {
        var drawing = new Drawing { Tool = tool, Width = 0.06f };

        // The lasso need not come back to its start: its ends are joined.
        var ring = tool == BoardTool.Lasso ? Circle(0.5f)[..40] : Circle(0.5f);
        // The lasso gets 40 of the 49 ring points, an arc of about 290 degrees, so the middle is
        // filled only if its ends are joined. The pen gets the full ring and closes by itself.
        Draw(drawing, ring);

        Assert.True(At(drawing, Vector2.Zero), "the middle is filled");
        Assert.True(At(drawing, new Vector2(0.3f, -0.2f)));
        Assert.False(At(drawing, new Vector2(0.6f, 0f)), "beyond the stroke stays empty");
        if (tool == BoardTool.Lasso)
        {
            // This point lies 0.03 outside the ring, which is half the stroke width, so a band
            // laid along the lasso would reach to about here.
            Assert.False(At(drawing, new Vector2(0.53f, 0f)), "a lasso lays no stroke of its own");
        }
    }

    [Fact]
    public void The_eraser_cuts_a_hole_and_a_closed_eraser_stroke_takes_what_it_encloses()
    {
        var drawing = new Drawing();
        drawing.Start(StartShape.Circle);
        drawing.Tool = BoardTool.Eraser;
        drawing.Width = 0.05f;

        // The eraser band reaches only 0.025 either side of the ring, so clearing the middle
        // depends on the stroke being recognised as closed.
        Draw(drawing, Circle(0.2f));
        Assert.False(At(drawing, Vector2.Zero), "the enclosed middle is cleared");
        Assert.False(At(drawing, new Vector2(0.2f, 0f)), "the eraser's own band is cleared");
        Assert.True(At(drawing, new Vector2(0.45f, 0f)), "the ring around the hole stays");

        // An open eraser stroke clears only its band.
        Draw(drawing, [new Vector2(-0.6f, 0.5f), new Vector2(-0.3f, 0.5f)]);
        Assert.False(At(drawing, new Vector2(-0.45f, 0.5f)));
        // This point is 0.15 from the line, far more than half the eraser's width, so it must
        // survive.
        Assert.True(At(drawing, new Vector2(-0.45f, 0.35f)));
    }

    [Fact]
    public void Undo_and_redo_step_through_every_tool_and_every_change()
    {
        var drawing = new Drawing { Width = 0.08f };
        // Holds the grid after every change, with the blank board at index 0, so states[i] is what
        // i changes lead to.
        var states = new List<byte[]> { drawing.Grid.Snapshot() };
        // Each call must make exactly one undo step, or the snapshots and the history would drift
        // apart in the loops below.
        void Step(Action change)
        {
            change();
            states.Add(drawing.Grid.Snapshot());
        }

        Step(() => drawing.Start(StartShape.Star));
        Step(() => Draw(drawing, [new Vector2(-0.7f, -0.5f), new Vector2(0.7f, -0.5f)]));
        Step(() =>
        {
            drawing.Tool = BoardTool.Lasso;
            Draw(drawing, Circle(0.15f, centre: new Vector2(0.5f, 0.5f)));
        });
        Step(() =>
        {
            drawing.Tool = BoardTool.Eraser;
            drawing.Symmetry = Symmetry.Radial6;
            Draw(drawing, [new Vector2(0.3f, 0f), new Vector2(0.5f, 0f)]);
        });
        Step(() => drawing.Start(StartShape.Heart));
        Step(drawing.Clear);
        Step(() => drawing.Replace(p => p.X > 0f));

        // The last snapshot is the present board, so the first undo must arrive at the one before
        // it. Seven steps give eight snapshots and seven undos.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(drawing.CanUndo);
            drawing.Undo();
            Assert.Equal(states[i], drawing.Grid.Snapshot());
        }

        Assert.False(drawing.CanUndo);
        for (var i = 1; i < states.Count; i++)
        {
            Assert.True(drawing.CanRedo);
            drawing.Redo();
            Assert.Equal(states[i], drawing.Grid.Snapshot());
        }

        Assert.False(drawing.CanRedo);

        // A new change after an undo drops what could have been redone.
        drawing.Undo();
        // After that undo the board is the cleared one, where an eraser would find nothing to
        // remove, so the pen is picked to make a real change.
        drawing.Tool = BoardTool.Pen;
        Draw(drawing, [new Vector2(0f, 0f), new Vector2(0.1f, 0.1f)]);
        Assert.False(drawing.CanRedo);
    }

    [Fact]
    public void A_stroke_that_changes_nothing_leaves_no_undo_step_and_a_cancelled_one_leaves_no_trace()
    {
        var drawing = new Drawing();
        drawing.Tool = BoardTool.Eraser;
        Draw(drawing, [new Vector2(0f, 0f), new Vector2(0.3f, 0f)]);
        Assert.False(drawing.CanUndo);

        drawing.Tool = BoardTool.Pen;
        drawing.Begin(Vector2.Zero);
        drawing.MoveTo(new Vector2(0.3f, 0.3f));
        // The stroke reaches the grid while it is still being drawn, before End, so Cancel has to
        // take cells back and not merely forget the points.
        Assert.False(drawing.Grid.IsEmpty);
        drawing.Cancel();
        Assert.True(drawing.Grid.IsEmpty);
        Assert.False(drawing.CanUndo);
    }

    [Fact]
    public void Unsaved_changes_are_what_was_drawn_since_the_last_save()
    {
        var drawing = new Drawing();
        Assert.False(drawing.HasUnsavedChanges, "an empty board has nothing to lose");
        drawing.Start(StartShape.Heart);
        Assert.True(drawing.HasUnsavedChanges);
        drawing.MarkSaved();
        Assert.False(drawing.HasUnsavedChanges);
        Draw(drawing, [new Vector2(0f, 0f), new Vector2(0.3f, 0f)]);
        // Unsaved means that cells differ, not that a stroke was made: this one lies wholly on
        // cells the heart has already set.
        Assert.False(drawing.HasUnsavedChanges, "a stroke inside the heart changes no cell");
        // This stroke runs outside the heart, so it sets new cells and the board differs from what
        // was saved.
        Draw(drawing, [new Vector2(-0.75f, -0.5f), new Vector2(-0.5f, -0.7f)]);
        Assert.True(drawing.HasUnsavedChanges);
    }
}
