/*
 * Builds cracked cookies and measures the resulting pieces: their number, their places, their
 * meshes and their colliders. CookieFactory.Crack works out the pattern, Assemble turns it into
 * pieces over several steps, and Build gives the finished model in one call; LevelData runs the
 * first two ahead of time. Most tests check geometry with the small helpers at the end, which
 * flatten a piece onto the cookie and compare it with its convex hull. One test reduces all the
 * pieces to a hash and pins it, so any change in the result shows up there.
 */
using System.Numerics;
using CookieCarver.Engine;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Tests.Content;

/// <summary>The cracked cookie: whole, fair to the needle, drawn in one batch and the same every time.</summary>
public sealed class CookieFactoryTests
{
    /// <summary>
    /// The shape is measured against the cookie's radius, so this disc reaches halfway out, which
    /// is where the tests expect inner pieces to give way to outer ones.
    /// </summary>
    private static readonly CookieShape Disc = CookieShape.Circle(0.5f);

    /// <summary>
    /// Made only for its effect as the current runtime, which the built objects need. xUnit
    /// constructs the class anew for each test case, so each case gets its own.
    /// </summary>
    public CookieFactoryTests()
    {
        _ = new EngineRuntime();
    }

    [Theory]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_cookie_has_about_as_many_pieces_as_its_fineness_promises_and_all_lie_on_it(int cells)
    {
        var parts = CookieFactory.Build(Disc, cells, null).PartsObject;

        // With this many cells across the diameter, a square would hold cells squared and the
        // circle fills pi / 4 of it. For 20 that is about 314 pieces, and 267 to 361 are accepted.
        var expected = MathF.PI / 4 * cells * cells;
        Assert.InRange(parts.Length, expected * 0.85f, expected * 1.15f);
        Assert.All(parts, p => Assert.True(new Vector2(p.Transform.LocalPosition.X, p.Transform.LocalPosition.Z).Length() < CookieFactory.Radius));
        var inner = parts.Where(p => p.IsEnterPart).Select(Flat).ToList();
        var outer = parts.Where(p => !p.IsEnterPart).Select(Flat).ToList();
        // A piece belongs to the shape by where its centre lies, and a centre exactly on the
        // outline counts as inside.
        Assert.All(inner, c => Assert.True(c.Length() <= 0.5f * CookieFactory.Radius));
        Assert.All(outer, c => Assert.True(c.Length() > 0.5f * CookieFactory.Radius));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(30)]
    public void Seen_from_above_the_pieces_cover_the_whole_cookie(int cells)
    {
        var parts = CookieFactory.Build(Disc, cells, null).PartsObject;
        var footprints = parts.Select(p => (Centre: Flat(p), Triangles: Footprint(p))).ToArray();
        // One cell is the diameter divided by the cell count, and three of them bound how far a
        // piece can stretch from its centre. This only spares the triangle test for distant
        // pieces.
        var reach = 3f * CookieFactory.Radius * 2 / cells;

        // A fixed seed makes a failure repeat at the same point on every run.
        var random = new Random(5);
        for (var i = 0; i < 2_000; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // The square root spreads the points evenly by area; without it they would crowd the
            // centre. The factor keeps them just short of the rim.
            var radius = MathF.Sqrt(random.NextSingle()) * CookieFactory.Radius * 0.985f;
            var point = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var covered = footprints.Any(f => Vector2.Distance(f.Centre, point) < reach && f.Triangles.Any(t => InTriangle(point, t)));
            Assert.True(covered, $"a hole in the cookie at ({point.X:0.000}, {point.Y:0.000})");
        }
    }

