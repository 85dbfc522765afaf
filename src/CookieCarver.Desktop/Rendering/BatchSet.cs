using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Every batch of the scene, by batch group. Each frame <see cref="Sync"/> takes in newly enabled
/// renderers, refreshes the slots of the existing ones, and lets go of chunks whose renderers are all gone.
/// Pure bookkeeping: the world renderer uploads what changed.
/// </summary>
internal sealed class BatchSet
{
    private readonly List<BatchChunk> _chunks = new();
    private readonly List<BatchChunk> _released = new();

    public IReadOnlyList<BatchChunk> Chunks => _chunks;

    /// <summary>The light and camera the batches' colours are lit for; the world renderer sets it each frame.</summary>
    public BatchLighting Lighting { get; set; } = BatchLighting.Default;

    /// <summary>Chunks dropped by the last <see cref="Sync"/>; their meshes are to be freed.</summary>
    public IReadOnlyList<BatchChunk> Released => _released;

    /// <summary>
    /// Places batched renderers that have no slot yet (from <paramref name="renderers"/>, the enabled ones),
    /// then refreshes every chunk. Renderers without a group or mesh are left for individual drawing.
    /// </summary>
    public void Sync(IReadOnlyList<MeshRenderer> renderers)
    {
        _released.Clear();
        for (var i = 0; i < _chunks.Count; i++)
        {
            _chunks[i].Sync(Lighting);
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.HostState is null && IsBatched(renderer))
            {
                ChunkWithRoom(renderer.BatchGroup!, renderer.Mesh!.VertexCount).Add(renderer);
            }
        }

        for (var i = _chunks.Count - 1; i >= 0; i--)
        {
            if (_chunks[i].LiveCount == 0)
            {
                _released.Add(_chunks[i]);
                _chunks.RemoveAt(i);
            }
        }
    }

    /// <summary>"N batches, V vertices, T triangles", for the frame statistics.</summary>
    public string DescribeSize()
    {
        var vertices = 0;
        var triangles = 0;
        for (var i = 0; i < _chunks.Count; i++)
        {
            vertices += _chunks[i].VertexCount;
            triangles += _chunks[i].IndexCount / 3;
        }

        return $"{_chunks.Count} batches, {vertices} vertices, {triangles} triangles";
    }

    /// <summary>Whether the renderer is drawn through a batch rather than on its own.</summary>
    public static bool IsBatched(MeshRenderer renderer) =>
        renderer.BatchGroup is not null && renderer.Mesh is { VertexCount: > 0 and <= BatchChunk.MaxVertices };

    /// <summary>Forgets every chunk (the window is closing); their renderers may be batched anew later.</summary>
    public void Clear()
    {
        _released.Clear();
        foreach (var chunk in _chunks)
        {
            foreach (var slot in chunk.Slots)
            {
                chunk.Release(slot);
            }

            _released.Add(chunk);
        }

        _chunks.Clear();
    }

    private BatchChunk ChunkWithRoom(object group, int vertices)
    {
        // The newest chunk of the group is the one still filling up.
        for (var i = _chunks.Count - 1; i >= 0; i--)
        {
            var chunk = _chunks[i];
            if (Equals(chunk.Group, group))
            {
                if (chunk.HasRoomFor(vertices))
                {
                    return chunk;
                }

                break;
            }
        }

        var fresh = new BatchChunk(group, Lighting);
        _chunks.Add(fresh);
        return fresh;
    }
}
