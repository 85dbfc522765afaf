using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using CookieCarver.Engine.Audio;
using CookieCarver.Engine.Geometry;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Shapes;

namespace CookieCarver.Game.Content;

/// <summary>
/// Builds cookie templates: a round biscuit cracked into many small convex pieces (a Voronoi tiling
/// of nudged, staggered seeds, so it reads as a baked crackle rather than a chessboard), the pieces
/// whose centre lies in the shape forming the part to keep. Pieces stand on the cookie's top at
/// y = 0 … <see cref="Thickness"/>; the same seed always cracks a cookie the same way.
/// </summary>
public static class CookieFactory
{
    public const float Radius = 3f;
    public const float Thickness = 0.25f;

    // The shape is pale and the dough around it baked darker, far enough apart to tell at a glance on the
    // finest level under the game's light; the shape also stands a little higher, so its edge casts a rim.
    public static readonly Color Dough = Color.FromHex("#cf8f4f");
    public static readonly Color DoughRim = Color.FromHex("#a86a34");
    public static readonly Color Shape = Color.FromHex("#fbe4b4");
    public static readonly Color ShapeRim = Color.FromHex("#9a5a28");

    /// <summary>The browner edge every biscuit gets in the oven.</summary>
    public static readonly Color Toasted = Color.FromHex("#c07c3c");

    /// <summary>The floor of the cracks between pieces.</summary>
    public static readonly Color Crack = Color.FromHex("#6e4222");

    public static readonly Color Speckle = Color.FromHex("#94602f");

    /// <summary>Pieces narrower than this (in world units) are drawn plainer.</summary>
    public const float FineCell = 0.2f;

    /// <summary>
    /// About where the game's camera stands, above and in front of the cookie (+z). Fine pieces draw only
    /// the walls that can face it.
    /// </summary>
    public static readonly Vector3 ViewedFrom = new(0f, 11.2f, 5.2f);

    // A fine piece keeps the walls whose outward normal, across the cookie, points at least this much
    // towards the camera: a gap running straight at the camera then has walls on both sides.
    private const float FineWallFacing = 0f;

    // The foot of a fine piece's wall, a hair above the plate's top at y = 0.01.
    private const float FineWallFoot = 0.012f;

    // How far a fine piece's wall darkens towards the crack colour at its foot.
    private const float FineWallFootDarkening = 0.85f;

    // Seeds are nudged by up to this share of a piece: enough to break the grid, little enough that
    // no piece turns into a splinter.
    private const float Jitter = 0.3f;

    // Room for a piece's corners while it is cut: four of its first square, one more for each cut.
    private const int MaxCorners = 64;

