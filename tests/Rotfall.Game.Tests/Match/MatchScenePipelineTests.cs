/*
 * Builds match scenes with small recording steps in place of real content, then checks the log,
 * the objects made and the builder that ran. Load registers a MatchScene under "Match", loads it,
 * steps one frame and hands back the build result. Tests must register level objects, modes and
 * the fallback before Load, since the scene's steps run during it. The runtime is entered in the
 * constructor and stays current until Dispose.
 */
using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Match;

/// <summary>The match scene's steps: what each step is handed, the order they run in, and how a mode is chosen.</summary>
public sealed class MatchScenePipelineTests : IDisposable
{
    private readonly Runtime _rt = TestRuntimes.Create();
    private readonly Runtime.Scope _scope;
    /// <summary>
    /// One log shared by the map builder and the registered steps, so its order is the order in
    /// which they ran.
    /// </summary>
    private readonly List<string> _steps = new();

    public MatchScenePipelineTests()
    {
        _scope = _rt.Enter();
        // The network client is set up before any scene is built, since the builds add network
        // views.
        NetworkClient.Of(_rt);
    }

    /// <summary>The flat test map with three "Crate" markers and one "Gate" marker.</summary>
    private MapDescription MapWithMarkers(Runtime rt)
    {
        _steps.Add("map");
        var map = MatchWorld.BuildFlatMap(rt);
        for (var i = 0; i < 3; i++) Marker(map, "Crate", new Vector3(i, 0, 0));
        Marker(map, "Gate", new Vector3(0, 0, 9));
        return map;
    }

    private static void Marker(MapDescription map, string name, Vector3 position)
    {
        var m = new SceneObject(map.Root.Runtime, name);
        m.Transform.SetParent(map.Markers.Transform, false);
        // The position is set after parenting, so the marker ends up at the given place.
        m.Transform.Position = position;
    }

    private MatchSceneBuild Load(MatchScene match)
    {
        MatchSceneBuild? build = null;
        // Registering only stores the callback; the build runs with the load and step below. If it
        // hasn't run by then, Load throws instead of handing a null to the test.
        _rt.Scenes.Register("Match", 4, s => build = match.Build(s));
        _rt.Scenes.Load("Match");
        _rt.Step(1f / 60f);
        return build ?? throw new InvalidOperationException("the match scene did not build");
    }

