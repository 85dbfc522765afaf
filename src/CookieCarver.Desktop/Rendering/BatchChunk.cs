using System.Numerics;
using CookieCarver.Engine.Rendering;
using EngineColor = CookieCarver.Engine.Rendering.Color;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// Up to 65,535 vertices of one batch group, baked in world space into arrays that the window uploads as
/// one mesh, their colours already lit (see <see cref="BatchLighting"/>). A hidden renderer's vertices are
/// folded onto one point, so its triangles vanish without the rest moving; only the span of vertices that
/// changed since the last upload is sent again.
/// </summary>
internal sealed class BatchChunk
{
    /// <summary>The most vertices one mesh can index with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<BatchSlot> _slots = new();
    private float[] _positions = [];
    private float[] _normals = [];
    private byte[] _colors = [];
    private byte[] _lit = [];
    private ushort[] _indices = [];
    private BatchLighting _lighting;
    private BatchLighting.Terms _terms;
    private int _dirtyStart = int.MaxValue;
    private int _dirtyEnd;

    public BatchChunk(object group)
        : this(group, BatchLighting.Default)
    {
    }

    /// <param name="lighting">The light and camera to light the first pieces for.</param>
    public BatchChunk(object group, in BatchLighting lighting)
    {
        Group = group;
        _lighting = lighting;
        _terms = lighting.Prepare();
    }

    public object Group { get; }

    /// <summary>The chunk's mesh on the GPU, once the window has uploaded it.</summary>
    public GpuMesh? Gpu { get; set; }

    /// <summary>Gloss of the first renderer placed here; one value lights the whole chunk.</summary>
    public float Gloss { get; private set; }

    public IReadOnlyList<BatchSlot> Slots => _slots;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Slots whose renderer is still alive.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Vertices were added: the whole mesh must be uploaded again.</summary>
    public bool NeedsUpload { get; set; } = true;

    public bool HasDirtyRange => _dirtyStart < _dirtyEnd;

    /// <summary>First vertex of the span changed since the last upload.</summary>
    public int DirtyStart => HasDirtyRange ? _dirtyStart : 0;

    /// <summary>Vertices in the span changed since the last upload.</summary>
    public int DirtyCount => HasDirtyRange ? _dirtyEnd - _dirtyStart : 0;

    /// <summary>Three floats per vertex; the arrays may be longer than the vertices in use.</summary>
    public float[] Positions => _positions;

    /// <summary>The box in the world around the chunk's vertices as they were last sent (it may be larger, never smaller).</summary>
    public (Vector3 Min, Vector3 Max) Reach { get; set; } = (new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>Grows <see cref="Reach"/> around <paramref name="count"/> vertices from <paramref name="first"/> (anew when <paramref name="fresh"/>).</summary>
    public void GrowReach(int first, int count, bool fresh)
    {
        var (min, max) = fresh ? (new Vector3(float.MaxValue), new Vector3(float.MinValue)) : Reach;
        for (var v = first; v < first + count; v++)
        {
            var at = new Vector3(_positions[3 * v], _positions[(3 * v) + 1], _positions[(3 * v) + 2]);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }

        Reach = (min, max);
    }

    public float[] Normals => _normals;

    /// <summary>Four bytes per vertex: the mesh's colours times the tint, unlit.</summary>
    public byte[] Colors => _colors;

    /// <summary>Four bytes per vertex: <see cref="Colors"/> under the chunk's lighting; what the window draws.</summary>
    public byte[] LitColors => _lit;

    /// <summary>The light and camera the lit colours were worked out for.</summary>
    public BatchLighting Lighting => _lighting;

    public ushort[] Indices => _indices;

    /// <summary>Whether a mesh of this many vertices still fits.</summary>
    public bool HasRoomFor(int vertices) => VertexCount + vertices <= MaxVertices;

    public BatchSlot Add(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh ?? throw new ArgumentException("A batched renderer needs a mesh.", nameof(renderer));
        var slot = new BatchSlot(this, renderer, VertexCount, mesh.VertexCount, IndexCount, mesh.Indices.Length);
        Reserve(VertexCount + mesh.VertexCount, IndexCount + mesh.Indices.Length);
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            _indices[IndexCount + i] = (ushort)(slot.FirstVertex + indices[i]);
        }

        VertexCount += mesh.VertexCount;
        IndexCount += indices.Length;
        if (_slots.Count == 0)
        {
            Gloss = renderer.Gloss;
            if (Gloss > 0 && Gloss != _lighting.Gloss)
            {
                _lighting = _lighting with { Gloss = Gloss };
                _terms = _lighting.Prepare();
            }
        }

        _slots.Add(slot);
        LiveCount++;
        renderer.HostState = slot;
        NeedsUpload = true;
        Refresh(slot);
        return slot;
    }

    /// <summary>Brings every slot up to date with its renderer; cheap when nothing changed.</summary>
    public void Sync() => Sync(_lighting);

    /// <summary>
    /// Brings every slot up to date with its renderer and lights it for <paramref name="lighting"/> (with the
    /// chunk's own gloss); the colours are lit again only when the light or the camera has really changed.
    /// </summary>
    public void Sync(in BatchLighting lighting)
    {
        var wanted = lighting with { Gloss = Gloss > 0 ? Gloss : lighting.Gloss };
        var relight = !wanted.IsCloseTo(_lighting);
        if (relight)
        {
            _lighting = wanted;
            _terms = wanted.Prepare();
        }

        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.Renderer is not null)
            {
                Refresh(slot);
            }

