using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Small moving meshes (the box characters' parts, props) gathered for one pass into a single vertex list in world
/// space, grouped by what their materials set besides colour, so a crowd costs a few draws instead of one per part
/// (each draw costs far more than a few dozen vertices on a software rasteriser). The material colour goes into the
/// vertex colours; a group is drawn with its first material, white, and identity model matrices.
/// </summary>
public sealed class MeshBatch
{
    /// <summary>Meshes with more vertices than this are drawn on their own (transforming them here would cost more).</summary>
    public const int MaxMeshVertices = 128;

    /// <summary>Vertices one batch holds (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    public const int MaxIndices = MaxVertices * 3;

    private readonly bool _positionsOnly;
    private readonly List<Item> _items = new();
    private readonly List<GroupKey> _keys = new();
    private readonly List<Group> _groups = new();
    private int _pendingVertices;
    private int _pendingIndices;

    /// <param name="positionsOnly">For depth passes: one group, no normals, texture coordinates or colours.</param>
    public MeshBatch(bool positionsOnly = false) => _positionsOnly = positionsOnly;

    public Vector3[] Positions { get; } = new Vector3[MaxVertices];
    public Vector3[] Normals { get; } = new Vector3[MaxVertices];
    public Vector2[] Uv { get; } = new Vector2[MaxVertices];

    /// <summary>RGBA bytes, four per vertex.</summary>
    public byte[] Colors { get; } = new byte[MaxVertices * 4];

    /// <summary>Triangles wound counter-clockwise from the front, as GL takes them (the game's meshes are clockwise).</summary>
    public ushort[] Indices { get; } = new ushort[MaxIndices];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int RendererCount => _items.Count;

    /// <summary>Filled by <see cref="Build"/>: index ranges drawn with one material's uniforms each.</summary>
    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>One draw: indices [FirstIndex, FirstIndex + IndexCount) with <see cref="Material"/> (colour aside).</summary>
    public readonly record struct Group(Material? Material, bool ReceiveShadows, int FirstIndex, int IndexCount);

    // What a draw's uniforms hold apart from colour. Without highlights in the shader, smoothness makes no difference.
    private readonly record struct GroupKey(Texture? Texture, Vector4 TexTransform, Color Emission, float Smoothness, bool Unlit, bool Receive);

    private readonly record struct Item(Mesh Mesh, Matrix4x4 Matrix, Material? Material, int Key);

    /// <summary>Whether a renderer's mesh may go into a batch: small, moving, opaque and one-sided.</summary>
    public static bool CanBatch(Renderer r, Mesh mesh)
    {
        if (r.Static || mesh.VertexCount > MaxMeshVertices || mesh.VertexCount == 0) return false;
        var m = r.MaterialAt(0);
        return m == null || (m.Blend == MaterialBlend.Opaque && !m.DoubleSided);
    }

    public void Clear()
    {
        _items.Clear();
        _keys.Clear();
        _groups.Clear();
        _pendingVertices = 0;
        _pendingIndices = 0;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Takes a mesh drawn at <paramref name="matrix"/>; false when the batch is full (draw it on its own).</summary>
    public bool TryAdd(Renderer r, Mesh mesh, Matrix4x4 matrix, bool specular)
    {
        if (_pendingVertices + mesh.VertexCount > MaxVertices || _pendingIndices + mesh.Triangles.Length > MaxIndices) return false;
        var m = r.MaterialAt(0);
        var key = _positionsOnly ? 0 : KeyIndex(new GroupKey(m?.MainTexture,
            m == null ? new Vector4(1, 1, 0, 0) : new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
            m?.EmissionColor ?? Color.Black, specular ? m?.Smoothness ?? 0f : 0f, m?.Unlit ?? false, r.ReceiveShadows));
        _items.Add(new Item(mesh, matrix, m, key));
        _pendingVertices += mesh.VertexCount;
        _pendingIndices += mesh.Triangles.Length;
        return true;
    }

    private int KeyIndex(GroupKey key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Equals(key)) return i;
        _keys.Add(key);
        return _keys.Count - 1;
    }

    /// <summary>Writes the vertices and indices of everything added, group by group.</summary>
    public void Build()
    {
        _groups.Clear();
        VertexCount = 0;
        IndexCount = 0;
        var keys = Math.Max(1, _keys.Count);
        for (var k = 0; k < keys; k++)
        {
            var first = IndexCount;
            Material? material = null;
            var receive = false;
            var any = false;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Key != k) continue;
                if (!any)
                {
                    material = item.Material;
                    receive = !_positionsOnly && _keys[k].Receive;
                    any = true;
                }
                Append(item);
            }
            if (any) _groups.Add(new Group(material, receive, first, IndexCount - first));
        }
    }

    private void Append(in Item item)
    {
        var mesh = item.Mesh;
        var matrix = item.Matrix;
        var start = VertexCount;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++) Positions[start + i] = Vector3.Transform(vertices[i], matrix);
        if (!_positionsOnly)
        {
            // Normals go through the inverse transpose, so stretched boxes keep their faces' normals right.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            var tint = item.Material?.Color ?? Color.Magenta;
            var plain = tint.ToBytes();
            var normals = mesh.Normals;
            var uv = mesh.Uv;
            var colors = mesh.Colors;
            for (var i = 0; i < vertices.Length; i++)
            {
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : VectorUtil.Up;
                var len = n.LengthSquared();
                Normals[start + i] = len > 1e-20f ? n * (1f / MathF.Sqrt(len)) : VectorUtil.Up;
                Uv[start + i] = i < uv.Length ? uv[i] : Vector2.Zero;
                var (r, g, b, a) = i < colors.Length ? (colors[i] * tint).ToBytes() : plain;
                var c = (start + i) * 4;
                Colors[c] = r;
                Colors[c + 1] = g;
                Colors[c + 2] = b;
                Colors[c + 3] = a;
            }
        }
        // Two corners are swapped for GL's winding, except where a mirroring matrix has already turned the triangle.
        var flip = matrix.GetDeterminant() < 0f;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            Indices[IndexCount++] = (ushort)(start + t[i]);
            Indices[IndexCount++] = (ushort)(start + (flip ? t[i + 1] : t[i + 2]));
            Indices[IndexCount++] = (ushort)(start + (flip ? t[i + 2] : t[i + 1]));
        }
        VertexCount += vertices.Length;
    }
}
