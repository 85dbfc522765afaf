/*
 * Checks the levels read from the file against the cookies built from them. File.Levels[i] and
 * Config.LevelsData[i] stand for the same level, so the tests walk both lists with one index.
 * xUnit hands one ShippedLevels to all the tests here, so they only read from it. The last two
 * tests work on the collision boxes seen from above, in X and Z: LargestTouchingGroup spreads from
 * piece to piece with Corners and Near, and CanBePressedClear tries points on a single piece.
 */
using System.Numerics;
using CookieCarver.Engine.Physics;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Content;

/// <summary>The shipped level list is playable from first to last and grows harder along the way.</summary>
public sealed class ShippedLevelsTests : IClassFixture<ShippedLevels>
{
    private readonly ShippedLevels _shipped;

    public ShippedLevelsTests(ShippedLevels shipped)
    {
        _shipped = shipped;
    }

    [Fact]
    public void The_file_loads_without_complaint_into_at_least_fifteen_different_shapes()
    {
        Assert.Empty(_shipped.Errors);
        Assert.False(_shipped.File.IsBuiltIn);
        Assert.True(_shipped.File.Levels.Count >= 15, $"only {_shipped.File.Levels.Count} levels");
        Assert.Equal(_shipped.File.Levels.Count, _shipped.File.Levels.Select(l => l.Name).Distinct().Count());
        // The tests below index both lists with one number, so an entry that got no cookie would
        // pair the later names with the wrong pieces.
        Assert.Equal(_shipped.File.Levels.Count, _shipped.Config.LevelsData.Count);
        // MinRandom has to be an index into the list: with 15 levels it may be 0 to 14.
        Assert.InRange(_shipped.Config.MinRandom, 0, _shipped.Config.LevelsData.Count - 1);
        Assert.True(_shipped.Config.AddMoney.X >= 1 && _shipped.Config.AddMoney.Y >= _shipped.Config.AddMoney.X);
    }

    [Fact]
    public void Looking_for_both_kinds_of_piece_without_building_agrees_with_the_cookie_built()
    {
        for (var i = 0; i < _shipped.File.Levels.Count; i++)
        {
            var level = _shipped.File.Levels[i];
            var parts = _shipped.Config.LevelsData[i].CookieModel.PartsObject;
            // The pair is inner first, outer second. The level's own seed goes in, so the answer
            // is about the same cookie whose pieces are checked next.
            Assert.Equal((true, true), CookieFactory.FindKinds(level.Shape, level.Cells, level.Seed));
            Assert.Contains(parts, p => p.IsEnterPart);
            Assert.Contains(parts, p => !p.IsEnterPart);
        }

        // The same shapes asked at other sizes, and shapes with one kind only, answer as their cookies do.
        var speck = CookieShape.Circle(0.015f);
        var everything = CookieShape.Circle(2f);
        foreach (var (shape, cells) in new[] { (speck, 6), (speck, 120), (everything, 10), (_shipped.File.Levels[^1].Shape, 12) })
        {
            var parts = CookieFactory.Build(shape, cells, null).PartsObject;
            // The expected pair is counted from the built pieces, so no row has to say which kinds
            // a shape gives at its size. Build gets null for its seed, and FindKinds is left to
            // its default.
            Assert.Equal((parts.Any(p => p.IsEnterPart), parts.Any(p => !p.IsEnterPart)), CookieFactory.FindKinds(shape, cells));
        }
    }

    [Fact]
    public void Difficulty_rises_along_the_list()
    {
        var levels = _shipped.File.Levels;
        // Inner and outer pieces both count here, so a cookie may gain pieces on either side of
        // its shape.
        var pieces = _shipped.Config.LevelsData.Select(l => l.CookieModel.PartsObject.Length).ToArray();
        for (var i = 1; i < levels.Count; i++)
        {
            // Equal neighbours pass all three checks; only a step back fails. A harder level asks
            // for more of the win share and allows less loss, which is why the last comparison
            // runs the other way.
            Assert.True(pieces[i] >= pieces[i - 1], $"level {i + 1} '{levels[i].Name}' has {pieces[i]} pieces, fewer than the {pieces[i - 1]} before it");
            Assert.True(levels[i].WinPercent >= levels[i - 1].WinPercent, $"level {i + 1} '{levels[i].Name}' asks for a smaller win share");
            Assert.True(levels[i].LossPercent <= levels[i - 1].LossPercent, $"level {i + 1} '{levels[i].Name}' forgives more broken inner pieces");
        }

        Assert.InRange(pieces[0], 60, 150);
        // The finest cookie is as fine as the window can draw within a frame on a software renderer.
        Assert.InRange(pieces[^1], 1_200, 2_500);
    }

