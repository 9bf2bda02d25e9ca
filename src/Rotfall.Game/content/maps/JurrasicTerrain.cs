using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>The park's ground: its designed height everywhere and the colours painted on it.</summary>
public static class JurrasicTerrain
{
    // The grid is offset from whole metres so level points given in round (or half) numbers do not sit on
    // triangle edges; the summit's edges are grid lines so its cliff top is sharp.
    public const float OriginX = -104.13f, OriginZ = -140.29f, Spacing = 3f;
    public const int CountX = 99, CountZ = 75;
    private const float NoiseSpan = 300f;

    private static readonly (Vector2 Centre, float Radius, float Height)[] Hills =
    {
        (new(-78, -86), 20f, 4.5f), (new(-14, -118), 14f, 2.5f), (new(118, -120), 16f, 3f),
        (new(166, -116), 14f, 4f), (new(140, -30), 18f, 3f), (new(-84, -44), 10f, 2f), (new(100, 0), 14f, 2.5f),
        (new(-6, 58), 12f, 3f), (new(-88, 2), 10f, 2f),
    };

    // Level pads under buildings: centre, half-size (a rectangle; x = 0 means a circle of radius y), height
    // (NaN: the natural height at the centre).
    private static readonly (Vector2 Centre, Vector2 Half, float Height)[] Pads = ResolvePads(new (Vector2, Vector2, float)[]
    {
        (new(CentreCentre.X, CentreCentre.Z), new(CentreSize.X / 2 + 3, CentreSize.Y / 2 + 3), CentreCentre.Y),
        (new(PlazaCentre.X, PlazaCentre.Z), new(0, PlazaRadius + 2), PlazaCentre.Y),
        (new(39, -122), new(12, 6), 0.2f),
        (new(TowerCentre.X, TowerCentre.Z), new(0, 13), TowerCentre.Y),
        (new(62, -47), new(6, 8), 0.4f),
        (new(100, -58), new(7, 6), 0.5f),
        (new(104, -120), new(15, 6), float.NaN),
        (new(74, -8), new(0, 5), 0.6f),
        (new(-52, 62), new(6, 6), 12f),
        (new(-72, 4), new(6, 5), float.NaN),
        (new(-76, 47), new(0, 4), float.NaN),
        (JurrasicGrounds.VillageHuts[0].Position, new(0, 4.5f), float.NaN),
        (JurrasicGrounds.VillageHuts[1].Position, new(0, 4.5f), float.NaN),
        (JurrasicGrounds.VillageHuts[2].Position, new(0, 4.5f), float.NaN),
        (JurrasicGrounds.VillageHuts[3].Position, new(0, 4.5f), float.NaN),
        (JurrasicGrounds.VillageHuts[4].Position, new(0, 4.5f), float.NaN),
    });

    private static (Vector2, Vector2, float)[] ResolvePads((Vector2 C, Vector2 H, float Y)[] pads) =>
        pads.Select(p => (p.C, p.H, float.IsNaN(p.Y) ? NaturalHeight(p.C.X, p.C.Y) : p.Y)).ToArray();

    /// <summary>Designed ground height at a world (x, z).</summary>
    public static float Height(float x, float z) => Level(x, z, NaturalHeight(x, z));

