using Raylib_cs;
using Rotfall.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Rotfall.Platform.Backends;

/// <summary>
/// A dynamic GPU mesh that a <see cref="MeshBatch"/> is copied into each time it is drawn. The backend keeps one per
/// batched draw list of a frame, so no buffer is rewritten while an earlier draw of the same frame may still read it.
/// </summary>
internal sealed unsafe class GpuBatch : IDisposable
{
    private RlMesh _mesh;
    private bool _uploaded;

    public uint VaoId => _mesh.VaoId;

    public void Update(MeshBatch batch, bool positionsOnly)
    {
        if (!_uploaded) Create();
        var n = batch.VertexCount;
        fixed (void* p = batch.Positions) Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, p, n * 12, 0);
        if (!positionsOnly)
        {
            fixed (void* p = batch.Normals) Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, p, n * 12, 0);
            fixed (void* p = batch.Uv) Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, p, n * 8, 0);
            fixed (void* p = batch.Colors) Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, p, n * 4, 0);
        }
        // The element buffer belongs to the vertex array: bind ours before writing it, so no other mesh's changes.
        Rlgl.EnableVertexArray(_mesh.VaoId);
        fixed (void* p = batch.Indices) Rlgl.UpdateVertexBufferElements(_mesh.VboId[RlMesh.VboIdIndexIndices], p, batch.IndexCount * 2, 0);
    }

    private void Create()
    {
        _uploaded = true;
        const int n = MeshBatch.MaxVertices;
        _mesh = new RlMesh { VertexCount = n, TriangleCount = MeshBatch.MaxIndices / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc(n * 3 * sizeof(float));
        _mesh.Normals = (float*)Raylib.MemAlloc(n * 3 * sizeof(float));
        _mesh.TexCoords = (float*)Raylib.MemAlloc(n * 2 * sizeof(float));
        _mesh.Colors = (byte*)Raylib.MemAlloc(n * 4);
        _mesh.Indices = (ushort*)Raylib.MemAlloc(MeshBatch.MaxIndices * sizeof(ushort));
        Raylib.UploadMesh(ref _mesh, true);
    }

    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadMesh(_mesh);
        _uploaded = false;
    }
}
