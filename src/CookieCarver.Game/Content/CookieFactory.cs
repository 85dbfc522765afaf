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

    // Seeds are nudged by up to this share of a piece: enough to break the grid, little enough that
    // no piece turns into a splinter.
    private const float Jitter = 0.3f;

    // Room for a piece's corners while it is cut: four of its first square, one more for each cut.
    private const int MaxCorners = 64;

    /// <summary>A cookie template with pieces about <paramref name="cells"/> across the diameter.</summary>
    /// <param name="seed">Chooses the crack pattern; 0 derives it from the shape's name.</param>
    public static CookieModel Build(CookieShape shape, int cells, EffectObject? breakEffect, string batchGroup = "cookie", int seed = 0) =>
        Assemble(Crack(shape, cells, seed), breakEffect, batchGroup).Last()!;

    /// <summary>
    /// The crack pattern of a cookie with pieces about <paramref name="cells"/> across and every piece's mesh, made
    /// without any of the engine's objects: arithmetic alone, so it may run on any thread. <see cref="Assemble"/>
    /// then makes the cookie's objects from it; the two together are <see cref="Build"/>.
    /// </summary>
    /// <param name="seed">Chooses the crack pattern; 0 derives it from the shape's name.</param>
    public static CrackedCookie Crack(CookieShape shape, int cells, int seed = 0)
    {
        var (cell, gap, random) = Pattern(shape, ref cells, seed);
        // Each piece's cell and visible top in its own (x, z), its centre, its turn about y, and whether the shape holds it.
        var rows = Cut(shape, cells, cell, gap, random, (outline, piece) =>
        {
            // Each piece is turned to its tightest box, so the needle meets the piece it touches
            // and not the corner of a box poking out over a neighbour.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Polygon.TightestTurn(piece.Top));
            var untwist = Quaternion.Inverse(turn);
            return (Outline: ToLocal(outline, piece.Centre, untwist), Top: ToLocal(piece.Top, piece.Centre, untwist), piece.Centre, Turn: turn, piece.Inner);
        });
        // Fine cookies have thousands of pieces a few pixels wide: no chamfer, no specks and no crack floor
        // there, which nobody would see but which would double the vertices the window draws every frame.
        var meshes = cell < PieceStyle.FineCell ? FineMeshes(rows, gap, random) : CoarseMeshes(rows, cell, gap, random);
        return new CrackedCookie(shape.Name, rows, meshes);
    }

    /// <summary>
    /// Makes the cookie template's objects from its crack pattern, <paramref name="piecesPerStep"/> pieces a step:
    /// nothing until the last step and the template then, so that a window can show a picture between the steps
    /// (the template belongs to no scene, so a half-made one is never seen).
    /// </summary>
    public static IEnumerable<CookieModel?> Assemble(CrackedCookie cracked, EffectObject? breakEffect, string batchGroup = "cookie", int piecesPerStep = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(cracked);
        var root = GameObject.CreateTemplate("Cookie_" + cracked.Name);
        var model = root.AddComponent<CookieModel>();
        var rows = cracked.Rows;
        var parts = new CookiePart[rows.Sum(row => row.Count)];
        var count = 0;
        for (var r = 0; r < rows.Length; r++)
        {
            for (var i = 0; i < rows[r].Count; i++)
            {
                if (count > 0 && count % piecesPerStep == 0)
                {
                    yield return null;
                }

                var (_, localTop, centre, turn, inner) = rows[r][i];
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
                renderer.Mesh = cracked.Meshes[r][i];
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
        yield return model;
    }

    /// <summary>
    /// Whether a cookie built with these values would have a piece inside the shape and one outside it,
    /// without building it: the same crack pattern, looked at piece by piece from the middle and the rim
    /// inwards and outwards until both kinds are seen (the whole pattern only when one kind is missing).
    /// </summary>
    public static (bool HasInner, bool HasOuter) FindKinds(CookieShape shape, int cells, int seed = 0)
    {
        var (cell, gap, random) = Pattern(shape, ref cells, seed);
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
        var (cell, gap, random) = Pattern(shape, ref cells, seed);
        var rows = Cut(shape, cells, cell, gap, random, (_, piece) =>
        {
            var top = new Vector2[piece.Top.Length];
            for (var i = 0; i < top.Length; i++)
            {
                top[i] = new Vector2(piece.Top[i].X / Radius, -piece.Top[i].Y / Radius);
            }

            return (Top: top, piece.Inner);
        });

        var tops = new List<(Vector2[] Top, bool Inner)>(rows.Sum(r => r.Count));
        foreach (var row in rows)
        {
            tops.AddRange(row);
        }

        return tops;
    }

    /// <summary>
    /// What a crack pattern is cut with: the pieces' width and the gap between their tops for
    /// <paramref name="cells"/> pieces across (brought within what a cookie can be cracked into), and the
    /// random numbers chosen by <paramref name="seed"/>, or by the shape's name when it is 0.
    /// </summary>
    private static (float Cell, float Gap, Random Random) Pattern(CookieShape shape, ref int cells, int seed)
    {
        cells = Math.Clamp(cells, 2, 400);
        var cell = 2f * Radius / cells;
        return (cell, Gap(cell), new Random(seed != 0 ? seed : StableSeed(shape.Name)));
    }

    /// <summary>
    /// The pieces of the crack pattern (see <see cref="Pattern"/>) that keep a top, row by row, each made by
    /// <paramref name="make"/> from its cell and its top, centre and whether the shape holds it.
    /// </summary>
    /// <remarks>
    /// Each piece depends on the seeds alone, so the rows are cut side by side on the thread pool; the
    /// random numbers are all drawn before, so the pieces come out the same in the same order.
    /// </remarks>
    private static List<T>[] Cut<T>(CookieShape shape, int cells, float cell, float gap, Random random, Func<Vector2[], (Vector2[] Top, Vector2 Centre, bool Inner), T> make)
    {
        var seeds = Seeds(cells, random);
        var rows = new List<T>[seeds.GetLength(0)];
        Unwrapped(() => Parallel.For(0, rows.Length, row =>
        {
            var pieces = new List<T>();
            for (var column = 0; column < seeds.GetLength(1); column++)
            {
                if (Outline(seeds, row, column, cell) is { } outline && Classify(shape, outline, gap) is { } piece)
                {
                    pieces.Add(make(outline, piece));
                }
            }

            rows[row] = pieces;
        }));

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
                Polygon.Cut(ref cut, ref spare, ref count, normal, Vector2.Dot(normal, (seed + other) / 2));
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

    /// <summary>
    /// The meshes of a fine cookie's pieces, row by row. Their looks take the random numbers, in the
    /// pieces' order; the meshes take none, so they are made side by side on the thread pool.
    /// </summary>
    private static Mesh[][] FineMeshes(List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] rows, float gap, Random random)
    {
        var looks = new (Color, Color, float)[rows.Length][];
        for (var r = 0; r < rows.Length; r++)
        {
            looks[r] = new (Color, Color, float)[rows[r].Count];
            for (var i = 0; i < rows[r].Count; i++)
            {
                looks[r][i] = PieceStyle.Look(rows[r][i].Inner, rows[r][i].Centre.Length() / Radius, random);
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
                meshes[r][i] = PieceStyle.FinePieceMesh(builder, top, looks[r][i], gap, PieceStyle.TowardsCamera(centre, turn), inner);
            }

            return builder;
        }, _ => { }));

        return meshes;
    }

    /// <summary>
    /// The meshes of a cookie's pieces that are wide enough for a chamfer, specks and a crack floor, in the pieces'
    /// order: each piece's look and then its mesh take the random numbers in turn.
    /// </summary>
    private static Mesh[][] CoarseMeshes(List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] rows, float cell, float gap, Random random)
    {
        var builder = new MeshBuilder();
        var meshes = new Mesh[rows.Length][];
        for (var r = 0; r < rows.Length; r++)
        {
            meshes[r] = new Mesh[rows[r].Count];
            for (var i = 0; i < rows[r].Count; i++)
            {
                var (outline, localTop, centre, turn, inner) = rows[r][i];
                var look = PieceStyle.Look(inner, centre.Length() / Radius, random);
                meshes[r][i] = PieceStyle.PieceMesh(builder, outline, localTop, look, cell, gap, PieceStyle.TowardsCamera(centre, turn), inner, random);
            }
        }

        return meshes;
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

}

/// <summary>
/// A cookie's crack pattern and its pieces' meshes (see <see cref="CookieFactory.Crack"/>): row by row, each piece's
/// cell and visible top in its own axes, its centre, its turn about y, whether the shape holds it, and its mesh.
/// </summary>
public sealed class CrackedCookie
{
    internal CrackedCookie(string name, List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] rows, Mesh[][] meshes)
    {
        Name = name;
        Rows = rows;
        Meshes = meshes;
    }

    /// <summary>The shape's name, which names the template.</summary>
    public string Name { get; }

    /// <summary>How many pieces the cookie has.</summary>
    public int Pieces => Rows.Sum(row => row.Count);

    internal List<(Vector2[] Outline, Vector2[] Top, Vector2 Centre, Quaternion Turn, bool Inner)>[] Rows { get; }

    internal Mesh[][] Meshes { get; }
}