    [Fact]
    public void Every_shape_stays_well_inside_the_cookie()
    {
        foreach (var level in _shipped.File.Levels)
        {
            for (var y = -1f; y <= 1f; y += 0.01f)
            {
                for (var x = -1f; x <= 1f; x += 0.01f)
                {
                    var p = new Vector2(x, y);
                    // A point fails only when it is inside the shape and more than 0.85 from the
                    // centre. (0.60, 0.60) is 0.849 away and may belong to the shape; (0.61, 0.61)
                    // is 0.863 away and may not.
                    Assert.False(level.Shape.Contains(p) && p.Length() > 0.85f, $"'{level.Name}' reaches out to ({x:0.00}, {y:0.00})");
                }
            }
        }
    }

    [Fact]
    public void Every_cookie_has_pieces_to_keep_and_pieces_to_break_and_the_kept_ones_hang_together()
    {
        for (var i = 0; i < _shipped.Config.LevelsData.Count; i++)
        {
            var name = _shipped.File.Levels[i].Name;
            var parts = _shipped.Config.LevelsData[i].CookieModel.PartsObject;
            var inner = parts.Where(p => p.IsEnterPart).ToList();
            var outer = parts.Length - inner.Count;
            Assert.True(inner.Count >= 12, $"'{name}' keeps only {inner.Count} pieces");
            // The halving is in whole numbers: 25 inner pieces give 12, so at least 13 outer ones
            // are needed.
            Assert.True(outer > inner.Count / 2, $"'{name}' leaves only {outer} pieces to break");

            // A shape thinner than a piece falls apart into islands that cannot be carved cleanly; a stray
            // piece or two at a sharp tip is the nature of a point.
            var largest = LargestTouchingGroup(inner, 2 * CookieFactory.Radius / _shipped.File.Levels[i].Cells);
            // Two pieces may be apart from the largest group, or 3 percent once that is more. Of
            // 50 inner pieces 48 must hang together, of 200 it is 194.
            Assert.True(largest >= inner.Count - Math.Max(2, inner.Count * 0.03), $"'{name}': only {largest} of its {inner.Count} inner pieces touch each other");
        }
    }

    [Fact]
    public void Every_level_can_be_won_with_the_first_needle_without_touching_the_shape()
    {
        // The needle every player starts with; a piece pressed anywhere on it breaks, so an outer piece is
        // out of reach only when no point on it keeps the needle's tip clear of every inner piece.
        var tip = NeedleFactory.Catalogue[0].TipRadius;
        for (var i = 0; i < _shipped.Config.LevelsData.Count; i++)
        {
            var level = _shipped.Config.LevelsData[i];
            var parts = level.CookieModel.PartsObject;
            var inner = parts.Where(p => p.IsEnterPart).Select(p => p.GetComponent<BoxCollider>()!).ToArray();
            var outer = parts.Where(p => !p.IsEnterPart).ToArray();
            var unreachable = outer.Count(o => !CanBePressedClear(o, inner, tip));
            // The share that may be left unbroken: 200 outer pieces at a win share of 80 percent
            // leave 40. The check below keeps a tenth of that in hand, so fewer than 36 may be
            // unreachable. A win share of 100 would fail even with none unreachable, as 0 is not
            // below 0.
            var mayStay = outer.Length * (100f - level.WinPercent) / 100f;
            Assert.True(unreachable < mayStay * 0.9f, $"'{_shipped.File.Levels[i].Name}': {unreachable} outer pieces cannot be pressed without touching the shape, and only {mayStay:0} may stay");
        }
    }

