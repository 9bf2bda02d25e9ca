/*
 * Checks how MeshBatch copies small meshes into shared world-space vertex and index arrays. A test
 * first enters a runtime, builds boxes, and hands each to TryAdd with its draw matrix. Positions,
 * indices, groups and counts are read after one of three finishing calls: Build keeps all valid
 * triangles, BuildFacing drops those turned from an eye point, and BuildFacingLight those turned
 * from a light. The expected numbers rest on a box having 12 triangles, so 36 indices, with 24
 * vertices in an ordinary batch and 8 in a positions-only one.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

/// <summary>
/// Small moving meshes drawn together: which renderers may join, how they are grouped into draws, and that the
/// world-space copy keeps positions, normals, colours and facing of the drawing it replaces.
/// </summary>
public class MeshBatchTests
{
    /// <summary>
    /// The material may be null: the "!" merely quiets the compiler, so null reaches Shapes.Box
    /// unchanged.
    /// </summary>
    private static MeshRenderer Box(string name, Material? material, Vector3 at, Vector3 size)
    {
        var o = Shapes.Box(name, material!, at, size);
        return o.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// The test matches these strings one by one, and a kind it does not know falls through to a
    /// plain moving crate. A new row therefore needs its own branch there, or it repeats the first
    /// case.
    /// </summary>
    public static TheoryData<string, bool> JoinCases() => new()
    {
        { "moving opaque box", true },
        { "static", false },
        { "transparent", false },
        { "double-sided", false },
        { "large mesh", false },
        { "no material", true },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void Only_small_moving_opaque_one_sided_meshes_join(string kind, bool joins)
    {
        using var e = TestRuntimes.CreateEntered();
        var material = kind switch
        {
            "transparent" => new Material("Glass") { Blend = MaterialBlend.Transparent },
            "double-sided" => new Material("Leaf") { DoubleSided = true },
            "no material" => null,
            _ => new Material("Crate"),
        };
        var r = Box("Thing", material, Vector3.Zero, Vector3.One);
        // Cleared on the renderer itself, so the case holds whatever Shapes.Box does when handed
        // null.
        if (kind == "no material") r.SharedMaterial = null;
        if (kind == "static") r.Static = true;
        // Nothing but the mesh differs from the first case here, so a refusal must come from the
        // mesh.
        if (kind == "large mesh") r.Mesh = MeshFactory.Sphere(1f, 24, 16);
        Assert.Equal(joins, MeshBatch.CanBatch(r, r.Mesh!));
    }

    [Fact]
    public void Parts_are_grouped_by_what_their_materials_set_besides_colour()
    {
        using var e = TestRuntimes.CreateEntered();
        // Red and blue differ in colour alone and may share a draw, since colour is stored per
        // vertex. Shiny differs in smoothness too, and glowing in emission.
        var red = new Material("Red", new Color(1, 0, 0)) { Smoothness = 0.1f };
        var blue = new Material("Blue", new Color(0, 0, 1)) { Smoothness = 0.1f };
        var shiny = new Material("Shiny", new Color(0, 1, 0)) { Smoothness = 0.8f };
        var glowing = new Material("Eyes", new Color(1, 1, 0)) { Smoothness = 0.1f, EmissionColor = new Color(1, 1, 0) };
        // A and C belong together but B is added between them, so grouping must gather parts by
        // material settings and not just merge neighbours. With specular on the groups are A+C, B
        // and D, which makes 3; with it off B joins A and C, which leaves 2.
        var parts = new[]
        {
            Box("A", red, new Vector3(0, 0, 5), Vector3.One), Box("B", shiny, new Vector3(1, 0, 5), Vector3.One),
            Box("C", blue, new Vector3(2, 0, 5), Vector3.One), Box("D", glowing, new Vector3(3, 0, 5), Vector3.One),
        };

        // With highlights in the shader smoothness matters; without them only the glow keeps a part apart.
        foreach (var (specular, groups) in new[] { (true, 3), (false, 2) })
        {
            var batch = new MeshBatch();
            foreach (var p in parts) Assert.True(batch.TryAdd(p, p.Mesh!, p.GetDrawMatrix(), specular));
            batch.Build();
            Assert.Equal(groups, batch.Groups.Count);
            // Grouping may reorder indices but must not lose or repeat a part: the sum stays 4 *
            // 36 = 144 for 3 groups as for 2.
            Assert.Equal(4 * 36, batch.Groups.Sum(g => g.IndexCount));
            Assert.Equal(4 * 24, batch.VertexCount);
            // Ranges follow each other without gaps, so each group is one draw.
            var next = 0;
            foreach (var g in batch.Groups)
            {
                Assert.Equal(next, g.FirstIndex);
                next += g.IndexCount;
            }
        }
    }

    [Fact]
    public void World_copy_keeps_colour_normals_and_facing_also_for_mirrored_parts()
    {
        using var e = TestRuntimes.CreateEntered();
        var material = new Material("Shirt", new Color(0.5f, 0.25f, 1f));
        var plain = Box("Plain", material, new Vector3(2, 1, 5), new Vector3(2, 1, 1));
        var mirrored = Box("Mirrored", material, new Vector3(-2, 1, 5), Vector3.One);
        // A negative scale on one axis gives the matrix a negative determinant, which reverses the
        // winding of each triangle. The batch has to turn it back, or the facing check below fails
        // for this part.
        mirrored.Transform.LocalScale = new Vector3(-2, 1, 1);
        var batch = new MeshBatch();
        Assert.True(batch.TryAdd(plain, plain.Mesh!, plain.GetDrawMatrix(), specular: false));
        Assert.True(batch.TryAdd(mirrored, mirrored.Mesh!, mirrored.GetDrawMatrix(), specular: false));
        batch.Build();

        // The alpha byte is dropped here; the vertices are expected to hold 255 in its place.
        var (r, g, b, _) = material.Color.ToBytes();
        // Both parts share one material and so one group, in the order they were added: indices 0
        // to 35 are the plain box, 36 to 71 the mirrored one.
        for (var part = 0; part < 2; part++)
        {
            var centre = part == 0 ? new Vector3(2, 1, 5) : new Vector3(-2, 1, 5);
            for (var t = part * 36; t < part * 36 + 36; t += 3)
            {
                var p0 = batch.Positions[batch.Indices[t]];
                var p1 = batch.Positions[batch.Indices[t + 1]];
                var p2 = batch.Positions[batch.Indices[t + 2]];
                // Counter-clockwise from the front for GL, in the game's left-handed axes: the cross product of
                // the edges points into the box.
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                // A box is convex, so the line from its centre to the middle of a triangle points
                // out of it whichever face the triangle is on.
                var outward = (p0 + p1 + p2) / 3f - centre;
                Assert.True(Vector3.Dot(face, outward) < 0, $"part {part} triangle {t / 3} faces inwards");
                var n = batch.Normals[batch.Indices[t]];
                // The mirrored part is scaled by 2 along X, so unit length shows that normals are
                // normalised again after the matrix is applied.
                Assert.Equal(1f, n.Length(), 3);
                Assert.True(Vector3.Dot(n, outward) > 0, $"part {part} normal of triangle {t / 3} points inwards");
            }
        }
        for (var v = 0; v < batch.VertexCount; v++)
            Assert.Equal(new[] { r, g, b, (byte)255 }, batch.Colors.AsSpan(v * 4, 4).ToArray());
        // The stretched box spans its size in world space.
        var xs = batch.Positions.Take(24).Select(p => p.X).ToArray();
        // The first 24 vertices are the plain box, centred at x = 2 and 2 wide, so it reaches from
        // 1 to 3.
        Assert.Equal(1f, xs.Min(), 4);
        Assert.Equal(3f, xs.Max(), 4);
    }

    [Theory]
    [InlineData(false, 24)]
    [InlineData(true, 8)]
    public void A_full_batch_refuses_more_and_clear_empties_it(bool positionsOnly, int verticesPerBox)
    {
        using var e = TestRuntimes.CreateEntered();
        var material = new Material("Crate");
        var box = Box("Crate", material, Vector3.Zero, Vector3.One);
        var batch = new MeshBatch(positionsOnly);
        // The same renderer may be added again and again; each success takes another 36 indices
        // and 24 or 8 vertices, until TryAdd returns false. The count expected below uses integer
        // division, since a box is taken whole or not at all.
        var taken = 0;
        while (batch.TryAdd(box, box.Mesh!, box.GetDrawMatrix(), specular: false)) taken++;
        // A depth batch holds each corner once, so there the indices run out first.
        Assert.Equal(Math.Min(MeshBatch.MaxVertices / verticesPerBox, MeshBatch.MaxIndices / 36), taken);
        batch.Build();
        Assert.Single(batch.Groups);
        // The refused box must leave nothing behind, so the totals are exact multiples of the
        // boxes taken.
        Assert.Equal(taken * verticesPerBox, batch.VertexCount);
        Assert.Equal(taken * 36, batch.IndexCount);
        // Entries past IndexCount do not belong to the batch, hence the Take.
        Assert.True(batch.Indices.Take(batch.IndexCount).All(i => i < batch.VertexCount));

        batch.Clear();
        Assert.Equal(0, batch.RendererCount);
        Assert.True(batch.TryAdd(box, box.Mesh!, box.GetDrawMatrix(), specular: false));
        batch.Build();
        // One box's worth of vertices after the refill shows that Clear also reset the write
        // positions, not just the renderer count.
        Assert.Equal(verticesPerBox, batch.VertexCount);
    }

    /// <summary>
    /// The box spans 4.5 to 5.5 in z and -0.5 to 0.5 in x and y. From the origin just the z = 4.5
    /// face is turned to the eye, which is 2 triangles. From (4, 3, 0) the eye is also beyond the x
    /// and y faces, so three faces give 6. From inside, all faces are turned away.
    /// </summary>
    public static TheoryData<string, Vector3, int> EyeCases() => new()
    {
        // A box at (0, 0, 5) seen from in front of one face, from off a corner, and from inside.
        { "face on", new Vector3(0, 0, 0), 2 },
        { "off a corner", new Vector3(4, 3, 0), 6 },
        { "inside", new Vector3(0, 0, 5), 0 },
    };

    [Theory]
    [MemberData(nameof(EyeCases))]
    public void Triangles_facing_away_from_the_camera_are_left_out_also_for_mirrored_parts(string view, Vector3 eye, int triangles)
    {
        using var e = TestRuntimes.CreateEntered();
        var material = new Material("Crate");
        foreach (var mirror in new[] { false, true })
        {
            var box = Box("Crate", material, new Vector3(0, 0, 5), Vector3.One);
            // The box is symmetric about its centre, so mirroring changes the winding but not
            // which faces are seen, and the same counts must come out.
            if (mirror) box.Transform.LocalScale = new Vector3(-1, 1, 1);
            var batch = new MeshBatch();
            Assert.True(batch.TryAdd(box, box.Mesh!, box.GetDrawMatrix(), specular: false));
            batch.BuildFacing(eye);
            // A visible face brings 2 triangles and 4 corners of its own, as normals differ
            // between faces; so 1 face needs 4 vertices below and 3 faces need 12.
            Assert.True(triangles == batch.IndexCount / 3, $"{view}, mirrored {mirror}: {batch.IndexCount / 3} triangles");
            // Only the corners of kept triangles are written, and each kept one faces the eye in GL's winding.
            Assert.Equal(triangles == 0 ? 0 : triangles == 2 ? 4 : 12, batch.VertexCount);
            for (var t = 0; t < batch.IndexCount; t += 3)
            {
                var p0 = batch.Positions[batch.Indices[t]];
                var face = Vector3.Cross(batch.Positions[batch.Indices[t + 1]] - p0, batch.Positions[batch.Indices[t + 2]] - p0);
                Assert.True(Vector3.Dot(face, eye - p0) < 0, $"{view}: triangle {t / 3} faces away");
            }
        }
    }

    [Fact]
    public void A_depth_batch_keeps_the_light_facing_side_of_closed_meshes_and_both_sides_of_open_ones()
    {
        using var e = TestRuntimes.CreateEntered();
        var material = new Material("Crate");
        var box = Box("Crate", material, Vector3.Zero, Vector3.One);
        var sign = Box("Sign", material, new Vector3(3, 0, 0), Vector3.One);
        // A quad has no volume behind it, so light can strike it from either side. All its
        // triangles are kept whatever the light direction, and the expected sum adds its full
        // TriangleCount.
        sign.Mesh = MeshFactory.Quad(1, 1);
        var down = -VectorUtil.Up;
        var slanted = Vector3.Normalize(new Vector3(1, -1, 1));
        // The vector is the way the light travels. Straight down lights the top face, 2 triangles;
        // the slanted one, with x and z positive and y negative, lights the -x, top and -z faces,
        // 6 triangles.
        foreach (var (light, boxTriangles) in new[] { (down, 2), (slanted, 6) })
        {
            var batch = new MeshBatch(positionsOnly: true);
            // The box has to go in before the sign, because the loop below takes the first
            // boxTriangles triangles to be the box's.
            Assert.True(batch.TryAdd(box, box.Mesh!, box.GetDrawMatrix(), specular: false));
            Assert.True(batch.TryAdd(sign, sign.Mesh!, sign.GetDrawMatrix(), specular: false));
            batch.BuildFacingLight(light);
            Assert.Equal(boxTriangles + sign.Mesh!.TriangleCount, batch.IndexCount / 3);
            // The box's kept triangles face the light.
            for (var t = 0; t < boxTriangles * 3; t += 3)
            {
                var p0 = batch.Positions[batch.Indices[t]];
                var face = Vector3.Cross(batch.Positions[batch.Indices[t + 1]] - p0, batch.Positions[batch.Indices[t + 2]] - p0);
                Assert.True(Vector3.Dot(face, light) > 0, $"triangle {t / 3} faces away from the light");
            }
        }
    }

    [Fact]
    public void Triangles_naming_missing_corners_are_skipped()
    {
        using var e = TestRuntimes.CreateEntered();
        var r = Box("Broken", new Material("Crate"), Vector3.Zero, Vector3.One);
        var mesh = MeshFactory.Box(Vector3.One);
        var t = mesh.Triangles.ToArray();
        // Index 500 is past the 24 vertices and -3 is below zero. Slot 0 lies in the first
        // triangle and slot 4 in the second, so two of the 12 triangles are lost and 10 remain.
        t[0] = 500;
        t[4] = -3;
        mesh.Triangles = t;
        r.Mesh = mesh;
        // A positions-only batch holds 8 corners in place of the mesh's 24, so it cannot take the
        // mesh's indices over as they stand; the bad ones must be caught there as well.
        foreach (var positionsOnly in new[] { false, true })
        {
            var batch = new MeshBatch(positionsOnly);
            // The mesh is still accepted as a whole; just its broken triangles are missing after
            // Build.
            Assert.True(batch.TryAdd(r, mesh, r.GetDrawMatrix(), specular: false));
            batch.Build();
            Assert.Equal(10 * 3, batch.IndexCount);
            Assert.True(batch.Indices.Take(batch.IndexCount).All(i => i < batch.VertexCount));
        }
    }
}