    /// <summary>A cookie template with pieces about <paramref name="cells"/> across the diameter.</summary>
    /// <param name="seed">Chooses the crack pattern; 0 derives it from the shape's name.</param>
    public static CookieModel Build(CookieShape shape, int cells, EffectObject? breakEffect, string batchGroup = "cookie", int seed = 0)
    {
        cells = Math.Clamp(cells, 2, 400);
        var random = new Random(seed != 0 ? seed : StableSeed(shape.Name));
        var root = GameObject.CreateTemplate("Cookie_" + shape.Name);
        var model = root.AddComponent<CookieModel>();
        var cell = 2f * Radius / cells;
        var gap = Gap(cell);
        var rows = Cut(shape, cells, random);
        // Fine cookies have thousands of pieces a few pixels wide: no chamfer, no specks and no crack floor
        // there, which nobody would see but which would double the vertices the window draws every frame.
        var meshes = cell < FineCell ? FineMeshes(rows, gap, random) : null;
        var builder = new MeshBuilder();
        var parts = new CookiePart[rows.Sum(row => row.Count)];
        var count = 0;
        for (var r = 0; r < rows.Length; r++)
        {
            for (var i = 0; i < rows[r].Count; i++)
            {
                var (outline, localTop, centre, turn, inner) = rows[r][i];
                var piece = GameObject.CreateChild(inner ? "Inner" : "Outer", root.Transform);
                piece.Layer = Layers.CookiePieces;
                piece.Transform.LocalPosition = new Vector3(centre.X, 0, centre.Y);
                piece.Transform.LocalRotation = turn;
                var box = Polygon.Bounds(localTop);

                var part = piece.AddComponent<CookiePart>();
                part.SetEnterPart(inner);

                var collider = piece.AddComponent<BoxCollider>();
                collider.Center = new Vector3((box.Min.X + box.Max.X) / 2, Thickness / 2, (box.Min.Y + box.Max.Y) / 2);
                collider.Size = new Vector3(box.Max.X - box.Min.X, Thickness, box.Max.Y - box.Min.Y);

                var renderer = piece.AddComponent<MeshRenderer>();
                renderer.Mesh = meshes is not null
                    ? meshes[r][i]
                    : PieceMesh(builder, outline, localTop, Look(inner, centre.Length() / Radius, random), cell, gap, TowardsCamera(centre, turn), inner, random);
                renderer.BatchGroup = batchGroup;
                parts[count++] = part;
            }
        }

        var clips = new List<AudioClip>();
        for (var i = 1; i <= 4; i++)
        {
            if (Assets.LoadClip("break_" + i) is { } clip)
            {
                clips.Add(clip);
            }
        }

        model.Configure(parts, breakEffect, clips.ToArray());
        return model;
    }

    /// <summary>
    /// Whether a cookie built with these values would have a piece inside the shape and one outside it,
    /// without building it: the same crack pattern, looked at piece by piece from the middle and the rim
    /// inwards and outwards until both kinds are seen (the whole pattern only when one kind is missing).
    /// </summary>
    public static (bool HasInner, bool HasOuter) FindKinds(CookieShape shape, int cells, int seed = 0)
    {
        cells = Math.Clamp(cells, 2, 400);
        var random = new Random(seed != 0 ? seed : StableSeed(shape.Name));
        var cell = 2f * Radius / cells;
        var gap = Gap(cell);
        var seeds = Seeds(cells, random);
        var order = new List<(float Distance, int Row, int Column)>();
        for (var row = 0; row < seeds.GetLength(0); row++)
        {
            for (var column = 0; column < seeds.GetLength(1); column++)
            {
                if (seeds[row, column] is { } at)
                {
                    order.Add((at.LengthSquared(), row, column));
                }
            }
        }

        order.Sort();
        bool hasInner = false, hasOuter = false;
        for (var i = 0; i < order.Count && !(hasInner && hasOuter); i++)
        {
            // Nearest the middle and nearest the rim by turns: shapes sit in the middle, dough at the rim.
            var (_, row, column) = order[(i & 1) == 0 ? i / 2 : order.Count - 1 - (i / 2)];
            if (Outline(seeds, row, column, cell) is { } outline && Classify(shape, outline, gap) is { } piece)
            {
                hasInner |= piece.Inner;
                hasOuter |= !piece.Inner;
            }
        }

        return (hasInner, hasOuter);
    }

    /// <summary>
    /// The tops of the pieces a cookie built with these values would have, seen from above in cookie units
    /// (the cookie a disc of radius 1, y up), and whether the shape holds each: the cookie as a flat picture,
    /// made without building it. Arithmetic alone, so it may run on any thread.
    /// </summary>
    public static List<(Vector2[] Top, bool Inner)> Tops(CookieShape shape, int cells, int seed)
    {
        cells = Math.Clamp(cells, 2, 400);
        var random = new Random(seed != 0 ? seed : StableSeed(shape.Name));
        var cell = 2f * Radius / cells;
        var gap = Gap(cell);
        var seeds = Seeds(cells, random);
        var tops = new List<(Vector2[] Top, bool Inner)>();
        for (var row = 0; row < seeds.GetLength(0); row++)
        {
            for (var column = 0; column < seeds.GetLength(1); column++)
            {
                if (Outline(seeds, row, column, cell) is { } outline && Classify(shape, outline, gap) is { } piece)
                {
                    var top = new Vector2[piece.Top.Length];
                    for (var i = 0; i < top.Length; i++)
                    {
                        top[i] = new Vector2(piece.Top[i].X / Radius, -piece.Top[i].Y / Radius);
                    }

                    tops.Add((top, piece.Inner));
                }
            }
        }

        return tops;
    }

