/*
 * Checks the built park by probing it: rays, overlaps, path searches and a walking character test
 * the geometry, while counts and marker names test its contents. The tests share one runtime and
 * map through the fixture, so whatever a test adds or changes there can be seen by the next one.
 * That is why the triangle budget test removes its camera and restores the quality level when it
 * ends. Only the repeat-build test makes a second runtime, to compare its park with the shared
 * one.
 */
using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Platform.Core;
using Rotfall.Platform.Navigation;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Map;

public sealed class JurrasicMapTests : IClassFixture<JurrasicMapFixture>
{
    private readonly JurrasicMapFixture _f;

    public JurrasicMapTests(JurrasicMapFixture fixture) => _f = fixture;

    private PhysicsWorld World => PhysicsWorld.Of(_f.Runtime);

    [Fact]
    public void Spawn_points_are_many_named_as_the_match_manager_expects_and_spread_out()
    {
        var points = _f.Map.SpawnPoints;
        Assert.True(points.Count >= 8, $"only {points.Count} spawn points");
        // Single also fails the test when there are two roots of this name, or none.
        var parent = _f.Runtime.RootObjects.Single(o => o.Name == "SpawnPoints");
        Assert.All(points, p =>
        {
            Assert.Equal("SpawnPoint", p.SceneObject.Name);
            Assert.Same(parent.Transform, p.Parent);
        });
        for (var i = 0; i < points.Count; i++)
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector3.Distance(points[i].Position, points[j].Position) > 20f, $"spawn points {i} and {j} are close");
        // Spread over the park, not bunched in one corner.
        var xs = points.Select(p => p.Position.X).ToArray();
        var zs = points.Select(p => p.Position.Z).ToArray();
        Assert.True(xs.Max() - xs.Min() > 150f && zs.Max() - zs.Min() > 120f);
    }

    [Fact]
    public void Every_spawn_point_stands_on_walkable_ground_and_in_free_space()
    {
        foreach (var p in _f.Map.SpawnPoints)
        {
            var pos = p.Position;
            // The ray starts 0.5 above the point, so ground level with the point is still hit, and
            // its 2.5 length reaches 2 below. A hit at 1.2 means the ground is 0.7 under the
            // point.
            Assert.True(World.Raycast(pos + new Vector3(0, 0.5f, 0), -VectorUtil.Up, out var hit, 2.5f),
                $"nothing under the spawn point at {pos}");
            Assert.True(hit.Distance - 0.5f <= 2f, $"ground {hit.Distance - 0.5f} m below {pos}");
            // The Y of a unit normal is the cosine of the slope, so steeper ground gives a smaller
            // value; the limit for 40 degrees is about 0.77.
            Assert.True(hit.Normal.Y > MathF.Cos(40f * MathF.PI / 180f), $"ground too steep at {pos} ({hit.Normal})");
            // A standing character's capsule fits there.
            foreach (var h in new[] { 0.6f, 1.0f, 1.5f })
            {
                // The three spheres together span from 0.15 to 1.95 above the point. Starting at
                // 0.15 keeps ground that is level with the point out of the overlap.
                var inside = World.OverlapSphere(pos + new Vector3(0, h, 0), 0.45f);
                Assert.True(inside.Length == 0,
                    $"spawn point at {pos} overlaps {string.Join(", ", inside.Select(c => c.SceneObject.Name))} at {h} m");
            }
        }
    }

    [Fact]
    public void Spawn_points_face_into_the_park()
    {
        foreach (var p in _f.Map.SpawnPoints)
        {
            var forward = p.Forward;
            Assert.True(MathF.Abs(forward.Y) < 1e-3f, "spawn points stand upright");
            // Twenty metres ahead is still well inside the park wall.
            var ahead = p.Position + forward * 20f;
            Assert.True(ahead.X > JurrasicLayout.MinX + 5f && ahead.X < JurrasicLayout.MaxX - 5f
                && ahead.Z > JurrasicLayout.MinZ + 5f && ahead.Z < JurrasicLayout.MaxZ - 5f,
                $"spawn point at {p.Position} faces the park wall");
            // And there is room to walk: nothing solid within a few metres straight ahead.
            Assert.False(World.Raycast(p.Position + new Vector3(0, 1.2f, 0), forward, 3f), $"spawn point at {p.Position} faces a wall");
        }
    }

    [Fact]
    public void Bounds_cover_the_fixed_level_coordinates()
    {
        var b = _f.Map.Bounds;
        // The gate is listed at two heights, 48 and 36.43, and the bounds must cover both.
        var fixedPoints = new[]
        {
            JurrasicLayout.TramStart, new Vector3(148.31f, JurrasicLayout.TramCentreY, -100.4f),
            new Vector3(148.31f, JurrasicLayout.TramCentreY, 40f), new Vector3(36.63f, JurrasicLayout.TramCentreY, 40f),
            new Vector3(JurrasicLayout.GateOpen.X, 48f, JurrasicLayout.GateOpen.Z), new Vector3(JurrasicLayout.GateOpen.X, 36.43f, JurrasicLayout.GateOpen.Z),
            new Vector3(-80f, 0f, -120f), new Vector3(170f, 0f, 60f),
        };
        Assert.All(fixedPoints, p => Assert.True(b.Contains(p), $"{p} is outside {b.Min}..{b.Max}"));
        foreach (var p in _f.Map.SpawnPoints) Assert.True(b.Contains(p.Position));
    }

    [Fact]
    public void The_sky_tram_path_is_clear_and_both_stations_meet_the_platform()
    {
        var size = JurrasicLayout.TramPlatformSize;
        // Trimmed by 0.1 on each side in x and z, so geometry flush with the platform's edge is
        // not reported as a hit. The height is kept in full.
        var half = new Vector3(size.X * 0.5f - 0.1f, size.Y * 0.5f, size.Z * 0.5f - 0.1f);
        var y = JurrasicLayout.TramCentreY;
        // Sample the three forward legs: nothing static stands where the platform passes.
        var samples = new List<Vector3>();
        for (var x = -57.4f; x < 148.31f; x += 2f) samples.Add(new Vector3(x, y, -100.4f));
        for (var z = -100.4f; z < 40f; z += 2f) samples.Add(new Vector3(148.6f, y, z));
        for (var x = 148.6f; x > 36.63f; x -= 2f) samples.Add(new Vector3(x, y, 40.6f));
        var hits = new List<Collider>();
        foreach (var c in samples)
        {
            hits.Clear();
            World.OverlapBox(c, half, Quaternion.Identity, hits);
            Assert.True(hits.Count == 0, $"the platform would hit {string.Join(", ", hits.Select(h => h.SceneObject.Name))} at {c}");
        }
        // Deck tops are flush with the platform's top at both ends.
        foreach (var (station, dir) in new[] { (JurrasicLayout.TramStart, -1f), (JurrasicLayout.TramEnd, -1f) })
        {
            // Starts 1 past the platform's edge on the -x side and 2 above the station point, then
            // looks down for the deck.
            var probe = station + new Vector3(dir * (size.X * 0.5f + 1f), 2f, 0);
            Assert.True(World.Raycast(probe, -VectorUtil.Up, out var hit, 10f), $"no deck next to {station}");
            // The platform's top is its centre plus half its height; the last argument compares to
            // one decimal place.
            Assert.Equal(y + size.Y * 0.5f, hit.Point.Y, 1);
        }
    }

    [Fact]
    public void The_gatehouse_passage_is_open_under_the_raised_gate_and_closed_walls_flank_it()
    {
        var g = JurrasicLayout.GateOpen;
        var ground = JurrasicLayout.PlateauY;
        // Walking through along the road's axis finds nothing in the way.
        Assert.False(World.Linecast(new Vector3(g.X - 8f, ground + 1.2f, g.Z), new Vector3(g.X + 8f, ground + 1.2f, g.Z), out _));
        // The open gate (12 m tall, its centre at y = 48) would sit clear of the passage.
        Assert.True(g.Y - JurrasicLayout.GateSize.Y * 0.5f >= ground + JurrasicLayout.GateOpeningHeight);
        // Beside the passage, the towers block.
        foreach (var side in new[] { -1f, 1f })
            Assert.True(World.Linecast(new Vector3(g.X - 8f, ground + 1.2f, g.Z + side * 6.5f), new Vector3(g.X + 8f, ground + 1.2f, g.Z + side * 6.5f), out _));
    }

    [Fact]
    public void Markers_for_later_level_objects_are_in_place()
    {
        foreach (var name in new[] { "TramStart", "TramEnd", "TramStartButton", "TramEndButton", "Gate", "GateClosed", "GateSwitchSummit",
                     "GateSwitchRoad", "destination0", "destination1", "destination2", "destination3", "destination4", "BombSpawn",
                     "CallHeliPoint", "Obstacle", "ObstacleSwitch" })
            Assert.True(_f.Map.Marker(name) != null, $"marker {name} missing");
        Assert.True(_f.Map.MarkersNamed("BonusSpawnPoint").Length >= 8);
        Assert.True(_f.Map.MarkersNamed("EnemySpawnPoint").Length >= 4);
        // The map supplies only the markers; the parent for level objects must still be empty
        // after the build.
        Assert.Equal(0, _f.Map.LevelObjects.Transform.ChildCount);
        // Bonus points sit in free space just above the ground.
        foreach (var p in _f.Map.MarkersNamed("BonusSpawnPoint"))
        {
            // The ray finds ground within 2, and the last check narrows that to 1.2. The sphere
            // reaches 0.1 below the point, so ground closer than that fails as an overlap.
            Assert.True(World.Raycast(p.Position, -VectorUtil.Up, out var hit, 2f), $"bonus point {p.Position} floats");
            Assert.Empty(World.OverlapSphere(p.Position + new Vector3(0, 0.3f, 0), 0.4f));
            Assert.True(hit.Distance < 1.2f);
        }
    }

    [Fact]
    public void Scene_has_an_overview_camera_a_sun_and_lamps()
    {
        var cam = _f.Map.SceneCamera;
        Assert.Equal("SceneCamera", cam.Name);
        var camera = cam.GetComponent<Camera>();
        Assert.NotNull(camera);
        // It looks down over the park: the park's middle is in view.
        var vp = camera!.WorldToViewportPoint(new Vector3(40f, 0f, -40f));
        Assert.InRange(vp.X, 0.1f, 0.9f);
        Assert.InRange(vp.Y, 0.1f, 0.9f);
        // A point behind the camera can also project into the ranges above, so the depth has to be
        // checked too.
        Assert.True(vp.Z > 0);
        var lights = _f.Runtime.AllObjects().SelectMany(o => o.GetComponents<Light>()).ToArray();
        Assert.Single(lights, l => l.Type == LightType.Directional);
        Assert.True(lights.Count(l => l.Type == LightType.Point) > 20);
    }

    [Fact]
    public void Draw_and_collider_counts_stay_modest()
    {
        var renderers = _f.Runtime.AllObjects().SelectMany(o => o.GetComponents<MeshRenderer>()).ToArray();
        // A chunk's near and far versions are never drawn together: count what can be drawn at once.
        var far = renderers.Count(r => r.Detail is RenderDetail.Far or RenderDetail.FarFoliage);
        Assert.InRange(renderers.Length - far, 10, 250);
        // The subtraction above relies on far versions standing in for near ones, so there may not
        // be more of them than near renderers.
        Assert.True(far <= renderers.Count(r => r.Detail == RenderDetail.Near));
        Assert.True(_f.Map.ColliderCount < 4000, $"{_f.Map.ColliderCount} colliders");
        Assert.True(_f.Map.PrimitiveCount > 2000, "the park looks empty");
        Assert.All(renderers, r => Assert.True(r.Mesh!.VertexCount > 0));
    }

    [Fact]
    public void A_walking_path_joins_far_apart_spawn_points()
    {
        var nav = NavigationWorld.Of(_f.Runtime);
        nav.Settings = new NavGridSettings
        {
            CellSize = 1f, AgentRadius = 0.4f, StepHeight = 0.4f, MaxSlope = 50f,
            Bounds = (new Vector3(JurrasicLayout.MinX, -5f, JurrasicLayout.MinZ), new Vector3(JurrasicLayout.MaxX, 45f, JurrasicLayout.MaxZ)),
        };
        var points = _f.Map.SpawnPoints;
        // South entrance to the hill village, and the lake shore to the far east.
        foreach (var (a, b) in new[] { (0, 4), (2, 7), (10, 5) })
        {
            var path = new NavPath();
            var status = nav.CalculatePath(points[a].Position, points[b].Position, path);
            Assert.True(status == NavPathStatus.Complete, $"no path from spawn {a} {points[a].Position} to spawn {b} {points[b].Position}: {status}");
            // A real path cannot be much shorter than the straight line; 0.9 leaves slack for the
            // grid while still catching a path that is reported complete but stops early.
            Assert.True(path.Length > Vector3.Distance(points[a].Position, points[b].Position) * 0.9f);
        }
    }

    /// <summary>
    /// Each name except LakeBridge has its own arm in the route switch; LakeBridge takes the
    /// default arm, and so would a new name added only here.
    /// </summary>
    public static TheoryData<string> Routes => new() { "TowerRamp", "SummitRoad", "VisitorCentre", "EndStation", "LakeBridge" };

    /// <summary>Walks a character up the ways players must be able to take, and checks where it ends up.</summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void A_character_can_walk_the_main_routes(string route)
    {
        var g = _f.Map.Ground;
        // Puts a waypoint at ground height for x, z; waypoints with a height of their own, such as
        // those of the tower and the end station, are written out in full.
        Vector3 On(float x, float z) => new(x, g.HeightAt(x, z), z);
        var tower = JurrasicLayout.TowerCentre;
        // endY is the floor height the feet must reach, within 0.6 either way, so a walker that
        // ends up on a lower floor still fails.
        var (start, waypoints, endY) = route switch
        {
            "TowerRamp" => (On(-62.2f, -112f), TowerCorners(tower).Append(tower + new Vector3(5f, 36.6f, 0f)).ToArray(), JurrasicLayout.TramDeckY),
            "SummitRoad" => (On(-56f, 62f), new[] { On(-47f, 62f), new Vector3(22f, 36f, 62f), new Vector3(34f, 36f, 62f) }, JurrasicLayout.PlateauY),
            "VisitorCentre" => (On(39f, -90f), new[] { On(39f, -80f), On(39f, -72f), On(31f, -71.25f), On(29.8f, -71.3f), On(29.8f, -66.3f), On(26.3f, -66.3f), On(26.3f, -72f) }, JurrasicLayout.CentreCentre.Y + 0.2f),
            "EndStation" => (new Vector3(28f, 36f, 55f), new[] { new Vector3(28f, 36.8f, 45f), new Vector3(31f, 36.8f, 40.6f) }, JurrasicLayout.TramDeckY),
            _ => (On(-3f, -30f), new[] { On(2f, -33f), On(7.3f, -38.3f), On(12f, -43f) }, 0.45f),
        };
        using var walker = new MapWalker(_f.Runtime, start + new Vector3(0, 0.1f, 0));
        // Walk returns null on success and otherwise the text of what went wrong, which becomes
        // the assert's message.
        var problem = walker.Walk(waypoints);
        Assert.True(problem == null, problem);
        Assert.InRange(walker.Feet.Y, endY - 0.6f, endY + 0.6f);
    }

    private static IEnumerable<Vector3> TowerCorners(Vector3 centre)
    {
        // The spiral's landings, SE, NE, NW, SW and round again, rising to the deck.
        for (var k = 0; k <= 12; k++)
        {
            // Height above the tower's centre point, rising evenly over 12 steps. k = 0 gives 0.3
            // at the first corner; k = 6 gives the middle height at the third corner (6 % 4 = 2);
            // k = 12 is back at the first corner, where adding centre.Y gives TramDeckY.
            var h = 0.3f + k * (JurrasicLayout.TramDeckY - centre.Y - 0.3f) / 12f;
            var (x, z) = (k % 4) switch { 0 => (6.6f, -6.6f), 1 => (6.6f, 6.6f), 2 => (-6.6f, 6.6f), _ => (-6.6f, -6.6f) };
            yield return centre + new Vector3(x, h, z);
        }
    }

    [Fact]
    public void Every_spawn_view_stays_within_each_quality_levels_triangle_budget()
    {
        var world = RenderWorld.Of(_f.Runtime);
        var quality = world.Quality;
        // Remembered because the loop changes the level on a world that other tests use too.
        var level = quality.Level;
        using var entered = _f.Runtime.Enter();
        var camera = new SceneObject(_f.Runtime, "BudgetEye").AddComponent(new Camera { FieldOfView = 60f, NearClipPlane = 0.1f, FarClipPlane = 1000f });
        try
        {
            var queue = new RenderQueue();
            for (var i = 0; i < quality.Levels.Count; i++)
            {
                quality.SetLevel(i);
                var worst = 0;
                foreach (var spawn in _f.Map.SpawnPoints)
                {
                    camera.Transform.Position = spawn.Position + new Vector3(0, 1.6f, 0);
                    camera.Transform.Rotation = spawn.Rotation;
                    queue.Build(world, camera, 16f / 9f);
                    worst = Math.Max(worst, queue.Triangles);
                }
                Assert.True(worst <= quality.Current.TriangleBudget, $"{quality.Current.Name}: {worst} triangles, budget {quality.Current.TriangleBudget}");
                // The versions must save something: full detail costs more than any level's near/far mix below Ultra.
                if (i < quality.Levels.Count - 1)
                {
                    // The camera is still at the last spawn point, so both builds compare the same
                    // view. The full count is saved first because the next Build replaces
                    // queue.Triangles.
                    queue.Build(world, camera, 16f / 9f, fullDetail: true);
                    var full = queue.Triangles;
                    queue.Build(world, camera, 16f / 9f);
                    Assert.True(queue.Triangles < full, $"{quality.Current.Name}: {queue.Triangles} of {full} at full detail");
                }
            }
        }
        finally
        {
            // In finally, so that a failed budget assert does not leave the camera or a changed
            // level behind.
            SceneObject.DestroyImmediate(camera.SceneObject);
            quality.SetLevel(level);
        }
    }

    [Fact]
    public void Building_twice_gives_the_same_objects_in_the_same_order()
    {
        using var other = TestRuntimes.Create(seed: 99);
        MapDescription? second = null;
        other.Scenes.Register(JurrasicMap.SceneName, JurrasicMap.BuildIndex, _ => second = JurrasicMap.Build(other));
        other.Scenes.Load(JurrasicMap.SceneName);
        other.Step(1f / 60f);
        var a = Names(_f.Runtime);
        var b = Names(other);
        Assert.Equal(a.Count, b.Count);
        Assert.Equal(a, b);
        // Exact equality, in order and with no tolerance: even a small drift between two builds
        // fails.
        Assert.Equal(_f.Map.SpawnPoints.Select(p => p.Position), second!.SpawnPoints.Select(p => p.Position));
    }

    /// <summary>
    /// Lists names depth first, each parent before its children in child order. A root A with child
    /// B, followed by a root C, gives A, B, C, so a swap of siblings with different names shows up.
    /// </summary>
    private static List<string> Names(Runtime rt)
    {
        var list = new List<string>();
        void Walk(Transform t)
        {
            list.Add(t.SceneObject.Name);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var r in rt.RootObjects) Walk(r.Transform);
        return list;
    }
}
