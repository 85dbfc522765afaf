using CookieCarver.Engine.Rendering;

namespace CookieCarver.Desktop.Rendering;

/// <summary>One renderer's share of a batch: a run of vertices and of indices, and what was last written there.</summary>
internal sealed class BatchSlot
{
    public BatchSlot(BatchChunk chunk, MeshRenderer renderer, int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        Chunk = chunk;
        Renderer = renderer;
        FirstVertex = firstVertex;
        VertexCount = vertexCount;
        FirstIndex = firstIndex;
        IndexCount = indexCount;
        Mesh = renderer.Mesh!;
        MeshVersion = Mesh.Version;
    }

    public BatchChunk Chunk { get; }

    /// <summary>None once the renderer is gone; the range then stays collapsed for good.</summary>
    public MeshRenderer? Renderer { get; set; }

    public Mesh Mesh { get; }

    public int FirstVertex { get; }

    public int VertexCount { get; }

    public int FirstIndex { get; }

    public int IndexCount { get; }

    public long MeshVersion { get; set; }

    public long TransformStamp { get; set; } = -1;

    public Color Tint { get; set; }

    public bool Visible { get; set; }
}
