/*
 * Builds the climb from the park to the summit: the ramp tower, the sky tram's track, the summit
 * road with its gatehouse, the buildings on top and the rocks on the cliff. The public methods do
 * not call one another; each takes the same JurrasicSite and adds its shapes through the site's
 * builder. All but CliffDressing also reserve ground, which only affects IsTaken tests made
 * afterwards, so they have to run before anything is scattered by that test. Inside a Group,
 * positions are relative to its origin, so lights and markers placed there go through ToWorld. The
 * pieces meet only through shared layout values such as TramDeckY, PlateauY and GateOpen.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using static Rotfall.Game.Content.Maps.JurrasicColors;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>The way up: the tram tower, the sky tram's track, the summit road with its gatehouse, and the summit.</summary>
public static class JurrasicSummit
{
    /// <summary>
    /// The ramp ring in metres from the tower's axis: 3.2 wide, with RingMid halfway between the
    /// edges (5 + 1.6 = 6.6) as the line the flights follow. Change all three together, because the
    /// rails, columns and deck slabs below use plain numbers that fit them.
    /// </summary>
    private const float RingInner = 5f, RingOuter = 8.2f, RingMid = 6.6f;

    /// <summary>The tower: a ticket hall at its foot, a spiral ramp of twelve flights round it, the tram deck on top.</summary>
    public static void Tower(JurrasicSite site)
    {
        var b = site.B;
        var c = TowerCentre;
        site.ReserveCircle(new Vector2(c.X, c.Z), 11f);
        using var _ = b.Group("Tower", c);
        // Heights in this group count from the tower's foot, so the world deck height is brought
        // down by c.Y.
        var deckTop = TramDeckY - c.Y;
        const float deckThick = 0.6f;
        // The walls stop at the underside of the deck slab, which fills the last 0.6 m up to
        // deckTop.
        var coreTop = deckTop - deckThick;
        // The core's outer faces are the ring's inner edge.
        const float wl = RingInner - 0.25f;
        // The wall is 0.5 thick and centred on 4.75, which puts its outer face at 5.0. The door
        // sits at 5 along a wall 10 long, so it opens in the middle of the south side.
        MapKit.Wall(b, "TowerWall", new Vector2(-RingInner, -wl), new Vector2(RingInner, -wl), 0f, coreTop, 0.5f,
            Concrete, Opening.Door(RingInner, 2.2f, 2.8f), Opening.Window(2f, 1f, 6f, 8f), Opening.Window(8f, 1f, 18f, 20f));
        MapKit.Wall(b, "TowerWall", new Vector2(-RingInner, wl), new Vector2(RingInner, wl), 0f, coreTop, 0.5f, Concrete);
        // The side walls run only from -4.5 to 4.5, ending at the inner faces of the north and
        // south walls, so the corners meet without overlapping.
        MapKit.Wall(b, "TowerWall", new Vector2(-wl, -wl + 0.25f), new Vector2(-wl, wl - 0.25f), 0f, coreTop, 0.5f, Concrete);
        MapKit.Wall(b, "TowerWall", new Vector2(wl, -wl + 0.25f), new Vector2(wl, wl - 0.25f), 0f, coreTop, 0.5f, Concrete);
        b.Box("TowerFloor", new Vector3(0, -0.2f, 0), new Vector3(9.6f, 0.6f, 9.6f), MapSurface.Solid, ConcreteDark);
        b.Box("TowerCeiling", new Vector3(0, 4.2f, 0), new Vector3(9.5f, 0.4f, 9.5f), MapSurface.Solid, ConcreteDark);
        b.Box("TicketDesk", new Vector3(0, 0.6f, 2.5f), new Vector3(5f, 1.1f, 0.8f), MapSurface.Solid, Wood);
        b.Box("Poster", new Vector3(-4.7f, 2.2f, 0), new Vector3(0.05f, 1.8f, 2.6f), MapSurface.Solid, Yellow, false);
        b.Box("Poster", new Vector3(4.7f, 2.2f, 1), new Vector3(0.05f, 1.8f, 2.6f), MapSurface.Solid, LeafLight, false);
        b.Box("Stripe", new Vector3(0, coreTop - 1.5f, -RingInner - 0.26f), new Vector3(10f, 0.8f, 0.05f), MapSurface.Solid, Yellow, false);

        // Corner k of the ring at height h(k): SE, NE, NW, SW, round and round.
        const int flights = 12;
        Vector3 Corner(int k)
        {
            // The climb from 0.3 to deckTop is split evenly over the flights. Four flights make
            // one turn, so twelve make three: corner 4 is above corner 0 by a third of the climb,
            // and corner 12 is back at the south-east, level with the deck.
            var h = 0.3f + k * (deckTop - 0.3f) / flights;
            return (k % 4) switch
            {
                0 => new Vector3(RingMid, h, -RingMid),
                1 => new Vector3(RingMid, h, RingMid),
                2 => new Vector3(-RingMid, h, RingMid),
                _ => new Vector3(-RingMid, h, -RingMid),
            };
        }
        var ramp = new Color(0.58f, 0.56f, 0.52f);
        for (var k = 0; k <= flights; k++)
        {
            var p = Corner(k);
            // The box hangs below p, so its top is the walking height. Corner 12 gets no landing
            // here, because the small 3.2 m TramDeck slab fills that place.
            if (k < flights)
                b.Box("TowerLanding", p - new Vector3(0, 0.25f, 0), new Vector3(RingOuter - RingInner, 0.5f, RingOuter - RingInner),
                    MapSurface.Solid, ramp);
            var sx = MathF.Sign(p.X);
            var sz = MathF.Sign(p.Z);
            // Landings are railed on their two outer sides, 0.1 in from the ring's edge. Corner 0
            // stays open, since that is where people step on from the ground.
            if (k > 0 && k < flights)
            {
                MapKit.Railing(b, "TowerRail", new Vector3(sx * 8.1f, p.Y, sz * RingInner), new Vector3(sx * 8.1f, p.Y, sz * 8.1f), MetalDark);
                MapKit.Railing(b, "TowerRail", new Vector3(sx * RingInner, p.Y, sz * 8.1f), new Vector3(sx * 8.1f, p.Y, sz * 8.1f), MetalDark);
            }
            if (k == flights) continue;
            var q = Corner(k + 1);
            // The direction is flattened, so moving 1.6 along it goes from a corner to its
            // landing's edge without changing height. Corners are 13.2 apart, which leaves a run
            // of 10 m for each flight to climb its whole share.
            var dir = Vector3.Normalize(new Vector3(q.X - p.X, 0, q.Z - p.Z));
            var from = p + dir * 1.6f;
            var to = q - dir * 1.6f;
            MapKit.Ramp(b, "TowerRamp", from, to, RingOuter - RingInner - 0.05f, 0.5f, ramp);
            // A horizontal perpendicular to the flight, turned round if it points towards the
            // axis. For the first flight, south-east to north-east, dir is (0, 0, 1), outward is
            // (1, 0, 0) and the sum of the corners is (13.2, 0, 0): the dot product is positive
            // and it stays.
            var outward = new Vector3(dir.Z, 0, -dir.X);
            if (Vector3.Dot(outward, new Vector3(p.X + q.X, 0, p.Z + q.Z)) < 0) outward = -outward;
            // 1.5 out from the centre line at 6.6 gives 8.1, in line with the landing rails.
            MapKit.Railing(b, "TowerRail", from + outward * 1.5f, to + outward * 1.5f, MetalDark);
        }
        // Each column reaches from 0.6 below the tower's foot up to deckTop.
        foreach (var (sx, sz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
            b.Box("TowerColumn", new Vector3(sx * 7.95f, deckTop * 0.5f - 0.3f, sz * 7.95f), new Vector3(0.4f, deckTop + 0.6f, 0.4f),
                MapSurface.Solid, ConcreteDark);

        // Tram deck: the core's top, the north and east ring, and the last landing; its east edge meets the platform.
        var deckY = deckTop - deckThick * 0.5f;
        // This slab covers -5 to 8.2 on both axes. The west and south strips of the ring stay
        // open, because the last two flights climb through them to the deck; a slab there would
        // block their headroom.
        b.Box("TramDeck", new Vector3(1.6f, deckY, 1.6f), new Vector3(13.2f, deckThick, 13.2f), MapSurface.Solid, Paving);
        b.Box("TramDeck", new Vector3(6.6f, deckY, -6.6f), new Vector3(3.2f, deckThick, 3.2f), MapSurface.Solid, Paving);
        MapKit.Railing(b, "DeckRail", new Vector3(-5, deckTop, 8.15f), new Vector3(8.15f, deckTop, 8.15f), Yellow);
        MapKit.Railing(b, "DeckRail", new Vector3(-4.95f, deckTop, -5f), new Vector3(-4.95f, deckTop, 8.15f), Yellow);
        // This rail ends at x = 3 to leave the way in from the last landing, which joins the deck
        // along z = -5 between x = 5 and 8.2.
        MapKit.Railing(b, "DeckRail", new Vector3(-5f, deckTop, -4.95f), new Vector3(3f, deckTop, -4.95f), Yellow);
        // The two east rails leave a gap from z = -3.4 to 3.4 where the tram docks. The yellow
        // DockEdge is 6.8 long to match it.
        MapKit.Railing(b, "DeckRail", new Vector3(8.15f, deckTop, 3.4f), new Vector3(8.15f, deckTop, 8.15f), Yellow);
        MapKit.Railing(b, "DeckRail", new Vector3(8.15f, deckTop, -8.15f), new Vector3(8.15f, deckTop, -3.4f), Yellow);
        MapKit.Railing(b, "DeckRail", new Vector3(5f, deckTop, -8.15f), new Vector3(8.15f, deckTop, -8.15f), Yellow);
        foreach (var (x, z) in new[] { (-4.5f, 7.7f), (7.7f, 7.7f), (-4.5f, -4.5f), (7.7f, -4.5f) })
            b.Box("CanopyPost", new Vector3(x, deckTop + 2f, z), new Vector3(0.3f, 4f, 0.3f), MapSurface.Solid, MetalDark);
        b.Box("Canopy", new Vector3(1.6f, deckTop + 4.15f, 1.6f), new Vector3(14f, 0.3f, 14f), MapSurface.Solid, RoofRed);
        b.Box("DockEdge", new Vector3(8.05f, deckTop + 0.01f, 0), new Vector3(0.3f, 0.02f, 6.8f), MapSurface.Solid, Yellow, false);
        b.PointLight("TowerLight", b.ToWorld(new Vector3(1.6f, deckTop + 3.6f, 1.6f)), LampGlow, 1.2f, 12f);
        b.PointLight("TowerLight", b.ToWorld(new Vector3(0, 3.6f, 0)), LampGlow, 1.0f, 8f);
        b.Box("ButtonPost", new Vector3(7.2f, deckTop + 0.55f, 4.4f), new Vector3(0.5f, 1.1f, 0.5f), MapSurface.Solid, MetalDark);
        site.Marker("TramStartButton", b.ToWorld(new Vector3(7.2f, deckTop + 1.2f, 4.4f)));
    }

    /// <summary>The sky tram's beam on pylons along the south and east, and its rails across the summit.</summary>
    public static void Tram(JurrasicSite site)
    {
        var b = site.B;
        // The group sits at the origin, so local and world positions are the same. Pylon relies on
        // this: it is called while the group is open and passes world coordinates.
        using var _ = b.Group("SkyTram", Vector3.Zero);
        // The beam is 0.8 deep, so its underside is at 35.2, the same number Pylon uses for its
        // top. Change one and the other has to follow, or the pylons will stop short of the beam
        // or run into it.
        const float beamTop = 36.0f;
        var z1 = TramStart.Z;
        var x2 = TramEastX;
        // Keep the summit stretch of the track clear of trees and lamps.
        site.Reserve(new Vector2(x2, (PlateauSouth + TramNorthZ) * 0.5f), new Vector2(4.5f, (TramNorthZ - PlateauSouth) * 0.5f + 4.5f));
        // Both strips run 4.5 m past their ends, so they overlap where the track turns and leave
        // no free corner.
        site.Reserve(new Vector2((TramEnd.X + x2) * 0.5f, TramNorthZ), new Vector2((x2 - TramEnd.X) * 0.5f + 4.5f, 4.5f));
        // The long pieces here are given by their two ends: the centre is half the sum and the
        // length is the difference, so an end has to be changed in both expressions.
        b.Box("TramBeam", new Vector3((TramStart.X - 3.2f + x2 + 3f) * 0.5f, beamTop - 0.4f, z1),
            new Vector3(x2 + 3f - (TramStart.X - 3.2f), 0.8f, 2.4f), MapSurface.Solid, Concrete);
        // It starts at z1 - 1.2, the south edge of the first beam, so the corner is filled, and
        // ends at the summit's edge, where the ground takes over.
        b.Box("TramBeam", new Vector3(x2, beamTop - 0.4f, (z1 - 1.2f + PlateauSouth) * 0.5f),
            new Vector3(2.4f, 0.8f, PlateauSouth - (z1 - 1.2f)), MapSurface.Solid, Concrete);
        // Two rails 2 m apart, resting on the beam's top. They keep this height across the summit
        // while the sleepers follow PlateauY, so that value has to agree with beamTop.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box("TramRail", new Vector3((TramStart.X - 3.2f + x2 + 1f) * 0.5f, beamTop + 0.07f, z1 + side),
                new Vector3(x2 + 1f - (TramStart.X - 3.2f), 0.14f, 0.14f), MapSurface.Shiny, Metal, false);
            b.Box("TramRail", new Vector3(x2 + side, beamTop + 0.07f, (z1 - 1f + TramNorthZ) * 0.5f),
                new Vector3(0.14f, 0.14f, TramNorthZ - (z1 - 1f)), MapSurface.Shiny, Metal, false);
            b.Box("TramRail", new Vector3((TramEnd.X - 3.2f + x2 + 1f) * 0.5f, beamTop + 0.07f, TramNorthZ + side),
                new Vector3(x2 + 1f - (TramEnd.X - 3.2f), 0.14f, 0.14f), MapSurface.Shiny, Metal, false);
        }
        // Sleepers where the rails lie on the summit.
        for (var z = PlateauSouth + 1f; z < TramNorthZ - 1f; z += 1.6f)
            b.Box("Sleeper", new Vector3(x2, PlateauY + 0.03f, z), new Vector3(3f, 0.1f, 0.35f), MapSurface.Solid, WoodDark, false);
        for (var x = TramEnd.X - 2f; x < x2 + 1.5f; x += 1.6f)
            b.Box("Sleeper", new Vector3(x, PlateauY + 0.03f, TramNorthZ), new Vector3(0.35f, 0.1f, 3f), MapSurface.Solid, WoodDark, false);

        // Pylons stand under the south stretch here and the east stretch next. The corner is in
        // neither list, because it gets one thicker pylon of its own.
        foreach (var x in new[] { -47f, -25f, -3f, 17f, 61f, 90f, 121f })
            Pylon(site, new Vector2(x, z1), 1.6f, false);
        foreach (var z in new[] { -78f, -54f, -30f, -8f })
            Pylon(site, new Vector2(x2, z), 1.6f, true);
        Pylon(site, new Vector2(x2, z1), 3f, false);
    }

    private static void Pylon(JurrasicSite site, Vector2 at, float size, bool alongZ)
    {
        var b = site.B;
        // The foot goes 1 m below the lowest ground found, so no gap shows on a slope, while the
        // yellow band is measured from the highest, so the slope does not bury it.
        var g = site.Grid.RangeAlong(at - new Vector2(size / 2), at + new Vector2(size / 2));
        var bottom = g.Min - 1f;
        var top = 35.2f;
        site.ReserveCircle(at, size + 1.5f);
        b.Box("TramPylon", new Vector3(at.X, (bottom + top) * 0.5f, at.Y), new Vector3(size, top - bottom, size), MapSurface.Solid, Concrete);
        // The head is 3.4 long across the beam, which is 2.4 wide, so it shows 0.5 on each side.
        // alongZ tells which way the beam runs, not the head.
        var head = alongZ ? new Vector3(3.4f, 0.6f, size) : new Vector3(size, 0.6f, 3.4f);
        // The head spans 34.8 to 35.4 and so reaches 0.2 into the beam.
        b.Box("TramPylonHead", new Vector3(at.X, top - 0.1f, at.Y), head, MapSurface.Solid, ConcreteDark);
        b.Box("TramPylonBand", new Vector3(at.X, g.Max + 1.2f, at.Y), new Vector3(size + 0.1f, 0.5f, size + 0.1f), MapSurface.Solid, Yellow, false);
    }

    /// <summary>The summit road up from the hill village and the gatehouse at its top.</summary>
    public static void Road(JurrasicSite site)
    {
        var b = site.B;
        // The road's foot takes its height from the terrain, sunk 5 cm so the deck's end leaves no
        // lip. Use this copy rather than RoadBottom for heights further down.
        var bottom = RoadBottom with { Y = site.Ground(RoadBottom.X, RoadBottom.Z) - 0.05f };
        var top = RoadTop;
        // Only bottom.Z is used, and the half-length is top.X - bottom.X: the code expects a road
        // that climbs towards +X at a constant Z. The piers and rails count on the same.
        site.Reserve(new Vector2((bottom.X + top.X) * 0.5f, bottom.Z), new Vector2((top.X - bottom.X) * 0.5f + 2f, RoadWidth * 0.5f + 1.5f));
        using (b.Group("SummitRoad", Vector3.Zero))
        {
            MapKit.Ramp(b, "RoadDeck", bottom, top, RoadWidth, 1.2f, Asphalt);
            var dir = Vector3.Normalize(top - bottom);
            // Lifted 2 cm off the deck so the two surfaces do not flicker against each other. dir
            // is a unit vector along the slope, so 3 and 1 are metres of road.
            MapKit.Ramp(b, "RoadStripe", bottom + dir * 3f + new Vector3(0, 0.02f, 0), top - dir * 1f + new Vector3(0, 0.02f, 0), 0.25f, 0.02f, Yellow);
            foreach (var side in new[] { -1f, 1f })
            {
                var off = new Vector3(0, 0, side * (RoadWidth * 0.5f - 0.1f));
                MapKit.Railing(b, "RoadRail", bottom + dir * 2f + off, top + off, MetalDark, 1.2f);
                // The box is long in z, so a yaw of 90 lays it along the road and the pitch tilts
                // it to the slope. A rise of 3 over a sloping length of 30 gives asin(0.1), about
                // 5.7 degrees, passed as -5.7.
                b.Box("RoadKerb", (bottom + top) * 0.5f + off + new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.25f, (top - bottom).Length()),
                    MapSurface.Solid, ConcreteDark, false, RotationUtil.Euler(-MathF.Asin((top.Y - bottom.Y) / (top - bottom).Length()) * 180f / MathF.PI, 90f, 0));
            }
            for (var x = bottom.X + 12f; x < top.X - 2f; x += 11f)
            {
                // t is the share of the road's length at x, giving the road's height there. Taking
                // off 1.3 puts the pier's top under the 1.2 thick deck.
                var t = (x - bottom.X) / (top.X - bottom.X);
                var deckY = bottom.Y + (top.Y - bottom.Y) * t - 1.3f;
                var ground = site.Ground(x, bottom.Z);
                // Near the foot the deck is too low to need piers. Otherwise the pier goes 1 m
                // into the ground: with deckY at 10 and ground at 4 it spans 3 to 10, so its
                // centre is 6.5 and its height 7.
                if (deckY - ground < 1.5f) continue;
                b.Box("RoadPier", new Vector3(x, (deckY + ground - 1f) * 0.5f, bottom.Z), new Vector3(1.6f, deckY - ground + 1f, 5.5f),
                    MapSurface.Solid, ConcreteDark);
            }
            foreach (var t in new[] { 0.25f, 0.5f, 0.75f, 0.97f })
            {
                var p = Vector3.Lerp(bottom, top, t);
                foreach (var side in new[] { -1f, 1f })
                {
                    var q = p + new Vector3(0, 0, side * (RoadWidth * 0.5f - 0.35f));
                    b.Box("RoadLampPost", q + new Vector3(0, 2f, 0), new Vector3(0.18f, 4f, 0.18f), MapSurface.Solid, MetalDark, false);
                    b.Box("RoadLamp", q + new Vector3(0, 4.05f, -side * 0.3f), new Vector3(0.4f, 0.2f, 0.8f), MapSurface.Glow, LampGlow, false);
                }
                // One light in the middle serves both lamps of a pair; the lamps themselves are
                // only glowing boxes.
                b.PointLight("RoadLight", p + new Vector3(0, 3.6f, 0), LampGlow, 1.1f, 12f);
            }
            // A sign arch where the road leaves the village.
            foreach (var side in new[] { -1f, 1f })
                b.Box("RoadArchPost", bottom + new Vector3(1f, 2.6f, side * (RoadWidth * 0.5f + 0.6f)), new Vector3(0.7f, 5.2f, 0.7f), MapSurface.Solid, Wood);
            b.Box("RoadArch", bottom + new Vector3(1f, 5.4f, 0), new Vector3(0.8f, 1.2f, RoadWidth + 2.4f), MapSurface.Solid, WoodDark);
            // The sign is on the arch's west face, towards people coming up from the village.
            b.Box("RoadArchSign", bottom + new Vector3(0.55f, 5.4f, 0), new Vector3(0.1f, 0.8f, RoadWidth), MapSurface.Solid, Yellow, false);
        }

        // Gatehouse: two towers and a lintel with a slot the gate slides in.
        using (b.Group("Gatehouse", new Vector3(GateOpen.X, PlateauY, GateOpen.Z)))
        {
            var halfGap = GateOpeningWidth * 0.5f;
            const float height = 26f;
            const float depth = 7f;
            foreach (var side in new[] { -1f, 1f })
            {
                // Each tower fills the space from the opening's edge out to 10 m from the gate's
                // centre. With an opening of 8, halfGap is 4, the tower is 6 wide and its centre
                // is at 7. The west parapet in Plateau ends at the same 10 m.
                var zc = side * (halfGap + (10f - halfGap) * 0.5f);
                b.Box("GateTower", new Vector3(0, height * 0.5f - 1f, zc), new Vector3(depth, height + 2f, 10f - halfGap), MapSurface.Solid, Stone);
                for (var k = -1; k <= 1; k++)
                    b.Box("Crenel", new Vector3(-depth * 0.5f + 0.4f, height + 0.6f, zc + k * 1.9f), new Vector3(0.8f, 1.2f, 1.1f), MapSurface.Solid, Stone);
                b.Box("GateBeaconLamp", new Vector3(-depth * 0.5f - 0.2f, GateOpeningHeight + 0.6f, side * (halfGap + 0.8f)),
                    new Vector3(0.4f, 0.5f, 0.5f), MapSurface.Glow, WarningGlow, false);
                b.PointLight("GateBeacon", b.ToWorld(new Vector3(-depth * 0.5f - 0.8f, GateOpeningHeight + 0.6f, side * (halfGap + 0.8f))),
                    WarningGlow, 1.2f, 9f);
                b.Box("GateStripe", new Vector3(-depth * 0.5f - 0.02f, 1.2f, side * (halfGap + 0.6f)), new Vector3(0.05f, 2.4f, 1.2f),
                    MapSurface.Solid, Yellow, false);
            }
            // Half the gate's thickness plus 0.1 of play. The lintel is two slabs, each from slot
            // out to the gatehouse's face: for a gate 0.8 thick, slot is 0.5 and each slab spans
            // 0.5 to 3.5, with 1 m between them for the gate.
            var slot = GateSize.X * 0.5f + 0.1f;
            foreach (var side in new[] { -1f, 1f })
            {
                var xc = side * (slot + (depth * 0.5f - slot) * 0.5f);
                b.Box("GateLintel", new Vector3(xc, (GateOpeningHeight + height) * 0.5f, 0),
                    new Vector3(depth * 0.5f - slot, height - GateOpeningHeight, GateOpeningWidth + 0.2f), MapSurface.Solid, Stone);
            }
            b.Box("GateSill", new Vector3(0, 0.02f, 0), new Vector3(GateSize.X + 0.4f, 0.06f, GateOpeningWidth), MapSurface.Solid, MetalDark, false);
            b.Box("GateSign", new Vector3(-depth * 0.5f - 0.05f, GateOpeningHeight + 2.2f, 0), new Vector3(0.1f, 1.4f, 6f), MapSurface.Solid, RoofRed, false);
        }
        // The group is closed by now, so these markers are given in world coordinates.
        site.Marker("GateSwitchSummit", new Vector3(GateOpen.X + 6.5f, PlateauY, GateOpen.Z - 6f));
        // The marker stands 10 m west of the gate, on the sloping road, so its height is
        // interpolated between the road's ends. It needs the ground-fitted bottom.Y, or it would
        // not lie on the deck.
        var t2 = (GateOpen.X - 10f - RoadBottom.X) / (RoadTop.X - RoadBottom.X);
        site.Marker("GateSwitchRoad", new Vector3(GateOpen.X - 10f, MathUtil.Lerp(bottom.Y, top.Y, t2), GateOpen.Z - 2.5f));
    }

    /// <summary>Parapets round the summit's edge, the end station, the helipad, the radio hut and the lab.</summary>
    public static void Plateau(JurrasicSite site)
    {
        var b = site.B;
        using (b.Group("SummitEdge", Vector3.Zero))
        {
            // The wall starts 0.5 below the summit and stands 1.2 above it. Its lines run 0.3
            // inside the edge, half its thickness, which keeps the outer face flush with the cliff
            // top.
            void Parapet(Vector2 a, Vector2 c) => MapKit.Wall(b, "Parapet", a, c, PlateauY - 0.5f, 1.7f, 0.6f, Stone);
            Parapet(new Vector2(PlateauWest + 0.3f, PlateauSouth + 0.3f), new Vector2(PlateauWest + 0.3f, GateOpen.Z - 10f));
            // The south parapet comes in two parts, leaving 7.2 m open around TramEastX for the
            // tram to pass.
            Parapet(new Vector2(PlateauWest, PlateauSouth + 0.3f), new Vector2(TramEastX - 3.6f, PlateauSouth + 0.3f));
            Parapet(new Vector2(TramEastX + 3.6f, PlateauSouth + 0.3f), new Vector2(MaxX, PlateauSouth + 0.3f));
        }

        // End station: a deck level with the platform's top and a gentle ramp down to the summit.
        using (b.Group("EndStation", new Vector3(29f, PlateauY, TramEnd.Z)))
        {
            site.Reserve(new Vector2(29f, TramEnd.Z), new Vector2(6f, 9f));
            // The deck's height above the summit, which is this group's zero. The platform stops
            // at TramDeckY at both ends of the line, so the tower and this station have to share
            // it.
            var deck = TramDeckY - PlateauY;
            b.Box("StationDeck", new Vector3(0, deck * 0.5f - 0.2f, 0), new Vector3(8.8f, deck + 0.4f, 11f), MapSurface.Solid, Paving);
            MapKit.Ramp(b, "StationRamp", new Vector3(-1f, deck, 5.5f), new Vector3(-1f, 0.02f, 10f), 4f, 0.5f, Paving);
            MapKit.Ramp(b, "StationRamp", new Vector3(-1f, deck, -5.5f), new Vector3(-1f, 0.02f, -10f), 4f, 0.5f, Paving);
            MapKit.Railing(b, "StationRail", new Vector3(-4.3f, deck, -5.5f), new Vector3(-4.3f, deck, 5.5f), Yellow);
            // The tram docks on this east side, so only the west side is railed; the ramps leave
            // to the north and south.
            b.Box("DockEdge", new Vector3(4.25f, deck + 0.01f, 0), new Vector3(0.3f, 0.02f, 6.8f), MapSurface.Solid, Yellow, false);
            foreach (var (x, z) in new[] { (-4f, -5f), (-4f, 5f), (3.8f, -5f), (3.8f, 5f) })
                b.Box("CanopyPost", new Vector3(x, deck + 2f, z), new Vector3(0.3f, 4f, 0.3f), MapSurface.Solid, MetalDark);
            b.Box("Canopy", new Vector3(0, deck + 4.15f, 0), new Vector3(9.6f, 0.3f, 11.6f), MapSurface.Solid, RoofRed);
            b.Box("BufferStop", new Vector3(-3.6f, deck + 0.5f, 0), new Vector3(0.6f, 1f, 5f), MapSurface.Solid, Red);
            b.Box("ButtonPost", new Vector3(2.6f, deck + 0.55f, 3.9f), new Vector3(0.5f, 1.1f, 0.5f), MapSurface.Solid, MetalDark);
            site.Marker("TramEndButton", b.ToWorld(new Vector3(2.6f, deck + 1.2f, 3.9f)));
            b.PointLight("StationLight", b.ToWorld(new Vector3(0, deck + 3.6f, 0)), LampGlow, 1.1f, 11f);
        }

        // Helipad where the rescue helicopter lands.
        var pad = HelipadCentre;
        site.ReserveCircle(new Vector2(pad.X, pad.Z), 11f);
        using (b.Group("Helipad", pad))
        {
            b.Cylinder("Helipad", new Vector3(0, 0.15f, 0), 18f, 0.3f, MapSurface.Solid, ConcreteDark, true, null, 24);
            // The layers are stacked a centimetre or two apart so each covers the one below. The
            // inner disc hides all of the yellow one but its rim, and the marks lie above both.
            b.Cylinder("HelipadRing", new Vector3(0, 0.31f, 0), 14f, 0.02f, MapSurface.Solid, Yellow, false, null, 24);
            b.Cylinder("HelipadInner", new Vector3(0, 0.32f, 0), 13f, 0.02f, MapSurface.Solid, ConcreteDark, false, null, 24);
            b.Box("HelipadMark", new Vector3(-2f, 0.34f, 0), new Vector3(0.8f, 0.02f, 5f), MapSurface.Solid, Color.White, false);
            b.Box("HelipadMark", new Vector3(2f, 0.34f, 0), new Vector3(0.8f, 0.02f, 5f), MapSurface.Solid, Color.White, false);
            b.Box("HelipadMark", new Vector3(0, 0.34f, 0), new Vector3(4f, 0.02f, 0.8f), MapSurface.Solid, Color.White, false);
            // Eight lamps 45 degrees apart on a circle of 8.6; the second, for example, is at
            // about (6.1, 6.1).
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                b.Box("HelipadLamp", new Vector3(MathF.Sin(a) * 8.6f, 0.4f, MathF.Cos(a) * 8.6f), new Vector3(0.35f, 0.2f, 0.35f),
                    MapSurface.Glow, new Color(0.3f, 1f, 0.4f), false);
            }
            b.PointLight("HelipadLight", b.ToWorld(new Vector3(0, 3f, 0)), new Color(0.6f, 1f, 0.7f), 0.9f, 12f);
        }

        // Radio hut with its mast: where the survivors call the helicopter.
        JurrasicBuildings.Shed(site, "RadioHut", new Vector2(114f, 64f), 0f, 6f, 5f, new Color(0.75f, 0.72f, 0.62f));
        using (b.Group("RadioMast", new Vector3(120f, PlateauY, 66f)))
        {
            site.ReserveCircle(new Vector2(120f, 66f), 3f);
            b.Box("MastFoot", new Vector3(0, 0.3f, 0), new Vector3(2f, 0.6f, 2f), MapSurface.Solid, Concrete);
            b.Cylinder("Mast", new Vector3(0, 12f, 0), 0.35f, 24f, MapSurface.Shiny, Metal, true, null, 6);
            // Seven bars, at 3 to 21 m. They shorten from 1.48 to 0.76 going up, and each is
            // turned 45 degrees from the one below.
            for (var y = 3f; y < 24f; y += 3f)
                b.Box("MastBar", new Vector3(0, y, 0), new Vector3(1.6f - y * 0.04f, 0.1f, 0.1f), MapSurface.Solid, Metal, false, RotationUtil.Euler(0, y * 15f, 0));
            b.Sphere(new Vector3(0, 24.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), MapSurface.Glow, WarningGlow);
            b.PointLight("MastBeacon", b.ToWorld(new Vector3(0, 24.3f, 0)), WarningGlow, 1.5f, 14f);
        }
        site.Marker("CallHeliPoint", new Vector3(114f, PlateauY, 59.5f));

        JurrasicBuildings.SummitLab(site, new Vector2(66f, 66f));

        // Crates and tanks by the lab; a spring feeding the waterfall.
        using (b.Group("SummitYard", new Vector3(88f, PlateauY, 66f)))
        {
            site.Reserve(new Vector2(88f, 66f), new Vector2(5f, 4f));
            b.Cylinder("Tank", new Vector3(-2f, 2f, 1f), 3f, 4f, MapSurface.Shiny, new Color(0.7f, 0.72f, 0.7f), true, null, 14);
            b.Box("Crate", new Vector3(2f, 0.6f, -1f), new Vector3(1.2f, 1.2f, 1.2f), MapSurface.Solid, Wood);
            b.Box("Crate", new Vector3(3.4f, 0.5f, 0.2f), new Vector3(1f, 1f, 1f), MapSurface.Solid, WoodLight);
            // This crate's underside is at 1.2, the top of the first crate, so it moves with that
            // one.
            b.Box("Crate", new Vector3(2.5f, 1.6f, -0.6f), new Vector3(0.8f, 0.8f, 0.8f), MapSurface.Solid, Wood);
        }
    }

    /// <summary>Boulders and hanging vines on the summit's cliff so it reads as rock, not as a wall.</summary>
    public static void CliffDressing(JurrasicSite site)
    {
        var b = site.B;
        // A generator of its own keeps these draws from shifting what site.Random gives other
        // builders. Both faces share it, so adding or moving a draw changes every later rock and
        // vine.
        var rng = new MapRandom(0xC11FFul);
        using var _ = b.Group("Cliff", Vector3.Zero);
        void Face(Vector2 from, Vector2 to, Vector2 outward, Func<Vector2, bool> skip)
        {
            var len = Vector2.Distance(from, to);
            var dir = (to - from) / len;
            var yaw = MapKit.YawOf(outward);
            // Stops are 6.5 m apart and keep 2 m from both ends: a face 30 m long gets them at 2,
            // 8.5, 15 and 21.5. A face of 4 m or less gets none, which also covers from and to
            // being equal, where dir is not a number.
            for (var s = 2f; s < len - 2f; s += 6.5f)
            {
                var foot = from + dir * s;
                if (skip(foot)) continue;
                for (var k = 0; k < 3; k++)
                {
                    // The first rock at each stop lies near the foot of the cliff; the other two
                    // land anywhere between 6 m and 5 m below the top.
                    var y = k == 0 ? rng.Range(0.5f, 3f) : rng.Range(6f, PlateauY - 5f);
                    var size = new Vector3(rng.Range(5f, 10f), rng.Range(4f, 9f), rng.Range(3f, 6f));
                    // On the face the cliff leans out about 5 m over its height; stay inside its slope.
                    var depth = (1f - y / PlateauY) * 4.5f - 0.8f;
                    // These are ground-plane vectors, so p.Y is the world z. The depth puts a rock
                    // 3.7 out at y = 0, 1.45 out halfway up and 0.8 behind the line at the top.
                    var p = foot + dir * rng.Range(-2f, 2f) + outward * depth;
                    var rot = RotationUtil.Euler(rng.Range(-15f, 15f), yaw + rng.Range(-20f, 20f), rng.Range(-15f, 15f));
                    var colour = rng.Chance(0.3f) ? MapKit.Vary(Moss, rng, 0.15f) : MapKit.Vary(Rock, rng, 0.18f);
                    var ground = site.Ground(p.X, p.Y);
                    // Where the ground is higher than the drawn y, the rock is lifted until its
                    // centre is 0.3 of its height above the ground, leaving the lower part
                    // embedded.
                    b.Box("CliffRock", new Vector3(p.X, MathF.Max(y, ground + size.Y * 0.3f), p.Y), size, MapSurface.Solid, colour, k == 0, rot);
                }
                if (rng.Chance(0.6f))
                {
                    var v = foot + dir * rng.Range(-3f, 3f) + outward * 0.3f;
                    // The vine's top is 0.5 above the summit whatever its length: one of 10 m
                    // hangs from PlateauY + 0.5 down to PlateauY - 9.5.
                    var length = rng.Range(6f, 16f);
                    b.Box("Vine", new Vector3(v.X, PlateauY - length * 0.5f + 0.5f, v.Y), new Vector3(rng.Range(1.5f, 3.5f), length, 0.3f),
                        MapSurface.Foliage, MapKit.Vary(LeafDark, rng, 0.2f), false, RotationUtil.Euler(0, yaw, 0));
                }
            }
        }
        // The south face is dressed half a metre outside the edge. Stops with x between 59 and 73
        // or between 143 and 154 are left bare, though a neighbour's rocks may still reach in by
        // their sideways shift.
        Face(new Vector2(PlateauWest, PlateauSouth - 0.5f), new Vector2(MaxX, PlateauSouth - 0.5f), new Vector2(0, -1),
            p => (p.X > 59f && p.X < 73f) || (p.X > 143f && p.X < 154f));
        // p.Y is again the world z: the west face is dressed only up to 9 m south of the gate's
        // centre, which leaves the gatehouse and road clear.
        Face(new Vector2(PlateauWest - 0.5f, PlateauSouth), new Vector2(PlateauWest - 0.5f, MaxZ), new Vector2(-1, 0),
            p => p.Y > GateOpen.Z - 9f);
    }
}
