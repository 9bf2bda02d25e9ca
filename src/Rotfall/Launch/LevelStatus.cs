/*
 * Looks up the four parts of the escape level afresh for each status line and writes them under
 * the single key "level". Contribute is called by GameStatus and needs a scene to search.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rotfall.Game.Level.Gates;
using Rotfall.Game.Level.Platform;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;

namespace Rotfall.Launch;

/// <summary>
/// The status-file fields about the escape level: the tram platform, the gate, the floor switch and its obstacle,
/// and the rescue helicopter. A part the level does not have is null. Reads state only.
/// </summary>
public static class LevelStatus
{
    public static void Contribute(JsonObject line)
    {
        // Inactive objects are included so that a part which is switched off is still reported,
        // with its "active" flag where it has one, instead of looking absent.
        var platform = SceneObject.FindObjectOfType<MovingPlatform>(includeInactive: true);
        var gate = SceneObject.FindObjectOfType<GateButton>(includeInactive: true);
        var floor = SceneObject.FindObjectOfType<ObstacleExplodeObjectButton>(includeInactive: true);
        var heli = SceneObject.FindObjectOfType<HeliAutoFly>(includeInactive: true);
        // One null for the whole field marks a scene with none of these parts; if even one exists,
        // the object is written with null for the others.
        if (platform == null && gate == null && floor == null && heli == null)
        {
            line["level"] = null;
            return;
        }
        // The floor switch feeds two fields: "obstacle" tells whether the thing it removes is
        // still active, "floorSwitch" whether the switch was used. A missing passenger list counts
        // as 0 aboard.
        line["level"] = new JsonObject
        {
            ["platform"] = platform == null ? null : new JsonObject
            {
                ["pos"] = Position(platform.Transform.Position),
                ["moving"] = platform.Moving,
                ["green"] = platform.ButtonsGreen,
            },
            ["gate"] = gate == null ? null : new JsonObject { ["y"] = Math.Round(gate.Height, 2), ["moving"] = gate.Moving },
            ["obstacle"] = floor == null ? null : new JsonObject { ["active"] = floor.Obstacle?.ActiveInHierarchy ?? false },
            ["floorSwitch"] = floor == null ? null : new JsonObject { ["used"] = floor.exploded },
            ["heli"] = heli == null ? null : new JsonObject
            {
                ["active"] = heli.SceneObject.ActiveInHierarchy,
                ["pos"] = Position(heli.Transform.Position),
                ["leg"] = heli.Leg,
                ["aboard"] = heli.aboard?.Count ?? 0,
                ["verdict"] = heli.outcome?.Verdict,
            },
        };
    }

    private static JsonArray Position(Vector3 p) => new(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2));
}
