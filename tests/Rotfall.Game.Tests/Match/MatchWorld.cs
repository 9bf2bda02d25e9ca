using System.Numerics;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Content.Hud;
using Rotfall.Game.Content.Input;
using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Match;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Match;

/// <summary>
/// A small match scene on a headless runtime: flat ground, three spawn points, an overview camera, the match
/// objects and the character and HUD templates. Offline, every network object is this client's own.
/// </summary>
public sealed class MatchWorld : IDisposable
{
    public static readonly Vector3[] SpawnPositions = { new(10, 0, 0), new(-10, 0, 5), new(0, 0, -12) };

    private readonly Runtime.Scope _scope;

    public MatchWorld(int seed = 7, bool autoSpawn = true)
    {
        Runtime = TestRuntimes.Create(seed);
        _scope = Runtime.Enter();
        Register(Runtime, autoSpawn);
        Runtime.Scenes.Load("Match");
        Step(2);
    }

    public Runtime Runtime { get; }

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no match manager");

    /// <summary>
    /// Registers the templates and the "Match" scene. With <paramref name="flow"/> the scene runs the game's own
    /// flow; otherwise match-core tests get no flow, and everybody spawns at scene start unless
    /// <paramref name="autoSpawn"/> is off (then nobody spawns until the test says so).
    /// </summary>
    public static void Register(Runtime runtime, bool autoSpawn = true, bool flow = false)
    {
        NetworkClient.Of(runtime);
        // Keys reach the virtual buttons only through the game's own binding table, as in the executable.
        DesktopBindings.Register(runtime);
        CharacterTemplates.Register(runtime);
        PlayerCanvasTemplate.Register(runtime);
        // The weapons' looks: models, effects, dressed projectiles, camouflage skins.
        Rotfall.Game.Content.Weapons.WeaponContent.Register(runtime);
        var match = MatchScenes.Create(BuildFlatMap);
        // Test rooms have no mode, so the fallback runs.
        if (!flow) match.GameModes.Fallback = autoSpawn ? c => c.Manager.SceneObject.AddComponent(new SpawnAtSceneStart()) : _ => { };
        match.Register(runtime, "Match", 4);
    }

    public static MapDescription BuildFlatMap(Runtime rt) => FlatMap(rt, 100f, turnSpawns: true);

    /// <summary>A flat square map of the given half size with <see cref="SpawnPositions"/> as its spawn points
    /// (each turned a quarter further when asked) and whatever markers the caller places.</summary>
    public static MapDescription FlatMap(Runtime rt, float half, bool turnSpawns, Action<SceneObject>? placeMarkers = null)
    {
        var ground = new SceneObject(rt, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(2 * half, 1, 2 * half) });
        var markers = new SceneObject(rt, MapDescription.MarkersName);
        placeMarkers?.Invoke(markers);
        var points = new SceneObject(rt, MapDescription.SpawnPointsName);
        var spawns = new List<Transform>();
        for (var i = 0; i < SpawnPositions.Length; i++)
        {
            var p = new SceneObject(rt, MapDescription.SpawnPointName);
            p.Transform.SetParent(points.Transform, false);
            p.Transform.Position = SpawnPositions[i];
            if (turnSpawns) p.Transform.Rotation = RotationUtil.Euler(0, i * 90f, 0);
            spawns.Add(p.Transform);
        }
        var cam = new SceneObject(rt, MapDescription.SceneCameraName);
        cam.Transform.Position = new Vector3(0, 40, -40);
        cam.AddComponent(new Camera());
        return new MapDescription
        {
            Root = ground,
            SpawnPoints = spawns,
            SceneCamera = cam,
            LevelObjects = new SceneObject(rt, MapDescription.LevelObjectsName),
            Markers = markers,
            Bounds = Bounds.FromMinMax(new Vector3(-half, -1, -half), new Vector3(half, 20, half)),
            Ground = new TerrainGrid(-half, -half, 2 * half, 2, 2, (_, _) => 0f),
        };
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Step(frames, dt);

    public void StepSeconds(float seconds, float dt = 1f / 60f) => Runtime.Step((int)MathF.Ceiling(seconds / dt), dt);

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Step(1f / 60f);
        if (!condition()) throw new TimeoutException($"not reached after {maxFrames} frames: {what}");
    }

    /// <summary>Waits for the first spawn and for the character's own start (flag from tag, loading screen away).</summary>
    public SceneObject SpawnedCharacter()
    {
        StepUntil(() => GameManager.Instance?.player != null, "the first spawn");
        Step(2);
        return Manager.player!;
    }

    public SceneObject[] Characters() =>
        SceneObject.FindObjectsOfType<PlayerNetworkManager>().Select(p => p.SceneObject).ToArray();

    public void Dispose()
    {
        _scope.Dispose();
        Runtime.Dispose();
    }
}
