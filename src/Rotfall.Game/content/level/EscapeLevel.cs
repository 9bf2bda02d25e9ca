using Rotfall.Game.Content.Match;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Modes;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Content.Level;

/// <summary>
/// The escape level's objects: the tram platform, the gate and its switches, the floor switch with its obstacle,
/// barrels and boards, the vehicle trap and the rescue helicopter with its call point, each on its map markers;
/// the helicopter's bomb template; and the wiring of the escape flow to what its restart puts back.
/// </summary>
public static class EscapeLevel
{
    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register(HeliAutoFly.BombTemplate, BombTemplate.Build);
        NetworkClient.Of(runtime).RegisterNetworkTemplate(HeliAutoFly.BombTemplate);
    }

    /// <summary>Appends the builders (their order is part of the scene's view numbering).</summary>
    public static void RegisterPlacements(LevelObjectBuilders builders)
    {
        builders.Register(PlatformBuilder.Kind, PlatformBuilder.Place);
        builders.Register(GateBuilder.Kind, GateBuilder.Place);
        builders.Register(ObstacleBuilder.Kind, ObstacleBuilder.Place);
        builders.Register(TrapBuilder.Kind, TrapBuilder.Place);
        builders.Register(RescueHeliBuilder.Kind, RescueHeliBuilder.Place);
    }

    /// <summary>Points the flow at the level objects built in the scene (each may be missing).</summary>
    public static void Wire(ZombieEscapeManager flow)
    {
        flow.heli = SceneObject.FindObjectOfType<HeliAutoFly>(includeInactive: true)?.SceneObject;
        flow.obstacles = SceneObject.FindObjectsOfType<LevelObstacle>(includeInactive: true).Select(o => (SceneObject?)o.SceneObject).ToArray();
        flow.canOnlyBreaknOne = SceneObject.FindObjectOfType<CanOnlyBreaknOne>(includeInactive: true);
        flow.gateButton = SceneObject.FindObjectOfType<GateButton>(includeInactive: true);
        flow.floorButton = SceneObject.FindObjectOfType<ObstacleExplodeObjectButton>(includeInactive: true)?.SceneObject;
        flow.movingPlatform = SceneObject.FindObjectOfType<MovingPlatform>(includeInactive: true);
    }
}