    /// <summary>
    /// Tries a grid of 9 by 9 points over the piece's box, edges included, and stops at the first
    /// that is clear, since one good spot is enough to break the piece.
    /// </summary>
    private static bool CanBePressedClear(CookiePart piece, BoxCollider[] inner, float tip)
    {
        var box = piece.GetComponent<BoxCollider>()!;
        for (var i = 0; i <= 8; i++)
        {
            for (var j = 0; j <= 8; j++)
            {
                // The offset runs from -0.5 to 0.5 of the box, so 0 and 8 lie on its sides and 4
                // in its middle. It is taken in the piece's own space and then transformed, so the
                // grid turns with the piece.
                var point = piece.Transform.TransformPoint(box.Center + new Vector3(((i / 8f) - 0.5f) * box.Size.X, 0, ((j / 8f) - 0.5f) * box.Size.Z));
                // Both sides are squared, which spares the root. A distance of exactly the tip
                // radius counts as clear, and with no inner pieces every point does.
                if (inner.All(other => Vector2.DistanceSquared(Flat(other.ClosestPoint(point)), Flat(point)) >= tip * tip))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Drops the height, so that distances are measured across the cookie only.
    /// </summary>
    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    /// <summary>Pieces touch when their collision boxes meet, give or take the crack between them.</summary>
    private static int LargestTouchingGroup(List<CookiePart> pieces, float pieceSize)
    {
        var boxes = pieces.Select(Corners).ToArray();
        // A piece 0.1 wide may be 0.015 from its neighbour and still touch it.
        var slack = pieceSize * 0.15f;
        var group = new int[boxes.Length];
        // Each entry will hold the index of the piece its group started from. Zero is such an
        // index, so the array cannot keep its default value: the pieces would all look visited.
        Array.Fill(group, -1);
        var largest = 0;
        for (var start = 0; start < boxes.Length; start++)
        {
            if (group[start] >= 0)
            {
                continue;
            }

            var size = 0;
            var queue = new Queue<int>();
            queue.Enqueue(start);
            // Pieces are marked when they enter the queue, not when they leave it. Otherwise two
            // neighbours could both add the same piece and it would be counted twice.
            group[start] = start;
            while (queue.TryDequeue(out var current))
            {
                size++;
                for (var other = 0; other < boxes.Length; other++)
                {
                    // Touching carries on through the group: if A meets B and B meets C, all three
                    // are counted together even when A and C are apart.
                    if (group[other] < 0 && Near(boxes[current], boxes[other], slack))
                    {
                        group[other] = start;
                        queue.Enqueue(other);
                    }
                }
            }

            largest = Math.Max(largest, size);
        }

        return largest;
    }

    /// <summary>The four corners of the piece's (turned) collision box, seen from above.</summary>
    private static Vector2[] Corners(CookiePart piece)
    {
        var collider = piece.GameObject.GetComponent<BoxCollider>()!;
        var half = collider.Size / 2;
        // The corners go round the rectangle, so that neighbours in the array share a side. Near
        // takes its axes from the first three and would get a diagonal from any other order.
        return new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
            .Select(s =>
            {
                var local = collider.Center + new Vector3(s.X * half.X, 0, s.Y * half.Z);
                // Position and rotation are the local ones, so corners of two pieces compare only
                // while the pieces share a parent.
                var p = piece.Transform.LocalPosition + Vector3.Transform(local, piece.Transform.LocalRotation);
                return new Vector2(p.X, p.Z);
            })
            .ToArray();
    }

    /// <summary>Two rectangles are within <paramref name="slack"/> unless some side of one sets them further apart.</summary>
    private static bool Near(Vector2[] a, Vector2[] b, float slack)
    {
        foreach (var box in new[] { a, b })
        {
            // Two sides are enough for each rectangle, because the opposite ones are parallel and
            // give the same axes.
            for (var i = 0; i < 2; i++)
            {
                // Unit length keeps the projections in the same measure as the slack they are
                // compared with.
                var axis = Vector2.Normalize(box[i + 1] - box[i]);
                var (aMin, aMax) = (a.Min(p => Vector2.Dot(p, axis)), a.Max(p => Vector2.Dot(p, axis)));
                var (bMin, bMax) = (b.Min(p => Vector2.Dot(p, axis)), b.Max(p => Vector2.Dot(p, axis)));
                // One axis with a wide enough gap settles it. With a slack of 0.15, a box ending
                // at 1 is near one starting at 1.1, but not near one starting at 1.2.
                if (aMax + slack < bMin || bMax + slack < aMin)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
