using Rotfall.Platform.Core;
using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Triangle geometry held on the CPU: positions, normals, texture coordinates, optional vertex colours, and
/// triangles as index triples wound clockwise when seen from the front (so cross(b - a, c - a) points outwards in
/// the game's left-handed axes). The Raylib backend uploads it on first draw and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours (multiplied with the material colour); empty means white.</summary>
    public Core.Color[] Colors { get; set; } = Array.Empty<Core.Color>();

    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Local-space bounds, refreshed by <see cref="RecalculateBounds"/> (and by <see cref="MarkChanged"/>).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change so uploaded copies know they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (the uploaded copy); owned by the render backend.</summary>
    internal object? GpuHandle { get; set; }

    private PositionShape? _positionShape;

    /// <summary>
    /// The mesh's corners with duplicates merged and its triangles over them, for passes that need positions only
    /// (a flat-shaded box's 24 vertices are 8 points). Made on first use after each change.
    /// </summary>
    internal PositionShape Positions()
    {
        if (_positionShape is { } cached && cached.Version == Version) return cached;
        var index = new Dictionary<Vector3, int>(_vertices.Length);
        var remap = new int[_vertices.Length];
        var points = new List<Vector3>(_vertices.Length);
        for (var i = 0; i < _vertices.Length; i++)
        {
            if (!index.TryGetValue(_vertices[i], out var at))
            {
                at = points.Count;
                index[_vertices[i]] = at;
                points.Add(_vertices[i]);
            }
            remap[i] = at;
        }
        var triangles = new int[_triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            var v = _triangles[i];
            triangles[i] = v >= 0 && v < remap.Length ? remap[v] : -1;
        }
        _positionShape = new PositionShape(Version, points.ToArray(), triangles, IsClosed(triangles));
        return _positionShape;
    }

    // Closed when every edge is shared by two triangles running along it in opposite directions (a box, a sphere).
    private static bool IsClosed(int[] triangles)
    {
        if (triangles.Length < 12) return false;
        var edges = new Dictionary<(int, int), int>(triangles.Length);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var from = triangles[i + e];
                var to = triangles[i + (e + 1) % 3];
                if (from == to) return false;
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
            if (count != 1 || edges.GetValueOrDefault((to, from)) != 1) return false;
        return true;
    }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : VectorUtil.Up;
        Normals = n;
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>
/// A mesh's distinct corners and its triangles over them, as of one <see cref="Mesh.Version"/>, and whether the
/// surface is closed (every edge shared by two triangles), so that its far side is always hidden by its near one.
/// </summary>
internal sealed record PositionShape(int Version, Vector3[] Points, int[] Triangles, bool Closed);
