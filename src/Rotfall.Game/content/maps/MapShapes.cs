/*
 * Creates simple meshes on first request and keeps them, so later calls with the same arguments
 * return the same Mesh instance and a change to one would show everywhere it is used. Round shapes
 * are cached by segment count, while the pyramid and prism have one field each. Cylinders and
 * spheres come from MeshFactory; the other shapes are assembled vertex by vertex with a
 * MeshBuilder, giving each face its own vertices so edges stay hard.
 */
using Rotfall.Platform.Core;
using System.Numerics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Maps;

/// <summary>Unit meshes the builder stamps into its batches: low-poly, since hundreds of them get merged.</summary>
public sealed class MapShapes
{
    private readonly Dictionary<int, Mesh> _cylinders = new();
    /// <summary>
    /// Holds both detail levels: positive keys are Sphere's segment counts, negative keys are
    /// FarSphere's, so the two cannot collide.
    /// </summary>
    private readonly Dictionary<int, Mesh> _spheres = new();
    private readonly Dictionary<int, Mesh> _cones = new();

    /// <summary>Cylinder of diameter 1 and height 1 centred on the origin.</summary>
    public Mesh Cylinder(int segments)
    {
        if (!_cylinders.TryGetValue(segments, out var m))
            _cylinders[segments] = m = MeshFactory.Cylinder(0.5f, 1f, segments);
        return m;
    }

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    public Mesh Sphere(int segments)
    {
        // Rings are two thirds of the segments in integer division, but at least 3: 12 segments
        // give 8 rings, and 4 segments give 3 instead of 2.
        if (!_spheres.TryGetValue(segments, out var m))
            _spheres[segments] = m = MeshFactory.Sphere(0.5f, segments, Math.Max(3, segments * 2 / 3));
        return m;
    }

    /// <summary>The far version of <see cref="Sphere"/>: a handful of facets that read as the same blob from afar.</summary>
    public Mesh FarSphere(int segments)
    {
        // Only two far meshes exist: 8 or more segments give key -5, fewer give -4. Negating the
        // key gives back the segment count, so FarSphere(12) is a sphere of 5 segments and 3
        // rings.
        var key = -Math.Max(4, segments >= 8 ? 5 : 4);
        if (!_spheres.TryGetValue(key, out var m))
            _spheres[key] = m = MeshFactory.Sphere(0.5f, -key, 3);
        return m;
    }

