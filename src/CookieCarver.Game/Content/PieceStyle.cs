using System.Numerics;
using System.Runtime.InteropServices;
using CookieCarver.Engine.Geometry;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Game.Content;

/// <summary>
/// How a cookie's pieces look: the dough's colours, toasted towards the rim, the shape standing lighter and
/// full height, chamfered slabs with specks on a dark crack floor, and the plainer pieces of a fine cookie
/// that draw only the walls turned to the camera.
/// </summary>
public static class PieceStyle
{
    // The shape is pale and the dough around it baked darker, far enough apart to tell at a glance on the
    // finest level under the game's light; the shape also stands a little higher, so its edge casts a rim.
    public static readonly Color Dough = Color.FromHex("#cf8f4f");
    public static readonly Color DoughRim = Color.FromHex("#a86a34");
    public static readonly Color Shape = Color.FromHex("#f6d9a0");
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

    /// <summary>The way to the camera across the cookie, in the piece's own (x, z).</summary>
    internal static Vector2 TowardsCamera(Vector2 centre, Quaternion turn)
    {
        var look = Vector3.Transform(new Vector3(ViewedFrom.X - centre.X, 0, ViewedFrom.Z - centre.Y), Quaternion.Inverse(turn));
        return Vector2.Normalize(new Vector2(look.X, look.Z));
    }

    /// <summary>A piece's top and rim colours and its height: the shape full height and lighter, the dough toasted towards the rim.</summary>
    internal static (Color Top, Color Rim, float Height) Look(bool inner, float fromMiddle, Random random)
    {
        if (inner)
        {
            // The shape stands full height in the lighter dough: it reads at a glance, like an embossing.
            return (Shape.Shade(1f + Spread(random, 0.03f)), ShapeRim, CookieFactory.Thickness);
        }

        var toast = SmoothStep(0.8f, 1f, fromMiddle) * 0.75f;
        var top = Color.Lerp(Dough, Toasted, toast).Shade(1f + Spread(random, 0.05f));
        var rim = Color.Lerp(DoughRim, Toasted.Shade(0.85f), toast);
        return (top, rim, CookieFactory.Thickness * (0.8f + ((float)random.NextDouble() * 0.05f)));
    }

    /// <param name="outline">The piece's whole cell, in the piece's own (x, z).</param>
    /// <param name="local">The visible top, inset from the cell, in the piece's own (x, z).</param>
    /// <param name="gap">How far the top is inset from the cell on every side.</param>
    /// <param name="towardsCamera">The way to the camera across the cookie, in the piece's own (x, z).</param>
    internal static Mesh PieceMesh(MeshBuilder builder, Vector2[] outline, Vector2[] local, (Color Top, Color Rim, float Height) look, float cell, float gap, Vector2 towardsCamera, bool inner, Random random)
    {
        builder.Clear();
        var (topColour, rimColour, height) = look;
        AddCrackFloor(builder, outline);
        AddSlab(builder, local, height, MathF.Min(cell * 0.12f, CookieFactory.Thickness * 0.35f), topColour, rimColour, inner);

        if (random.NextDouble() < (inner ? 0.12 : 0.25))
        {
            AddSpeckle(builder, local, height, cell, topColour, random);
        }

        return builder.Build(inner ? "InnerPiece" : "OuterPiece");
    }

    /// <summary>A fine piece's mesh; it takes no random numbers, so any thread may make it.</summary>
    internal static Mesh FinePieceMesh(MeshBuilder builder, Vector2[] local, (Color Top, Color Rim, float Height) look, float gap, Vector2 towardsCamera, bool inner)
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

    private static float Spread(Random random, float amount) => (((float)random.NextDouble() * 2f) - 1f) * amount;

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - (2 * t));
    }
}
