using Rotfall.Game.Content.Maps;
using Rotfall.Game.Content.Modes;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Match;

/// <summary>
/// The game's match scenes and what fills their steps. Level objects are registered here in scene order (none
/// are placed yet); every mode, and a room without a known one, runs the escape game flow, which decides when
/// the local player spawns.
/// </summary>
public static class MatchScenes
{
    public static void Register(Runtime runtime) =>
        Create(JurrasicMap.Build).Register(runtime, SceneNames.Jurrasic, SceneNames.JurrasicIndex);

    /// <summary>A match scene over the given map with the game's level objects and modes.</summary>
    public static MatchScene Create(Func<Runtime, MapDescription> buildMap)
    {
        var scene = new MatchScene(buildMap);
        scene.LevelObjects.Register(Props.BonusTemplate.SpawnPointMarker, Props.BonusTemplate.PlaceManager);
        Vehicles.VehicleTemplates.RegisterPlacements(scene.LevelObjects);
        Level.EscapeLevel.RegisterPlacements(scene.LevelObjects);
        // Ladders, the lights' effects and the moving decoration: local, no views of their own.
        scene.LevelObjects.Register(JurrasicClimbs.LadderMarker, Level.Ladders.LadderBuilder.Build);
        scene.LevelObjects.Register(JurrasicClimbs.LightEffectsMarker, Level.Decor.LightEffects.Build);
        scene.LevelObjects.Register(JurrasicClimbs.RadarMarker, Level.Decor.DecorBuilders.Radar);
        scene.LevelObjects.Register(JurrasicClimbs.WindmillMarker, Level.Decor.DecorBuilders.Windmill);
        scene.LevelObjects.Register(JurrasicClimbs.SignMarker, Level.Decor.DecorBuilders.Signs);
        // The escape flow is every match's flow; a room without a known mode plays it too.
        // The "Zombies" mode's objects are built in every mode and switch themselves off outside it, so the scene is
        // the same whatever the room plays.
        foreach (var mode in GameModeNames.All) scene.GameModes.Register(mode, EscapeAndZombies);
        scene.GameModes.Fallback = EscapeAndZombies;
        return scene;
    }

    private static void EscapeAndZombies(GameModeContext context)
    {
        ZombieEscapeMode.Build(context);
        ZombiesMode.Build(context);
    }
}
