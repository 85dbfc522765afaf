using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU whose vertex data lives in pinned managed arrays, so it can be rewritten in place
/// and sent again in part. Raylib never frees these arrays; <see cref="Dispose"/> frees only GPU buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh _mesh;
    private GCHandle _positions;
    private GCHandle _normals;
    private GCHandle _colors;
    private GCHandle _indices;

    public RlMesh Mesh => _mesh;

    public bool IsUploaded => _mesh.VaoId != 0;

    /// <summary>Uploads the arrays as a new mesh (any previous one is freed first); without normals for lit colours.</summary>
    public void Upload(float[] positions, float[]? normals, byte[] colors, ushort[] indices, int vertexCount, int indexCount)
    {
        Dispose();
        _positions = GCHandle.Alloc(positions, GCHandleType.Pinned);
        if (normals is not null)
        {
            _normals = GCHandle.Alloc(normals, GCHandleType.Pinned);
        }

        _colors = GCHandle.Alloc(colors, GCHandleType.Pinned);
        _indices = GCHandle.Alloc(indices, GCHandleType.Pinned);
        _mesh = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)_positions.AddrOfPinnedObject(),
            Normals = normals is null ? null : (float*)_normals.AddrOfPinnedObject(),
            Colors = (byte*)_colors.AddrOfPinnedObject(),
            Indices = (ushort*)_indices.AddrOfPinnedObject(),
        };
        Raylib.UploadMesh(ref _mesh, dynamic: true);
    }

    /// <summary>Sends vertices [first, first + count) of positions, normals (if any) and colours again.</summary>
    public void UpdateVertices(int first, int count, bool colorsToo = true)
    {
        if (!IsUploaded || count <= 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices + (first * 3), count * 3 * sizeof(float), first * 3 * sizeof(float));
        if (_mesh.Normals != null)
        {
            Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals + (first * 3), count * 3 * sizeof(float), first * 3 * sizeof(float));
        }

        if (colorsToo)
        {
            Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors + (first * 4), count * 4, first * 4);
        }
    }

    public void Dispose()
    {
        if (_mesh.VaoId != 0 || _mesh.VboId != null)
        {
            if (_mesh.VboId != null)
            {
                for (var i = 0; i <= RlMesh.VboIdIndexIndices; i++)
                {
                    if (_mesh.VboId[i] != 0)
                    {
                        Rlgl.UnloadVertexBuffer(_mesh.VboId[i]);
                    }
                }

                Raylib.MemFree(_mesh.VboId);
            }

            if (_mesh.VaoId != 0)
            {
                Rlgl.UnloadVertexArray(_mesh.VaoId);
            }
        }

        _mesh = default;
        Free(ref _positions);
        Free(ref _normals);
        Free(ref _colors);
        Free(ref _indices);
    }

    private static void Free(ref GCHandle handle)
    {
        if (handle.IsAllocated)
        {
            handle.Free();
        }
    }
}
