/*
 * Each shape method fills a MeshBuilder of its own and returns a new Mesh, so callers share no
 * geometry. Create picks the standard sizes and passes them to the shape methods. Sphere and
 * Capsule both go through AddRings and differ only in how far the two halves are pulled apart. The
 * round shapes are not wound consistently outwards when added, so they need OrientByNormals before
 * ToMesh.
 */
using Rotfall.Platform.Core;
using System.Numerics;

namespace Rotfall.Platform.Rendering;

/// <summary>
/// Builds the primitive meshes. Sizes follow the usual unit primitives: box 1×1×1, sphere diameter 1, cylinder and
/// capsule 2 tall with diameter 1, plane 10×10 facing up, quad 1×1 facing −Z (towards a camera that looks along +Z).
/// All are centred on the origin.
/// </summary>
public static class MeshFactory
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Capsule => Capsule(0.5f, 2f),
        PrimitiveType.Plane => Plane(10f, 10f, 10),
        PrimitiveType.Quad => Quad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        // AddBox already winds its faces outwards, so no OrientByNormals is needed.
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        AddRings(b, radius, segments, rings, 0f);
        b.OrientByNormals();
        return b.ToMesh("Sphere");
    }

    /// <summary>Capsule along Y: a cylinder of the given total height with hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // the diameter gives 0, and the result is a plain sphere of that radius.
        var half = MathF.Max(0f, height * 0.5f - radius);
        AddRings(b, radius, segments, rings, half);
        b.OrientByNormals();
        return b.ToMesh("Capsule");
    }

    // Latitude rings from the top pole to the bottom; with a stretch the upper half moves up and the lower half
    // down, and the equator ring is doubled so the straight middle part gets its own quads.
    private static void AddRings(MeshBuilder b, float radius, int segments, int rings, float stretch)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // An odd count has no ring exactly at the equator, where the halves are split, so 15
        // becomes 16.
        if (stretch > 0) rings += rings % 2;
        var rows = new List<(float Phi, float Offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            if (stretch > 0 && r * 2 == rings)
            {
                // Same angle at two heights: the band between these rows is the capsule's straight
                // wall.
                rows.Add((phi, stretch));
                rows.Add((phi, -stretch));
            }
            else rows.Add((phi, r * 2 < rings ? stretch : -stretch));
        }
        var totalHeight = 2 * (radius + stretch);
        var start = b.VertexCount;
        foreach (var (phi, offset) in rows)
        {
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            // The last column repeats the first one's position with u = 1, so the texture ends at
            // the seam instead of running backwards across the last segment.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                // Runs from 0 at the top to 1 at the bottom by height, not by angle. With radius
                // and stretch 0.5 the straight wall spans 0.25 to 0.75. A shape of no height gets
                // 0 rather than a division by zero.
                var v = totalHeight > 0 ? 1f - (p.Y + radius + stretch) / totalHeight : 0f;
                b.AddVertex(p, n, new Vector2((float)s / segments, v));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = start + r * stride + s;
                var i1 = i0 + 1;
                var i2 = i0 + stride;
                var i3 = i2 + 1;
                // In the first band i0 and i1 are both at the top pole, and in the last i2 and i3
                // are both at the bottom one, so the triangle without area is left out there. The
                // default sphere has 24 × 30 = 720 triangles. For a positive radius these face
                // inwards until OrientByNormals turns them.
                if (r > 0) b.AddTriangle(i0, i1, i2);
                if (r < rows.Count - 2) b.AddTriangle(i1, i3, i2);
            }
        }
    }

    /// <summary>Cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var start = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var u = (float)s / segments;
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            // Side vertices alternate top and bottom, so segment s starts at start + 2s and shares
            // its second pair with the next segment.
            var top0 = start + s * 2;
            var bot0 = top0 + 1;
            var top1 = top0 + 2;
            var bot1 = top0 + 3;
            b.AddTriangle(top0, top1, bot0);
            b.AddTriangle(top1, bot1, bot0);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            // The caps get vertices of their own, because the rim needs a vertical normal here and
            // a sideways one on the wall to look sharp.
            var n = new Vector3(0, sign, 0);
            var centre = b.AddVertex(new Vector3(0, sign * h, 0), n, new Vector2(0.5f, 0.5f));
            var ringStart = b.VertexCount;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                b.AddVertex(d * radius + new Vector3(0, sign * h, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            // This order faces up for both caps; OrientByNormals turns the lower one.
            for (var s = 0; s < segments; s++) b.AddTriangle(centre, ringStart + s, ringStart + s + 1);
        }
        b.OrientByNormals();
        return b.ToMesh("Cylinder");
    }

    /// <summary>Horizontal plane facing up, split into a grid (so fog and point lights vary across it).</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 10, float uvTiles = 1f)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var start = b.VertexCount;
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = (float)x / subdivisions;
                var v = (float)z / subdivisions;
                // v is reversed so that the +Z edge shows the texture's top row.
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), VectorUtil.Up,
                    new Vector2(u * uvTiles, (1 - v) * uvTiles));
            }
        }
        var stride = subdivisions + 1;
        for (var z = 0; z < subdivisions; z++)
        {
            for (var x = 0; x < subdivisions; x++)
            {
                var i0 = start + z * stride + x;
                var i1 = i0 + 1;
                var i2 = i0 + stride;
                var i3 = i2 + 1;
                b.AddTriangle(i0, i2, i3);
                b.AddTriangle(i0, i3, i1);
            }
        }
        // Positive sizes already face up; if just one of width and depth is negative, the grid is
        // mirrored and gets turned here.
        b.OrientByNormals();
        return b.ToMesh("Plane");
    }

    /// <summary>Upright quad in the XY plane facing −Z.</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var w = width * 0.5f;
        var h = height * 0.5f;
        // Left and right are as seen looking along +Z, which makes AddQuad's winding face −Z to
        // match the normal.
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }
}