    /// <summary>Cone with a base of diameter 1 at y = 0 and its tip at y = 1.</summary>
    public Mesh Cone(int segments)
    {
        if (_cones.TryGetValue(segments, out var m)) return m;
        var b = new MeshBuilder();
        var tip = new Vector3(0, 1, 0);
        // Tilt of the side normal for radius 0.5 and height 1, about 26.6 degrees. The normal gets
        // 0.894 outwards and 0.447 up, at right angles to the side line.
        var slope = MathF.Atan2(0.5f, 1f);
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2 * MathF.PI * s / segments;
            var a1 = 2 * MathF.PI * (s + 1) / segments;
            // The middle angle gives all three corners one normal, so each facet is shaded flat.
            var am = (a0 + a1) * 0.5f;
            var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f);
            var n = Vector3.Normalize(new Vector3(MathF.Sin(am) * MathF.Cos(slope), MathF.Sin(slope), MathF.Cos(am) * MathF.Cos(slope)));
            var i0 = b.AddVertex(p0, n, new Vector2(s / (float)segments, 1));
            var i1 = b.AddVertex(p1, n, new Vector2((s + 1) / (float)segments, 1));
            var i2 = b.AddVertex(tip, n, new Vector2((s + 0.5f) / segments, 0));
            b.AddTriangle(i0, i1, i2);
            // The base is a fan of one triangle per segment, with separate vertices because its
            // normal points down.
            var c0 = b.AddVertex(Vector3.Zero, -VectorUtil.Up, new Vector2(0.5f, 0.5f));
            var c1 = b.AddVertex(p0, -VectorUtil.Up, new Vector2(0.5f, 0.5f));
            var c2 = b.AddVertex(p1, -VectorUtil.Up, new Vector2(0.5f, 0.5f));
            b.AddTriangle(c0, c1, c2);
        }
        // The base triangles above wind against their normals while the side ones wind with them,
        // so this has to run after the last triangle and before ToMesh.
        b.OrientByNormals();
        _cones[segments] = m = b.ToMesh("Cone");
        return m;
    }

    private Mesh? _pyramid;
    private Mesh? _prism;

    /// <summary>Pyramid on a 1 × 1 square base at y = 0 with its tip at y = 1 (hip and thatch roofs).</summary>
    public Mesh Pyramid()
    {
        if (_pyramid != null) return _pyramid;
        var b = new MeshBuilder();
        var tip = new Vector3(0, 1, 0);
        Vector3[] c = { new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f) };
        for (var s = 0; s < 4; s++)
        {
            var p0 = c[s];
            var p1 = c[(s + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            var mid = (p0 + p1) * 0.5f;
            // The cross product can point inwards. For side 0 it is along (0, -0.5, 1) while the
            // edge's middle is (0, 0, -0.5), so the dot product is negative and the normal is
            // flipped.
            if (Vector3.Dot(n, mid) < 0) n = -n;
            var i0 = b.AddVertex(p0, n, new Vector2(0, 1));
            var i1 = b.AddVertex(p1, n, new Vector2(1, 1));
            var i2 = b.AddVertex(tip, n, new Vector2(0.5f, 0));
            b.AddTriangle(i0, i1, i2);
        }
        var d0 = b.AddVertex(c[0], -VectorUtil.Up, Vector2.Zero);
        var d1 = b.AddVertex(c[1], -VectorUtil.Up, Vector2.UnitX);
        var d2 = b.AddVertex(c[2], -VectorUtil.Up, Vector2.One);
        var d3 = b.AddVertex(c[3], -VectorUtil.Up, new Vector2(0, 1));
        b.AddTriangle(d0, d1, d2);
        b.AddTriangle(d0, d2, d3);
        b.OrientByNormals();
        return _pyramid = b.ToMesh("Pyramid");
    }

    /// <summary>Triangular prism: 1 wide in x at y = 0, ridge at y = 1, running 1 along z (gable roofs).</summary>
    public Mesh Prism()
    {
        if (_prism != null) return _prism;
        var b = new MeshBuilder();
        var l0 = new Vector3(-0.5f, 0, -0.5f);
        var r0 = new Vector3(0.5f, 0, -0.5f);
        var t0 = new Vector3(0, 1, -0.5f);
        var l1 = new Vector3(-0.5f, 0, 0.5f);
        var r1 = new Vector3(0.5f, 0, 0.5f);
        var t1 = new Vector3(0, 1, 0.5f);
        // At right angles to the left slope, which rises by (0.5, 1): -1 * 0.5 + 0.5 * 1 = 0.
        // Changing the prism's proportions means changing both normals.
        var nl = Vector3.Normalize(new Vector3(-1, 0.5f, 0));
        var nr = Vector3.Normalize(new Vector3(1, 0.5f, 0));
        b.AddQuad(l0, t0, t1, l1, nl);
        b.AddQuad(r1, t1, t0, r0, nr);
        b.AddQuad(l1, l0, r0, r1, -VectorUtil.Up);
        // The two triangular gable ends, facing -z and +z.
        foreach (var (p, q, r, n) in new[] { (l0, r0, t0, -Vector3.UnitZ), (r1, l1, t1, Vector3.UnitZ) })
        {
            var i0 = b.AddVertex(p, n, new Vector2(0, 1));
            var i1 = b.AddVertex(q, n, new Vector2(1, 1));
            var i2 = b.AddVertex(r, n, new Vector2(0.5f, 0));
            b.AddTriangle(i0, i1, i2);
        }
        b.OrientByNormals();
        return _prism = b.ToMesh("Prism");
    }
}
