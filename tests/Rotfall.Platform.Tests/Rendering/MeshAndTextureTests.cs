/*
 * Checks generated geometry and textures: the size and winding of primitives, winding after
 * mirroring, repeatable seeded patterns and the solid texture. Winding is tested by taking the
 * cross product of two triangle edges and comparing its direction with one known to point
 * outwards.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Platform.Tests.Rendering;

public class MeshAndTextureTests
{
    public static TheoryData<PrimitiveType, Vector3> Primitives => new()
    {
        { PrimitiveType.Box, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_unit_size_and_every_triangle_faces_outwards(PrimitiveType type, Vector3 size)
    {
        var mesh = MeshFactory.Create(type);

        Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < 1e-4f, $"size {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(mesh.Bounds.Center, Vector3.Zero) < 1e-4f);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area have no usable normal, so they are skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // The solids are convex and centred on the origin, so a triangle's centroid already
            // points outwards. In the flat shapes the centroid lies in the surface itself and the
            // dot product would be zero, so they need a fixed direction.
            var outwards = type switch
            {
                PrimitiveType.Plane => VectorUtil.Up,
                PrimitiveType.Quad => -Vector3.UnitZ,
                _ => (a + b + c) / 3f,
            };
            Assert.True(Vector3.Dot(face, outwards) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Builder_keeps_winding_when_a_mirroring_matrix_is_applied()
    {
        var b = new MeshBuilder();
        // The scale is applied first, then the move to x = 3. Negating one axis reverses the
        // winding of every triangle, so the builder has to swap it back.
        b.AddMesh(MeshFactory.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var mesh = b.ToMesh("Mirrored");
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], v1 = mesh.Vertices[t[i + 1]], v2 = mesh.Vertices[t[i + 2]];
            // Subtracting the box's new centre makes the centroid point outwards again: on the +X
            // face, 3.5 - 3 = 0.5.
            Assert.True(Vector3.Dot(Vector3.Cross(v1 - a, v2 - a), (a + v1 + v2) / 3f - new Vector3(3, 0, 0)) > 0);
        }
    }

    [Fact]
    public void Generated_textures_repeat_for_a_seed_and_differ_between_seeds()
    {
        var palette = new[] { new Color(0.3f, 0.35f, 0.2f), new Color(0.2f, 0.2f, 0.1f), new Color(0.5f, 0.4f, 0.3f) };
        var a = TextureGenerator.Camouflage(64, palette, seed: 4);
        var b = TextureGenerator.Camouflage(64, palette, seed: 4);
        var c = TextureGenerator.Camouflage(64, palette, seed: 5);

        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        var used = new HashSet<Color>();
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++) used.Add(a.GetPixel(x, y));
        // Pixels hold bytes, so the palette must be rounded the same way before comparing: 0.35 ×
        // 255 = 89.25 is stored as 89. This line shows that no foreign colour occurs, and the
        // count below that no palette colour is missing.
        Assert.Subset(palette.Select(p => Color.FromBytes(p.ToBytes().R, p.ToBytes().G, p.ToBytes().B)).ToHashSet(), used);
        Assert.Equal(palette.Length, used.Count);

        var n1 = TextureGenerator.Noise(32, Color.Black, Color.White, seed: 1);
        Assert.Equal(n1.Pixels, TextureGenerator.Noise(32, Color.Black, Color.White, seed: 1).Pixels);
    }

    [Fact]
    public void Solid_texture_is_one_applied_pixel()
    {
        var t = Texture.CreateSolid(new Color(1f, 0.5f, 0f));
        Assert.Equal((1, 1), (t.Width, t.Height));
        Assert.Equal(1, t.Version);
        // Half intensity is 127.5 and rounds up to 128.
        Assert.Equal(Color.FromBytes(255, 128, 0), t.GetPixel(0, 0));
    }
}