    [Fact]
    public void Every_piece_is_convex_and_its_collider_covers_what_is_drawn()
    {
        var parts = CookieFactory.Build(Disc, 24, null).PartsObject;
        var loosenessSum = 0f;

        foreach (var part in parts)
        {
            // Collider and mesh are both in the piece's own coordinates, so they can be compared
            // directly whatever the piece's position and turn.
            var collider = part.GameObject.GetComponent<BoxCollider>()!;
            var mesh = part.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            var min = collider.Center - (collider.Size / 2);
            var max = collider.Center + (collider.Size / 2);
            Assert.True(min.Y <= 0.001f && max.Y >= CookieFactory.Thickness - 0.001f);
            // Only corners in the upper half of the thickness are used, which gives the outline
            // seen from above.
            var top = mesh.Positions.Where(v => v.Y > CookieFactory.Thickness * 0.5f).ToList();
            Assert.All(top, v => Assert.True(v.X >= min.X - 1e-4f && v.X <= max.X + 1e-4f && v.Z >= min.Z - 1e-4f && v.Z <= max.Z + 1e-4f, $"{part.GameObject.Name} at {part.Transform.LocalPosition} draws {v} outside its collider"));
            // The limit is three cell widths, here a quarter of the cookie's radius, since 3 x 2 /
            // 24 = 0.25.
            Assert.True(collider.Size.X < 3f * CookieFactory.Radius * 2 / 24 && collider.Size.Z < 3f * CookieFactory.Radius * 2 / 24, "a piece far larger than its neighbours");

            // A loose box reaches over the neighbours, and the needle breaks pieces it never touched.
            // No box is tighter than twice a triangle, nor than a third more than a hexagon.
            var looseness = collider.Size.X * collider.Size.Z / HullArea(Hull(top.Select(v => new Vector2(v.X, v.Z)).ToList()));
            // The limit is the factor of two for a triangle, with a little room for rounding.
            Assert.True(looseness <= 2.05f, $"{part.GameObject.Name} at {part.Transform.LocalPosition}: its box is {looseness:0.00} times its size");
            loosenessSum += looseness;
            Assert.True(IsConvex(Footprint(part)), $"{part.GameObject.Name} at {part.Transform.LocalPosition} is not convex");
            Assert.Equal(Layers.CookiePieces, part.GameObject.Layer);
        }

        // A single narrow piece may come near twice its size, but the average must stay close to a
        // hexagon's 1.33, so loose boxes cannot be the rule.
        Assert.True(loosenessSum / parts.Length <= 1.4f, $"the boxes are on average {loosenessSum / parts.Length:0.00} times the pieces' size");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(45)]
    public void Every_piece_has_a_whole_top_with_no_fold_or_hole_for_the_crack_to_show_through(int cells)
    {
        var parts = CookieFactory.Build(Disc, cells, null).PartsObject;

        foreach (var part in parts)
        {
            var mesh = MeshOf(part);
            // The top is the highest level many corners share; a baked fleck of six lies a hair above it.
            // Fine pieces have no flecks and few corners, so there any raised level of three will do.
            var levels = mesh.Positions.Where(v => v.Y > CookieFactory.Thickness * 0.5f).GroupBy(v => v.Y).ToList();
            var shared = levels.Where(g => g.Count() > 6).ToList();
            // Falls back to levels of three or more corners only when no level has more than six,
            // then takes the highest of those left.
            var top = (shared.Count > 0 ? shared : levels.Where(g => g.Count() >= 3)).Max(g => g.Key);
            var area = 0f;
            var corners = new List<Vector2>();
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
                // A triangle belongs to the top only when all three of its corners lie at that
                // height, which leaves out walls and bevels that merely touch it.
                if (MathF.Abs(a.Y - top) < 1e-5f && MathF.Abs(b.Y - top) < 1e-5f && MathF.Abs(c.Y - top) < 1e-5f)
                {
                    // Half the cross product is the triangle's area. Taking the absolute value of
                    // each makes a folded-back triangle add to the sum instead of cancelling
                    // another.
                    area += MathF.Abs(((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X))) / 2;
                    corners.AddRange(new[] { new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z) });
                }
            }

