/*
 * Gathers vertex attributes in parallel lists and triangle corners in an index list, then copies
 * them into a Mesh. AddVertex fills the vertex lists and returns the index that AddTriangle takes;
 * AddQuad, AddBox and AddMesh build on those two, so shapes can be appended one after another.
 * OrientByNormals works on everything gathered so far, so it has to run after the last triangle
 * and before ToMesh.
 */
using Rotfall.Platform.Core;
using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for a mesh. Quads are given as seen from their front: bottom-left, top-left,
/// top-right, bottom-right. Texture v runs downwards (row 0 of a texture is its top).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Core.Color> _colors = new();
    private readonly List<int> _indices = new();
    /// <summary>
    /// While this is false _colors stays empty; once true, _colors holds one entry per position.
    /// </summary>
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Core.Color? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        // The first coloured vertex fills in white for those before it. If the third vertex is the
        // first with a colour, _positions already counts 3, so two whites go in and its own colour
        // lands at index 2.
        if (color.HasValue && !_hasColors)
        {
            _hasColors = true;
            while (_colors.Count < _positions.Count - 1) _colors.Add(Core.Color.White);
        }
        if (_hasColors) _colors.Add(color ?? Core.Color.White);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void AddQuad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 normal,
        Core.Color? color = null, Vector2? uvScale = null)
    {
        var s = uvScale ?? Vector2.One;
        var a = AddVertex(bottomLeft, normal, new Vector2(0, s.Y), color);
        var b = AddVertex(topLeft, normal, new Vector2(0, 0), color);
        var c = AddVertex(topRight, normal, new Vector2(s.X, 0), color);
        var d = AddVertex(bottomRight, normal, new Vector2(s.X, s.Y), color);
        // Both triangles run clockwise seen from the front and share the diagonal from bottom-left
        // to top-right.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A box face by face, each face with its own normals (hard edges).</summary>
    public void AddBox(Vector3 center, Vector3 size, Core.Color? color = null, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var rot = rotation ?? Quaternion.Identity;
        Span<(Vector3 N, Vector3 U)> faces = stackalloc (Vector3, Vector3)[]
        {
            (Vector3.UnitX, VectorUtil.Up), (-Vector3.UnitX, VectorUtil.Up),
            (Vector3.UnitZ, VectorUtil.Up), (-Vector3.UnitZ, VectorUtil.Up),
            (VectorUtil.Up, Vector3.UnitZ), (-VectorUtil.Up, -Vector3.UnitZ),
        };
        foreach (var (n, u) in faces)
        {
            // Right as seen by a viewer facing the face: cross(up, view direction) in left-handed axes.
            var r = Vector3.Cross(u, -n);
            // The axes are unit vectors, so each product picks the half size along its own axis:
            // size (2, 4, 6) puts the +X face's centre at (1, 0, 0). Rotation then turns the
            // corners about the box's centre.
            var c = n * h;
            var rr = r * h;
            var uu = u * h;
            Vector3 P(Vector3 p) => center + Vector3.Transform(p, rot);
            AddQuad(P(c - rr - uu), P(c - rr + uu), P(c + rr + uu), P(c + rr - uu), Vector3.Transform(n, rot), color);
        }
    }

    /// <summary>Appends another mesh moved by a matrix (composed models into one draw).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Core.Color? color = null)
    {
        var start = _positions.Count;
        // The inverse transpose keeps normals perpendicular under uneven scaling; a matrix without
        // an inverse is used as it is.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        // A negative determinant mirrors the mesh and reverses its winding, so two corners are
        // swapped below to keep the fronts outside.
        var flip = transform.GetDeterminant() < 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : VectorUtil.Up;
            // A given colour replaces the mesh's own; with neither, null keeps an uncoloured
            // builder uncoloured.
            var c = color ?? (i < mesh.Colors.Length ? mesh.Colors[i] : (Core.Color?)null);
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n,
                i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero, c);
        }
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            if (flip) AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
    }

    /// <summary>Turns every triangle so that it faces the way its vertex normals point.</summary>
    public void OrientByNormals()
    {
        for (var i = 0; i + 2 < _indices.Count; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // The summed normals stand for the triangle's front. A zero dot product, as from a
            // triangle without area, leaves the order alone.
            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0)
            {
                _indices[i + 1] = c;
                _indices[i + 2] = b;
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _hasColors ? _colors.ToArray() : Array.Empty<Core.Color>(),
        };
        // These setters run MarkChanged, which computes the bounds from the vertices. The arrays
        // are copies, so adding to the builder later leaves this mesh as it is.
        mesh.Vertices = _positions.ToArray();
        mesh.Triangles = _indices.ToArray();
        return mesh;
    }
}