    private static float NaturalHeight(float x, float z)
    {
        var p = new Vector2(x, z);
        var n = TextureGenerator.Fractal((x - OriginX) / NoiseSpan, (z - OriginZ) / NoiseSpan, 5, 6, 3);
        var h = (n - 0.5f) * 2.2f;
        foreach (var (c, r, height) in Hills)
        {
            var d = Vector2.Distance(p, c) / r;
            if (d < 1f) h += height * Smooth(1f - d);
        }

        // Hill village: the north-west rises to about 12 m.
        h += 12f * SmoothStep(12f, 52f, z) * SmoothStep(4f, -36f, x);

        // Ground rises behind the park wall.
        var outside = MathF.Max(MathF.Max(MinX - x, x - MaxX), MathF.Max(MinZ - z, z - MaxZ));
        if (outside > 0) h += MathF.Min(outside, 14f) * 0.9f;

        // Summit: flat on top, a sheer cliff around its south and west sides.
        var dx = MathF.Max(0f, PlateauWest - x);
        var dz = MathF.Max(0f, PlateauSouth - z);
        var dp = MathF.Sqrt(dx * dx + dz * dz);
        if (dp <= 0f) return PlateauY + (outside > 0 ? MathF.Min(outside, 14f) * 0.9f : 0f);
        if (dp < 5f) h = MathUtil.Lerp(PlateauY, h, SmoothStep(0f, 5f, dp));

        // Lake and river beds: wading depth at most, so a player's eyes stay above the surface.
        var e = Sq((x - LakeCentre.X) / LakeRadii.X) + Sq((z - LakeCentre.Y) / LakeRadii.Y);
        if (e < 1.3f) h = MathF.Min(h, MathUtil.Lerp(-2.0f, 0.15f, SmoothStep(0.45f, 1.3f, e)));
        var dr = RiverDistance(p);
        if (dr < 7f) h = MathF.Min(h, MathUtil.Lerp(-1.8f, MathF.Max(h, 0.1f), SmoothStep(2.5f, 6.5f, dr)));
        var df = Vector2.Distance(p, FallsPool);
        if (df < 9f) h = MathF.Min(h, MathUtil.Lerp(-1.9f, MathF.Max(h, 0.1f), SmoothStep(4f, 9f, df)));
        return h;
    }

    private static float Level(float x, float z, float h)
    {
        if (x >= PlateauWest && z >= PlateauSouth) return h;
        var p = new Vector2(x, z);
        foreach (var (c, half, height) in Pads)
        {
            float d;
            if (half.X <= 0) d = Vector2.Distance(p, c) - half.Y;
            else
            {
                var q = Vector2.Abs(p - c) - half;
                d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
            }
            if (d < 6f) h = MathUtil.Lerp(height, h, SmoothStep(0f, 6f, d));
        }
        return h;
    }