            var outline = HullArea(Hull(corners));
            // A fold covers some ground twice and pushes the sum above the outline's area, while a
            // hole pulls it below, so one comparison within half a percent catches both.
            Assert.True(MathF.Abs(area - outline) <= outline * 0.005f, $"{part.GameObject.Name} at {part.Transform.LocalPosition}: its top triangles cover {area:0.00000} of a {outline:0.00000} top");
        }
    }

    [Fact]
    public void All_pieces_of_a_cookie_share_one_batch()
    {
        var parts = CookieFactory.Build(Disc, 16, null, batchGroup: "level 3").PartsObject;

        Assert.All(parts, p => Assert.Equal("level 3", p.GameObject.GetComponent<MeshRenderer>()!.BatchGroup));
    }

    [Fact]
    public void A_seed_cracks_the_cookie_the_same_way_every_time_and_another_seed_differently()
    {
        // Positions are compared in sequence, so the same pieces in a different order would also
        // fail.
        static Vector3[] Layout(int seed) => CookieFactory.Build(Disc, 20, null, seed: seed).PartsObject.Select(p => p.Transform.LocalPosition).ToArray();

        Assert.Equal(Layout(11), Layout(11));
        Assert.NotEqual(Layout(11), Layout(12));
        Assert.Equal(CookieFactory.StableSeed("heart"), CookieFactory.StableSeed("heart"));
        Assert.NotEqual(CookieFactory.StableSeed("heart"), CookieFactory.StableSeed("hearts"));
    }

    /// <summary>
    /// The crack pattern and every piece's mesh, pinned for a few seeds: a change to how the cookie is
    /// cracked or built that is meant to be only faster must leave these alone. Positions count to a
    /// hundred-thousandth of a unit, so a last-bit difference in a maths routine does not matter.
    /// </summary>
    [Theory]
    [InlineData(24, 7, 0.5f, 440, 16112581432074236810UL)]
    [InlineData(60, 11, 0.3f, 2792, 8177995742148124413UL)]
    [InlineData(120, 7, 0.5f, 11260, 5912948376935752349UL)]
    public void A_seed_always_cracks_and_builds_the_same_pieces(int cells, int seed, float disc, int pieces, ulong fingerprint)
    {
        var shape = CookieShape.Circle(disc);

        // Built at once; cracked on a worker thread and put together a hundred pieces a step; made ready ahead by its
        // level, as the game does while its loading bar runs: the same cookie each way.
        var atOnce = CookieFactory.Build(shape, cells, null, seed: seed);
        CrackedCookie? onWorker = null;
        var worker = new Thread(() => onWorker = CookieFactory.Crack(shape, cells, seed));
        worker.Start();
        // Join ends the worker before its result is read, so the captured variable is sure to be
        // set and visible here.
        worker.Join();
        var cracked = onWorker!;
        // ToList drives the steps to the end and keeps what each yielded: nulls while work
        // remains, then the finished model.
        var steps = CookieFactory.Assemble(cracked, null, piecesPerStep: 100).ToList();
        var level = new LevelData(() => CookieFactory.Crack(shape, cells, seed), c => CookieFactory.Assemble(c, null, piecesPerStep: 100));
        // Counting is what runs the preparation, since the steps only happen as they are
        // enumerated.
        var frames = level.Prepare().Count();

        Assert.Equal(pieces, cracked.Pieces);
        // Adding 99 before dividing rounds up, so a last partial step is counted: 440 pieces take
        // 5 steps and 2,792 take 28.
        Assert.Equal((pieces + 99) / 100, steps.Count);
        Assert.All(steps.SkipLast(1), step => Assert.Null(step));
        Assert.True(level.IsBuilt, "the level's cookie is not ready after its steps");
        // A frame for the worker to crack it in, then one for each step after the first.
        Assert.Equal((pieces + 99) / 100, frames);
        // The count is compared along with the fingerprint, so a failure shows whether the number
        // of pieces changed or only their form.
        foreach (var model in new[] { atOnce, steps[^1]!, level.CookieModel })
        {
            Assert.Equal((pieces, fingerprint), (model.PartsObject.Length, Fingerprint(model.PartsObject)));
        }
    }

    /// <summary>
    /// A level made ready ahead whose cracking fails is left unbuilt by its steps, and building it then fails as
    /// building it at once always did; one whose putting together fails likewise.
    /// </summary>
    [Theory]
    [InlineData("cracking")]
    [InlineData("putting together")]
    public void A_level_whose_cookie_cannot_be_made_ready_fails_where_it_is_built_as_before(string failing)
    {
        var level = new LevelData(
            () => failing == "cracking" ? throw new InvalidDataException("no crack") : CookieFactory.Crack(Disc, 8),
            cracked => failing == "putting together" ? Fail(cracked) : CookieFactory.Assemble(cracked, null));

        // A failed crack ends after the single frame spent waiting for it. In the other case the
        // null yielded before the exception adds a second frame. Neither failure may escape from
        // Prepare itself.
        Assert.Equal(failing == "cracking" ? 1 : 2, level.Prepare().Count());
        Assert.False(level.IsBuilt);
        // The failure surfaces only when the model is asked for, with its own type and message and
        // no wrapper around it.
        var error = Assert.Throws<InvalidDataException>(() => level.CookieModel);
        Assert.Equal(failing == "cracking" ? "no crack" : "no pieces", error.Message);

        // As an iterator it throws on the second step and not when called, so the failure strikes
        // with the assembly already under way.
        static IEnumerable<CookieModel?> Fail(CrackedCookie cracked)
        {
            yield return null;
            throw new InvalidDataException("no pieces");
        }
    }

    /// <summary>
    /// Folds all that defines the pieces into one 64-bit number. Each value is mixed in by
    /// exclusive-or and then a wrapping multiplication, so the order of pieces, corners and indices
    /// counts as much as their values.
    /// </summary>
    private static ulong Fingerprint(CookiePart[] parts)
    {
        var hash = 14695981039346656037UL;
        void Add(long value) => hash = (hash ^ (ulong)value) * 1099511628211UL;
        // Rounds to whole hundred-thousandths, so 0.123456 enters as 12346 and smaller noise
        // usually vanishes.
        void AddFloat(float value) => Add((long)MathF.Round(value * 100_000f));
        void AddVector(Vector3 v)
        {
            AddFloat(v.X);
            AddFloat(v.Y);
            AddFloat(v.Z);
        }

        foreach (var part in parts)
        {
            Add(part.IsEnterPart ? 1 : 2);
            AddVector(part.Transform.LocalPosition);
            var turn = part.Transform.LocalRotation;
            // A quaternion and its negative describe the same turn, so the sign of W is used to
            // settle on one of them. A W of zero is treated as positive because a sign of zero
            // would wipe out the other three numbers.
            AddVector(new Vector3(turn.X, turn.Y, turn.Z) * MathF.Sign(turn.W == 0 ? 1 : turn.W));
            var collider = part.GameObject.GetComponent<BoxCollider>()!;
            AddVector(collider.Center);
            AddVector(collider.Size);
            var mesh = MeshOf(part);
            // Hashing the length first keeps the end of one piece's data distinct from the start
            // of the next.
            Add(mesh.Positions.Length);
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                AddVector(mesh.Positions[i]);
                AddVector(mesh.Normals[i]);
                // Packs the four colour channels into separate bytes of one number, so swapping
                // two unequal channels changes the hash.
                Add(mesh.Colors[i].R | (mesh.Colors[i].G << 8) | (mesh.Colors[i].B << 16) | (mesh.Colors[i].A << 24));
            }

            foreach (var index in mesh.Indices)
            {
                Add(index);
            }
        }

        return hash;
    }

    [Fact]
    public void The_kept_pieces_look_different_from_the_ones_to_break()
    {
        var parts = CookieFactory.Build(Disc, 16, null).PartsObject;

        var innerMeshes = parts.Where(p => p.IsEnterPart).Select(MeshOf).ToList();
        var outerMeshes = parts.Where(p => !p.IsEnterPart).Select(MeshOf).ToList();
        var innerTop = innerMeshes.Average(m => TopBrightness(m));
        var outerTop = outerMeshes.Average(m => TopBrightness(m));
        // Brightness is the mean of red, green and blue on a scale of 0 to 255, so 40 is a
        // difference of about a sixth of the range.
        Assert.True(innerTop > outerTop + 40, $"inner tops ({innerTop:0}) barely lighter than outer ones ({outerTop:0})");

        // The shape also stands higher than the dough round it, so its edge shows as a rim.
        var innerHeight = innerMeshes.Min(m => m.Positions.Max(p => p.Y));
        // The lowest peak of the shape is set against the highest peak of the dough, so the rim
        // must stand out everywhere and not just on average.
        var outerHeight = outerMeshes.Max(m => m.Positions.Max(p => p.Y));
        Assert.True(innerHeight > outerHeight * 1.1f, $"the shape ({innerHeight:0.000}) stands barely above the dough ({outerHeight:0.000})");
    }

    private static Mesh MeshOf(CookiePart part) => part.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

    private static double TopBrightness(Mesh mesh)
    {
        // Corners within a ten-thousandth of the highest one count as the top, so walls and
        // undersides do not darken the average.
        var highest = mesh.Positions.Max(p => p.Y);
        var top = mesh.Positions.Select((p, i) => (p, i)).Where(x => x.p.Y >= highest - 1e-4f).Select(x => mesh.Colors[x.i]).ToList();
        return top.Average(c => (c.R + c.G + c.B) / 3.0);
    }

    /// <summary>
    /// Drops the height and keeps X and Z, the plane in which the cookie lies.
    /// </summary>
    private static Vector2 Flat(CookiePart part) => new(part.Transform.LocalPosition.X, part.Transform.LocalPosition.Z);

    /// <summary>The piece's triangles flattened onto the cookie, in cookie coordinates.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> Footprint(CookiePart part)
    {
        var mesh = MeshOf(part);
        var origin = part.Transform.LocalPosition;
        var turn = part.Transform.LocalRotation;
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector2 At(int k)
            {
                // The turn comes before the shift, because the corners are given about the piece's
                // own centre.
                var p = origin + Vector3.Transform(mesh.Positions[mesh.Indices[i + k]], turn);
                return new Vector2(p.X, p.Z);
            }

            triangles.Add((At(0), At(1), At(2)));
        }

        return triangles;
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges, so either winding
    /// works and points on an edge count. A wall seen from above flattens to a line, and a point
    /// off that line gets mixed signs, so walls cover no area.
    /// </summary>
    private static bool InTriangle(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
    {
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
        var d1 = Cross(t.B - t.A, p - t.A);
        var d2 = Cross(t.C - t.B, p - t.B);
        var d3 = Cross(t.A - t.C, p - t.C);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>Convex when the hull of everything the piece draws holds no point that the piece leaves uncovered.</summary>
    private static bool IsConvex(List<(Vector2 A, Vector2 B, Vector2 C)> triangles)
    {
        var points = triangles.SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
        var hull = Hull(points);
        // Two hundred points with a fixed seed sample the bounding box, so the same piece gets the
        // same answer on every run.
        var random = new Random(1);
        var (min, max) = (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
        for (var i = 0; i < 200; i++)
        {
            var p = min + ((max - min) * new Vector2(random.NextSingle(), random.NextSingle()));
            // The negative margin keeps only points at least 0.001 inside the hull, so rounding
            // along the outline is not taken for a dent.
            if (InHull(p, hull, -1e-3f) && !triangles.Any(t => InTriangle(p, t)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sorts the points, then walks them forwards for the lower side and backwards for the upper,
    /// giving an anticlockwise hull as InHull requires. The four corners of a unit square come out
    /// as (0,0), (1,0), (1,1), (0,1).
    /// </summary>
    private static List<Vector2> Hull(List<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            // Remembers where this pass began, so the second pass cannot remove points the first
            // one settled.
            var start = hull.Count;
            foreach (var p in pass)
            {
                // A cross product of zero or less means a right turn or a straight line, so dented
                // and merely collinear points are dropped.
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            // The last point of each pass is the first of the other, so it is removed to avoid
            // listing it twice.
            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    /// <summary>
    /// Sums the cross products of neighbouring corners, which is twice the signed area: a unit
    /// square sums to 2 and returns 1. The absolute value makes the direction irrelevant, and the
    /// remainder joins the last corner to the first.
    /// </summary>
    private static float HullArea(List<Vector2> hull)
    {
        var area = 0f;
        for (var i = 0; i < hull.Count; i++)
        {
            var p = hull[i];
            var q = hull[(i + 1) % hull.Count];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        return MathF.Abs(area) / 2;
    }

    /// <summary>Inside an anticlockwise hull, by at least <paramref name="margin"/> when it is negative.</summary>
    private static bool InHull(Vector2 p, List<Vector2> hull, float margin)
    {
        for (var i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            // With the edge scaled to length one, the cross product below is the point's distance
            // from it, positive on the inner side, so the margin is in cookie units.
            var edge = Vector2.Normalize(b - a);
            if ((edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X)) < -margin)
            {
                return false;
            }
        }

        return true;
    }
}
