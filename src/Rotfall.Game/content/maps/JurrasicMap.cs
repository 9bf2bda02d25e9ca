/*
 * Builds the park level in code and returns a description holding its key objects, bounds, ground
 * grid and counts. Build makes one terrain grid, one builder and one site, then passes the site
 * through the ground, building, summit, climb and flora steps. Space is claimed with ReserveCircle
 * along the way, so the order of the steps matters: spawn circles come first, and PlaceMarkers
 * adds its own ahead of the rocks and plants. Positions come from JurrasicLayout or from literals
 * here, and many heights are read from the terrain. Sky sets the light and fog near the end.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using static Rotfall.Game.Content.Maps.JurrasicLayout;

namespace Rotfall.Game.Content.Maps;

/// <summary>
/// The jungle park "Jurrasic": lowland trails, a lake and a river, the visitor centre, paddocks, a hill village, the
/// sky tram tower and the summit with its gatehouse, lab and helipad. <see cref="Build"/> creates it in the scene
/// being built and returns where everything is.
/// </summary>
public static class JurrasicMap
{
    public const string SceneName = SceneNames.Jurrasic;
    public const int BuildIndex = SceneNames.JurrasicIndex;
    public const string RootName = SceneNames.Jurrasic;

    public static MapDescription Build(Runtime rt)
    {
        // The scope is disposed only when the method returns, so everything below, Sky and the
        // returned description included, is created while it is open.
        using var _ = rt.Build();
        var root = new SceneObject(rt, RootName);
        var markers = new SceneObject(rt, MapDescription.MarkersName);
        var palette = new MapPalette(RootName);
        var grid = JurrasicTerrain.CreateGrid();
        var builder = new MapBuilder(rt, root, palette, new Vector2(JurrasicTerrain.OriginX, JurrasicTerrain.OriginZ));
        var site = new JurrasicSite(builder, grid, markers);

        // Ground: one heightfield collider, drawn as painted chunks.
        var terrain = builder.Empty("Terrain", new Vector3(grid.OriginX, 0, grid.OriginZ), parent: root);
        terrain.Layer = MapBuilder.LevelGeometryLayer;
        // The object sits at the grid's origin and the collider takes the same heights that both
        // sets of meshes are built from, so a change to the grid reaches physics and drawing
        // together.
        terrain.AddComponent(new HeightfieldCollider()).SetHeights(grid.Heights, grid.CountX, grid.CountZ, grid.Spacing, grid.Spacing);
        // Near the camera the full grid, farther off every other point (a quarter of the triangles).
        foreach (var (name, mesh) in JurrasicTerrain.BuildMeshes(grid)) builder.OwnMesh(name, MapSurface.Ground, mesh, detail: RenderDetail.Near);
        foreach (var (name, mesh) in JurrasicTerrain.BuildMeshes(grid, step: 2)) builder.OwnMesh(name, MapSurface.Ground, mesh, detail: RenderDetail.Far);

        // Computed once and used twice: the circles are reserved now, before anything is placed,
        // while the spawn objects are created only after Finish. Y of the reserved Vector2 holds
        // world Z.
        var spawns = SpawnSpots(site);
        foreach (var (p, _) in spawns) site.ReserveCircle(new Vector2(p.X, p.Z), 3.5f);

        JurrasicGrounds.Water(site);
        JurrasicGrounds.PathStrips(site);
        JurrasicGrounds.Perimeter(site);
        JurrasicGrounds.Entrance(site);
        JurrasicGrounds.Plaza(site);
        JurrasicBuildings.VisitorCentre(site);
        JurrasicGrounds.Bridges(site);
        JurrasicGrounds.Meadow(site);
        JurrasicGrounds.RaptorPaddock(site);
        JurrasicGrounds.Village(site);
        JurrasicGrounds.Yard(site);
        JurrasicSummit.Tower(site);
        JurrasicSummit.Tram(site);
        JurrasicSummit.Road(site);
        JurrasicSummit.Plateau(site);
        JurrasicSummit.CliffDressing(site);
        JurrasicGrounds.Backdrop(site);
        // Has to stay ahead of the climbs, lamps, rocks and flora, because it reserves circles for
        // the vehicles, the helicopter and some bonus points; any later and those steps would run
        // before the circles exist.
        PlaceMarkers(site);
        JurrasicClimbs.Place(site);
        JurrasicGrounds.PathLamps(site);
        JurrasicGrounds.Rocks(site);
        JurrasicFlora.Plant(site);
        // Steps that add geometry belong above this call. Only empties, the camera and the sky
        // follow, and the builder's counts are read afterwards.
        builder.Finish();

        var spawnRoot = new SceneObject(rt, MapDescription.SpawnPointsName);
        var spawnPoints = new List<Transform>();
        // Keeps the order of SpawnPlaces, so index i in the returned list is entry i of that
        // table.
        foreach (var (p, yaw) in spawns)
            spawnPoints.Add(builder.Empty(MapDescription.SpawnPointName, p, RotationUtil.Euler(0, yaw, 0), spawnRoot).Transform);

        var cameraObj = new SceneObject(rt, MapDescription.SceneCameraName);
        // Stands outside the south-west corner of the park and looks near its middle. The far
        // corner (180, 72) is about 360 units away, within both FogEnd (460) and the far plane
        // (900).
        cameraObj.Transform.Position = new Vector3(-84f, 88f, -158f);
        cameraObj.Transform.LookAt(new Vector3(42f, 0f, -22f));
        cameraObj.AddComponent(new Camera { FieldOfView = 55f, NearClipPlane = 0.5f, FarClipPlane = 900f });

        var levelObjects = new SceneObject(rt, MapDescription.LevelObjectsName);
        Sky(rt, root);

        // The bounds reach from below the water (y = -0.6) to above the open gate, whose top is at
        // 48 + 6 = 54. The helicopter route markers at y = 90 and 95 lie outside them.
        return new MapDescription
        {
            Root = root,
            SpawnPoints = spawnPoints,
            SceneCamera = cameraObj,
            LevelObjects = levelObjects,
            Markers = markers,
            Bounds = Bounds.FromMinMax(new Vector3(MinX, -4f, MinZ), new Vector3(MaxX, 70f, MaxZ)),
            Ground = grid,
            PrimitiveCount = builder.PrimitiveCount,
            ColliderCount = builder.ColliderCount,
            TriangleCount = builder.TriangleCount,
        };
    }

    /// <summary>Spawn positions on the floor they stand on (the ground, or the visitor centre's floor).</summary>
    private static List<(Vector3 Position, float Yaw)> SpawnSpots(JurrasicSite site)
    {
        var list = new List<(Vector3, float)>();
        foreach (var (p, yaw) in SpawnPlaces)
        {
            // p is a ground-plan point, so p.Y is world Z.
            var y = site.Ground(p.X, p.Y);
            var c = new Vector2(CentreCentre.X, CentreCentre.Z);
            var d = Vector2.Abs(p - c);
            // Inside the visitor centre the terrain height is replaced by a fixed floor height.
            // Spawn (39, -68) is (0, 2) from the centre, within the half size (20, 12), so y = 0.3
            // + 0.2 = 0.5 and the spawn ends up at 0.75. Spawn (54, -36) is 30 away in z and keeps
            // the ground height. A point exactly on the edge counts as outside.
            if (d.X < CentreSize.X / 2 && d.Y < CentreSize.Y / 2) y = CentreCentre.Y + 0.2f;
            list.Add((new Vector3(p.X, y + 0.25f, p.Y), yaw));
        }
        return list;
    }

    private static void PlaceMarkers(JurrasicSite site)
    {
        site.Marker("TramStart", TramStart);
        site.Marker("TramEnd", TramEnd);
        // "Gate" marks the open position at y = 48; the closed one is 11.57 lower.
        site.Marker("Gate", GateOpen);
        site.Marker("GateClosed", GateClosed);

        var heli = site.B.Empty("HeliRoute", Vector3.Zero, parent: site.Markers);
        site.Marker("destination0", new Vector3(260f, 90f, 170f), -120f, heli);
        // The next two points share the pad's x and z, at y = 36.35 and y = 70, so moving
        // HelipadCentre moves both and keeps the line between them vertical.
        site.Marker("destination1", HelipadCentre + new Vector3(0, 0.35f, 0), -120f, heli);
        site.Marker("destination2", HelipadCentre + new Vector3(0, 34f, 0), -120f, heli);
        site.Marker("destination3", new Vector3(40f, 90f, -40f), -120f, heli);
        site.Marker("destination4", new Vector3(0f, 95f, -60f), -120f, heli);
        site.Marker("BombSpawn", new Vector3(0f, 90f, -60f), 0f, heli);

        var bonus = site.B.Empty("BonusSpawnPoints", Vector3.Zero, parent: site.Markers);
        foreach (var p in new Vector2[]
                 {
                     new(28, -90), new(-52, -94), new(-40, -76), new(-62, 8), new(-72, 55), new(5, 40), new(62, -30),
                     new(100, -46), new(150, -40), new(125, -100), new(22, -44), new(-84, -110),
                 })
            site.Marker("BonusSpawnPoint", site.OnGround(p.X, p.Y, 0.6f), 0f, bonus);

        var enemies = site.B.Empty("EnemySpawnPoints", Vector3.Zero, parent: site.Markers);
        foreach (var (p, yaw) in new (Vector2, float)[]
                 {
                     (new(112, -74), -60f), (new(-82, -12), 90f), (new(-12, 56), 160f), (new(170, -32), -90f),
                     (new(-72, -118), 40f), (new(2, -118), 0f),
                 })
            site.Marker("EnemySpawnPoint", site.OnGround(p.X, p.Y, 0.3f), yaw, enemies);

        // Follows the paddock's west edge and gate through the shared constants. The switch below
        // uses literals, 8 units west of that edge, and must be moved by hand if the paddock
        // moves.
        site.Marker("Obstacle", site.OnGround(RaptorMin.X, JurrasicGrounds.RaptorGateZ), 90f);
        site.Marker("ObstacleSwitch", site.OnGround(64f, -64f), 90f);
        site.Marker("VehicleTrap", site.OnGround(10f, 20f));
        var vehicles = site.B.Empty("VehicleSpots", Vector3.Zero, parent: site.Markers);
        foreach (var (p, yaw) in new (Vector2, float)[] { (new(62, -112), 80f), (new(150, -88), 0f), (new(-30, -92), -90f), (new(-4, 12), 30f) })
        {
            site.Marker("VehicleSpot", site.OnGround(p.X, p.Y, 0.5f), yaw, vehicles);
            site.ReserveCircle(p, 4f);
        }
        site.Marker("HeliSpot", site.OnGround(-62f, -10f, 0.3f), 90f);
        site.ReserveCircle(new Vector2(-62f, -10f), 8f);
        // These repeat five of the bonus positions above, so moving one of those points means
        // changing it here as well.
        foreach (var p in new Vector2[] { new(28, -90), new(-62, 8), new(5, 40), new(150, -40), new(22, -44) }) site.ReserveCircle(p, 2f);
    }

    private static void Sky(Runtime rt, SceneObject root)
    {
        // These values are written to the runtime's render settings, not to objects under the
        // root; only the sun is a scene object there.
        var s = RenderWorld.Of(rt).Settings;
        s.SkyTop = new Color(0.22f, 0.46f, 0.80f);
        s.SkyHorizon = new Color(0.78f, 0.86f, 0.84f);
        s.SkyGround = new Color(0.30f, 0.34f, 0.26f);
        s.AmbientSky = new Color(0.58f, 0.66f, 0.72f);
        s.AmbientGround = new Color(0.30f, 0.32f, 0.20f);
        s.AmbientIntensity = 0.62f;
        s.Fog = true;
        s.FogColor = new Color(0.70f, 0.80f, 0.76f);
        s.FogStart = 70f;
        s.FogEnd = 460f;
        var sun = new SceneObject(rt, "Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = RotationUtil.Euler(48f, -35f, 0f);
        var light = sun.AddComponent(new Light
        {
            Type = LightType.Directional, Color = new Color(1f, 0.94f, 0.82f), Intensity = 1.15f, Shadows = true,
        });
        // The settings refer to this light directly, so replacing the sun object means assigning
        // its light here again.
        s.Sun = light;
    }
}
