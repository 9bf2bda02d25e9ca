using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Platform.Tests.Physics;

/// <summary>
/// Rays and sphere casts that run exactly through the vertices, along the edges and across the cell diagonals of
/// triangle colliders (the points level code aims at: round numbers on a 3 m terrain grid, a roof's ridge, a
/// wall's seam). Each must hit as if the point were inside a triangle.
/// </summary>
public sealed class TriangleEdgeQueryTests
{
    private const float Cell = 3f;
    private static readonly Vector3 TerrainOrigin = new(-30f, 0f, -45f);
    private static readonly Vector3 FlatOrigin = new(200f, 1f, 0f);
    private static readonly Vector3 RoofOrigin = new(100f, 0f, 100f);
    private static readonly Vector3 WallOrigin = new(-100f, 0f, 100f);

    /// <summary>Bumpy so every grid vertex is a crease; row-major 13 × 11 samples on a 3 m grid.</summary>
    private static float Height(int i, int j) => 0.5f * ((i * 7 + j * 3) % 5) + 0.25f * j;

    private sealed class Scene : IDisposable
    {
        private readonly PhysicsScene _scene = new();

        public Scene()
        {
            const int nx = 13, nz = 11;
            var heights = new float[nx * nz];
            for (var j = 0; j < nz; j++)
                for (var i = 0; i < nx; i++)
                    heights[j * nx + i] = Height(i, j);
            Terrain = Heightfield("Terrain", TerrainOrigin, heights, nx, nz);
            Flat = Heightfield("Flat", FlatOrigin, new float[6 * 6], 6, 6);

            // A square pyramid: four triangles meeting at the apex, their shared edges running over the base's diagonals.
            var roof = new SceneObject("Roof");
            roof.Transform.Position = RoofOrigin;
            roof.AddComponent(new MeshCollider
            {
                Mesh = new ColliderMesh(
                    new[] { new Vector3(-4, 2, -4), new Vector3(4, 2, -4), new Vector3(4, 2, 4), new Vector3(-4, 2, 4), new Vector3(0, 6, 0) },
                    new[] { 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0 }),
            });

            // An upright 6 × 6 m quad facing −z, split along the diagonal from (6, 0) to (0, 6).
            var wall = new SceneObject("Wall");
            wall.Transform.Position = WallOrigin;
            wall.AddComponent(new MeshCollider
            {
                Mesh = new ColliderMesh(
                    new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(0, 6, 0), new Vector3(6, 6, 0) },
                    new[] { 0, 2, 1, 1, 2, 3 }),
            });
        }

        public HeightfieldCollider Terrain { get; }
        public HeightfieldCollider Flat { get; }
        public PhysicsWorld World => _scene.World;

        private static HeightfieldCollider Heightfield(string name, Vector3 origin, float[] heights, int nx, int nz)
        {
            var o = new SceneObject(name);
            o.Transform.Position = origin;
            var hf = o.AddComponent(new HeightfieldCollider());
            hf.SetHeights(heights, nx, nz, Cell, Cell);
            return hf;
        }

        /// <summary>The surface height under a world (x, z) of a heightfield.</summary>
        public float GroundAt(HeightfieldCollider hf, float x, float z)
        {
            var origin = hf.Transform.Position;
            return origin.Y + hf.SampleHeight(x - origin.X, z - origin.Z);
        }

