/*
 * Builds the lowland scenery and the land around it: each public method adds one feature to the
 * site's MapBuilder, and Lamp, Bench, Bridge and Strip do the work that several features share.
 * Methods that set down a fixed feature reserve its footprint on the site, while PathLamps and
 * Rocks look for free spots and ask about those footprints and the paths, so they depend on the
 * fixed features being there first. Most variation comes from the shared site.Random, which makes
 * the order of calls part of the result. Inside a group positions are local to it, but point
 * lights are given in world space.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using static Rotfall.Game.Content.Maps.JurrasicColors;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>The lowland park: wall, entrance, plaza, paddocks, bridges, village, lamps, rocks, water and paths.</summary>
public static class JurrasicGrounds
{
    /// <summary>The park wall round the playable area, following the ground in short pieces.</summary>
    public static void Perimeter(JurrasicSite site)
    {
        var b = site.B;
        using var _ = b.Group("ParkWall", Vector3.Zero);
        // Builds one straight side from a to c. The skip limits are distances from a; left at NaN
        // they compare false, so no piece is skipped.
        void Side(Vector2 a, Vector2 c, float skipFrom = float.NaN, float skipTo = float.NaN)
        {
            var length = Vector2.Distance(a, c);
            var dir = (c - a) / length;
            var rot = RotationUtil.Euler(0, MapKit.YawOf(dir), 0);
            var s = 0f;
            // The 0.01 m tolerance stops rounding error from adding a paper-thin last piece.
            while (s < length - 0.01f)
            {
                var step = MathF.Min(6f, length - s);
                Vector2 p0, p1;
                float min, max;
                // Halves the piece until its ground varies by 4 m or less, or until it is at most
                // 1.5 m long, so a full piece tries 6, 3 and 1.5 m. The ends must be worked out
                // again each time because the height range depends on them.
                while (true)
                {
                    p0 = a + dir * s;
                    p1 = a + dir * (s + step);
                    (min, max) = site.Grid.RangeAlong(p0, p1, 1f);
                    // Pieces across the summit's cliff get cut short so the wall steps with it.
                    if (max - min <= 4f || step <= 1.5f) break;
                    step = MathF.Max(1.5f, step * 0.5f);
                }
                var along = s + step * 0.5f;
                // The centre of a piece decides, and a piece is kept or dropped whole, so the real
                // opening follows the rhythm of the pieces and not the exact limits.
                if (!(along >= skipFrom && along <= skipTo))
                {
                    var mid = (p0 + p1) * 0.5f;
                    // The wall runs from below the lowest ground to above the highest, which
                    // leaves no gap under it on a slope. Ground from 2 to 5 m gives a wall from
                    // 0.5 to 9.5 m.
                    var bottom = min - 1.5f;
                    var top = max + 4.5f;
                    // The extra 0.05 m makes neighbouring pieces overlap and hides the joint.
                    b.Box("ParkWall", new Vector3(mid.X, (bottom + top) * 0.5f, mid.Y), new Vector3(0.9f, top - bottom, step + 0.05f),
                        MapSurface.Solid, MapKit.Vary(Concrete, site.Random, 0.04f), true, rot);
                    b.Box("ParkWallCap", new Vector3(mid.X, top + 0.15f, mid.Y), new Vector3(1.2f, 0.3f, step + 0.1f), MapSurface.Solid,
                        ConcreteDark, false, rot);
                    // One post at the start of a piece is enough, since its end is the start of
                    // the next piece or of the next side.
                    b.Box("ParkWallPost", new Vector3(p0.X, top + 1.1f, p0.Y), new Vector3(0.15f, 1.9f, 0.15f), MapSurface.Solid, MetalDark, false);
                    foreach (var y in new[] { 0.8f, 1.4f, 1.9f })
                        b.Box("ParkWallWire", new Vector3(mid.X, top + y, mid.Y), new Vector3(0.04f, 0.04f, step), MapSurface.Solid, MetalDark, false, rot);
                }
                s += step;
            }
            // An invisible fence high above the wall so nothing climbs out.
            b.ColliderBox("ParkLimit", new Vector3((a.X + c.X) * 0.5f, 60f, (a.Y + c.Y) * 0.5f), new Vector3(0.5f, 80f, length + 2f), rot);
        }
        // This side starts at MinX, so x minus MinX is the distance along it. Pieces centred
        // within 10 m of x = 39 are left out for the gate that Entrance builds there; the two
        // positions must move together.
        Side(new Vector2(MinX, MinZ), new Vector2(MaxX, MinZ), 39f - MinX - 10f, 39f - MinX + 10f);
        Side(new Vector2(MaxX, MinZ), new Vector2(MaxX, MaxZ));
        Side(new Vector2(MaxX, MaxZ), new Vector2(MinX, MaxZ));
        Side(new Vector2(MinX, MaxZ), new Vector2(MinX, MinZ));
    }

    /// <summary>The park's closed entrance gate in the south wall and the avenue to the plaza.</summary>
    public static void Entrance(JurrasicSite site)
    {
        var b = site.B;
        var at = site.OnGround(39f, MinZ);
        // Reserve takes half sizes, so this keeps a strip of 24 by 12 m free, most of it inside
        // the wall.
        site.Reserve(new Vector2(39f, MinZ + 4f), new Vector2(12f, 6f));
        using var _ = b.Group("Entrance", at);
        foreach (var x in new[] { -8.5f, 8.5f })
        {
            // The pillar is 12 m tall around a centre at 5 m, so 1 m of it is sunk below the
            // group's origin.
            b.Box("GatePillar", new Vector3(x, 5f, 0), new Vector3(3.4f, 12f, 3.4f), MapSurface.Solid, Stone);
            b.Box("GatePillarCap", new Vector3(x, 11.3f, 0), new Vector3(4f, 0.6f, 4f), MapSurface.Solid, ConcreteDark, false);
            b.Box("Torch", new Vector3(x, 12.2f, 0), new Vector3(0.8f, 1.2f, 0.8f), MapSurface.Glow, new Color(1f, 0.6f, 0.2f), false);
            // Boxes in the group use local positions, but the light needs a world position, hence
            // ToWorld.
            b.PointLight("GateTorch", b.ToWorld(new Vector3(x, 12.6f, 1.5f)), new Color(1f, 0.6f, 0.25f), 1.4f, 14f);
            // The wing lies 10.7 m from the middle and spans 10.2 to 11.2 m, so it starts at the
            // pillar's outer face and carries on towards the park wall.
            b.Box("GateWing", new Vector3(x * 1.0f + Math.Sign(x) * 2.2f, 2.5f, 0), new Vector3(1f, 7f, 0.9f), MapSurface.Solid, Concrete);
        }
        b.Box("GateBeam", new Vector3(0, 9.6f, 0), new Vector3(20f, 2.2f, 2.4f), MapSurface.Solid, WoodDark);
        b.Box("GateBeamSign", new Vector3(0, 9.6f, 1.25f), new Vector3(14f, 1.4f, 0.1f), MapSurface.Solid, RoofRed, false);
        b.Box("GateBeamSign", new Vector3(0, 9.6f, 1.3f), new Vector3(11f, 0.3f, 0.05f), MapSurface.Solid, Yellow, false);
        foreach (var side in new[] { -1f, 1f })
        {
            // The doors are 6.8 m wide and centred 3.4 m out, so they meet in the middle and end
            // at the inner faces of the pillars, at 8.5 - 1.7 = 6.8 m.
            b.Box("GateDoor", new Vector3(side * 3.4f, 3.7f, -0.2f), new Vector3(6.8f, 8f, 0.6f), MapSurface.Solid, Wood);
            for (var k = 0; k < 4; k++)
                b.Box("GateDoorBand", new Vector3(side * 3.4f, 0.8f + k * 2f, 0.15f), new Vector3(6.9f, 0.3f, 0.1f), MapSurface.Solid, MetalDark, false);
        }
        for (var k = 0; k < 2; k++)
            b.Box("TicketBooth", new Vector3(k == 0 ? -7f : 7f, 1.4f, 6f), new Vector3(2.4f, 2.8f, 2.4f), MapSurface.Solid, Plaster);
    }

    /// <summary>The paved plaza under the tram with its fountain, benches and palms.</summary>
    public static void Plaza(JurrasicSite site)
    {
        var b = site.B;
        var c = PlazaCentre;
        site.ReserveCircle(new Vector2(c.X, c.Z), PlazaRadius + 1f);
        using (b.Group("Plaza", c))
        {
            b.Cylinder("PlazaFloor", new Vector3(0, -0.1f, 0), PlazaRadius * 2f, 0.5f, MapSurface.Solid, Paving, false, null, 32);
            // The floor's top is at 0.15 m and this disc fills 0.15 to 0.17 m, so it shows above
            // the paving without fighting it for the same depth.
            b.Cylinder("PlazaInlay", new Vector3(0, 0.16f, 0), 14f, 0.02f, MapSurface.Solid, new Color(0.55f, 0.36f, 0.26f), false, null, 32);
            // The round floor is drawn without collision and this square box carries it. Its side
            // is 1.5 radii, so its corners reach about 1.06 radii from the centre.
            b.ColliderBox("PlazaFloor", new Vector3(0, -0.1f, 0), new Vector3(PlazaRadius * 1.5f, 0.5f, PlazaRadius * 1.5f));
            b.Cylinder("Fountain", new Vector3(0, 0.5f, 0), 8f, 0.8f, MapSurface.Solid, Stone, true, null, 24);
            // The colour needs its class name here because the Water method of this class hides
            // the imported name.
            b.Cylinder("FountainWater", new Vector3(0, 0.86f, 0), 7.2f, 0.1f, MapSurface.Water, JurrasicColors.Water, false, null, 24);
            b.Cylinder("FountainColumn", new Vector3(0, 1.8f, 0), 0.8f, 2.2f, MapSurface.Solid, Stone, true, null, 10);
            b.Cylinder("FountainBowl", new Vector3(0, 2.95f, 0), 2.6f, 0.3f, MapSurface.Solid, Stone, false, null, 16);
            b.Cylinder("FountainJet", new Vector3(0, 3.6f, 0), 0.35f, 1.4f, MapSurface.Water, Foam, false, null, 8);
            b.Sphere(new Vector3(0, 4.3f, 0), new Vector3(1.4f, 0.6f, 1.4f), MapSurface.Water, Foam);
            for (var i = 0; i < 8; i++)
            {
                var a = (i + 0.5f) * MathF.PI / 4f;
                var p = new Vector3(MathF.Sin(a) * 9.5f, 0, MathF.Cos(a) * 9.5f);
                // Sine and cosine work in radians, while Group expects its yaw in degrees.
                var yaw = a * 180f / MathF.PI;
                Bench(b, p, yaw + 180f);
            }
        }
        // Palms round the rim and lamps between them.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f + 0.3f;
            var p = new Vector2(c.X + MathF.Sin(a) * (PlazaRadius - 1.5f), c.Z + MathF.Cos(a) * (PlazaRadius - 1.5f));
            // Keeps palms 5 m away from two fixed map points. They are not derived from
            // PlazaCentre, so moving the plaza means moving them too.
            if (Vector2.Distance(p, new Vector2(39, -84)) < 5 || Vector2.Distance(p, new Vector2(39, -108)) < 5) continue;
            JurrasicFlora.Palm(site, new Vector3(p.X, c.Y + 0.15f, p.Y), 8f + i % 3, site.Random);
        }
        for (var i = 0; i < 6; i++)
        {
            // The extra PI / 6 is half the 60 degree spacing of the palms, which puts each lamp
            // midway between two of them. The 0.3 turn must stay equal in both loops.
            var a = i * MathF.PI / 3f + MathF.PI / 6f + 0.3f;
            Lamp(site, new Vector2(c.X + MathF.Sin(a) * (PlazaRadius - 0.8f), c.Z + MathF.Cos(a) * (PlazaRadius - 0.8f)), c.Y + 0.15f);
        }
    }

    /// <summary>
    /// Opens a group inside the caller's current one, so the position and yaw are relative to the
    /// plaza or the viewpoint deck.
    /// </summary>
    private static void Bench(MapBuilder b, Vector3 at, float yaw)
    {
        using var _ = b.Group("Bench", at, yaw);
        b.Box("Bench", new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.1f, 0.6f), MapSurface.Solid, WoodLight);
        b.Box("BenchBack", new Vector3(0, 0.85f, 0.28f), new Vector3(2.2f, 0.5f, 0.08f), MapSurface.Solid, WoodLight, false);
        foreach (var x in new[] { -0.9f, 0.9f })
            b.Box("BenchLeg", new Vector3(x, 0.22f, 0), new Vector3(0.1f, 0.44f, 0.55f), MapSurface.Solid, MetalDark, false);
    }

    /// <summary>A lamp post with a warm light.</summary>
    public static void Lamp(JurrasicSite site, Vector2 at, float? groundY = null)
    {
        var b = site.B;
        // A caller that stands the lamp on a floor passes its height, as Plaza does with 0.15 m
        // above its centre. Without it the lamp stands on the terrain.
        var y = groundY ?? site.Ground(at.X, at.Y);
        var p = new Vector3(at.X, y, at.Y);
        b.Cylinder("LampPost", p + new Vector3(0, 2f, 0), 0.18f, 4f, MapSurface.Shiny, new Color(0.14f, 0.24f, 0.18f), false, null, 6);
        b.ColliderBox("LampPost", p + new Vector3(0, 2f, 0), new Vector3(0.22f, 4f, 0.22f));
        b.Box("LampBase", p + new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 0.4f), MapSurface.Solid, new Color(0.14f, 0.24f, 0.18f), false);
        b.Box("LampHead", p + new Vector3(0, 4.2f, 0), new Vector3(0.5f, 0.5f, 0.5f), MapSurface.Glow, LampGlow, false);
        b.Box("LampCap", p + new Vector3(0, 4.55f, 0), new Vector3(0.7f, 0.15f, 0.7f), MapSurface.Solid, new Color(0.14f, 0.24f, 0.18f), false);
        // The light hangs at 3.9 m, just under the glowing head, which begins at 3.95 m.
        b.PointLight("Lamp", p + new Vector3(0, 3.9f, 0), LampGlow, 1.2f, 12f);
    }

    /// <summary>Lamps along the paths, every so often, on alternating sides.</summary>
    public static void PathLamps(JurrasicSite site)
    {
        foreach (var path in Paths)
        {
            var pts = path.Points;
            // Total is the path length before the current segment and next is where the next lamp
            // falls along the whole path. Both carry over corners, so spacing does not restart:
            // with segments of 30 and 40 m, lamps fall at 10, then at 34 and 58, which is 4 and 28
            // m into the second.
            var total = 0f;
            var next = 10f;
            var side = 1f;
            for (var i = 0; i + 1 < pts.Length; i++)
            {
                var seg = Vector2.Distance(pts[i], pts[i + 1]);
                var dir = (pts[i + 1] - pts[i]) / seg;
                var normal = new Vector2(dir.Y, -dir.X);
                while (next < total + seg)
                {
                    var p = pts[i] + dir * (next - total) + normal * side * (path.Width * 0.5f + 0.8f);
                    // Both values advance before the tests below. If they moved after them, a
                    // rejected spot would be tried again without end; as it is, a skipped lamp
                    // leaves a gap and the others keep their places and sides.
                    next += 24f;
                    side = -side;
                    var h = site.Ground(p.X, p.Y);
                    if (h < 0.1f || site.IsTaken(p, 0.5f) || site.Grid.SlopeAt(p.X, p.Y) > 0.5f) continue;
                    // The lamp already stands 0.8 m outside its own path, so this mainly catches
                    // another path that crosses or runs close by.
                    if (site.PathClearance(p) < 0.3f) continue;
                    Lamp(site, p);
                    site.ReserveCircle(p, 1f);
                }
                total += seg;
            }
        }
    }

    /// <summary>The herbivore meadow: a post-and-rail fence with two open gates, a shelter and a trough.</summary>
    public static void Meadow(JurrasicSite site)
    {
        var b = site.B;
        var (min, max) = (MeadowMin, MeadowMax);
        using (b.Group("Meadow", Vector3.Zero))
        {
            // Gates leave a gap on the east side (by the trail from the lake) and on the south side.
            var east = new[] { new Vector2(max.X, min.Y), new Vector2(max.X, -7f), new Vector2(max.X, -1f), new Vector2(max.X, max.Y) };
            var north = new[] { new Vector2(max.X, max.Y), new Vector2(min.X, max.Y) };
            var west = new[] { new Vector2(min.X, max.Y), new Vector2(min.X, min.Y) };
            var south = new[] { new Vector2(min.X, min.Y), new Vector2(-67f, min.Y), new Vector2(-61f, min.Y), new Vector2(max.X, min.Y) };
            // The four points make three segments, and the middle one, index 1, is the 6 m opening
            // from z = -7 to -1. The south fence does the same from x = -67 to -61.
            MapKit.Fence(b, site.Grid, "MeadowFence", east, 1.6f, WoodDark, WoodLight, 3, 3f, 1);
            MapKit.Fence(b, site.Grid, "MeadowFence", north, 1.6f, WoodDark, WoodLight);
            MapKit.Fence(b, site.Grid, "MeadowFence", west, 1.6f, WoodDark, WoodLight);
            MapKit.Fence(b, site.Grid, "MeadowFence", south, 1.6f, WoodDark, WoodLight, 3, 3f, 1);
            // These positions repeat the ends of the openings in the fence points above, so a
            // moved opening needs its gate leaves moved as well.
            foreach (var (p, yaw) in new[] { (new Vector2(max.X, -7f), 60f), (new Vector2(max.X, -1f), 120f), (new Vector2(-67f, min.Y), 150f), (new Vector2(-61f, min.Y), 30f) })
            {
                var g = site.OnGround(p.X, p.Y);
                var rot = RotationUtil.Euler(0, yaw, 0);
                // The leaf is 2.8 m long, so a centre 1.4 m along its turned Z axis keeps one end
                // on the fence post.
                var mid = g + Vector3.Transform(new Vector3(0, 0.9f, 1.4f), rot);
                b.Box("MeadowGate", mid, new Vector3(0.12f, 1.3f, 2.8f), MapSurface.Solid, WoodLight, true, rot);
            }
        }
        // Open shelter.
        var sc = site.OnGround(-72f, 4f);
        // The reserved area is not turned with the shelter's 15 degrees. Its half sizes of 6 and 5
        // m still hold the turned posts, which reach about 4.6 and 3.9 m.
        site.Reserve(new Vector2(-72f, 4f), new Vector2(6f, 5f));
        using (b.Group("MeadowShelter", sc, 15f))
        {
            foreach (var (x, z) in new[] { (-4f, -3f), (4f, -3f), (-4f, 3f), (4f, 3f) })
                b.Box("ShelterPost", new Vector3(x, 1.8f, z), new Vector3(0.35f, 4.4f, 0.35f), MapSurface.Solid, Wood);
            b.Shape(b.Shapes.Prism(), new Vector3(0, 3.8f, 0), new Vector3(10f, 2f, 8f), MapSurface.Solid, Thatch,
                RotationUtil.Euler(0, 90f, 0));
            b.Box("HayBale", new Vector3(-2f, 0.5f, 0.5f), new Vector3(1.6f, 1f, 1.1f), MapSurface.Solid, Thatch);
            b.Box("HayBale", new Vector3(1.5f, 0.5f, -1f), new Vector3(1.6f, 1f, 1.1f), MapSurface.Solid, Thatch);
        }
        var tr = site.OnGround(-55f, -12f);
        b.Box("Trough", tr + new Vector3(0, 0.4f, 0), new Vector3(4f, 0.8f, 1.2f), MapSurface.Solid, WoodDark);
        // The surface ends at 0.805 m, just above the trough's 0.8 m top, so it is visible on the
        // solid box.
        b.Box("TroughWater", tr + new Vector3(0, 0.78f, 0), new Vector3(3.6f, 0.05f, 0.9f), MapSurface.Water, JurrasicColors.Water, false);
        site.Reserve(new Vector2(-55f, -12f), new Vector2(3f, 2f));
    }

    /// <summary>The raptor paddock: tall concrete walls with wires, an open gate to the west and a breach in the north.</summary>
    public static void RaptorPaddock(JurrasicSite site)
    {
        var b = site.B;
        var (min, max) = (RaptorMin, RaptorMax);
        using (b.Group("RaptorPaddock", Vector3.Zero))
        {
            const float height = 8f;
            // Builds one wall from a to c in 6 m pieces. A piece centred between gapFrom and gapTo
            // becomes rubble when breach is set and a lintel over an opening otherwise; NaN limits
            // match no piece.
            void Run(Vector2 a, Vector2 c, float gapFrom = float.NaN, float gapTo = float.NaN, bool breach = false)
            {
                var length = Vector2.Distance(a, c);
                var dir = (c - a) / length;
                var outward = new Vector2(dir.Y, -dir.X);
                var centre = (min + max) * 0.5f;
                // The perpendicular can point either way, so it is checked against the paddock's
                // centre and turned if needed. Stripes and buttresses then land outside whichever
                // way round the corners are given.
                if (Vector2.Dot(outward, a - centre) < 0) outward = -outward;
                var rot = RotationUtil.Euler(0, MapKit.YawOf(dir), 0);
                for (var s = 0f; s < length - 0.01f; s += 6f)
                {
                    var step = MathF.Min(6f, length - s);
                    var p0 = a + dir * s;
                    var p1 = a + dir * (s + step);
                    var mid = (p0 + p1) * 0.5f;
                    var along = s + step * 0.5f;
                    var (gmin, gmax) = site.Grid.RangeAlong(p0, p1, 1f);
                    // Full pieces are centred at 3, 9, 15 and so on from the start, and the limits
                    // themselves do not count. The range 36 to 42 therefore takes out just the
                    // piece at 39.
                    if (along > gapFrom && along < gapTo)
                    {
                        if (breach)
                        {
                            for (var k = 0; k < 5; k++)
                            {
                                // Rubble spreads up to 3 m either way along the wall and from 3 m
                                // inside to 4 m outside, so it spills over both sides of the
                                // breach.
                                var q = mid + dir * site.Random.Range(-3f, 3f) + outward * site.Random.Range(-3f, 4f);
                                var sz = site.Random.Range(1f, 2.2f);
                                b.Box("Rubble", site.OnGround(q.X, q.Y, sz * 0.3f), new Vector3(sz * 1.4f, sz, sz),
                                    MapSurface.Solid, ConcreteDark, true,
                                    RotationUtil.Euler(site.Random.Range(-25f, 25f), site.Random.Range(0f, 180f), site.Random.Range(-25f, 25f)));
                            }
                        }
                        else
                        {
                            // The lintel spans 6.8 to 8.4 m above the highest ground of the piece,
                            // which leaves room below for the 6.8 m doors.
                            b.Box("PaddockLintel", new Vector3(mid.X, gmax + 7.6f, mid.Y), new Vector3(1.4f, 1.6f, step), MapSurface.Solid, Concrete, true, rot);
                        }
                        continue;
                    }
                    var bottom = gmin - 1.2f;
                    var top = gmax + height;
                    b.Box("PaddockWall", new Vector3(mid.X, (bottom + top) * 0.5f, mid.Y), new Vector3(1.2f, top - bottom, step + 0.05f),
                        MapSurface.Solid, MapKit.Vary(Concrete, site.Random, 0.05f), true, rot);
                    // The wall's face is 0.6 m from its centre line, so a 0.05 m stripe centred at
                    // 0.62 m is partly sunk in and stands out by about 0.045 m.
                    b.Box("PaddockStripe", new Vector3(mid.X + outward.X * 0.62f, gmax + 1.2f, mid.Y + outward.Y * 0.62f),
                        new Vector3(0.05f, 0.5f, step), MapSurface.Solid, Yellow, false, rot);
                    // The buttress is 1.2 m deep and centred 1.1 m out, so it covers 0.5 to 1.7 m
                    // and bites 0.1 m into the wall. It ends 2 m below the wall's top.
                    var bp = p0 + outward * 1.1f;
                    b.Box("Buttress", new Vector3(bp.X, (bottom + top - 2f) * 0.5f, bp.Y), new Vector3(1.2f, top - 2f - bottom, 1f),
                        MapSurface.Solid, ConcreteDark, true, rot);
                    b.Box("WirePost", new Vector3(p0.X, top + 1.3f, p0.Y), new Vector3(0.2f, 2.6f, 0.2f), MapSurface.Solid, MetalDark, false);
                    foreach (var y in new[] { 0.7f, 1.4f, 2.1f })
                        b.Box("Wire", new Vector3(mid.X, top + y, mid.Y), new Vector3(0.05f, 0.05f, step), MapSurface.Solid, MetalDark, false, rot);
                }
            }
            // The limits are distances from min.Y, as this wall starts there. The opening is
            // centred on the doors when RaptorGateZ lies in the middle of a 6 m piece counted from
            // that corner.
            Run(new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), RaptorGateZ - min.Y - 3f, RaptorGateZ - min.Y + 3f);
            Run(new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), 36f, 42f, breach: true);
            Run(new Vector2(max.X, max.Y), new Vector2(max.X, min.Y));
            Run(new Vector2(max.X, min.Y), new Vector2(min.X, min.Y));

            // The main gate's two doors stand open outwards.
            foreach (var side in new[] { -1f, 1f })
            {
                // The hinges sit 3 m either side of the gate's middle, at the edges of the 6 m
                // opening, and slightly outside the wall line.
                var hinge = site.OnGround(min.X - 0.6f, RaptorGateZ + side * 3f);
                var rot = RotationUtil.Euler(0, side > 0 ? -30f : -150f, 0);
                // Half of the 3 m leaf is 1.5 m, so the leaf turns about its hinge and not about
                // its own middle.
                var mid = hinge + Vector3.Transform(new Vector3(0, 3.4f, 1.5f), rot);
                b.Box("PaddockDoor", mid, new Vector3(0.5f, 6.8f, 3f), MapSurface.Solid, MetalDark, true, rot);
                b.Box("PaddockDoorStripe", mid + new Vector3(0, 1f, 0), new Vector3(0.55f, 0.5f, 3f), MapSurface.Solid, Yellow, false, rot);
                b.Box("GateBeaconLamp", hinge + new Vector3(-0.4f, 7.9f, 0), new Vector3(0.5f, 0.5f, 0.5f), MapSurface.Glow, WarningGlow, false);
                // The light sits 0.8 m further west than the glowing box, outside it, so it shines
                // onto the approach.
                b.PointLight("PaddockBeacon", hinge + new Vector3(-1.2f, 7.9f, 0), WarningGlow, 1.2f, 10f);
            }
        }
        JurrasicBuildings.Shed(site, "FeedingHut", new Vector2(100f, -58f), 90f, 7f, 5f, new Color(0.55f, 0.58f, 0.50f));
        // Observation deck outside the west wall.
        var deck = new Vector3(62f, 0.4f, -44f);
        site.Reserve(new Vector2(62f, -46f), new Vector2(4f, 6f));
        using (b.Group("ObservationDeck", deck))
        {
            // The deck's walking height. Floor, posts, ramp, rails and roof are all measured from
            // it, so changing it here moves them together.
            const float top = 3f;
            b.Box("DeckFloor", new Vector3(0, top - 0.15f, 0), new Vector3(6f, 0.3f, 5f), MapSurface.Solid, Wood);
            foreach (var (x, z) in new[] { (-2.8f, -2.3f), (2.8f, -2.3f), (-2.8f, 2.3f), (2.8f, 2.3f) })
                b.Box("DeckPost", new Vector3(x, top * 0.5f - 0.3f, z), new Vector3(0.3f, top + 0.6f, 0.3f), MapSurface.Solid, WoodDark);
            // The ramp climbs almost 3 m over 8.5 m, about 19 degrees, and ends at the deck's
            // edge. At 2 m wide it covers x from -3 to -1.
            MapKit.Ramp(b, "DeckRamp", new Vector3(-2f, 0.05f, -11f), new Vector3(-2f, top, -2.5f), 2f, 0.3f, Wood);
            MapKit.Railing(b, "DeckRail", new Vector3(-3f, top, 2.5f), new Vector3(3f, top, 2.5f), WoodDark);
            MapKit.Railing(b, "DeckRail", new Vector3(3f, top, -2.5f), new Vector3(3f, top, 2.5f), WoodDark);
            MapKit.Railing(b, "DeckRail", new Vector3(-3f, top, -2.5f), new Vector3(-3f, top, 2.5f), WoodDark);
            // This rail starts at x = -1 rather than at the corner, which leaves the ramp's 2 m
            // landing open.
            MapKit.Railing(b, "DeckRail", new Vector3(-1f, top, -2.5f), new Vector3(3f, top, -2.5f), WoodDark);
            b.Shape(b.Shapes.Prism(), new Vector3(0, top + 2.6f, 0), new Vector3(6.6f, 1.4f, 5.6f), MapSurface.Solid, Thatch);
            foreach (var (x, z) in new[] { (-2.8f, -2.3f), (2.8f, -2.3f), (-2.8f, 2.3f), (2.8f, 2.3f) })
                b.Box("DeckPost", new Vector3(x, top + 1.3f, z), new Vector3(0.2f, 2.6f, 0.2f), MapSurface.Solid, WoodDark, false);
        }
    }

    /// <summary>Wooden bridges where the trails cross the river, and the viewpoint below the falls.</summary>
    public static void Bridges(JurrasicSite site)
    {
        Bridge(site, "NorthBridge", new Vector2(40f, -23.8f), 0f, 16f);
        Bridge(site, "LakeBridge", new Vector2(7.3f, -38.3f), 135f, 16f);

        var b = site.B;
        var at = new Vector3(74f, 0.6f, -8f);
        site.ReserveCircle(new Vector2(74f, -8f), 6f);
        using (b.Group("FallsViewpoint", at, -30f))
        {
            // The deck's top is at 0.3 m in the group, and the rails and the bench below use that
            // same height.
            b.Box("ViewDeck", new Vector3(0, 0.1f, 0), new Vector3(8f, 0.4f, 6f), MapSurface.Solid, Wood);
            MapKit.Railing(b, "ViewRail", new Vector3(-4f, 0.3f, 3f), new Vector3(4f, 0.3f, 3f), WoodDark);
            MapKit.Railing(b, "ViewRail", new Vector3(-4f, 0.3f, -1f), new Vector3(-4f, 0.3f, 3f), WoodDark);
            Bench(b, new Vector3(1.5f, 0.3f, 1.8f), 0f);
        }
        Lamp(site, new Vector2(78f, -12f));
    }

    private static void Bridge(JurrasicSite site, string name, Vector2 centre, float yaw, float length)
    {
        var b = site.B;
        // The half sizes give a strip 7 m wide that is 1 m longer than the bridge at both ends,
        // turned by the same yaw, so the approaches stay free too.
        site.Reserve(centre, new Vector2(3.5f, length * 0.5f + 1f), yaw);
        // The height is fixed instead of taken from the ground, because the ground under the
        // middle is the river bed.
        using var _ = b.Group(name, new Vector3(centre.X, 0.3f, centre.Y), yaw);
        b.Box("BridgeDeck", new Vector3(0, 0f, 0), new Vector3(4.4f, 0.3f, length), MapSurface.Solid, WoodLight);
        // Planks 0.9 m deep at 1.1 m steps leave gaps of 0.2 m; a 16 m bridge gets 15 of them.
        // They are drawn without collision, and the deck below carries the load.
        for (var z = -length * 0.5f + 0.5f; z < length * 0.5f; z += 1.1f)
            b.Box("Plank", new Vector3(0, 0.16f, z), new Vector3(4.5f, 0.04f, 0.9f), MapSurface.Solid, MapKit.Vary(Wood, site.Random, 0.12f), false);
        foreach (var side in new[] { -1f, 1f })
        {
            MapKit.Railing(b, name + "Rail", new Vector3(side * 2.1f, 0.15f, -length * 0.5f), new Vector3(side * 2.1f, 0.15f, length * 0.5f), WoodDark);
            // The piles stand at a quarter of the length from the middle, 4 m on a 16 m bridge,
            // and reach 3 m down from the group's height.
            foreach (var z in new[] { -length * 0.25f, length * 0.25f })
                b.Box("BridgePile", new Vector3(side * 2f, -1.5f, z), new Vector3(0.4f, 3f, 0.4f), MapSurface.Solid, WoodDark);
        }
    }

    /// <summary>The hill village: huts round a fire at the foot of the summit road.</summary>
    public static void Village(JurrasicSite site)
    {
        // The index picks size and colour: huts 0, 2 and 4 are the larger ones, and of the five
        // only hut 2 gets the wood colour. Reordering VillageHuts therefore changes how the huts
        // look as well as their order.
        foreach (var (p, yaw, i) in VillageHuts.Select((h, i) => (h.Position, h.Yaw, i)))
            JurrasicBuildings.Hut(site, "Hut", p, yaw, i % 2 == 0 ? 5f : 4.4f, i % 3 == 2 ? JurrasicColors.Wood : null);
        var b = site.B;
        var fire = site.OnGround(-76f, 47f);
        site.ReserveCircle(new Vector2(-76f, 47f), 4f);
        using (b.Group("Campfire", fire))
        {
            for (var i = 0; i < 7; i++)
            {
                // Seven equal steps make a closed ring. The turn given to the stones, a * 57, is a
                // rough change from radians to degrees, so each one faces along its own spoke.
                var a = i * MathF.PI * 2f / 7f;
                b.Box("FireStone", new Vector3(MathF.Sin(a) * 1.1f, 0.15f, MathF.Cos(a) * 1.1f), new Vector3(0.5f, 0.35f, 0.4f), MapSurface.Solid, Rock, false,
                    RotationUtil.Euler(0, a * 57f, 0));
            }
            b.Cone(new Vector3(0, 0.05f, 0), 1.1f, 1.1f, MapSurface.Glow, new Color(1f, 0.5f, 0.1f), null, 6);
            b.PointLight("Campfire", b.ToWorld(new Vector3(0, 1.2f, 0)), new Color(1f, 0.55f, 0.2f), 1.6f, 12f);
            // The 90 degree pitch lays the upright cylinder on its side before the yaw turns it.
            // Its centre is at 0.25 m, half its 0.5 m thickness, so it rests on the ground.
            foreach (var (x, z, yaw) in new[] { (2.6f, 0f, 0f), (-2.6f, 0.5f, 20f), (0.3f, 2.6f, 90f) })
                b.Cylinder("Log", new Vector3(x, 0.25f, z), 0.5f, 2.2f, MapSurface.Solid, Bark, true, RotationUtil.Euler(90f, yaw, 0), 8);
        }
    }

    /// <summary>Middle of the raptor paddock's gate (one 6 m piece of its west wall left out).</summary>
    public const float RaptorGateZ = -59f;

    public static readonly (Vector2 Position, float Yaw)[] VillageHuts =
    {
        (new(-66f, 65f), 180f), (new(-82f, 58f), 135f), (new(-87f, 44f), 90f), (new(-64f, 43f), -60f), (new(-80f, 28f), 40f),
    };

    /// <summary>The service yard by the south road: sheds, fuel tanks and crates.</summary>
    public static void Yard(JurrasicSite site)
    {
        var b = site.B;
        JurrasicBuildings.Shed(site, "YardShed", new Vector2(94f, -120f), 180f, 8f, 6f, new Color(0.62f, 0.60f, 0.52f));
        JurrasicBuildings.Shed(site, "YardShed", new Vector2(106f, -121f), 180f, 6f, 5f, new Color(0.55f, 0.60f, 0.58f));
        var at = site.OnGround(116f, -118f);
        site.Reserve(new Vector2(116f, -118f), new Vector2(4f, 5f));
        // Opened after the sheds because it stays open to the end of the method, and the sheds are
        // given map positions rather than local ones.
        using var _ = b.Group("FuelTanks", at);
        for (var i = 0; i < 2; i++)
        {
            // Turned 90 degrees about Z, the 5 m cylinder lies along X. Its 2.4 m width around 1.4
            // m leaves the underside at 0.2 m, within the 0.8 m cradles, and the 3.2 m spacing
            // leaves 0.8 m between the tanks.
            b.Cylinder("FuelTank", new Vector3(0, 1.4f, -2f + i * 3.2f), 2.4f, 5f, MapSurface.Shiny, i == 0 ? Red : Yellow, true,
                RotationUtil.Euler(0, 0, 90f), 12);
            b.Box("TankCradle", new Vector3(-1.5f, 0.4f, -2f + i * 3.2f), new Vector3(0.4f, 0.8f, 2f), MapSurface.Solid, MetalDark, false);
            b.Box("TankCradle", new Vector3(1.5f, 0.4f, -2f + i * 3.2f), new Vector3(0.4f, 0.8f, 2f), MapSurface.Solid, MetalDark, false);
        }
    }

    /// <summary>Boulders: piles by the cliffs and the lake, and a scatter through the jungle.</summary>
    public static void Rocks(JurrasicSite site)
    {
        var rng = site.Random;
        var b = site.B;
        using var _ = b.Group("Rocks", Vector3.Zero);
        var placed = 0;
        // Counts tries as well as piles, so the loop ends after 500 tries even when the map is too
        // crowded to hold 90 piles.
        for (var attempt = 0; attempt < 500 && placed < 90; attempt++)
        {
            var p = new Vector2(rng.Range(MinX + 3f, MaxX - 3f), rng.Range(MinZ + 3f, MaxZ - 3f));
            var nearCliff = CliffDistance(p) < 9f;
            // Spots within 9 m of the cliff go straight to the other tests, while the rest must
            // first win a 35% chance. This is what gathers the boulders at the cliff.
            if (!nearCliff && !rng.Chance(0.35f)) continue;
            if (site.IsTaken(p, 2f) || site.PathClearance(p) < 2f) continue;
            var h = site.Ground(p.X, p.Y);
            // Drops spots at or under the water line, and spots on the summit within 3 m of its
            // edge. CliffDistance gives no side, so the height tells the summit from the foot.
            if (h < WaterY + 0.1f || (h > PlateauY - 1f && CliffDistance(p) < 3f)) continue;
            if (site.Grid.SlopeAt(p.X, p.Y) > 0.8f && !nearCliff) continue;
            var size = nearCliff ? rng.Range(1.5f, 4.5f) : rng.Range(0.8f, 2.6f);
            var count = rng.Range(1, 4);
            for (var k = 0; k < count; k++)
            {
                // The spread grows with the size, so the boulders of a pile stay close together.
                // They may land outside the tested point, which alone was checked.
                var q = p + new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * size;
                var s = size * rng.Range(0.5f, 1f);
                var dims = new Vector3(s * rng.Range(0.8f, 1.4f), s * rng.Range(0.5f, 0.9f), s * rng.Range(0.8f, 1.3f));
                var rot = RotationUtil.Euler(rng.Range(-18f, 18f), rng.Range(0f, 360f), rng.Range(-18f, 18f));
                // The centre is lifted by a quarter of the height, so before tilting a quarter of
                // the boulder is below ground and it does not seem to float.
                b.Box("Rock", site.OnGround(q.X, q.Y, dims.Y * 0.25f), dims, MapSurface.Solid, MapKit.Vary(Rock, rng, 0.15f), true, rot);
            }
            // One reservation and one count cover the whole pile, however many boulders it has.
            site.ReserveCircle(p, size * 1.2f);
            placed++;
        }
    }

    /// <summary>Horizontal distance to the foot of the summit's cliff (its south and west faces).</summary>
    public static float CliffDistance(Vector2 p)
    {
        // The summit is the quarter of the map beyond both edges, and these are the shortfalls to
        // it. A point 3 m west and 4 m south of the corner is 5 m away; a point level with a face
        // has one shortfall and gets the straight distance.
        var dx = p.X < PlateauWest ? PlateauWest - p.X : 0f;
        var dz = p.Y < PlateauSouth ? PlateauSouth - p.Y : 0f;
        // On the summit itself the nearer edge counts: 10 m in from the west and 2 m in from the
        // south gives 2. The result is positive on both sides, so callers that care about the side
        // check the height.
        if (dx == 0 && dz == 0) return MathF.Min(p.X - PlateauWest, p.Y - PlateauSouth);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Lake, river, pools and the waterfall from the summit.</summary>
    public static void Water(JurrasicSite site)
    {
        var b = site.B;
        var water = JurrasicColors.Water;
        // The lake: an ellipse a little wider than its shore so the edge hides under the grass.
        var lake = new MeshBuilder();
        const int segments = 48;
        var centre = lake.AddVertex(new Vector3(LakeCentre.X, WaterY, LakeCentre.Y), VectorUtil.Up, Vector2.Zero, water);
        // The ring has 49 vertices for 48 segments, with the last on top of the first, so the
        // triangle loop can read the next vertex without wrapping round.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            var p = new Vector3(LakeCentre.X + MathF.Sin(a) * LakeRadii.X * 1.08f, WaterY, LakeCentre.Y + MathF.Cos(a) * LakeRadii.Y * 1.08f);
            lake.AddVertex(p, VectorUtil.Up, new Vector2(p.X / 8f, p.Z / 8f), water);
        }
        for (var i = 0; i < segments; i++) lake.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        lake.OrientByNormals();
        b.OwnMesh("Lake", MapSurface.Water, lake.ToMesh("Lake"), castShadows: false);

        var river = new MeshBuilder();
        // The extra 1.8 m on each side pushes the water's edge into the banks, and one constant
        // height keeps the surface level.
        Strip(river, River, RiverHalfWidth + 1.8f, _ => WaterY, water);
        river.OrientByNormals();
        b.OwnMesh("River", MapSurface.Water, river.ToMesh("River"), castShadows: false);

        // The disc is 0.1 m thick and lowered by half of that, so its top is level with the lake
        // and the river.
        b.Cylinder("FallsPool", new Vector3(FallsPool.X, WaterY - 0.05f, FallsPool.Y), 15f, 0.1f, MapSurface.Water, water, false, null, 24);
        // The falls pour from a notch in the summit's edge.
        MapKit.RailBetween(b, "Falls", new Vector3(66f, PlateauY + 0.1f, PlateauSouth + 0.4f), new Vector3(66f, WaterY, -1.5f), Foam, 5f, 0.6f, MapSurface.Water);
        // A second sheet, wider and thinner, lies 0.2 to 0.3 m further towards low Z than the
        // foam, so their surfaces do not coincide.
        MapKit.RailBetween(b, "Falls", new Vector3(66f, PlateauY + 0.1f, PlateauSouth + 0.2f), new Vector3(66f, WaterY, -1.8f), water, 6.5f, 0.4f, MapSurface.Water);
        // The five foam balls run from x = 63.5 to 68.5, centred on the falls at 66, and alternate
        // in depth so they do not form a straight row.
        for (var i = 0; i < 5; i++)
            b.Sphere(new Vector3(63.5f + i * 1.25f, WaterY + 0.2f, -1.5f + (i % 2) * 0.8f), new Vector3(2.2f, 1.0f, 2.2f), MapSurface.Water, Foam);
        var stream = new MeshBuilder();
        // The stream begins at the same edge point as the falls and ends inside the 3 m radius of
        // the spring disc, so the water looks continuous. Its fixed height relies on the summit
        // being level along this line.
        var streamPts = new Vector2[] { new(66f, PlateauSouth + 0.4f), new(67f, 12f), new(71f, 20f), new(72f, 27f) };
        Strip(stream, streamPts, 2.4f, _ => PlateauY + 0.06f, water);
        stream.OrientByNormals();
        b.OwnMesh("Stream", MapSurface.Water, stream.ToMesh("Stream"), castShadows: false);
        site.Reserve(new Vector2(69f, 16f), new Vector2(4f, 13f));
        // Stones lining the summit stream and its spring.
        for (var i = 0; i + 1 < streamPts.Length; i++)
        {
            var a = streamPts[i];
            var c = streamPts[i + 1];
            var dir = Vector2.Normalize(c - a);
            var n = new Vector2(dir.Y, -dir.X);
            for (var t = 0f; t < Vector2.Distance(a, c); t += 2.2f)
                foreach (var side in new[] { -1f, 1f })
                {
                    // Stones stand 2.8 m from the middle, just beyond the 2.4 m half width of the
                    // water. The turn follows from t, so it looks irregular without using a random
                    // draw.
                    var p = a + dir * t + n * side * 2.8f;
                    b.Box("StreamStone", new Vector3(p.X, PlateauY + 0.15f, p.Y), new Vector3(1.1f, 0.5f, 0.9f), MapSurface.Solid,
                        MapKit.Vary(Rock, site.Random, 0.15f), false, RotationUtil.Euler(0, t * 37f, 0));
                }
        }
        b.Cylinder("Spring", new Vector3(72f, PlateauY + 0.06f, 28.5f), 6f, 0.05f, MapSurface.Water, water, false, null, 16);
    }

    /// <summary>Dirt and paved paths laid on the ground as strips that follow it.</summary>
    public static void PathStrips(JurrasicSite site)
    {
        foreach (var path in Paths)
        {
            var mb = new MeshBuilder();
            var colour = path.Paved ? Paving : new Color(0.52f, 0.40f, 0.26f);
            // The height is read at each edge vertex, so the strip tilts with the ground, and the
            // 0.07 m lift keeps it visible above it. The 2 m step is finer than the default 3 m
            // and follows bumps more closely.
            Strip(mb, path.Points, path.Width * 0.5f, p => site.Ground(p.X, p.Y) + 0.07f, colour, 2f);
            mb.OrientByNormals();
            site.B.OwnMesh("Path_" + path.Name, MapSurface.Ground, mb.ToMesh(path.Name));
        }
    }

    /// <summary>A flat band along a polyline, sampled every <paramref name="step"/> metres, facing up.</summary>
    private static void Strip(MeshBuilder mb, Vector2[] points, float halfWidth, Func<Vector2, float> height, Color colour, float step = 3f)
    {
        // First samples the line into centre points with a direction each, then turns them into
        // pairs of edge vertices. It needs at least two points, and neighbours must differ,
        // because the direction is divided by their distance.
        var centre = new List<Vector2>();
        var dirs = new List<Vector2>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            var len = Vector2.Distance(a, c);
            var d = (c - a) / len;
            // Rounding up keeps pieces no longer than the step, and at least one is made: 7 m with
            // a step of 3 gives 3 pieces of about 2.33 m.
            var n = Math.Max(1, (int)MathF.Ceiling(len / step));
            for (var k = 0; k < n; k++)
            {
                centre.Add(a + d * (len * k / n));
                dirs.Add(d);
            }
        }
        // The loop adds just the start of each piece, which avoids double points at corners, so
        // the very end is still missing and takes over the last direction.
        centre.Add(points[^1]);
        dirs.Add(dirs[^1]);
        // Indices count from the vertices already in the mesh, so a strip can be added to a
        // builder that is not empty.
        var start = mb.VertexCount;
        for (var i = 0; i < centre.Count; i++)
        {
            // Average the directions at corners so the band does not pinch.
            var d = i > 0 ? Vector2.Normalize(dirs[i] + dirs[i - 1]) : dirs[i];
            var n = new Vector2(d.Y, -d.X);
            var l = centre[i] + n * halfWidth;
            var r = centre[i] - n * halfWidth;
            mb.AddVertex(new Vector3(l.X, height(l), l.Y), VectorUtil.Up, new Vector2(l.X / 4f, l.Y / 4f), colour);
            mb.AddVertex(new Vector3(r.X, height(r), r.Y), VectorUtil.Up, new Vector2(r.X / 4f, r.Y / 4f), colour);
        }
        for (var i = 0; i + 1 < centre.Count; i++)
        {
            // Vertices come in pairs, one edge at a and the other at a + 1, with the next pair at
            // a + 2 and a + 3. Two triangles fill the space between the pairs.
            var a = start + i * 2;
            mb.AddTriangle(a, a + 2, a + 1);
            mb.AddTriangle(a + 1, a + 2, a + 3);
        }
    }

    /// <summary>Land and mountains beyond the terrain so the park does not end at the edge of the world.</summary>
    public static void Backdrop(JurrasicSite site)
    {
        var b = site.B;
        var g = site.Grid;
        var mb = new MeshBuilder();
        const float far = 900f;
        const float y = 9f;
        var colour = new Color(0.16f, 0.30f, 0.12f);
        Vector3 P(float x, float z) => new(x, y, z);
        // A square ring round the terrain, as four quads.
        var (x0, x1, z0, z1) = (g.OriginX + 0.5f, g.MaxX - 0.5f, g.OriginZ + 0.5f, g.MaxZ - 0.5f);
        // The first two quads cover the full depth west and east of the terrain. The other two
        // fill just the width between x0 and x1, so none of the four overlap.
        mb.AddQuad(P(-far, -far), P(-far, far), P(x0, far), P(x0, -far), VectorUtil.Up, colour);
        mb.AddQuad(P(x1, -far), P(x1, far), P(far, far), P(far, -far), VectorUtil.Up, colour);
        mb.AddQuad(P(x0, z1), P(x0, far), P(x1, far), P(x1, z1), VectorUtil.Up, colour);
        mb.AddQuad(P(x0, -far), P(x0, z0), P(x1, z0), P(x1, -far), VectorUtil.Up, colour);
        mb.OrientByNormals();
        b.OwnMesh("OuterLand", MapSurface.Ground, mb.ToMesh("OuterLand"), castShadows: false);
        // A separate generator with a fixed seed keeps the skyline the same when other builders
        // change their use of site.Random.
        var rng = new MapRandom(0xB0A7ul);
        using var _ = b.Group("Mountains", Vector3.Zero);
        for (var i = 0; i < 18; i++)
        {
            // The cones are 20 degrees apart and shift by at most about 5.7 degrees, so they keep
            // their order round the ring and leave no wide hole.
            var a = i * MathF.PI * 2f / 18f + rng.Range(-0.1f, 0.1f);
            var r = rng.Range(330f, 430f);
            // The ring is stretched to about 363 to 473 m along X and squeezed to 297 to 387 m
            // along Z. Starting 2 m below the land's height hides the rim of each cone.
            var centre = new Vector3(45f + MathF.Sin(a) * r * 1.1f, y - 2f, -28f + MathF.Cos(a) * r * 0.9f);
            var d = rng.Range(140f, 240f);
            var h = rng.Range(55f, 120f);
            b.Cone(centre, d, h, MapSurface.Solid, Color.Lerp(new Color(0.20f, 0.32f, 0.18f), new Color(0.34f, 0.40f, 0.30f), rng.Value()),
                RotationUtil.Euler(0, rng.Range(0f, 60f), 0), 7);
        }
    }
}
