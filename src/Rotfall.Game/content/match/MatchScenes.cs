using Rotfall.Game.Content.Maps;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Match;

/// <summary>
/// The game's match scenes and what fills their steps. Level objects are registered here in scene order (none
/// are placed yet); every mode, and a room without a known one, spawns everybody as soon as the scene is up
/// until the modes' own flows decide when a game starts.
/// </summary>
public static class MatchScenes
{
    public static void Register(Runtime runtime) =>
        Create(JurrasicMap.Build).Register(runtime, SceneNames.Jurrasic, SceneNames.JurrasicIndex);

    /// <summary>A match scene over the given map with the game's level objects and modes.</summary>
    public static MatchScene Create(Func<Runtime, MapDescription> buildMap)
    {
        var scene = new MatchScene(buildMap);
        foreach (var mode in GameModeNames.All) scene.GameModes.Register(mode, SpawnAtSceneStart);
        scene.GameModes.Fallback = SpawnAtSceneStart;
        return scene;
    }

    public static void SpawnAtSceneStart(GameModeContext context) =>
        context.Manager.SceneObject.AddComponent(new MatchStartSpawner());
}