        public void Dispose() => _scene.Dispose();
    }

    /// <summary>Where the cast is aimed: the collider, the surface point, and the way the cast comes in.</summary>
    private readonly record struct Aim(string Collider, Vector3 Target, Vector3 Direction);

    // Terrain grid points, in cells from the terrain's corner.
    private static Vector3 Terrain(float i, float j) => new(TerrainOrigin.X + i * Cell, 0f, TerrainOrigin.Z + j * Cell);

    private static readonly Vector3 Down = -VectorUtil.Up;

    private static readonly Dictionary<string, Aim> Aims = new()
    {
        // Heightfield, straight down: on vertices (inside, at a corner, on the border), on the shared edges of
        // neighbouring cells, and on the diagonal that splits a cell.
        ["terrain vertex"] = new("Terrain", Terrain(4, 5), Down),
        ["terrain corner vertex"] = new("Terrain", Terrain(0, 0), Down),
        ["terrain border vertex"] = new("Terrain", Terrain(12, 3), Down),
        ["terrain edge along x"] = new("Terrain", Terrain(4.5f, 5), Down),
        ["terrain edge along z"] = new("Terrain", Terrain(4, 5.5f), Down),
        ["terrain diagonal middle"] = new("Terrain", Terrain(4.5f, 5.5f), Down),
        ["terrain diagonal third"] = new("Terrain", Terrain(14f / 3f, 16f / 3f), Down),
        // Heightfield, slanted: through a vertex, and in the vertical planes of a grid line and of a diagonal.
        ["terrain vertex slanted"] = new("Terrain", Terrain(7, 4), new Vector3(1f, -2f, 0.5f)),
        ["terrain edge along x slanted"] = new("Terrain", Terrain(6.5f, 3), new Vector3(1f, -1f, 0f)),
        ["terrain edge along z slanted"] = new("Terrain", Terrain(2, 7.5f), new Vector3(0f, -1f, -1f)),
        ["terrain diagonal slanted"] = new("Terrain", Terrain(8.5f, 2.5f), new Vector3(-1f, -1.5f, 1f)),
        // A flat heightfield at round numbers (x and z multiples of 3): the weapon-ray and ground-check case.
        ["flat vertex"] = new("Flat", FlatOrigin + new Vector3(6, 0, 9), Down),
        ["flat edge"] = new("Flat", FlatOrigin + new Vector3(7.5f, 0, 9), Down),
        ["flat diagonal"] = new("Flat", FlatOrigin + new Vector3(7.5f, 0, 10.5f), Down),
        ["flat vertex slanted"] = new("Flat", FlatOrigin + new Vector3(3, 0, 3), new Vector3(-1f, -1f, 0f)),
        // Mesh collider: a pyramid's apex, a point on a ridge between two faces, and a slanted ray into the ridge.
        ["roof apex"] = new("Roof", RoofOrigin + new Vector3(0, 6, 0), Down),
        ["roof ridge"] = new("Roof", RoofOrigin + new Vector3(2, 4, 2), Down),
        ["roof ridge slanted"] = new("Roof", RoofOrigin + new Vector3(-2, 4, 2), new Vector3(1f, -1f, -1f)),
        ["roof apex slanted"] = new("Roof", RoofOrigin + new Vector3(0, 6, 0), new Vector3(0.3f, -1f, 0.7f)),
        // Mesh collider upright: horizontal rays into a wall's diagonal seam and its corner.
        ["wall diagonal"] = new("Wall", WallOrigin + new Vector3(3, 3, 0), Vector3.UnitZ),
        ["wall diagonal slanted"] = new("Wall", WallOrigin + new Vector3(2, 4, 0), new Vector3(0.5f, -0.5f, 1f)),
        ["wall lower corner"] = new("Wall", WallOrigin + new Vector3(6, 0, 0), Vector3.UnitZ),
    };

    public static TheoryData<string> AimNames => new(Aims.Keys);

    /// <summary>The aim with the target's height read from the collider (terrain heights come from the samples).</summary>
    private static (Vector3 Target, Vector3 Direction) Resolve(Scene s, Aim aim)
    {
        var target = aim.Target;
        if (aim.Collider == "Terrain") target.Y = s.GroundAt(s.Terrain, target.X, target.Z);
        else if (aim.Collider == "Flat") target.Y = s.GroundAt(s.Flat, target.X, target.Z);
        return (target, Vector3.Normalize(aim.Direction));
    }

    [Theory]
    [MemberData(nameof(AimNames))]
    public void RayHitsVerticesEdgesAndDiagonals(string name)
    {
        using var s = new Scene();
        var aim = Aims[name];
        var (target, dir) = Resolve(s, aim);
        var origin = target - dir * 20f;

        Assert.True(s.World.Raycast(origin, dir, out var hit, 100f), $"{name}: the ray missed");
        Assert.Equal(aim.Collider, hit.SceneObject.Name);
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-3f, $"{name}: hit at {hit.Point}, expected {target}");
        Assert.Equal(20f, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, dir) < 0f, $"{name}: normal {hit.Normal} does not face the ray");
        Assert.Equal(1f, hit.Normal.Length(), 3);

        var all = s.World.RaycastAll(origin, dir, 100f);
        Assert.Single(all);
        Assert.Equal(20f, all[0].Distance, 3);
    }

    [Theory]
    [MemberData(nameof(AimNames))]
    public void SphereCastTouchesVerticesEdgesAndDiagonals(string name)
    {
        const float radius = 0.4f;
        using var s = new Scene();
        var aim = Aims[name];
        var (target, dir) = Resolve(s, aim);
        var origin = target - dir * 20f;

        Assert.True(s.World.SphereCast(origin, radius, dir, out var hit, 100f), $"{name}: the sphere cast missed");
        Assert.Equal(aim.Collider, hit.SceneObject.Name);
        // A genuine first touch: the sphere at the hit distance meets the surface at the hit point, a little short
        // of it the sphere is still clear, and it stops no later than its front reaches the aimed point.
        var centre = origin + dir * hit.Distance;
        Assert.Equal(radius, Vector3.Distance(centre, hit.Point), 3);
        Assert.False(s.World.CheckSphere(centre - dir * 0.01f, radius - 0.002f), $"{name}: the sphere was already touching");
        Assert.True(hit.Distance <= 20f - radius + 1e-3f, $"{name}: stopped at {hit.Distance}, past the aimed point");
        if (aim.Collider is "Terrain" or "Flat")
        {
            var ground = s.GroundAt(aim.Collider == "Flat" ? s.Flat : s.Terrain, hit.Point.X, hit.Point.Z);
            Assert.Equal(ground, hit.Point.Y, 3);
        }
        if (aim.Collider == "Flat") Assert.Equal(20f - radius / MathF.Abs(dir.Y), hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, dir) < 0f, $"{name}: normal {hit.Normal} does not face the cast");
    }

    [Fact]
    public void RayFromBehindATriangleStillPassesThrough()
    {
        using var s = new Scene();
        // Under the terrain looking up, through a vertex: triangles are one-sided, so nothing is hit.
        var under = Terrain(4, 5) with { Y = -20f };
        Assert.False(s.World.Raycast(under, VectorUtil.Up, out _, 15f));
        // Behind the wall looking back along −z through its seam.
        Assert.False(s.World.Raycast(WallOrigin + new Vector3(3, 3, 5), -Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void RayJustOutsideATriangleMeshStillMisses()
    {
        using var s = new Scene();
        // The edge tolerance must not widen the mesh: a ray a millimetre past the wall's outer edge misses it.
        Assert.False(s.World.Raycast(WallOrigin + new Vector3(6.001f, 3, -5), Vector3.UnitZ, out _, 20f));
        Assert.False(s.World.Raycast(WallOrigin + new Vector3(3, 6.001f, -5), Vector3.UnitZ, out _, 20f));
        Assert.True(s.World.Raycast(WallOrigin + new Vector3(5.999f, 3, -5), Vector3.UnitZ, out _, 20f));
    }
}
