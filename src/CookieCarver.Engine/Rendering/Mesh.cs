using System.Numerics;

namespace CookieCarver.Engine.Rendering;

/// <summary>
/// Triangles with a position, a normal and a colour per vertex. Meshes are shared assets: many
/// renderers may draw one mesh. After changing the arrays in place call <see cref="MarkChanged"/>
/// so the window uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    public Color[] Colors { get; private set; } = [];

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; private set; } = [];

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows with every change.</summary>
    public long Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Replaces the whole mesh. The arrays are kept, not copied.</summary>
    /// <exception cref="ArgumentException">The arrays do not fit together.</exception>
    public void Set(Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {positions.Length} positions need as many normals ({normals.Length}) and colours ({colors.Length}).");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.");
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside its {positions.Length} vertices.");
            }
        }

        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        MarkChanged();
    }

    public void MarkChanged()
    {
        Version++;
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