            if (relight && slot.Visible)
            {
                Relight(slot);
                MarkDirty(slot);
            }
        }
    }

    /// <summary>Lets go of a renderer for good (it is gone, or belongs elsewhere now); its range is hidden.</summary>
    public void Release(BatchSlot slot)
    {
        if (slot.Renderer is null)
        {
            return;
        }

        if (slot.Renderer.HostState == slot)
        {
            slot.Renderer.HostState = null;
        }

        slot.Renderer = null;
        LiveCount--;
        if (slot.Visible)
        {
            Collapse(slot);
        }
    }

    public void ClearDirty()
    {
        _dirtyStart = int.MaxValue;
        _dirtyEnd = 0;
    }

    private void Refresh(BatchSlot slot)
    {
        var renderer = slot.Renderer!;
        if (!renderer.IsAlive || renderer.Mesh != slot.Mesh || !Equals(renderer.BatchGroup, Group)
            || (slot.Mesh.Version != slot.MeshVersion && slot.Mesh.VertexCount != slot.VertexCount))
        {
            // The renderer no longer matches what was reserved for it; the world renderer places it anew.
            Release(slot);
            return;
        }

        var visible = renderer.IsActiveAndEnabled;
        if (!visible)
        {
            if (slot.Visible)
            {
                Collapse(slot);
            }

            return;
        }

        var stamp = renderer.Transform.ChangeStamp;
        var meshChanged = slot.Mesh.Version != slot.MeshVersion;
        if (!slot.Visible || stamp != slot.TransformStamp || meshChanged)
        {
            slot.MeshVersion = slot.Mesh.Version;
            slot.TransformStamp = stamp;
            slot.Tint = renderer.Tint;
            slot.Visible = true;
            Bake(slot, renderer);
        }
        else if (renderer.Tint != slot.Tint)
        {
            slot.Tint = renderer.Tint;
            BakeColors(slot);
            MarkDirty(slot);
        }
    }

    private void Bake(BatchSlot slot, MeshRenderer renderer)
    {
        var mesh = slot.Mesh;
        var toWorld = renderer.Transform.LocalToWorld;
        var normalMatrix = Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var i = 0; i < slot.VertexCount; i++)
        {
            var p = Vector3.Transform(positions[i], toWorld);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var lengthSquared = n.LengthSquared();
            if (lengthSquared > 1e-12f)
            {
                n /= MathF.Sqrt(lengthSquared);
            }

            var at = (slot.FirstVertex + i) * 3;
            _positions[at] = p.X;
            _positions[at + 1] = p.Y;
            _positions[at + 2] = p.Z;
            _normals[at] = n.X;
            _normals[at + 1] = n.Y;
            _normals[at + 2] = n.Z;
        }

        BakeColors(slot);
        MarkDirty(slot);
    }

    private void BakeColors(BatchSlot slot)
    {
        var colors = slot.Mesh.Colors;
        var tint = slot.Tint;
        var plain = tint == EngineColor.White;
        for (var i = 0; i < slot.VertexCount; i++)
        {
            var c = plain ? colors[i] : colors[i].Multiply(tint);
            var at = (slot.FirstVertex + i) * 4;
            _colors[at] = c.R;
            _colors[at + 1] = c.G;
            _colors[at + 2] = c.B;
            _colors[at + 3] = c.A;
        }

        Relight(slot);
    }

    /// <summary>Works out the slot's lit colours from its baked positions, normals and colours.</summary>
    private void Relight(BatchSlot slot)
    {
        var first = slot.FirstVertex;
        for (var i = first; i < first + slot.VertexCount; i++)
        {
            var p = i * 3;
            var c = i * 4;
            var lit = _terms.Shade(
                new Vector3(_positions[p], _positions[p + 1], _positions[p + 2]),
                new Vector3(_normals[p], _normals[p + 1], _normals[p + 2]),
                new EngineColor(_colors[c], _colors[c + 1], _colors[c + 2], _colors[c + 3]));
            _lit[c] = lit.R;
            _lit[c + 1] = lit.G;
            _lit[c + 2] = lit.B;
            _lit[c + 3] = lit.A;
        }
    }

    /// <summary>Folds the slot's vertices onto its first one: every triangle of it becomes a point.</summary>
    private void Collapse(BatchSlot slot)
    {
        slot.Visible = false;
        var first = slot.FirstVertex * 3;
        float x = _positions[first], y = _positions[first + 1], z = _positions[first + 2];
        for (var i = 1; i < slot.VertexCount; i++)
        {
            var at = first + (i * 3);
            _positions[at] = x;
            _positions[at + 1] = y;
            _positions[at + 2] = z;
        }

        MarkDirty(slot);
    }

    private void MarkDirty(BatchSlot slot)
    {
        _dirtyStart = Math.Min(_dirtyStart, slot.FirstVertex);
        _dirtyEnd = Math.Max(_dirtyEnd, slot.FirstVertex + slot.VertexCount);
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices * 3 > _positions.Length)
        {
            var capacity = Math.Min(MaxVertices, Math.Max(vertices, Math.Max(256, _positions.Length / 3 * 2)));
            Array.Resize(ref _positions, capacity * 3);
            Array.Resize(ref _normals, capacity * 3);
            Array.Resize(ref _colors, capacity * 4);
            Array.Resize(ref _lit, capacity * 4);
        }

        if (indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(indices, Math.Max(768, _indices.Length * 2)));
        }
    }
}