    [Fact]
    public void Level_objects_are_built_on_their_markers_after_the_match_objects_and_before_the_mode()
    {
        var match = new MatchScene(MapWithMarkers);
        var seen = new List<Vector3>();
        // Gate is registered before Crate although the map places the crates first. The expected
        // log has "Gate 1" before "Crate 3", so steps follow registration order, not marker order.
        match.LevelObjects.Register("Gate", c => _steps.Add("Gate " + c.Markers.Count));
        match.LevelObjects.Register("Crate", c =>
        {
            _steps.Add("Crate " + c.Markers.Count + (c.Manager.SceneObject.Name == MatchSceneObjects.GameManagerName ? " with manager" : ""));
            foreach (var m in c.Markers)
            {
                // Place puts the object at its marker and under the map's LevelObjects, as the
                // positions and the child count of 3 confirm below.
                var crate = c.Place(new SceneObject(c.Runtime, "Crate"), m);
                crate.AddComponent(new NetworkView());
                seen.Add(crate.Transform.Position);
            }
        });
        // The map has no "Bridge" marker, so this step must not run and its name must be missing
        // from the log.
        match.LevelObjects.Register("Bridge", _ => _steps.Add("Bridge"));
        match.GameModes.Fallback = c => _steps.Add("mode " + (c.ModeName ?? "none"));

        var build = Load(match);

        Assert.Equal(new[] { "map", "Gate 1", "Crate 3 with manager", "mode none" }, _steps);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0) }, seen);
        Assert.Equal(3, build.Map.LevelObjects.Transform.ChildCount);
        // The spawn points and camera come from the map itself, not from a search by name.
        Assert.Equal(build.Map.SpawnPoints, build.Manager.spawn_points);
        Assert.Same(build.Map.SceneCamera, build.Manager.scene_camera);
        // Level objects live under the map's own root, so their views come before the match manager's.
        var ids = _rt.AllObjects().SelectMany(o => o.GetComponents<NetworkView>()).Select(v => (v.SceneObject.Name, v.ViewId));
        // The crates are built when the manager already exists, yet they take views 1 to 3 and the
        // manager gets 4.
        Assert.Equal(new[] { ("Crate", 1), ("Crate", 2), ("Crate", 3), ("GameManager", 4), ("ScoreManager", 5) }, ids.OrderBy(p => p.ViewId));
    }

    /// <summary>
    /// Mode names match by exact case, so "zombies" falls back with a warning. A null mode is a
    /// room without one and falls back silently.
    /// </summary>
    [Theory]
    [InlineData(GameModeNames.Zombies, "Zombies builder", false)]
    [InlineData(GameModeNames.ZombieEscape, "escape builder", false)]
    [InlineData("zombies", "fallback", true)]
    [InlineData("<color=red>Free\nfor all</color>", "fallback", true)]
    [InlineData(null, "fallback", false)]
    public void The_mode_step_runs_the_rooms_mode_or_the_fallback(string? mode, string expected, bool warns)
    {
        var match = new MatchScene(MatchWorld.BuildFlatMap);
        string? ran = null;
        match.GameModes.Register(GameModeNames.Zombies, _ => ran = "Zombies builder");
        match.GameModes.Register(GameModeNames.ZombieEscape, _ => ran = "escape builder");
        match.GameModes.Fallback = _ => ran = "fallback";
        var build = Load(match);
        // Load has already run the mode step once, so earlier warnings are counted here and
        // skipped below; only those from the direct Build call remain.
        var warningsBefore = _rt.Log.Recent.Count(l => l.Contains("Unknown game mode", StringComparison.Ordinal));

        match.GameModes.Build(new GameModeContext(mode, build.Map, build.Manager));

        Assert.Equal(expected, ran);
        var warnings = _rt.Log.Recent.Where(l => l.Contains("Unknown game mode", StringComparison.Ordinal)).Skip(warningsBefore).ToList();
        Assert.Equal(warns ? 1 : 0, warnings.Count);
        // One of the unknown names holds a line break, which must not split the log entry.
        Assert.All(warnings, w => Assert.DoesNotContain('\n', w));
    }

    [Fact]
    public void The_games_modes_and_a_room_without_one_run_the_escape_flow()
    {
        var match = MatchScenes.Create(MatchWorld.BuildFlatMap);
        var build = Load(match);

        // Both sides are sorted, so the order in which modes are registered doesn't matter here.
        Assert.Equal(GameModeNames.All.Order(), match.GameModes.Names.Order());
        Assert.Null(build.ModeName);
        Assert.NotNull(build.Manager.GetComponent<Rotfall.Game.Modes.ZombieEscapeManager>());
    }

    [Fact]
    public void A_kind_or_a_mode_is_registered_once()
    {
        var match = new MatchScene(MatchWorld.BuildFlatMap);
        match.LevelObjects.Register("Gate", _ => { });
        match.GameModes.Register(GameModeNames.Zombies, _ => { });

        Assert.Throws<InvalidOperationException>(() => match.LevelObjects.Register("Gate", _ => { }));
        Assert.Throws<InvalidOperationException>(() => match.GameModes.Register(GameModeNames.Zombies, _ => { }));
        // Assert.Throws wants the exact exception type, so an empty kind has to be told apart from
        // a duplicate one.
        Assert.Throws<ArgumentException>(() => match.LevelObjects.Register("", _ => { }));
    }

    public void Dispose()
    {
        // The scope is left before the runtime it belongs to is disposed.
        _scope.Dispose();
        _rt.Dispose();
    }
}