    public static float RiverDistance(Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < River.Length; i++) best = MathF.Min(best, MapPath.SegmentDistance(p, River[i], River[i + 1]));
        return best;
    }

    /// <summary>True where the ground is under the lake's or the river's water.</summary>
    public static bool IsWet(float x, float z, TerrainGrid grid) => grid.HeightAt(x, z) < WaterY + 0.25f;

    public static TerrainGrid CreateGrid() => new(OriginX, OriginZ, Spacing, CountX, CountZ, Height);

    /// <summary>Ground colour: grass of two greens, dirt on paths, sand at the water, rock on steep slopes.</summary>
    public static Color Paint(float x, float z, float h, float slope)
    {
        var n = TextureGenerator.Fractal((x - OriginX) / 120f, (z - OriginZ) / 120f, 17, 8, 3);
        var grassDark = new Color(0.20f, 0.36f, 0.12f);
        var grassLight = new Color(0.40f, 0.55f, 0.20f);
        var c = Color.Lerp(grassDark, grassLight, Smooth(n));
        if (h > PlateauY - 1f) c = Color.Lerp(c, new Color(0.30f, 0.45f, 0.16f), 0.5f);
        else if (h > 6f) c = Color.Lerp(c, new Color(0.44f, 0.52f, 0.22f), 0.35f);

        var p = new Vector2(x, z);
        foreach (var path in Paths)
        {
            var d = path.Distance(p);
            var reach = path.Width * 0.5f + 2.2f;
            if (d < reach)
            {
                var dirt = path.Paved ? new Color(0.50f, 0.46f, 0.40f) : new Color(0.46f, 0.35f, 0.22f);
                c = Color.Lerp(c, dirt, 0.8f * SmoothStep(reach, path.Width * 0.5f - 0.5f, d));
            }
        }

        if (h < 0.35f) c = Color.Lerp(c, new Color(0.56f, 0.50f, 0.34f), SmoothStep(0.35f, -0.2f, h));
        if (h < WaterY) c = Color.Lerp(c, new Color(0.26f, 0.24f, 0.16f), SmoothStep(WaterY, -2f, h));
        if (slope > 0.65f)
        {
            var rock = Color.Lerp(new Color(0.42f, 0.38f, 0.33f), new Color(0.30f, 0.28f, 0.26f), n);
            c = Color.Lerp(c, rock, SmoothStep(0.65f, 1.2f, slope));
        }
        return c;
    }

    /// <summary>Render meshes for the ground in square chunks, shaded and painted per vertex.</summary>
    /// <summary>
    /// The ground's drawn chunks: every <paramref name="step"/>-th grid point (1 = the full grid). Coarser chunks
    /// get a skirt hanging down from their edges, which hides the slits where they meet a finer neighbour.
    /// </summary>
    public static IEnumerable<(string Name, Mesh Mesh)> BuildMeshes(TerrainGrid grid, int chunkCells = 16, int step = 1)
    {
        const float skirtDepth = 1.5f;
        for (var cj = 0; cj < grid.CountZ - 1; cj += chunkCells)
        {
            for (var ci = 0; ci < grid.CountX - 1; ci += chunkCells)
            {
                var b = new MeshBuilder();
                var i1 = Math.Min(ci + chunkCells, grid.CountX - 1);
                var j1 = Math.Min(cj + chunkCells, grid.CountZ - 1);
                // Grid columns and rows this chunk uses: every step-th one and always its last.
                var cols = Samples(ci, i1, step);
                var rows = Samples(cj, j1, step);
                var w = cols.Count;
                var edge = new List<(Vector3 P, Vector3 N, Color C)>();
                foreach (var j in rows)
                {
                    foreach (var i in cols)
                    {
                        var v = grid.Vertex(i, j);
                        var normal = grid.NormalAt(i, j);
                        var slope = MathF.Sqrt(1f / (normal.Y * normal.Y) - 1f);
                        var paint = Paint(v.X, v.Z, v.Y, slope);
                        b.AddVertex(v, normal, new Vector2(v.X / 4f, v.Z / 4f), paint);
                        edge.Add((v, normal, paint));
                    }
                }
                for (var j = 0; j < rows.Count - 1; j++)
                {
                    for (var i = 0; i < w - 1; i++)
                    {
                        var a = j * w + i;
                        var bb = a + 1;
                        var c = a + w;
                        var d = c + 1;
                        // Same split and winding as the heightfield collider.
                        b.AddTriangle(a, c, bb);
                        b.AddTriangle(bb, c, d);
                    }
                }
                if (step > 1)
                {
                    // Around the edge, seen from outside the chunk: south, east, north, west.
                    var ring = new List<int>();
                    for (var i = 0; i < w; i++) ring.Add(i);
                    for (var j = 1; j < rows.Count; j++) ring.Add(j * w + w - 1);
                    for (var i = w - 2; i >= 0; i--) ring.Add((rows.Count - 1) * w + i);
                    for (var j = rows.Count - 2; j >= 0; j--) ring.Add(j * w);
                    var verts = b.VertexCount;
                    foreach (var k in ring)
                    {
                        var (top, n, colour) = edge[k];
                        b.AddVertex(top, n, new Vector2(top.X / 4f, top.Z / 4f), colour);
                        b.AddVertex(top - new Vector3(0, skirtDepth, 0), n, new Vector2(top.X / 4f, top.Z / 4f), colour);
                    }
                    // Each edge runs left to right seen from outside the chunk: the skirt faces outwards, where a
                    // slit would show, lit like the ground above it.
                    for (var k = 0; k + 1 < ring.Count; k++)
                    {
                        var t0 = verts + k * 2;
                        var t1 = t0 + 2;
                        b.AddTriangle(t0, t1, t1 + 1);
                        b.AddTriangle(t0, t1 + 1, t0 + 1);
                    }
                }
                var name = step > 1 ? $"Terrain_{ci / chunkCells}_{cj / chunkCells}_Far" : $"Terrain_{ci / chunkCells}_{cj / chunkCells}";
                yield return (name, b.ToMesh("Terrain"));
            }
        }
    }

    private static List<int> Samples(int from, int to, int step)
    {
        var list = new List<int>();
        for (var k = from; k < to; k += step) list.Add(k);
        list.Add(to);
        return list;
    }

    private static float Sq(float v) => v * v;
    private static float Smooth(float t) => t * t * (3 - 2 * t);

    public static float SmoothStep(float edge0, float edge1, float x) =>
        Smooth(Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f));
}