    /// <summary>
    /// The pieces of the crack pattern that keep a top, row by row: the cell and the visible top in the
    /// piece's own (x, z), its centre, its turn about y, and whether the shape holds it.
    /// </summary>
    /// <remarks>
    /// Each piece depends on the seeds alone, so the rows are cut side by side on the thread pool; the
    /// random numbers are all drawn before, so the pieces come out the same in the same order.
    /// </remarks>
    private static List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] Cut(CookieShape shape, int cells, Random random)
    {
        var cell = 2f * Radius / cells;
        var gap = Gap(cell);
        var seeds = Seeds(cells, random);
        var size = seeds.GetLength(0);
        var rows = new List<(Vector2[], Vector2[], Vector2, Quaternion, bool)>[size];
        void CutRow(int row)
        {
            var pieces = new List<(Vector2[], Vector2[], Vector2, Quaternion, bool)>();
            for (var column = 0; column < seeds.GetLength(1); column++)
            {
                if (Outline(seeds, row, column, cell) is not { } outline || Classify(shape, outline, gap) is not { } piece)
                {
                    continue;
                }

                // Each piece is turned to its tightest box, so the needle meets the piece it touches
                // and not the corner of a box poking out over a neighbour.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Polygon.TightestTurn(piece.Top));
                var untwist = Quaternion.Inverse(turn);
                pieces.Add((ToLocal(outline, piece.Centre, untwist), ToLocal(piece.Top, piece.Centre, untwist), piece.Centre, turn, piece.Inner));
            }

            rows[row] = pieces;
        }

        Unwrapped(() => Parallel.For(0, size, CutRow));

        return rows;
    }

    /// <summary>The gap between neighbouring pieces' tops for pieces <paramref name="cell"/> wide.</summary>
    private static float Gap(float cell) => Math.Max(cell * 0.035f, 0.006f);

    /// <summary>A cell's visible top, its centre, and whether the shape holds it; none when no top is left.</summary>
    private static (Vector2[] Top, Vector2 Centre, bool Inner)? Classify(CookieShape shape, Vector2[] outline, float gap)
    {
        var top = Polygon.InsetConvex(outline, gap);
        if (top.Length < 3)
        {
            return null;
        }

        var centre = Polygon.Centroid(top);
        return (top, centre, shape.Contains(new Vector2(centre.X / Radius, -centre.Y / Radius)));
    }

    /// <summary>A seed from a name that is the same on every run and machine (string hashes are not).</summary>
    public static int StableSeed(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash & 0x7fffffff) | 1;
    }

    /// <summary>The nudged, staggered seeds of the pieces, by row and column; none where a seed lies too near the rim.</summary>
    private static Vector2?[,] Seeds(int cells, Random random)
    {
        var cell = 2f * Radius / cells;
        var half = (cells / 2) + 3;
        var size = (2 * half) + 1;
        var seeds = new Vector2?[size, size];
        var keep = Radius - (cell * 0.15f);
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                var stagger = (row & 1) == 0 ? 0f : 0.5f;
                var seed = new Vector2(
                    (column - half + stagger + Nudge(random)) * cell,
                    (row - half + Nudge(random)) * cell);
                if (seed.LengthSquared() <= keep * keep)
                {
                    seeds[row, column] = seed;
                }
            }
        }

        return seeds;
    }

    /// <summary>The cell of one seed: what is nearer to it than to its neighbours, within the disc; none when too small.</summary>
    private static Vector2[]? Outline(Vector2?[,] seeds, int row, int column, float cell)
    {
        if (seeds[row, column] is not { } seed)
        {
            return null;
        }

        var size = seeds.GetLength(0);
        var extent = cell * 2.5f;

        // Clipped in place between two buffers: a convex cell gains at most a corner per cut, and
        // there are 34 neighbours, so it never outgrows them.
        Span<Vector2> cut = stackalloc Vector2[MaxCorners];
        Span<Vector2> spare = stackalloc Vector2[MaxCorners];
        cut[0] = seed + new Vector2(-extent, -extent);
        cut[1] = seed + new Vector2(extent, -extent);
        cut[2] = seed + new Vector2(extent, extent);
        cut[3] = seed + new Vector2(-extent, extent);
        var count = 4;
        for (var dr = -2; dr <= 2 && count >= 3; dr++)
        {
            for (var dc = -3; dc <= 3 && count >= 3; dc++)
            {
                var r = row + dr;
                var c = column + dc;
                if ((dr == 0 && dc == 0) || r < 0 || c < 0 || r >= size || c >= size || seeds[r, c] is not { } other)
                {
                    continue;
                }

                var normal = other - seed;
                var kept = Polygon.ClipHalfPlane(cut[..count], normal, Vector2.Dot(normal, (seed + other) / 2), spare);
                if (kept < 0)
                {
                    continue;
                }

                count = kept;
                var swap = cut;
                cut = spare;
                spare = swap;
            }
        }

        // Only the pieces along the rim need a list, for the arcs the disc adds.
        ReadOnlySpan<Vector2> whole = cut[..count];
        var r2 = Radius * Radius;
        foreach (var p in whole)
        {
            if (p.LengthSquared() > r2)
            {
                whole = CollectionsMarshal.AsSpan(Polygon.ClipToDisc(new List<Vector2>(whole.ToArray()), Radius));
                break;
            }
        }

        var into = whole.Length <= MaxCorners ? spare : new Vector2[whole.Length];
        var corners = Polygon.DropCloseCorners(whole, cell * 0.04f, into);
        return corners >= 3 && Polygon.SignedArea(into[..corners]) >= cell * cell * 0.05f ? into[..corners].ToArray() : null;
    }

    private static float Nudge(Random random) => (((float)random.NextDouble() * 2f) - 1f) * Jitter;

    /// <summary>
    /// The meshes of a fine cookie's pieces, row by row. Their looks take the random numbers, in the
    /// pieces' order; the meshes take none, so they are made side by side on the thread pool.
    /// </summary>
    /// <summary>
    /// Runs work spread over the thread pool, and lets the first failure out as itself, as the same work run
    /// in turn would, rather than wrapped in the pool's aggregate.
    /// </summary>
    internal static void Unwrapped(Action run)
    {
        try
        {
            run();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
    }

    private static Mesh[][] FineMeshes(List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] rows, float gap, Random random)
    {
        var looks = new (Color, Color, float)[rows.Length][];
        for (var r = 0; r < rows.Length; r++)
        {
            looks[r] = new (Color, Color, float)[rows[r].Count];
            for (var i = 0; i < rows[r].Count; i++)
            {
                looks[r][i] = Look(rows[r][i].Inner, rows[r][i].Centre.Length() / Radius, random);
            }
        }

        var meshes = new Mesh[rows.Length][];
        Unwrapped(() => Parallel.For(0, rows.Length, () => new MeshBuilder(), (r, _, builder) =>
        {
            var row = rows[r];
            meshes[r] = new Mesh[row.Count];
            for (var i = 0; i < row.Count; i++)
            {
                var (_, top, centre, turn, inner) = row[i];
                meshes[r][i] = FinePieceMesh(builder, top, looks[r][i], gap, TowardsCamera(centre, turn), inner);
            }

            return builder;
        }, _ => { }));

        return meshes;
    }

    /// <summary>The way to the camera across the cookie, in the piece's own (x, z).</summary>
    private static Vector2 TowardsCamera(Vector2 centre, Quaternion turn)
    {
        var look = Vector3.Transform(new Vector3(ViewedFrom.X - centre.X, 0, ViewedFrom.Z - centre.Y), Quaternion.Inverse(turn));
        return Vector2.Normalize(new Vector2(look.X, look.Z));
    }

    /// <summary>A piece's top and rim colours and its height: the shape full height and lighter, the dough toasted towards the rim.</summary>
    private static (Color Top, Color Rim, float Height) Look(bool inner, float fromMiddle, Random random)
    {
        if (inner)
        {
            // The shape stands full height in the lighter dough: it reads at a glance, like an embossing.
            return (Shape.Shade(1f + Spread(random, 0.03f)), ShapeRim, Thickness);
        }

        var toast = SmoothStep(0.8f, 1f, fromMiddle) * 0.75f;
        var top = Color.Lerp(Dough, Toasted, toast).Shade(1f + Spread(random, 0.05f));
        var rim = Color.Lerp(DoughRim, Toasted.Shade(0.85f), toast);
        return (top, rim, Thickness * (0.8f + ((float)random.NextDouble() * 0.05f)));
    }

    /// <param name="outline">The piece's whole cell, in the piece's own (x, z).</param>
    /// <param name="local">The visible top, inset from the cell, in the piece's own (x, z).</param>
    /// <param name="gap">How far the top is inset from the cell on every side.</param>
    /// <param name="towardsCamera">The way to the camera across the cookie, in the piece's own (x, z).</param>
    private static Mesh PieceMesh(MeshBuilder builder, Vector2[] outline, Vector2[] local, (Color Top, Color Rim, float Height) look, float cell, float gap, Vector2 towardsCamera, bool inner, Random random)
    {
        builder.Clear();
        var (topColour, rimColour, height) = look;
        AddCrackFloor(builder, outline);
        AddSlab(builder, local, height, MathF.Min(cell * 0.12f, Thickness * 0.35f), topColour, rimColour, inner);

        if (random.NextDouble() < (inner ? 0.12 : 0.25))
        {
            AddSpeckle(builder, local, height, cell, topColour, random);
        }

        return builder.Build(inner ? "InnerPiece" : "OuterPiece");
    }

    /// <summary>A fine piece's mesh; it takes no random numbers, so any thread may make it.</summary>
    private static Mesh FinePieceMesh(MeshBuilder builder, Vector2[] local, (Color Top, Color Rim, float Height) look, float gap, Vector2 towardsCamera, bool inner)
    {
        builder.Clear();
        AddFinePiece(builder, local, look.Height, 2.5f * gap, towardsCamera, look.Top, look.Rim);
        return builder.Build(inner ? "InnerPiece" : "OuterPiece");
    }

    /// <summary>
    /// The floor of the cracks: the piece's whole cell, reaching to the neighbours, so the gaps read as
    /// dark cracks, not as the plate; it lies a hair above the plate's top at y = 0.01.
    /// </summary>
    private static void AddCrackFloor(MeshBuilder builder, Vector2[] outline)
    {
        // The pieces are convex, so a fan from the first corner covers the floor with two triangles
        // fewer than a fan from the middle.
        const float floorY = 0.012f;
        var floorFirst = builder.VertexCount;
        foreach (var p in outline)
        {
            builder.AddVertex(new Vector3(p.X, floorY, p.Y), Vector3.UnitY, Crack);
        }

        for (var i = 1; i < outline.Length - 1; i++)
        {
            builder.AddTriangle(floorFirst, floorFirst + i, floorFirst + i + 1, Vector3.UnitY);
        }
    }

    /// <summary>
    /// A fine piece: a flat top fanned from its first corner, and one band of wall along the edges turned
    /// towards the camera. The band's corners are shared from wall to wall; it darkens to the crack colour
    /// at its foot, and its foot reaches out under the neighbours by <paramref name="reach"/>. From above, a
    /// gap between two pieces then shows the wall of one of them, or, where the gap runs straight towards
    /// the camera, the dark feet of both: the cracks read dark without a floor under every piece.
    /// </summary>
    private static void AddFinePiece(MeshBuilder builder, Vector2[] outline, float height, float reach, Vector2 towardsCamera, Color top, Color rim)
    {
        var n = outline.Length;
        var first = builder.VertexCount;
        foreach (var p in outline)
        {
            builder.AddVertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, top);
        }

        for (var i = 1; i < n - 1; i++)
        {
            builder.AddTriangle(first, first + i, first + i + 1, Vector3.UnitY);
        }

        // Edge i runs from corner i to corner i + 1; the kept edges of a convex outline form one run.
        Span<Vector2> outward = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var edge = outline[(i + 1) % n] - outline[i];
            outward[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        }

        var start = -1;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            if (Faces(outward[i]))
            {
                kept++;
                if (!Faces(outward[(i + n - 1) % n]))
                {
                    start = i;
                }
            }
        }

        if (kept == 0)
        {
            return;
        }

        var closed = start < 0;
        start = Math.Max(start, 0);
        var foot = Color.Lerp(rim, Crack, FineWallFootDarkening);
        var column = builder.VertexCount;
        for (var j = 0; j <= kept; j++)
        {
            var corner = (start + j) % n;
            var before = outward[(corner + n - 1) % n];
            var after = outward[corner];
            Vector2 spread;
            if (!closed && j == 0)
            {
                spread = after;
            }
            else if (!closed && j == kept)
            {
                spread = before;
            }
            else
            {
                // Mitred, so the feet of neighbouring walls meet.
                spread = (before + after) / MathF.Max(1f + Vector2.Dot(before, after), 0.25f);
            }

            var p = outline[corner];
            var q = p + (spread * reach);
            var normal = Vector3.Normalize(new Vector3(spread.X, 0, spread.Y));
            builder.AddVertex(new Vector3(q.X, FineWallFoot, q.Y), normal, foot);
            builder.AddVertex(new Vector3(p.X, height, p.Y), normal, rim);
        }

        for (var j = 0; j < kept; j++)
        {
            var facing = outward[(start + j) % n];
            var facing3 = new Vector3(facing.X, 0, facing.Y);
            var bottom = column + (2 * j);
            builder.AddTriangle(bottom, bottom + 2, bottom + 3, facing3);
            builder.AddTriangle(bottom, bottom + 3, bottom + 1, facing3);
        }

        bool Faces(Vector2 normal) => Vector2.Dot(normal, towardsCamera) > FineWallFacing;
    }

    /// <summary>
    /// A convex piece raised to <paramref name="height"/>: straight walls, a chamfered top edge that
    /// catches the light like a baked edge, and a top a shade lighter in its middle so it looks domed.
    /// </summary>
    private static void AddSlab(MeshBuilder builder, Vector2[] outline, float height, float bevel, Color top, Color rim, bool inner)
    {
        var (wall, ring) = BevelRing(outline, bevel);
        var n = wall.Length;
        var wallTop = height - bevel;
        var chamfer = Color.Lerp(rim, top, inner ? 0.75f : 0.55f);
        for (var i = 0; i < n; i++)
        {
            var p = wall[i];
            var q = wall[(i + 1) % n];
            var edge = q - p;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X));
            builder.AddQuad(new Vector3(p.X, 0, p.Y), new Vector3(q.X, 0, q.Y), new Vector3(q.X, wallTop, q.Y), new Vector3(p.X, wallTop, p.Y), outward, rim);
            var pi = ring[i];
            var qi = ring[(i + 1) % n];
            builder.AddQuad(new Vector3(p.X, wallTop, p.Y), new Vector3(q.X, wallTop, q.Y), new Vector3(qi.X, height, qi.Y), new Vector3(pi.X, height, pi.Y), Vector3.Normalize(outward + Vector3.UnitY), chamfer);
        }

        var middle = builder.AddVertex(new Vector3(0, height, 0), Vector3.UnitY, top.Shade(inner ? 1.06f : 1.04f));
        foreach (var p in ring)
        {
            builder.AddVertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, top);
        }

        for (var i = 0; i < n; i++)
        {
            builder.AddTriangle(middle, middle + 1 + i, middle + 1 + ((i + 1) % n), Vector3.UnitY);
        }
    }

    /// <summary>
    /// The chamfer's inner ring, corner for corner with the wall outline (anticlockwise, convex). Corners
    /// whose edge the chamfer would swallow are dropped first, and a piece too small for the chamfer gets
    /// a narrower one, so the top never folds over itself.
    /// </summary>
    private static (Vector2[] Wall, Vector2[] Ring) BevelRing(Vector2[] outline, float bevel)
    {
        var wall = new List<Vector2>(outline);
        var perimeter = 0f;
        for (var i = 0; i < wall.Count; i++)
        {
            perimeter += Vector2.Distance(wall[i], wall[(i + 1) % wall.Count]);
        }

        // Twice the area over the perimeter is the inscribed radius of a polygon that has one.
        bevel = MathF.Min(bevel, 0.35f * 2f * MathF.Abs(Polygon.SignedArea(CollectionsMarshal.AsSpan(wall))) / perimeter);
        while (true)
        {
            var n = wall.Count;
            var ring = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                var before = Polygon.InwardNormal(wall[i] - wall[(i + n - 1) % n]);
                var after = Polygon.InwardNormal(wall[(i + 1) % n] - wall[i]);
                ring[i] = wall[i] + (bevel * (before + after) / MathF.Max(1f + Vector2.Dot(before, after), 0.1f));
            }

            var folded = -1;
            for (var i = 0; i < n && folded < 0; i++)
            {
                var edge = wall[(i + 1) % n] - wall[i];
                if (Vector2.Dot(ring[(i + 1) % n] - ring[i], edge) < 0.05f * edge.LengthSquared())
                {
                    folded = (i + 1) % n;
                }
            }

            if (folded < 0 || n <= 3)
            {
                return (wall.ToArray(), ring);
            }

            wall.RemoveAt(folded);
        }
    }

    /// <summary>A small darker baked fleck lying on the piece's top.</summary>
    private static void AddSpeckle(MeshBuilder builder, Vector2[] top, float height, float cell, Color topColour, Random random)
    {
        var towards = top[random.Next(top.Length)];
        var at = towards * ((float)random.NextDouble() * 0.45f);
        var radius = MathF.Min(0.02f, cell * 0.12f) * (0.7f + ((float)random.NextDouble() * 0.6f));
        var colour = Color.Lerp(Speckle, topColour, (float)random.NextDouble() * 0.4f);
        var y = height + 0.002f;
        var first = builder.AddVertex(new Vector3(at.X, y, at.Y), Vector3.UnitY, colour);
        const int corners = 5;
        var turn = (float)random.NextDouble() * MathF.Tau;
        for (var i = 0; i < corners; i++)
        {
            var (sin, cos) = MathF.SinCos(turn + (MathF.Tau * i / corners));
            var r = radius * (0.75f + ((float)random.NextDouble() * 0.5f));
            builder.AddVertex(new Vector3(at.X + (cos * r), y, at.Y + (sin * r)), Vector3.UnitY, colour);
        }

        for (var i = 0; i < corners; i++)
        {
            builder.AddTriangle(first, first + 1 + i, first + 1 + ((i + 1) % corners), Vector3.UnitY);
        }
    }

    /// <summary>The polygon in the piece's own axes, in place.</summary>
    private static Vector2[] ToLocal(Vector2[] polygon, Vector2 centre, Quaternion untwist)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var d = polygon[i] - centre;
            var p = Vector3.Transform(new Vector3(d.X, 0, d.Y), untwist);
            polygon[i] = new Vector2(p.X, p.Z);
        }

        return polygon;
    }

    private static float Spread(Random random, float amount) => (((float)random.NextDouble() * 2f) - 1f) * amount;

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - (2 * t));
    }
}
