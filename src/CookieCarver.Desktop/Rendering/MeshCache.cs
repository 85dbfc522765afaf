using CookieCarver.Engine.Logging;
using EngineMesh = CookieCarver.Engine.Rendering.Mesh;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// GPU copies of the meshes drawn one by one (the needle, effects), made on first use and made again only
/// when the mesh changes. Copies unused for a while are freed, so scenes that come and go do not pile up.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int FramesBeforeEviction = 600;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The GPU mesh for this mesh, or none when it cannot be drawn (empty, or too large for 16-bit indices).</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            if (mesh.VertexCount == 0 || mesh.VertexCount > BatchChunk.MaxVertices)
            {
                if (mesh.VertexCount > BatchChunk.MaxVertices)
                {
                    Log.Warning($"The mesh '{mesh.Name}' has {mesh.VertexCount} vertices, more than one draw can take; it is not drawn.");
                }

                _entries[mesh] = entry = new Entry(null) { Version = mesh.Version };
            }
            else
            {
                entry = new Entry(new GpuMesh()) { Version = mesh.Version - 1 };
                _entries[mesh] = entry;
            }
        }

        entry.LastUsed = _frame;
        if (entry.Gpu is not null && entry.Version != mesh.Version)
        {
            Upload(mesh, entry);
        }

        return entry.Gpu;
    }

    /// <summary>Once a frame: counts frames and frees copies nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > FramesBeforeEviction)
            {
                _evict.Add(mesh);
            }
        }

        foreach (var mesh in _evict)
        {
            _entries[mesh].Gpu?.Dispose();
            _entries.Remove(mesh);
        }

        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Gpu?.Dispose();
        }

        _entries.Clear();
    }

    private static void Upload(EngineMesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        var n = mesh.VertexCount;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var colors = new byte[n * 4];
        var indices = new ushort[mesh.Indices.Length];
        for (var i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var q = mesh.Normals[i];
            var c = mesh.Colors[i];
            positions[i * 3] = p.X;
            positions[(i * 3) + 1] = p.Y;
            positions[(i * 3) + 2] = p.Z;
            normals[i * 3] = q.X;
            normals[(i * 3) + 1] = q.Y;
            normals[(i * 3) + 2] = q.Z;
            colors[i * 4] = c.R;
            colors[(i * 4) + 1] = c.G;
            colors[(i * 4) + 2] = c.B;
            colors[(i * 4) + 3] = c.A;
        }

        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)mesh.Indices[i];
        }

        entry.Gpu!.Upload(positions, normals, colors, indices, n, indices.Length);
    }

    private sealed class Entry(GpuMesh? gpu)
    {
        public GpuMesh? Gpu { get; } = gpu;

        public long Version { get; set; }

        public long LastUsed { get; set; }
    }
}
