using System.Numerics;
using static Rotfall.Game.Content.Maps.JurrasicColors;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// Where the park's ladders stand, the paddock's watchtower they climb, and the points for the decoration that
/// moves (radar, windmill, signs) and for the lights' effects. A "Ladder" marker stands where a climber's feet
/// go, turned to face the wall; its child "LadderTopEnd" is where the climb lands.
/// </summary>
public static class JurrasicClimbs
{
    public const string LadderMarker = "Ladder";
    public const string LadderTopEndMarker = "LadderTopEnd";
    public const string LightEffectsMarker = "LightEffects";
    public const string RadarMarker = "RadarDish";
    public const string WindmillMarker = "Windmill";
    public const string SignMarker = "ParkSign";

    /// <summary>How far in front of a wall the climber's feet stand (capsule radius and the rungs' depth).</summary>
    public const float WallGap = 0.55f;

    /// <summary>How far past the edge a climb lands.</summary>
    public const float LandingInset = 1.25f;

    public static readonly Vector3 WatchtowerCentre = new(100f, 0f, -93f);
    public const float WatchtowerDeck = 6f;
    public const float WatchtowerSize = 3f;

    public static void Place(JurrasicSite site)
    {
        VisitorCentreLadder(site);
        Watchtower(site);
        GatehouseLadder(site);
        Decor(site);
    }

    private static void Ladder(JurrasicSite site, Vector3 foot, float yaw, Vector3 landing)
    {
        var marker = site.Marker(LadderMarker, foot, yaw);
        var end = site.B.Empty(LadderTopEndMarker, Vector3.Zero, parent: marker);
        end.Transform.Position = landing;
        site.ReserveCircle(new Vector2(foot.X, foot.Z), 1.5f);
    }

    // On the west wall of the west wing, between its window and its door, up to the wing's flat roof.
    private static void VisitorCentreLadder(JurrasicSite site)
    {
        var c = CentreCentre;
        var baseY = site.Ground(c.X, c.Z);
        var roof = baseY + 0.2f + 6.5f + 0.4f;
        var face = c.X - CentreSize.X / 2 - 0.25f;
        var footX = face - WallGap;
        Ladder(site, new Vector3(footX, site.Ground(footX, c.Z), c.Z), 90f, new Vector3(face + LandingInset, roof + 0.1f, c.Z));
    }

    // A lookout over the raptor paddock's south wall: four posts, a railed deck open on the ladder's side, a roof.
    private static void Watchtower(JurrasicSite site)
    {
        var b = site.B;
        var at = WatchtowerCentre with { Y = site.Ground(WatchtowerCentre.X, WatchtowerCentre.Z) };
        site.Reserve(new Vector2(at.X, at.Z), new Vector2(WatchtowerSize, WatchtowerSize + 1.5f));
        const float h = WatchtowerSize * 0.5f;
        using (b.Group("Watchtower", at))
        {
            foreach (var (x, z) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
                b.Box("TowerPost", new Vector3(x + (x < 0 ? 0.15f : -0.15f), WatchtowerDeck * 0.5f + 0.8f, z + (z < 0 ? 0.15f : -0.15f)),
                    new Vector3(0.3f, WatchtowerDeck + 2.6f, 0.3f), MapSurface.Solid, WoodDark);
            b.Box("TowerDeck", new Vector3(0, WatchtowerDeck - 0.15f, 0), new Vector3(WatchtowerSize, 0.3f, WatchtowerSize), MapSurface.Solid, Wood);
            MapKit.Railing(b, "TowerRail", new Vector3(-h, WatchtowerDeck, h), new Vector3(h, WatchtowerDeck, h), WoodDark);
            MapKit.Railing(b, "TowerRail", new Vector3(-h, WatchtowerDeck, -h), new Vector3(-h, WatchtowerDeck, h), WoodDark);
            MapKit.Railing(b, "TowerRail", new Vector3(h, WatchtowerDeck, -h), new Vector3(h, WatchtowerDeck, h), WoodDark);
            b.Shape(b.Shapes.Pyramid(), new Vector3(0, WatchtowerDeck + 2.1f, 0), new Vector3(WatchtowerSize + 0.8f, 1.2f, WatchtowerSize + 0.8f),
                MapSurface.Solid, Thatch);
            foreach (var x in new[] { -0.9f, 0.9f })
                b.Box("TowerBrace", new Vector3(x, WatchtowerDeck * 0.5f, -h + 0.1f), new Vector3(0.12f, WatchtowerDeck * 1.05f, 0.12f),
                    MapSurface.Solid, WoodDark, false, Rotfall.Platform.Core.RotationUtil.Euler(0, 0, x * 14f));
        }
        var face = at.Z - h;
        var footZ = face - WallGap;
        Ladder(site, new Vector3(at.X, site.Ground(at.X, footZ), footZ), 0f, new Vector3(at.X, at.Y + WatchtowerDeck + 0.1f, face + LandingInset));
    }

    // From the top of the summit road, up the face of the gatehouse's lintel beside the passage, to its roof.
    private static void GatehouseLadder(JurrasicSite site)
    {
        const float gatehouseDepth = 7f, gatehouseHeight = 26f;
        var face = GateOpen.X - gatehouseDepth * 0.5f;
        var footX = face - WallGap;
        var z = GateOpen.Z + RoadWidth * 0.5f - 0.7f;
        var bottom = RoadBottom with { Y = site.Ground(RoadBottom.X, RoadBottom.Z) - 0.05f };
        var t = (footX - bottom.X) / (RoadTop.X - bottom.X);
        var roadY = bottom.Y + (RoadTop.Y - bottom.Y) * t;
        Ladder(site, new Vector3(footX, roadY, z), 90f, new Vector3(face + LandingInset, PlateauY + gatehouseHeight + 0.1f, z));
    }

    private static void Decor(JurrasicSite site)
    {
        site.Marker(LightEffectsMarker, Vector3.Zero);
        // A radar on a short mast beside the radio hut, a wind pump on the meadow.
        site.Marker(RadarMarker, new Vector3(124f, PlateauY, 61f));
        site.ReserveCircle(new Vector2(124f, 61f), 2f);
        site.Marker(WindmillMarker, site.OnGround(-82f, -20f), 30f);
        site.ReserveCircle(new Vector2(-82f, -20f), 3f);
        // Signs at the entrance, by the radio hut and at the foot of the tram tower.
        foreach (var p in new Vector2[] { new(45f, -121f), new(109f, 58f), new(-62f, -93f) })
        {
            site.Marker(SignMarker, site.OnGround(p.X, p.Y));
            site.ReserveCircle(p, 1.2f);
        }
    }
}
