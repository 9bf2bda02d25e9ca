using System.Numerics;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// Where things are in the park. The lowland sits near y = 0, the hill village in the north-west near y = 12 and
/// the summit (the escape area) in the north-east at y = 36, reached by the summit road through the gatehouse or by
/// the sky tram from the tower in the south-west.
/// </summary>
public static class JurrasicLayout
{
    // Playable area, inside the park wall.
    public const float MinX = -92f, MaxX = 180f, MinZ = -128f, MaxZ = 72f;

    // Summit plateau: everything at x ≥ PlateauWest and z ≥ PlateauSouth is flat at PlateauY (about x = 22, z = 4;
    // both on grid lines of the terrain).
    public const float PlateauWest = JurrasicTerrain.OriginX + 42 * JurrasicTerrain.Spacing;
    public const float PlateauSouth = JurrasicTerrain.OriginZ + 48 * JurrasicTerrain.Spacing;
    public const float PlateauY = 36f;

    // Sky tram. Its platform travels at one height along the fixed path of the level code: east along z = −100.4,
    // north along x ≈ 148.6, west along z ≈ 40.6. The centre height puts the platform's top flush with both decks.
    public const float TramCentreY = 36.5f;
    public const float TramDeckY = 36.8f;
    public static readonly Vector3 TramStart = new(-57.4f, TramCentreY, -100.4f);
    public static readonly Vector3 TramEnd = new(36.6f, TramCentreY, 40.6f);
    public const float TramEastX = 148.6f, TramNorthZ = 40.6f;
    public static readonly Vector3 TramPlatformSize = new(6f, 0.6f, 6f);

    /// <summary>Centre of the tower whose top is the tram's start station.</summary>
    public static readonly Vector3 TowerCentre = new(-68.8f, 0.2f, -100.4f);

    // Gatehouse at the top of the summit road. The gate moves in the gatehouse's slot between y = 48 (open) and
    // y = 36.43 (closed); the passage under it is GateOpeningHeight tall.
    // The gatehouse's west face is flush with the summit's edge, so the road leads straight into the passage.
    public static readonly Vector3 GateOpen = new(25.4f, 48f, 62f);
    public static readonly Vector3 GateClosed = new(25.4f, 36.43f, 62f);
    public static readonly Vector3 GateSize = new(1f, 12f, 8.6f);
    public const float GateOpeningHeight = 5.6f, GateOpeningWidth = 8.8f;

    // Summit road: a viaduct from the hill village up to the gatehouse.
    public static readonly Vector3 RoadBottom = new(-47f, 11.7f, 62f);
    public static readonly Vector3 RoadTop = new(PlateauWest, PlateauY, 62f);
    public const float RoadWidth = 8f;

    public static readonly Vector3 HelipadCentre = new(132f, PlateauY, 56f);

    // Water.
    public static readonly Vector2 LakeCentre = new(-22f, -48f);
    public static readonly Vector2 LakeRadii = new(24f, 16f);
    public const float WaterY = -0.6f;
    public static readonly Vector2[] River =
    {
        new(66f, 2f), new(58f, -12f), new(44f, -22f), new(26f, -30f), new(8f, -38f), new(-6f, -45f),
    };
    public const float RiverHalfWidth = 3.5f;
    public static readonly Vector2 FallsPool = new(66f, -1f);

    public static readonly Vector3 PlazaCentre = new(39f, 0.2f, -96f);
    public const float PlazaRadius = 14f;
    public static readonly Vector3 CentreCentre = new(39f, 0.3f, -66f);
    public static readonly Vector2 CentreSize = new(40f, 24f);

    // Paddocks.
    public static readonly Vector2 RaptorMin = new(72f, -86f), RaptorMax = new(128f, -30f);
    public static readonly Vector2 MeadowMin = new(-90f, -26f), MeadowMax = new(-40f, 16f);

    public static IReadOnlyList<MapPath> Paths { get; } = new MapPath[]
    {
        new("EntranceAvenue", new Vector2[] { new(39, -128), new(39, -108) }, 7f, Paved: true),
        new("CentreWalk", new Vector2[] { new(39, -84), new(39, -77) }, 6f, Paved: true),
        new("NorthTrail", new Vector2[]
        {
            new(39, -54), new(40, -40), new(40, -24), new(38, -8), new(26, -2), new(8, 8), new(-8, 22), new(-24, 38),
            new(-40, 52), new(-47, 60),
        }, 5f),
        new("WestTrail", new Vector2[] { new(25, -97), new(5, -103), new(-20, -106), new(-40, -104), new(-59, -108) }, 5f),
        new("LakeLoop", new Vector2[]
        {
            new(19, -66), new(2, -66), new(-10, -71), new(-28, -71), new(-46, -64), new(-53, -48), new(-49, -33),
            new(-30, -27), new(-12, -28), new(2, -33), new(10, -41), new(13, -52), new(2, -66),
        }, 4.5f),
        new("MeadowTrail", new Vector2[] { new(-53, -48), new(-62, -36), new(-64, -26) }, 4f),
        new("MeadowEast", new Vector2[] { new(-30, -27), new(-35, -10), new(-40, -4) }, 4f),
        new("RaptorTrail", new Vector2[] { new(59, -66), new(66, -60), new(74, -59) }, 5f),
        new("ServiceRoad", new Vector2[]
        {
            new(53, -97), new(80, -104), new(120, -108), new(152, -102), new(165, -84), new(167, -50), new(163, -20),
            new(150, -4),
        }, 6f),
        new("FallsTrail", new Vector2[] { new(40, -40), new(55, -28), new(66, -14), new(74, -8) }, 4f),
        new("VillageLane", new Vector2[] { new(-47, 60), new(-60, 57), new(-72, 50), new(-79, 38), new(-72, 28) }, 4f),
        new("ValleyTrail", new Vector2[] { new(8, 8), new(6, 30), new(3, 50), new(-2, 68) }, 3.5f),
        new("SummitWalk", new Vector2[] { new(31, 62), new(50, 58), new(80, 52), new(110, 50), new(124, 55) }, 5f),
        new("StationWalk", new Vector2[] { new(50, 58), new(40, 50), new(30, 48) }, 4f),
        new("RidgeWalk", new Vector2[] { new(110, 50), new(134, 30), new(140, 12) }, 4f),
    };

    /// <summary>Where players appear: around the lowland and the hill village, never on the summit.</summary>
    public static readonly (Vector2 Position, float Yaw)[] SpawnPlaces =
    {
        (new(39, -114), 0f),
        (new(-46, -90), 40f),
        (new(6, -58), 20f),
        (new(-58, -4), 90f),
        (new(-66, 52), 130f),
        (new(8, 30), 190f),
        (new(54, -36), 120f),
        (new(152, -60), -90f),
        (new(104, -114), -40f),
        (new(39, -68), 0f),
        (new(-80, -72), 60f),
        (new(122, -14), -140f),
    };
}
