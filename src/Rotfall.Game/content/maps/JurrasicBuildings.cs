/*
 * Puts up the park's enterable buildings as boxes, shapes and lights in the site's map builder.
 * Each building method describes its shell (size, openings per side, roof) and calls the shared
 * Building method, which reserves the ground, opens a rotated group, makes floor, walls and roof,
 * and then runs the caller's interior callback inside that group. Interior coordinates are
 * therefore local to the building's centre, with the walkable floor at y = 0.2. Whatever a method
 * adds after Building has returned, such as lights or the canopy, is outside the group and needs
 * world positions. The class keeps no state of its own.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using static Rotfall.Game.Content.Maps.JurrasicColors;

namespace Rotfall.Game.Content.Maps;

/// <summary>Buildings you can walk into: the visitor centre, huts, sheds and the summit lab.</summary>
public static class JurrasicBuildings
{
    /// <summary>
    /// Thickness of the outer walls. Inner walls written as literals stop at half the building's
    /// size minus half of this, so changing it means changing them too.
    /// </summary>
    private const float Wall = 0.5f;

    /// <summary>
    /// A box-shaped building on a footing, doors and windows per side (offsets from each wall's middle, running
    /// west to east on the south and north sides and south to north on the west and east sides), with a roof.
    /// The group stays open for the caller's interior while <paramref name="interior"/> runs.
    /// </summary>
    public static void Building(JurrasicSite site, string name, Vector2 centre, float yaw, float width, float depth,
        float height, Color wall, RoofKind roof, Color roofColor, Opening[] south, Opening[] east, Opening[] north,
        Opening[] west, Action<MapBuilder>? interior = null, float? baseY = null)
    {
        var b = site.B;
        // Without an explicit base the height is sampled at the centre only, so on a slope the
        // corners sit above or below the ground and the footing has to cover the difference.
        var y = baseY ?? site.Ground(centre.X, centre.Y);
        // Half extents plus 1.5 m on each side, turned with the building, so the reserved area
        // also covers the roof overhang.
        site.Reserve(centre, new Vector2(width / 2 + 1.5f, depth / 2 + 1.5f), yaw);
        // The group is disposed when this method returns, after the interior has run.
        using var _ = b.Group(name, new Vector3(centre.X, y, centre.Y), yaw);
        var hw = width / 2;
        var hd = depth / 2;
        // Footing down into the ground so slopes never show a gap; the floor is 0.2 above the ground.
        b.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(width + 0.3f, 1.4f, depth + 0.3f), MapSurface.Solid, ConcreteDark);
        // Spans 0.17 to 0.21, so it shows 1 cm above the footing's top at 0.2 and the two surfaces
        // do not flicker against each other.
        b.Box("FloorTop", new Vector3(0, 0.19f, 0), new Vector3(width - 0.2f, 0.04f, depth - 0.2f), MapSurface.Solid,
            Darken(wall, 0.6f), false);
        const float floor = 0.2f;
        // Turns offsets from a wall's middle into distances from its start, which is what
        // MapKit.Wall is given. On a 24 m wide building a south door at -6 becomes 12 - 6 = 6 m
        // from the west end. The openings are copied, so the caller's arrays stay as they were.
        Opening[] Shift(Opening[] o, float half) => o.Select(x => x with { At = x.At + half }).ToArray();
        MapKit.Wall(b, "Wall", new Vector2(-hw, -hd), new Vector2(hw, -hd), floor, height, Wall, wall, Shift(south, hw));
        MapKit.Wall(b, "Wall", new Vector2(-hw, hd), new Vector2(hw, hd), floor, height, Wall, wall, Shift(north, hw));
        // The side walls start and end half a thickness inside the corners, so they meet the south
        // and north walls without overlapping them. They are shorter for that, hence the shift by
        // hd - Wall / 2: with depth 11, an opening at 0 lands 5.25 m along a 10.5 m wall, its
        // middle.
        MapKit.Wall(b, "Wall", new Vector2(-hw, -hd + Wall / 2), new Vector2(-hw, hd - Wall / 2), floor, height, Wall, wall,
            Shift(west, hd - Wall / 2));
        MapKit.Wall(b, "Wall", new Vector2(hw, -hd + Wall / 2), new Vector2(hw, hd - Wall / 2), floor, height, Wall, wall,
            Shift(east, hd - Wall / 2));
        var top = floor + height;
        // RoofKind.None matches no case and leaves the walls open at the top; the visitor centre
        // relies on this and builds its own roof in its interior callback.
        switch (roof)
        {
            case RoofKind.Flat:
                b.Box("Roof", new Vector3(0, top + 0.2f, 0), new Vector3(width + 0.6f, 0.4f, depth + 0.6f), MapSurface.Solid, roofColor);
                // Only the south and north edges get a parapet. It is flush with the slab's outer
                // edge and starts 5 cm below the slab's top, so no gap shows.
                b.Box("Parapet", new Vector3(0, top + 0.6f, -hd - 0.15f), new Vector3(width + 0.6f, 0.5f, 0.3f), MapSurface.Solid, roofColor, false);
                b.Box("Parapet", new Vector3(0, top + 0.6f, hd + 0.15f), new Vector3(width + 0.6f, 0.5f, 0.3f), MapSurface.Solid, roofColor, false);
                break;
            case RoofKind.Hip:
                b.Box("Ceiling", new Vector3(0, top + 0.1f, 0), new Vector3(width, 0.2f, depth), MapSurface.Solid, Darken(wall, 0.8f));
                // The height follows the shorter side, which keeps long buildings from getting a
                // spire: a 5 m hut gets 5 * 0.55 = 2.75 m. The eaves stand out 0.8 m on each side.
                b.Shape(b.Shapes.Pyramid(), new Vector3(0, top, 0), new Vector3(width + 1.6f, MathF.Min(width, depth) * 0.55f, depth + 1.6f),
                    MapSurface.Solid, roofColor);
                break;
            case RoofKind.Gable:
                b.Box("Ceiling", new Vector3(0, top + 0.1f, 0), new Vector3(width, 0.2f, depth), MapSurface.Solid, Darken(wall, 0.8f));
                // The rise depends on the width alone, so a deeper shed keeps the same slope: 6 m
                // of width gives 2.4 m of roof.
                b.Shape(b.Shapes.Prism(), new Vector3(0, top, 0), new Vector3(width + 1.2f, width * 0.4f, depth + 1.2f),
                    MapSurface.Solid, roofColor);
                break;
        }
        interior?.Invoke(b);
    }

    private static Color Darken(Color c, float f) => MapKit.Darken(c, f);

    /// <summary>The visitor centre: lobby with an exhibit, gift shop, café, control room and offices.</summary>
    public static void VisitorCentre(JurrasicSite site)
    {
        var c = JurrasicLayout.CentreCentre;
        var w = JurrasicLayout.CentreSize.X;
        var d = JurrasicLayout.CentreSize.Y;
        // JurrasicClimbs.VisitorCentreLadder repeats this 6.5 to find the wing roof, so both must
        // change together. Its ladder stands at the middle of the west wall, which has to stay
        // free between the window (-7.5 to -4.5) and the door (4.8 to 7.2).
        const float h = 6.5f;
        Building(site, "VisitorCentre", new Vector2(c.X, c.Z), 0f, w, d, h, Plaster, RoofKind.None, Concrete,
            south: new[] { Opening.Door(0, 6f, 4.2f), Opening.Window(-15, 4f, 1f, 4.6f), Opening.Window(-10, 3f, 1f, 4.6f),
                Opening.Window(10, 3f, 1f, 4.6f), Opening.Window(15, 4f, 1f, 4.6f) },
            east: new[] { Opening.Door(6, 2.4f, 3f), Opening.Window(-6, 3f) },
            north: new[] { Opening.Door(0, 4f, 3.4f), Opening.Window(-14, 2.5f), Opening.Window(14, 2.5f) },
            west: new[] { Opening.Door(6, 2.4f, 3f), Opening.Window(-6, 3f) },
            interior: b =>
            {
                // Repeats Building's floor height, which is local to that method. The room
                // literals below fit a 40 by 24 m shell and do not follow CentreSize.
                const float f = 0.2f;
                // Lobby between two inner walls; each wing split in two rooms.
                MapKit.Wall(b, "InnerWall", new Vector2(-8, -11.75f), new Vector2(-8, 11.75f), f, h, 0.3f, PlasterGreen,
                    Opening.Door(6.5f, 2.6f, 3f), Opening.Door(17.5f, 2.6f, 3f), Opening.Window(11.75f, 3f, 1.1f, 2.6f));
                // Openings passed straight to MapKit.Wall count from the wall's first point, not
                // its middle. The doors at 6.5 and 17.5 are therefore at z = -5.25 and 5.75, one
                // on each side of the cross wall at z = 1.
                MapKit.Wall(b, "InnerWall", new Vector2(8, -11.75f), new Vector2(8, 11.75f), f, h, 0.3f, PlasterGreen,
                    Opening.Door(6.5f, 2.6f, 3f), Opening.Door(17.5f, 2.6f, 3f), Opening.Window(11.75f, 3f, 1.1f, 2.6f));
                MapKit.Wall(b, "InnerWall", new Vector2(-19.75f, 1), new Vector2(-8.15f, 1), f, h, 0.3f, PlasterGreen,
                    Opening.Door(6f, 2.4f, 2.8f));
                // This wall starts at the lobby while its western twin starts at the outer wall,
                // so the door offsets differ to mirror each other: 8.15 + 5.6 = 13.75 and -19.75 +
                // 6 = -13.75.
                MapKit.Wall(b, "InnerWall", new Vector2(8.15f, 1), new Vector2(19.75f, 1), f, h, 0.3f, PlasterGreen,
                    Opening.Door(5.6f, 2.4f, 2.8f));
                // Raised lobby roof with a glass band so daylight falls on the exhibit.
                b.Box("LobbyRoof", new Vector3(0, f + h + 2.6f, 0), new Vector3(16.6f, 0.4f, d + 0.6f), MapSurface.Solid, Concrete);
                // The band runs from 0.1 to 2.4 above the wall top, exactly up to the underside of
                // the raised roof.
                b.Box("LobbyGlass", new Vector3(0, f + h + 1.25f, -d / 2), new Vector3(16f, 2.3f, 0.12f), MapSurface.Glass, new Color(0.7f, 0.9f, 1f));
                b.Box("LobbyGlass", new Vector3(0, f + h + 1.25f, d / 2), new Vector3(16f, 2.3f, 0.12f), MapSurface.Glass, new Color(0.7f, 0.9f, 1f));
                for (var x = -8; x <= 8; x += 4)
                {
                    // Deeper than the glass (0.3 against 0.12), so the bars stand out on both
                    // faces.
                    b.Box("LobbyMullion", new Vector3(x, f + h + 1.25f, -d / 2), new Vector3(0.25f, 2.3f, 0.3f), MapSurface.Solid, Concrete, false);
                    b.Box("LobbyMullion", new Vector3(x, f + h + 1.25f, d / 2), new Vector3(0.25f, 2.3f, 0.3f), MapSurface.Solid, Concrete, false);
                }
                // Wing roofs; the lobby between them rises higher with a glass band all round its top.
                foreach (var x in new[] { -14.15f, 14.15f })
                {
                    // Each slab reaches from x = 8, the lobby's edge, to 20.3. Its top is f + h +
                    // 0.4 = 7.1, the height the outside ladder climbs to.
                    b.Box("Roof", new Vector3(x, f + h + 0.2f, 0), new Vector3(12.3f, 0.4f, d + 0.6f), MapSurface.Solid, Concrete);
                    b.Box("Parapet", new Vector3(x, f + h + 0.65f, -d / 2 - 0.15f), new Vector3(12.3f, 0.5f, 0.3f), MapSurface.Solid, Concrete, false);
                    b.Box("Parapet", new Vector3(x, f + h + 0.65f, d / 2 + 0.15f), new Vector3(12.3f, 0.5f, 0.3f), MapSurface.Solid, Concrete, false);
                    // The sign of x picks the lobby side that this wing borders, so the two passes
                    // close the glass band on the west and east.
                    b.Box("LobbyGlass", new Vector3(x > 0 ? 8f : -8f, f + h + 1.25f, 0), new Vector3(0.12f, 2.3f, d), MapSurface.Glass, new Color(0.7f, 0.9f, 1f));
                }
                Exhibit(b, new Vector3(0, f, 5));
                // Box positions are centres, so furniture is raised by half its own height to
                // stand on the floor: 1.1 high means f + 0.55.
                b.Box("Reception", new Vector3(-4.5f, f + 0.55f, -8.7f), new Vector3(0.8f, 1.1f, 3.6f), MapSurface.Solid, WoodLight);
                b.Box("ReceptionTop", new Vector3(-4.5f, f + 1.12f, -8.7f), new Vector3(1.0f, 0.06f, 3.8f), MapSurface.Shiny, WoodDark, false);
                Planter(b, new Vector3(6.5f, f, -10));
                Planter(b, new Vector3(-6.5f, f, -10));
                Planter(b, new Vector3(6.5f, f, 10));
                Planter(b, new Vector3(-6.5f, f, 10));
                b.Box("Banner", new Vector3(0, f + 5.2f, 11.6f), new Vector3(8f, 1.6f, 0.1f), MapSurface.Solid, RoofRed, false);
                // Set slightly south of the banner, towards the lobby, so it stands out from the
                // banner's face instead of being buried in it.
                b.Box("BannerStripe", new Vector3(0, f + 5.2f, 11.54f), new Vector3(6.5f, 0.3f, 0.05f), MapSurface.Solid, Yellow, false);

                // Gift shop (south-west): shelves and a till.
                for (var i = 0; i < 3; i++)
                {
                    // Three rows at x = -17.5, -14.3 and -11.1. The goods' undersides are 0.1
                    // below the shelf's top, so they rest on it without a gap.
                    b.Box("Shelf", new Vector3(-17.5f + i * 3.2f, f + 0.9f, -6.5f), new Vector3(1.2f, 1.8f, 5f), MapSurface.Solid, WoodLight);
                    for (var k = 0; k < 4; k++)
                        b.Box("Goods", new Vector3(-17.5f + i * 3.2f, f + 1.85f, -8.5f + k * 1.3f), new Vector3(0.9f, 0.3f, 0.8f),
                            MapSurface.Solid, k % 2 == 0 ? Yellow : Red, false);
                }
                b.Box("Till", new Vector3(-18.2f, f + 0.55f, -1.2f), new Vector3(2.5f, 1.1f, 0.9f), MapSurface.Solid, WoodDark);

                // Café (north-west): round tables.
                for (var i = 0; i < 3; i++)
                    for (var k = 0; k < 2; k++)
                    {
                        // The floor point of one table, on a grid of x = -17, -13.5, -10 and z =
                        // 4.5, 8.5; the table's parts and both chairs are placed from it.
                        var p = new Vector3(-17f + i * 3.5f, f, 4.5f + k * 4f);
                        b.Cylinder("Table", p + new Vector3(0, 0.38f, 0), 0.2f, 0.76f, MapSurface.Solid, MetalDark, false);
                        b.Cylinder("Table", p + new Vector3(0, 0.78f, 0), 1.2f, 0.06f, MapSurface.Solid, WoodLight);
                        b.Box("Chair", p + new Vector3(0.9f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), MapSurface.Solid, RoofRed);
                        b.Box("Chair", p + new Vector3(-0.9f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), MapSurface.Solid, RoofRed);
                    }
                b.Box("Counter", new Vector3(-17.5f, f + 0.55f, 10.6f), new Vector3(4f, 1.1f, 1f), MapSurface.Solid, WoodDark);

                // Control room (south-east): desks of glowing screens and a wall display.
                for (var i = 0; i < 3; i++)
                {
                    // Desks stand at z = -9, -6 and -3. Their screens, at x = 11.8, 14 and 16.2,
                    // are centred on the desk and start at its top, 0.8 above the floor.
                    var z = -9f + i * 3f;
                    b.Box("Desk", new Vector3(14f, f + 0.4f, z), new Vector3(7f, 0.8f, 1f), MapSurface.Solid, Metal);
                    for (var k = 0; k < 3; k++)
                        b.Box("Screen", new Vector3(11.8f + k * 2.2f, f + 1.2f, z + 0.25f), new Vector3(1.3f, 0.8f, 0.08f),
                            MapSurface.Glow, ScreenGlow, false);
                }
                b.Box("WallDisplay", new Vector3(19.6f, f + 3f, -5f), new Vector3(0.1f, 2.2f, 6f), MapSurface.Glow, new Color(0.3f, 0.6f, 0.9f), false);
                b.Box("Rack", new Vector3(9.2f, f + 1.1f, -10.5f), new Vector3(1.4f, 2.2f, 1f), MapSurface.Solid, MetalDark);
                b.Box("Rack", new Vector3(9.2f, f + 1.1f, -8.8f), new Vector3(1.4f, 2.2f, 1f), MapSurface.Solid, MetalDark);

                // Offices (north-east): desks and cabinets.
                for (var i = 0; i < 2; i++)
                {
                    b.Box("Desk", new Vector3(12f + i * 5f, f + 0.4f, 8f), new Vector3(2.4f, 0.8f, 1.2f), MapSurface.Solid, WoodLight);
                    b.Box("Screen", new Vector3(12f + i * 5f, f + 1.1f, 8.4f), new Vector3(0.8f, 0.55f, 0.06f), MapSurface.Glow, ScreenGlow, false);
                }
                b.Box("Cabinet", new Vector3(19.2f, f + 1f, 4f), new Vector3(0.8f, 2f, 2.4f), MapSurface.Solid, Metal);
                b.Box("Cabinet", new Vector3(19.2f, f + 1f, 9f), new Vector3(0.8f, 2f, 2.4f), MapSurface.Solid, Metal);
            });

        // Building's group is closed here, so lights and canopy use world positions. They count
        // from the layout's Y while the shell stands on the sampled ground, so the two heights
        // have to agree for the canopy to meet the entrance. The offsets need no turning because
        // the yaw is 0.
        var world = new Vector3(c.X, c.Y, c.Z);
        site.B.PointLight("CentreLight", world + new Vector3(0, 5.5f, -2), LampGlow, 1.3f, 16f);
        site.B.PointLight("CentreLight", world + new Vector3(-14, 5f, -5), LampGlow, 1.0f, 11f);
        site.B.PointLight("CentreLight", world + new Vector3(14, 5f, -5), new Color(0.6f, 0.9f, 1f), 1.0f, 11f);
        site.B.PointLight("CentreLight", world + new Vector3(-14, 5f, 6), LampGlow, 0.9f, 10f);
        site.B.PointLight("CentreLight", world + new Vector3(14, 5f, 6), LampGlow, 0.9f, 10f);
        // Entrance canopy on pillars.
        using (site.B.Group("CentreCanopy", world + new Vector3(0, 0, -d / 2 - 3.2f)))
        {
            // The slab's back edge is 0.2 from the wall's centre line, just inside the wall's
            // outer face, so only the front edge needs pillars. Their tops at 5.2 end inside the
            // slab.
            site.B.Box("Canopy", new Vector3(0, 5.2f, 0), new Vector3(12f, 0.35f, 6f), MapSurface.Solid, Concrete);
            foreach (var x in new[] { -5.5f, 5.5f })
                site.B.Cylinder("Pillar", new Vector3(x, 2.6f, -2.5f), 0.6f, 5.2f, MapSurface.Solid, Plaster);
        }
    }

    /// <summary>A big creature's skeleton on a plinth: the lobby's centrepiece.</summary>
    private static void Exhibit(MapBuilder b, Vector3 at)
    {
        var bone = new Color(0.88f, 0.84f, 0.74f);
        b.Box("Plinth", at + new Vector3(0, 0.3f, 0), new Vector3(9f, 0.6f, 4f), MapSurface.Solid, Stone);
        // The base height of the spine, 3.6 above the floor point; ribs, skull and legs are all
        // placed to suit it.
        var spineY = at.Y + 3.6f;
        for (var i = 0; i < 14; i++)
        {
            var x = -5.5f + i * 0.85f;
            // A sine lifts the spine by up to about 0.6 near bones 4 and 5 and then lowers it;
            // from bone 10 on each bone drops a further 0.35. Bone 13 ends about 1.99 below
            // spineY.
            var y = spineY + MathF.Sin(i * 0.35f) * 0.6f - (i > 9 ? (i - 9) * 0.35f : 0);
            b.Box("Bone", new Vector3(at.X + x, y, at.Z), new Vector3(0.7f, 0.35f, 0.35f), MapSurface.Solid, bone, false);
            if (i is >= 3 and <= 9)
            {
                // Ribs are longest at bone 6 (1.6) and shrink evenly to 1.24 at bones 3 and 9. The
                // pair leans in opposite directions through the sign of side.
                var len = 1.6f - MathF.Abs(i - 6) * 0.12f;
                foreach (var side in new[] { -1f, 1f })
                    b.Box("Bone", new Vector3(at.X + x, y - len * 0.45f, at.Z + side * 0.45f), new Vector3(0.12f, len, 0.12f),
                        MapSurface.Solid, bone, false, RotationUtil.Euler(side * 20f, 0, 0));
            }
        }
        b.Box("Bone", new Vector3(at.X + 6.4f, spineY + 0.9f, at.Z), new Vector3(1.6f, 0.9f, 0.7f), MapSurface.Solid, bone, false);
        b.Box("Bone", new Vector3(at.X + 7.0f, spineY + 0.5f, at.Z), new Vector3(1.0f, 0.25f, 0.6f), MapSurface.Solid, bone, false);
        // Four legs, 3 long and centred at 2.1, so before their 8 degree lean they reach from the
        // plinth's top at 0.6 to the spine's base height at 3.6.
        foreach (var (x, z) in new[] { (-1.5f, -0.6f), (-1.5f, 0.6f), (2.2f, -0.6f), (2.2f, 0.6f) })
            b.Box("Bone", new Vector3(at.X + x, at.Y + 2.1f, at.Z + z), new Vector3(0.3f, 3f, 0.3f), MapSurface.Solid, bone, false,
                RotationUtil.Euler(0, 0, x < 0 ? 8f : -8f));
        // One simple collision box for the skeleton, from x = -6 to 7 and from 0.3 to 4.7 above
        // the floor. Its bottom is inside the plinth, so there is no gap to slip into.
        b.ColliderBox("Exhibit", at + new Vector3(0.5f, 2.5f, 0), new Vector3(13f, 4.4f, 2.4f));
    }

    /// <summary>
    /// Takes the floor point, not the centre. The second ball of leaves is smaller, higher and off
    /// centre, which gives the plant an uneven outline.
    /// </summary>
    private static void Planter(MapBuilder b, Vector3 at)
    {
        b.Cylinder("Planter", at + new Vector3(0, 0.4f, 0), 1.2f, 0.8f, MapSurface.Solid, Stone);
        b.Sphere(at + new Vector3(0, 1.4f, 0), new Vector3(1.6f, 1.4f, 1.6f), MapSurface.Foliage, Leaf);
        b.Sphere(at + new Vector3(0.3f, 2.0f, 0.2f), new Vector3(1.0f, 1.0f, 1.0f), MapSurface.Foliage, LeafLight);
    }

    /// <summary>A small thatched hut with a door at its front (local −z), window holes and a table.</summary>
    public static void Hut(JurrasicSite site, string name, Vector2 at, float yaw, float size = 5f, Color? wall = null)
    {
        // The south side is the local front, so yaw decides where the door faces. No base height
        // is passed, so the hut stands on the ground at its centre.
        Building(site, name, at, yaw, size, size, 2.9f, wall ?? WoodLight, RoofKind.Hip, Thatch,
            south: new[] { Opening.Door(0, 1.6f, 2.3f) }, east: new[] { Opening.Hole(0, 1.2f) },
            north: new[] { Opening.Hole(-0.8f, 1.2f) }, west: new[] { Opening.Hole(0.5f, 1.2f) },
            interior: b =>
            {
                // Positions scale with the hut but the furniture's sizes do not. The y values
                // already include the 0.2 floor: 0.6 minus half of 0.8 is 0.2.
                b.Box("Table", new Vector3(size * 0.22f, 0.6f, size * 0.18f), new Vector3(1.2f, 0.8f, 0.8f), MapSurface.Solid, WoodDark);
                b.Box("Cot", new Vector3(-size * 0.25f, 0.45f, size * 0.2f), new Vector3(1f, 0.5f, 2f), MapSurface.Solid, new Color(0.45f, 0.5f, 0.35f));
                b.Box("Crate", new Vector3(size * 0.3f, 0.6f, -size * 0.28f), new Vector3(0.8f, 0.8f, 0.8f), MapSurface.Solid, Wood);
            });
    }

    /// <summary>A gable-roofed shed of corrugated look with a wide door.</summary>
    public static void Shed(JurrasicSite site, string name, Vector2 at, float yaw, float width, float depth, Color wall)
    {
        Building(site, name, at, yaw, width, depth, 3.4f, wall, RoofKind.Gable, RoofGreen,
            south: new[] { Opening.Door(0, 2.8f, 2.9f) }, east: new[] { Opening.Window(0, 1.4f) },
            north: Array.Empty<Opening>(), west: new[] { Opening.Window(0, 1.4f) },
            interior: b =>
            {
                b.Box("Crate", new Vector3(width * 0.3f, 0.7f, depth * 0.25f), new Vector3(1.2f, 1.0f, 1.2f), MapSurface.Solid, Wood);
                // Stacked on the crate below, whose top is at 0.7 + 0.5 = 1.2; this one is 0.6
                // high and so centred at 1.5.
                b.Box("Crate", new Vector3(width * 0.3f, 1.5f, depth * 0.25f), new Vector3(0.8f, 0.6f, 0.8f), MapSurface.Solid, WoodLight);
                b.Cylinder("Drum", new Vector3(-width * 0.3f, 0.65f, depth * 0.3f), 0.7f, 0.9f, MapSurface.Solid, Red);
            });
    }

    /// <summary>The research lab on the summit: a long building with a corridor and three rooms.</summary>
    public static void SummitLab(JurrasicSite site, Vector2 at)
    {
        // The plateau's height is passed as the base instead of sampling the ground, so the shell
        // and the lights placed below share one fixed level.
        Building(site, "SummitLab", at, 0f, 24f, 11f, 4f, new Color(0.80f, 0.82f, 0.80f), RoofKind.Flat, Concrete,
            south: new[] { Opening.Door(-6, 2f, 2.8f), Opening.Window(-10, 2f), Opening.Window(0, 3f), Opening.Window(6, 2f), Opening.Door(10, 2f, 2.8f) },
            east: new[] { Opening.Door(0, 1.8f, 2.6f) }, north: new[] { Opening.Window(-8, 2f), Opening.Window(8, 2f) },
            west: new[] { Opening.Window(0, 2f) }, baseY: JurrasicLayout.PlateauY,
            interior: b =>
            {
                // A corridor along the south side, rooms behind it.
                MapKit.Wall(b, "InnerWall", new Vector2(-11.75f, 0.5f), new Vector2(11.75f, 0.5f), 0.2f, 4f, 0.25f, PlasterGreen,
                    Opening.Door(5.75f, 1.8f), Opening.Door(11.75f, 1.8f), Opening.Door(17.75f, 1.8f));
                // The two dividers start within the corridor wall's thickness and end at the north
                // wall's inner face (5.5 - 0.25). The corridor wall's doors fall at x = -6, 0 and
                // 6, one for each room.
                MapKit.Wall(b, "InnerWall", new Vector2(-3.5f, 0.6f), new Vector2(-3.5f, 5.25f), 0.2f, 4f, 0.25f, PlasterGreen);
                MapKit.Wall(b, "InnerWall", new Vector2(3.5f, 0.6f), new Vector2(3.5f, 5.25f), 0.2f, 4f, 0.25f, PlasterGreen);
                for (var i = 0; i < 3; i++)
                {
                    var x = -7.5f + i * 7.5f;
                    b.Box("Bench", new Vector3(x, 0.65f, 4.2f), new Vector3(5f, 0.9f, 1f), MapSurface.Solid, new Color(0.85f, 0.85f, 0.88f));
                    // Stands on the bench: its underside is 1.55 - 0.45 = 1.1, the bench's top.
                    b.Cylinder("Tank", new Vector3(x - 1.5f, 1.55f, 4.2f), 0.5f, 0.9f, MapSurface.Glass, new Color(0.4f, 0.9f, 0.5f), false);
                    b.Box("Screen", new Vector3(x + 1.2f, 1.4f, 4.5f), new Vector3(1.2f, 0.7f, 0.06f), MapSurface.Glow, ScreenGlow, false);
                }
                b.Cylinder("Incubator", new Vector3(-8f, 0.8f, 2.2f), 1.6f, 1.2f, MapSurface.Shiny, Metal);
                b.Sphere(new Vector3(-8f, 1.55f, 2.2f), new Vector3(1.4f, 0.6f, 1.4f), MapSurface.Glass, new Color(1f, 0.8f, 0.5f));
            });
        // The y of the 2D position is the world z. LightEffects finds these lamps by the name
        // "LabLight" and makes only the first one blink, so renaming them would end that effect.
        // They hang in the two outer rooms.
        var p = new Vector3(at.X, JurrasicLayout.PlateauY, at.Y);
        site.B.PointLight("LabLight", p + new Vector3(-7.5f, 3.6f, 3f), new Color(0.8f, 1f, 0.9f), 1f, 9f);
        site.B.PointLight("LabLight", p + new Vector3(7.5f, 3.6f, 3f), new Color(0.8f, 1f, 0.9f), 1f, 9f);
    }
}
