/*
 * Builds the plants of the map from simple boxes, cylinders and spheres and spreads them over the
 * park. Plant walks a jittered grid, keeps or drops a spot by Density, then by water, slope,
 * cliff, path and reservation tests, and hands the survivors to one of the plant builders; a
 * second pass lines the outside of the wall. The builders draw shape and colour from the MapRandom
 * they are given, so adding or removing a draw changes the plants that follow. Plant asks the site
 * what is taken, so footprints have to be reserved before it runs.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using static Rotfall.Game.Content.Maps.JurrasicColors;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>The jungle: palms, broad-leaved trees, tall umbrella trees, tree ferns, bushes and ferns.</summary>
public static class JurrasicFlora
{
    /// <summary>A palm with a curved, ringed trunk and a crown of drooping fronds.</summary>
    public static void Palm(JurrasicSite site, Vector3 at, float height, MapRandom rng, bool solid = true)
    {
        var b = site.B;
        // The lean is an angle in radians, and its sine and cosine give a horizontal unit vector.
        // Multiplying it by bend therefore gives a sideways shift in metres.
        var lean = rng.Range(0f, MathF.PI * 2f);
        var leanDir = new Vector3(MathF.Sin(lean), 0, MathF.Cos(lean));
        var bend = rng.Range(0.08f, 0.22f) * height;
        const int segments = 5;
        var prev = at;
        var bark = MapKit.Vary(PalmBark, rng, 0.1f);
        for (var i = 1; i <= segments; i++)
        {
            var t = i / (float)segments;
            // The sideways shift grows with the square of t, so the foot rises almost straight and
            // the bend gathers near the top. With height 10 and bend 1.5 the first joint is 2 m up
            // and 0.06 m aside, the last 10 m up and 1.5 m aside.
            var p = at + new Vector3(0, height * t, 0) + leanDir * (bend * t * t);
            var d = MathUtil.Lerp(0.55f, 0.32f, t);
            // Each piece runs 8% past its joint, which covers the wedge that would open where two
            // straight pieces meet at an angle. Switching between two shades by index gives the
            // rings.
            using (b.OnlyIn(RenderDetail.Near))
                MapKit.RailBetween(b, "PalmTrunk", prev, p + (p - prev) * 0.08f, i % 2 == 0 ? bark : MapKit.Darken(bark, 0.85f), d, d);
            prev = p;
        }
        // From afar the ringed, curved trunk is one straight post.
        using (b.OnlyIn(RenderDetail.Far)) MapKit.RailBetween(b, "PalmTrunk", at, prev, bark, 0.45f, 0.45f);
        // The collider is an upright box from the foot to 3 m, not a copy of the curve. The bend
        // is still small there: a 14 m palm with the largest bend has moved about 0.14 m at that
        // height.
        if (solid) b.ColliderBox("Palm", at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
        var crown = prev;
        var leaf = MapKit.Vary(Leaf, rng, 0.15f);
        var fronds = rng.Range(8, 11);
        for (var i = 0; i < fronds; i++)
        {
            // Fronds share the circle evenly, and the 12 degree jitter is less than half the
            // spacing (45 degrees for 8 fronds), so neighbours do not swap places.
            var yaw = i * 360f / fronds + rng.Range(-12f, 12f);
            var droop = rng.Range(18f, 38f);
            var len = height * rng.Range(0.38f, 0.5f);
            var rot = RotationUtil.Euler(droop, yaw, 0);
            // Boxes are placed by their centre, so moving half a length along the turned Z axis
            // puts the inner end at the crown.
            var tip = crown + Vector3.Transform(new Vector3(0, 0, len * 0.5f), rot);
            b.Box("Frond", tip, new Vector3(len * 0.22f, 0.06f, len), MapSurface.Foliage, i % 2 == 0 ? leaf : MapKit.Darken(leaf, 0.8f), false, rot);
            // A second, steeper half at the tip so fronds arch.
            var rot2 = RotationUtil.Euler(droop + 30f, yaw, 0);
            // This is the outer end of the first half. The second half is 0.4 len long and centred
            // 0.2 len further on, so it starts exactly here.
            var end = crown + Vector3.Transform(new Vector3(0, 0, len), rot);
            b.Box("Frond", end + Vector3.Transform(new Vector3(0, 0, len * 0.2f), rot2), new Vector3(len * 0.16f, 0.05f, len * 0.4f),
                MapSurface.Foliage, MapKit.Darken(leaf, 0.9f), false, rot2);
        }
        for (var i = 0; i < 3; i++)
        {
            // A step of 2.1 radians is close to 120 degrees, which spaces the three spheres evenly
            // under the crown.
            var a = i * 2.1f;
            b.Sphere(crown + new Vector3(MathF.Sin(a) * 0.35f, -0.35f, MathF.Cos(a) * 0.35f), new Vector3(0.4f), MapSurface.Solid,
                new Color(0.35f, 0.28f, 0.12f), null, 6);
        }
    }

    /// <summary>A broad jungle tree: buttressed trunk, a couple of limbs and a cloud of leaf clumps.</summary>
    public static void JungleTree(JurrasicSite site, Vector3 at, float height, MapRandom rng, bool solid = true)
    {
        var b = site.B;
        var trunkH = height * rng.Range(0.45f, 0.6f);
        // The lower limit keeps small trees from getting a thin trunk: a height of 8 with factor
        // 0.05 would give 0.4, which is raised to 0.45.
        var d = MathF.Max(0.45f, height * rng.Range(0.05f, 0.08f));
        var bark = MapKit.Vary(Bark, rng, 0.15f);
        b.Cylinder("Trunk", at + new Vector3(0, trunkH * 0.5f, 0), d, trunkH + 0.2f, MapSurface.Solid, bark, false, null, 7);
        if (solid) b.ColliderBox("Tree", at + new Vector3(0, 2f, 0), new Vector3(d * 0.9f, 4f, d * 0.9f));
        // Trees of 11 m or less get no roots and also skip these three random draws, so moving the
        // limit changes later plants as well as this one.
        if (height > 11f)
            for (var i = 0; i < 3; i++)
            {
                var a = rng.Range(0f, 360f);
                var rot = RotationUtil.Euler(0, a, 0);
                using var nearOnly = b.OnlyIn(RenderDetail.Near);
                b.Box("Root", at + Vector3.Transform(new Vector3(0, 0.5f, d * 0.8f), rot), new Vector3(0.18f, 1.2f, d * 1.4f),
                    MapSurface.Solid, bark, false, rot * RotationUtil.Euler(25f, 0, 0));
            }
        var top = at + new Vector3(0, trunkH, 0);
        var spread = height * rng.Range(0.22f, 0.32f);
        var clumps = rng.Range(4, 7);
        // From afar the clumps read as one canopy: the far version is a single blob over all of them.
        var crownMin = new Vector3(float.MaxValue);
        // Both corners start at the opposite extreme, so the first clump replaces them and no
        // special first case is needed.
        var crownMax = new Vector3(float.MinValue);
        var crownColor = new Vector4();
        for (var i = 0; i < clumps; i++)
        {
            var a = i * MathF.PI * 2f / clumps + rng.Range(-0.4f, 0.4f);
            var r = spread * rng.Range(0.4f, 0.9f);
            var p = top + new Vector3(MathF.Sin(a) * r, height * rng.Range(0.12f, 0.35f), MathF.Cos(a) * r);
            // Limbs vanish into the far version's canopy.
            if (i < 2)
                using (b.OnlyIn(RenderDetail.Near))
                    MapKit.RailBetween(b, "Limb", top - new Vector3(0, 0.8f, 0), p, bark, d * 0.45f, d * 0.45f);
            var s = spread * rng.Range(0.9f, 1.3f);
            var leaf = Color.Lerp(LeafDark, LeafLight, rng.Range(0f, 0.8f));
            var size = new Vector3(s * 1.3f, s * 0.75f, s * 1.3f);
            using (b.OnlyIn(RenderDetail.Near))
                b.Sphere(p, size, MapSurface.Foliage, leaf, RotationUtil.Euler(0, rng.Range(0f, 90f), 0), 7);
            // Side clumps count with 42% of their size rather than the full half, which makes the
            // far canopy a little tighter than the true bounds. The top clump below counts with
            // its full half.
            crownMin = Vector3.Min(crownMin, p - size * 0.42f);
            crownMax = Vector3.Max(crownMax, p + size * 0.42f);
            crownColor += new Vector4(leaf.R, leaf.G, leaf.B, 1f);
        }
        // The top clump is centred 0.42 of the height above a trunk that is 0.45 to 0.6 of it, so
        // at 0.87 to 1.02 of the height. The finished tree can therefore stand taller than the
        // height passed in.
        var topCentre = top + new Vector3(0, height * 0.42f, 0);
        var topSize = new Vector3(spread * 1.6f, spread * 0.9f, spread * 1.6f);
        var topLeaf = Color.Lerp(LeafDark, Leaf, rng.Range(0.3f, 1f));
        using (b.OnlyIn(RenderDetail.Near)) b.Sphere(topCentre, topSize, MapSurface.Foliage, topLeaf, null, 7);
        crownMin = Vector3.Min(crownMin, topCentre - topSize * 0.5f);
        crownMax = Vector3.Max(crownMax, topCentre + topSize * 0.5f);
        crownColor += new Vector4(topLeaf.R, topLeaf.G, topLeaf.B, 1f);
        // W gained 1 with each colour added, so it holds the number of clumps including the top
        // one, and dividing by it turns the sums into an average.
        crownColor /= crownColor.W;
        using (b.OnlyIn(RenderDetail.Far))
            b.Sphere((crownMin + crownMax) * 0.5f, crownMax - crownMin, MapSurface.Foliage, new Color(crownColor.X, crownColor.Y, crownColor.Z), null, 8);
    }

    /// <summary>A tall straight tree with an umbrella of flat leaf layers at its top.</summary>
    public static void UmbrellaTree(JurrasicSite site, Vector3 at, float height, MapRandom rng, bool solid = true)
    {
        var b = site.B;
        var d = height * 0.035f + 0.3f;
        var bark = MapKit.Vary(new Color(0.42f, 0.36f, 0.30f), rng, 0.1f);
        b.Cylinder("Trunk", at + new Vector3(0, height * 0.5f, 0), d, height, MapSurface.Solid, bark, false, null, 7);
        if (solid) b.ColliderBox("Tree", at + new Vector3(0, 2f, 0), new Vector3(d * 0.9f, 4f, d * 0.9f));
        var leaf = MapKit.Vary(LeafDark, rng, 0.2f);
        for (var k = 0; k < 3; k++)
        {
            // Layers climb while they shrink. At height 20 they sit at 15.6, 17.6 and 19.6 m and
            // are 8.4, 6.4 and 4.4 m wide, with the middle one darkened to set them apart.
            var y = height * (0.78f + k * 0.1f);
            var w = height * (0.42f - k * 0.1f);
            b.Sphere(at + new Vector3(rng.Range(-0.5f, 0.5f), y, rng.Range(-0.5f, 0.5f)), new Vector3(w, height * 0.08f, w * rng.Range(0.8f, 1.1f)),
                MapSurface.Foliage, k == 1 ? MapKit.Darken(leaf, 0.85f) : leaf, null, 8);
        }
    }

    /// <summary>A tree fern: a short hairy trunk and a rosette of arching fronds.</summary>
    public static void TreeFern(JurrasicSite site, Vector3 at, float height, MapRandom rng)
    {
        var b = site.B;
        b.Cylinder("FernTrunk", at + new Vector3(0, height * 0.5f, 0), 0.35f, height, MapSurface.Solid, new Color(0.26f, 0.2f, 0.14f), false, null, 6);
        var crown = at + new Vector3(0, height, 0);
        var leaf = MapKit.Vary(new Color(0.28f, 0.52f, 0.16f), rng, 0.15f);
        for (var i = 0; i < 9; i++)
        {
            var yaw = i * 40f + rng.Range(-10f, 10f);
            // A negative pitch lifts the frond and a positive one lowers it. The inner half climbs
            // at 25 degrees for 1.8 m, and the outer half starts at its end and falls at 35. These
            // lengths are fixed; height affects the trunk alone.
            var rise = RotationUtil.Euler(-25f, yaw, 0);
            var mid = crown + Vector3.Transform(new Vector3(0, 0, 0.9f), rise);
            b.Box("FernFrond", mid, new Vector3(0.5f, 0.04f, 1.8f), MapSurface.Foliage, leaf, false, rise);
            var fall = RotationUtil.Euler(35f, yaw, 0);
            var end = crown + Vector3.Transform(new Vector3(0, 0, 1.8f), rise);
            b.Box("FernFrond", end + Vector3.Transform(new Vector3(0, 0, 0.8f), fall), new Vector3(0.4f, 0.04f, 1.6f), MapSurface.Foliage,
                MapKit.Darken(leaf, 0.85f), false, fall);
        }
        b.ColliderBox("TreeFern", at + new Vector3(0, height * 0.5f, 0), new Vector3(0.35f, height, 0.35f));
    }

    /// <summary>A low bush of two or three leaf clumps.</summary>
    public static void Bush(JurrasicSite site, Vector3 at, float size, MapRandom rng)
    {
        var b = site.B;
        var n = rng.Range(2, 4);
        for (var i = 0; i < n; i++)
        {
            // Offsets scale with size as the clumps do, so a larger bush keeps its overlap instead
            // of falling apart into separate balls.
            var p = at + new Vector3(rng.Range(-0.5f, 0.5f) * size, size * rng.Range(0.25f, 0.45f), rng.Range(-0.5f, 0.5f) * size);
            b.Sphere(p, new Vector3(size * rng.Range(0.8f, 1.2f), size * rng.Range(0.6f, 0.9f), size * rng.Range(0.8f, 1.2f)),
                MapSurface.Foliage, Color.Lerp(LeafDark, LeafLight, rng.Range(0.1f, 0.9f)), null, 6);
        }
    }

    /// <summary>Ground ferns: a fan of leaves.</summary>
    public static void Fern(JurrasicSite site, Vector3 at, float size, MapRandom rng)
    {
        var b = site.B;
        var leaf = Color.Lerp(Leaf, LeafLight, rng.Range(0f, 1f));
        var n = rng.Range(5, 8);
        for (var i = 0; i < n; i++)
        {
            var yaw = i * 360f / n + rng.Range(-15f, 15f);
            // The minus sign tilts the leaves up from the ground by 20 to 45 degrees, with their
            // inner ends meeting at the given point.
            var rot = RotationUtil.Euler(-rng.Range(20f, 45f), yaw, 0);
            b.Box("Fern", at + Vector3.Transform(new Vector3(0, 0, size * 0.5f), rot), new Vector3(size * 0.3f, 0.03f, size), MapSurface.Foliage,
                leaf, false, rot);
        }
    }

    /// <summary>Scatters the jungle over the park, thick in the paddock and the wilds, thin on lawns and the summit.</summary>
    public static void Plant(JurrasicSite site)
    {
        // A generator of its own with a fixed seed keeps the jungle independent of how many draws
        // other builders take from site.Random.
        var rng = new MapRandom(0x5EEDF10Aul);
        const float cell = 6f;
        using (site.B.Group("Jungle", Vector3.Zero))
        {
            for (var z = MinZ + 2f; z < MaxZ - 2f; z += cell)
            {
                for (var x = MinX + 2f; x < MaxX - 2f; x += cell)
                {
                    var p = new Vector2(x + rng.Range(0f, cell), z + rng.Range(0f, cell));
                    // These values are drawn before any test, so a rejected cell uses the same
                    // five draws whichever test drops it. Drawing them later would tie the rest of
                    // the jungle to the outcome of each test.
                    var roll = rng.Value();
                    var kind = rng.Value();
                    var size = rng.Value();
                    var density = Density(p);
                    if (roll > density) continue;
                    // The jitter can carry a point up to 6 m beyond its grid corner, so the margin
                    // to the wall is checked on the final position. The Y of this vector is the
                    // map's Z.
                    if (p.X < MinX + 2.5f || p.X > MaxX - 2.5f || p.Y < MinZ + 2.5f || p.Y > MaxZ - 2.5f) continue;
                    var h = site.Ground(p.X, p.Y);
                    // Both conditions are needed: low ground away from water stays plantable, and
                    // so does a high bank beside it.
                    if (h < 0.25f && TerrainNearWater(p)) continue;
                    if (site.Grid.SlopeAt(p.X, p.Y) > 0.55f) continue;
                    if (JurrasicGrounds.CliffDistance(p) < 2.5f) continue;
                    var clearance = site.PathClearance(p);
                    if (site.IsTaken(p, 1.5f)) continue;
                    var at = new Vector3(p.X, h - 0.1f, p.Y);
                    if (clearance < 1.2f) continue;
                    // Next to a path, from 1.2 to 3.5 m, only undergrowth is allowed. Further away
                    // this branch needs kind below 0.25, which yields a fern, so bushes come from
                    // the path margins alone. Undergrowth reserves nothing.
                    if (clearance < 3.5f || kind < 0.25f)
                    {
                        if (kind < 0.5f) Fern(site, at, 0.9f + size, rng);
                        else Bush(site, at, 1.2f + size * 1.2f, rng);
                        continue;
                    }
                    var summit = h > PlateauY - 1f;
                    // Kind is at least 0.25 here, so of the full range palms take 0.20, jungle
                    // trees 0.30, umbrella trees 0.13 and tree ferns 0.12. Jungle trees reach 14 m
                    // on the summit and 18 m below it.
                    if (kind < 0.45f) Palm(site, at, 7f + size * 7f, rng);
                    else if (kind < 0.75f) JungleTree(site, at, 8f + size * (summit ? 6f : 10f), rng);
                    else if (kind < 0.88f) UmbrellaTree(site, at, 14f + size * 10f, rng);
                    else TreeFern(site, at, 2f + size * 2f, rng);
                    site.ReserveCircle(p, 1.2f);
                    if (rng.Chance(0.5f)) Fern(site, at + new Vector3(rng.Range(-2f, 2f), 0.05f, rng.Range(-2f, 2f)), 1f, rng);
                }
            }
        }
        // A dark wall of jungle beyond the park wall.
        using (site.B.Group("Backdrop", Vector3.Zero))
        {
            const float step = 9f;
            void Row(Vector2 a, Vector2 c, Vector2 outward)
            {
                var len = Vector2.Distance(a, c);
                var dir = (c - a) / len;
                // The shift along the row is at most 5.4 m, less than the 9 m step, so neighbours
                // stay in order and 3.6 to 14.4 m apart along the wall. They stand outside the
                // wall and take no trunk colliders.
                for (var s = 0f; s < len; s += step)
                {
                    var p = a + dir * (s + rng.Range(0f, step * 0.6f)) + outward * rng.Range(6f, 11f);
                    var at = new Vector3(p.X, site.Ground(p.X, p.Y) - 0.2f, p.Y);
                    var k = rng.Value();
                    if (k < 0.4f) JungleTree(site, at, 12f + rng.Range(0f, 8f), rng, solid: false);
                    else if (k < 0.75f) Palm(site, at, 10f + rng.Range(0f, 6f), rng, solid: false);
                    else UmbrellaTree(site, at, 18f + rng.Range(0f, 8f), rng, solid: false);
                }
            }
            Row(new Vector2(MinX, MinZ), new Vector2(MaxX, MinZ), new Vector2(0, -1));
            Row(new Vector2(MaxX, MinZ), new Vector2(MaxX, MaxZ), new Vector2(1, 0));
            Row(new Vector2(MaxX, MaxZ), new Vector2(MinX, MaxZ), new Vector2(0, 1));
            Row(new Vector2(MinX, MaxZ), new Vector2(MinX, MinZ), new Vector2(-1, 0));
        }
    }

    /// <summary>
    /// The sum is 1 on the lake's ellipse and grows outwards. A limit of 1.25 reaches about 12%
    /// beyond the shore, as the square root of 1.25 is 1.118.
    /// </summary>
    private static bool TerrainNearWater(Vector2 p)
    {
        var e = MathF.Pow((p.X - LakeCentre.X) / LakeRadii.X, 2) + MathF.Pow((p.Y - LakeCentre.Y) / LakeRadii.Y, 2);
        return e < 1.25f || JurrasicTerrain.RiverDistance(p) < 6.5f || Vector2.Distance(p, FallsPool) < 9f;
    }

    /// <summary>
    /// Gives the chance that a grid cell keeps its plant. The first matching area wins, so the
    /// order decides wherever two areas overlap, and a spot in none of them gets 0.55.
    /// </summary>
    private static float Density(Vector2 p)
    {
        if (p.X > RaptorMin.X + 2 && p.X < RaptorMax.X - 2 && p.Y > RaptorMin.Y + 2 && p.Y < RaptorMax.Y - 2) return 0.8f;
        if (p.X > MeadowMin.X && p.X < MeadowMax.X && p.Y > MeadowMin.Y && p.Y < MeadowMax.Y) return 0.1f;
        if (p.X >= PlateauWest && p.Y >= PlateauSouth) return 0.42f;
        if (Vector2.Distance(p, new Vector2(CentreCentre.X, CentreCentre.Z)) < 40f) return 0.2f;
        return 0.55f;
    }
}
