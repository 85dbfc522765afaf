using System.Numerics;
using CookieCarver.Engine.Geometry;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles, then makes a <see cref="Mesh"/>. Triangles are turned to face
/// the normal they are given, so callers need not mind the winding. The shape helpers work in the
/// game's world axes: y is up, a flat outline lies in the x–z plane (Vector2.X is x, Vector2.Y is z).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that it faces <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var normal = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(normal, facing) < 0)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat four-cornered face with its own vertices.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var ia = AddVertex(a, normal, color);
        var ib = AddVertex(b, normal, color);
        var ic = AddVertex(c, normal, color);
        var id = AddVertex(d, normal, color);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    /// <summary>
    /// A slab: the outline at y = 0 raised to y = <paramref name="height"/>, a top face in
    /// <paramref name="top"/> and side walls in <paramref name="rim"/>. With a bevel the top edge is
    /// chamfered inwards by that much, which catches the light like a baked edge. No bottom face:
    /// slabs lie on something.
    /// </summary>
    /// <param name="outline">A simple polygon (convex or not), either winding.</param>
    public void AddExtrudedPolygon(ReadOnlySpan<Vector2> outline, float height, Color top, Color rim, float bevel = 0f)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three corners.", nameof(outline));
        }

        var n = outline.Length;
        var ccw = Polygon.SignedArea(outline) > 0;
        var wallTop = bevel > 0 ? height - bevel : height;
        Span<Vector2> inner = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        if (bevel > 0)
        {
            Inset(outline, bevel, ccw, inner);
        }
        else
        {
            outline.CopyTo(inner);
        }

        // Side walls, one flat quad per edge so the edges stay crisp.
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = q - p;
            var outward = ccw ? new Vector3(edge.Y, 0, -edge.X) : new Vector3(-edge.Y, 0, edge.X);
            outward = Vector3.Normalize(outward);
            AddQuad(new Vector3(p.X, 0, p.Y), new Vector3(q.X, 0, q.Y), new Vector3(q.X, wallTop, q.Y), new Vector3(p.X, wallTop, p.Y), outward, rim);
            if (bevel > 0)
            {
                var pi = inner[i];
                var qi = inner[(i + 1) % n];
                var slope = Vector3.Normalize(outward + Vector3.UnitY);
                AddQuad(new Vector3(p.X, wallTop, p.Y), new Vector3(q.X, wallTop, q.Y), new Vector3(qi.X, height, qi.Y), new Vector3(pi.X, height, pi.Y), slope, Color.Lerp(rim, top, 0.55f));
            }
        }

        var first = VertexCount;
        for (var i = 0; i < n; i++)
        {
            AddVertex(new Vector3(inner[i].X, height, inner[i].Y), Vector3.UnitY, top);
        }

        Triangulate(inner, first, Vector3.UnitY);
    }

    /// <summary>An upright cylinder (axis along y, base at y = 0) with closed ends.</summary>
    public void AddCylinder(float radius, float height, int segments, Color color, float y0 = 0f) =>
        AddFrustum(radius, radius, height, segments, color, y0);

    /// <summary>A cone pointing down (tip at y0, base of <paramref name="radius"/> at y0 + height).</summary>
    public void AddCone(float radius, float height, int segments, Color color, float y0 = 0f) =>
        AddFrustum(0f, radius, height, segments, color, y0);

    /// <summary>A solid of revolution about y between two radii, smooth-shaded, with closed ends.</summary>
    public void AddFrustum(float bottomRadius, float topRadius, float height, int segments, Color color, float y0 = 0f)
    {
        segments = Math.Max(3, segments);
        var slope = (bottomRadius - topRadius) / height;
        var ring = VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var (sin, cos) = MathF.SinCos(angle);
            var normal = Vector3.Normalize(new Vector3(cos, slope, sin));
            AddVertex(new Vector3(cos * bottomRadius, y0, sin * bottomRadius), normal, color);
            AddVertex(new Vector3(cos * topRadius, y0 + height, sin * topRadius), normal, color);
        }

        for (var i = 0; i < segments; i++)
        {
            var a = ring + (i * 2);
            var mid = new Vector3(MathF.Cos(MathF.Tau * (i + 0.5f) / segments), 0, MathF.Sin(MathF.Tau * (i + 0.5f) / segments));
            AddTriangle(a, a + 2, a + 1, mid);
            AddTriangle(a + 1, a + 2, a + 3, mid);
        }

        AddDisc(bottomRadius, segments, color, y0, -Vector3.UnitY);
        AddDisc(topRadius, segments, color, y0 + height, Vector3.UnitY);
    }

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            var hn = Vector3.Dot(h, n);
            var hu = Vector3.Dot(h, u);
            var hv = Vector3.Dot(h, v);
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var c = center + (n * hn * sign);
                AddQuad(c - (u * hu) - (v * hv), c + (u * hu) - (v * hv), c + (u * hu) + (v * hv), c - (u * hu) + (v * hv), n * sign, color);
            }
        }
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private void AddDisc(float radius, int segments, Color color, float y, Vector3 normal)
    {
        if (radius <= 0)
        {
            return;
        }

        var center = AddVertex(new Vector3(0, y, 0), normal, color);
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            AddVertex(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius), normal, color);
        }

        for (var i = 0; i < segments; i++)
        {
            AddTriangle(center, center + 1 + i, center + 2 + i, normal);
        }
    }

    /// <summary>Moves every corner inwards along its two edges' normals by <paramref name="distance"/>.</summary>
    private static void Inset(ReadOnlySpan<Vector2> outline, float distance, bool ccw, Span<Vector2> into)
    {
        var n = outline.Length;
        for (var i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var p = outline[i];
            var next = outline[(i + 1) % n];
            var inward = InwardNormal(p - prev, ccw) + InwardNormal(next - p, ccw);
            var length = inward.Length();
            into[i] = length < 1e-6f ? p : p + (inward / length * distance);
        }
    }

    private static Vector2 InwardNormal(Vector2 edge, bool ccw)
    {
        var normal = ccw ? new Vector2(-edge.Y, edge.X) : new Vector2(edge.Y, -edge.X);
        var length = normal.Length();
        return length < 1e-9f ? Vector2.Zero : normal / length;
    }

    /// <summary>Ear clipping; fine for the handful of corners a piece has.</summary>
    private void Triangulate(ReadOnlySpan<Vector2> polygon, int firstVertex, Vector3 facing)
    {
        var n = polygon.Length;
        var ccw = Polygon.SignedArea(polygon) > 0;
        Span<int> remaining = n <= 64 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            remaining[i] = i;
        }

        var count = n;
        var guard = 0;
        while (count > 3 && guard++ < n * n)
        {
            var clipped = false;
            for (var i = 0; i < count; i++)
            {
                var ia = remaining[(i + count - 1) % count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % count];
                if (!IsEar(polygon, remaining[..count], ia, ib, ic, ccw))
                {
                    continue;
                }

                AddTriangle(firstVertex + ia, firstVertex + ib, firstVertex + ic, facing);
                remaining[(i + 1)..count].CopyTo(remaining[i..]);
                count--;
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        // Whatever is left (a triangle, or a degenerate rest) is closed as a fan.
        for (var i = 1; i + 1 < count; i++)
        {
            AddTriangle(firstVertex + remaining[0], firstVertex + remaining[i], firstVertex + remaining[i + 1], facing);
        }
    }

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<int> remaining, int ia, int ib, int ic, bool ccw)
    {
        Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
        var cross = Polygon.Cross(b - a, c - b);
        if (ccw ? cross <= 0 : cross >= 0)
        {
            return false;
        }

        foreach (var j in remaining)
        {
            if (j != ia && j != ib && j != ic && InTriangle(polygon[j], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Polygon.Cross(b - a, p - a);
        var d2 = Polygon.Cross(c - b, p - b);
        var d3 = Polygon.Cross(a - c, p - c);
        var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }
}
