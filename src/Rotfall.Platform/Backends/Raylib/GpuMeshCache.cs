/*
 * Keeps a GPU copy of each drawn mesh and hands it out through TryGet. The mesh holds its Entry in
 * GpuHandle, which makes the lookup direct, while the list holds the same Entry so that Sweep and
 * Dispose can reach the upload without the mesh. Upload converts the arrays to Raylib's layout,
 * reversing the winding.
 */
using System.Numerics;
using Raylib_cs;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Rotfall.Platform.Backends;

/// <summary>
/// Uploaded copies of meshes. A mesh is uploaded on first draw and again when its version changes; copies of
/// meshes that were collected are unloaded by a periodic sweep (GL calls stay on the render thread).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        /// <summary>
        /// Weak, because the list would otherwise keep each mesh alive and Sweep would find nothing
        /// to unload.
        /// </summary>
        public WeakReference<Rendering.Mesh> Owner = null!;
    }

    private readonly List<Entry> _entries = new();

    public bool TryGet(Rendering.Mesh mesh, out RlMesh uploaded)
    {
        uploaded = default;
        // An empty mesh has nothing to upload; the caller gets false and a default mesh.
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        if (mesh.GpuHandle is Entry e)
        {
            if (e.Version == mesh.Version)
            {
                uploaded = e.Mesh;
                return true;
            }
            // The new version may have other vertex or triangle counts, so the buffers are
            // replaced rather than rewritten. Struct copies returned earlier then refer to
            // unloaded buffers. Entry is a class, so the list sees the new upload too.
            Raylib.UnloadMesh(e.Mesh);
            e.Mesh = Upload(mesh);
            e.Version = mesh.Version;
            uploaded = e.Mesh;
            return true;
        }
        var entry = new Entry { Mesh = Upload(mesh), Version = mesh.Version, Owner = new WeakReference<Rendering.Mesh>(mesh) };
        mesh.GpuHandle = entry;
        _entries.Add(entry);
        uploaded = entry.Mesh;
        return true;
    }

    /// <summary>Unloads uploads whose mesh no longer exists.</summary>
    public void Sweep()
    {
        // Runs backwards so RemoveAt shifts only entries already checked.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(_entries[i].Mesh);
            _entries.RemoveAt(i);
        }
    }

    public int Count => _entries.Count;

    private static RlMesh Upload(Rendering.Mesh mesh)
    {
        // Triangles are wound clockwise from the front in the game's axes, which OpenGL (counter-clockwise front)
        // sees from behind after projection; swapping two corners keeps back-face culling right.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var tris = mesh.Triangles;
        // Indices are 16-bit, so a mesh above 65535 vertices is drawn without them, with one
        // vertex written out per triangle corner.
        var vertexCount = indexed ? mesh.VertexCount : tris.Length;
        var rm = new RlMesh { VertexCount = vertexCount, TriangleCount = tris.Length / 3 };
        // UnloadMesh frees these arrays with Raylib's own allocator, so they must come from
        // MemAlloc.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        for (var k = 0; k < vertexCount; k++)
        {
            // The unindexed path swaps corners here: k = 3, 4, 5 reads tris[3], tris[5], tris[4].
            var src = indexed ? k : tris[k - k % 3 + (k % 3 == 0 ? 0 : 3 - k % 3)];
            var p = mesh.Vertices[src];
            // Normals, UVs and colours may be shorter than the vertex array; vertices past their
            // end get up, zero and white.
            var n = src < mesh.Normals.Length ? mesh.Normals[src] : VectorUtil.Up;
            var uv = src < mesh.Uv.Length ? mesh.Uv[src] : Vector2.Zero;
            rm.Vertices[k * 3] = p.X;
            rm.Vertices[k * 3 + 1] = p.Y;
            rm.Vertices[k * 3 + 2] = p.Z;
            rm.Normals[k * 3] = n.X;
            rm.Normals[k * 3 + 1] = n.Y;
            rm.Normals[k * 3 + 2] = n.Z;
            rm.TexCoords[k * 2] = uv.X;
            rm.TexCoords[k * 2 + 1] = uv.Y;
            var (r, g, b, a) = src < mesh.Colors.Length ? mesh.Colors[src].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            rm.Colors[k * 4] = r;
            rm.Colors[k * 4 + 1] = g;
            rm.Colors[k * 4 + 2] = b;
            rm.Colors[k * 4 + 3] = a;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                rm.Indices[i] = (ushort)tris[i];
                rm.Indices[i + 1] = (ushort)tris[i + 2];
                rm.Indices[i + 2] = (ushort)tris[i + 1];
            }
        }
        // Writes the buffer ids into rm, so the struct must be returned after this call; false
        // asks for static buffers.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            Raylib.UnloadMesh(e.Mesh);
            // A surviving mesh must drop its handle, or a later TryGet would return the unloaded
            // copy.
            if (e.Owner.TryGetTarget(out var m)) m.GpuHandle = null;
        }
        _entries.Clear();
    }
}
