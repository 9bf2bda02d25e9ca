using System.Numerics;
using System.Runtime.InteropServices;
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

    private readonly record struct Item(Mesh Mesh, PositionShape? Shape, Matrix4x4 Matrix, Material? Material, int Key);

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
        // A depth batch needs each corner once: its shape without the copies that carry other normals or UVs.
        var shape = _positionsOnly ? mesh.Positions() : null;
        var vertices = shape?.Points.Length ?? mesh.VertexCount;
        var indices = shape?.Triangles.Length ?? mesh.Triangles.Length;
        if (_pendingVertices + vertices > MaxVertices || _pendingIndices + indices > MaxIndices) return false;
        var m = r.MaterialAt(0);
        var key = _positionsOnly ? 0 : KeyIndex(new GroupKey(m?.MainTexture,
            m == null ? new Vector4(1, 1, 0, 0) : new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
            m?.EmissionColor ?? Color.Black, specular ? m?.Smoothness ?? 0f : 0f, m?.Unlit ?? false, r.ReceiveShadows));
        _items.Add(new Item(mesh, shape, matrix, m, key));
        _pendingVertices += vertices;
        _pendingIndices += indices;
        return true;
    }

    private int KeyIndex(GroupKey key)
    {
        for (var i = 0; i < _keys.Count; i++)
            if (_keys[i].Equals(key)) return i;
        _keys.Add(key);
        return _keys.Count - 1;
    }

    /// <summary>Writes the vertices and indices of everything added, group by group, every triangle kept.</summary>
    public void Build() => Build(default);

    /// <summary>
    /// Like <see cref="Build()"/>, leaving out the triangles that face away from a camera at <paramref name="eye"/>:
    /// the ones back-face culling would drop after the driver had transformed their corners.
    /// </summary>
    public void BuildFacing(Vector3 eye) => Build(new Facing(FacingKind.Eye, eye));

    /// <summary>The same for an orthographic camera looking along <paramref name="viewDirection"/>.</summary>
    public void BuildFacingDirection(Vector3 viewDirection) => Build(new Facing(FacingKind.Direction, viewDirection));

    /// <summary>
    /// For a depth pass of a directional light travelling along <paramref name="direction"/>: a closed mesh keeps only
    /// the triangles facing the light, which hold its depth nearest to the light (the far side lies behind them).
    /// Open meshes keep both sides.
    /// </summary>
    public void BuildFacingLight(Vector3 direction) => Build(new Facing(FacingKind.Light, direction));

    private enum FacingKind : byte
    {
        All,
        Eye,
        Direction,
        Light,
    }

    private readonly record struct Facing(FacingKind Kind, Vector3 Value);

    private void Build(Facing facing)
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
                Append(item, facing);
            }
            if (any && IndexCount > first) _groups.Add(new Group(material, receive, first, IndexCount - first));
        }
    }

    private void Append(in Item item, Facing facing)
    {
        var mesh = item.Mesh;
        var matrix = item.Matrix;
        var start = VertexCount;
        var vertices = item.Shape?.Points ?? mesh.Vertices;
        var t = item.Shape?.Triangles ?? mesh.Triangles;
        var n = vertices.Length;
        if (n > MaxMeshVertices) return;

        // The matrix rows held in vector locals: the loops then run without spilling the matrix on every vertex.
        var (x, y, z, w) = Rows(matrix);
        Span<Vector3> world = stackalloc Vector3[n];
        for (var i = 0; i < world.Length; i++)
        {
            var v = vertices[i];
            world[i] = (Vector4.FusedMultiplyAdd(z, new Vector4(v.Z), Vector4.FusedMultiplyAdd(y, new Vector4(v.Y), x * v.X)) + w).AsVector3();
        }

        // Triangles kept, and their corners numbered in the order they are first used (unused ones are not written).
        // Two corners are swapped for GL's winding, except where a mirroring matrix has already turned the triangle.
        var flip = matrix.GetDeterminant() < 0f;
        var cull = facing.Kind is FacingKind.Eye or FacingKind.Direction || (facing.Kind == FacingKind.Light && item.Shape is { Closed: true });
        Span<int> remap = stackalloc int[n];
        remap.Fill(-1);
        var used = 0;
        var indices = Indices.AsSpan(IndexCount, t.Length / 3 * 3);
        var written = 0;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (cull)
            {
                // The game's triangles are clockwise from the front, so this points outwards (inwards when mirrored).
                var outward = Vector3.Cross(world[b] - world[a], world[c] - world[a]);
                if (flip) outward = -outward;
                var front = facing.Kind == FacingKind.Eye
                    ? Vector3.Dot(outward, facing.Value - world[a]) > 0f
                    : Vector3.Dot(outward, facing.Value) < 0f;
                if (!front) continue;
            }
            if (remap[a] < 0) remap[a] = used++;
            if (remap[b] < 0) remap[b] = used++;
            if (remap[c] < 0) remap[c] = used++;
            indices[written++] = (ushort)(start + remap[a]);
            indices[written++] = (ushort)(start + remap[flip ? b : c]);
            indices[written++] = (ushort)(start + remap[flip ? c : b]);
        }
        IndexCount += written;
        VertexCount += used;
        if (used == 0) return;

        var positions = Positions.AsSpan(start, used);
        for (var i = 0; i < n; i++)
            if (remap[i] >= 0) positions[remap[i]] = world[i];
        if (_positionsOnly) return;

        // Normals go through the inverse transpose, so stretched boxes keep their faces' normals right.
        var (nx, ny, nz, _) = Rows(Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix);
        var normals = Normals.AsSpan(start, used);
        var uv = Uv.AsSpan(start, used);
        var rgba = MemoryMarshal.Cast<byte, uint>(Colors.AsSpan(start * 4, used * 4));
        var sourceNormals = mesh.Normals;
        var sourceUv = mesh.Uv;
        var colors = mesh.Colors;
        var tint = item.Material?.Color ?? Color.Magenta;
        var plain = Pack(tint.ToBytes());
        for (var i = 0; i < n; i++)
        {
            var to = remap[i];
            if (to < 0) continue;
            var normal = VectorUtil.Up;
            if (i < sourceNormals.Length)
            {
                var s = sourceNormals[i];
                var v = Vector4.FusedMultiplyAdd(nz, new Vector4(s.Z), Vector4.FusedMultiplyAdd(ny, new Vector4(s.Y), nx * s.X)).AsVector3();
                var len = v.LengthSquared();
                if (len > 1e-20f) normal = v * (1f / MathF.Sqrt(len));
            }
            normals[to] = normal;
            uv[to] = i < sourceUv.Length ? sourceUv[i] : Vector2.Zero;
            rgba[to] = i < colors.Length ? Pack((colors[i] * tint).ToBytes()) : plain;
        }
    }

    private static (Vector4 X, Vector4 Y, Vector4 Z, Vector4 W) Rows(in Matrix4x4 m) =>
        (new Vector4(m.M11, m.M12, m.M13, m.M14), new Vector4(m.M21, m.M22, m.M23, m.M24),
            new Vector4(m.M31, m.M32, m.M33, m.M34), new Vector4(m.M41, m.M42, m.M43, m.M44));

    // Four bytes in memory order R, G, B, A.
    private static uint Pack((byte R, byte G, byte B, byte A) c) =>
        BitConverter.IsLittleEndian
            ? c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24
            : (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;
}
