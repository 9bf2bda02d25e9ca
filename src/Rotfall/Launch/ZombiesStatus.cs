/*
 * Reports the state of the "Zombies" mode and its creatures on a status line. GameStatus calls
 * Contribute last, and the two helpers are independent: enemies are listed even when no mode
 * manager exists.
 */
using System.Text.Json.Nodes;
using Rotfall.Game.AI;
using Rotfall.Game.Modes;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Launch;

/// <summary>The status-file fields of the "Zombies" mode and its creatures. Reads state only.</summary>
public static class ZombiesStatus
{
    public static void Contribute(JsonObject line)
    {
        line["zombiesMode"] = Mode();
        line["enemies"] = Enemies();
    }

    /// <summary>
    /// Null without a mode manager. "active" needs both the component enabled and its object active
    /// in the hierarchy.
    /// </summary>
    private static JsonObject? Mode()
    {
        var mode = ZombieModeManager.Instance;
        if (mode == null) return null;
        return new JsonObject
        {
            ["active"] = mode.Enabled && mode.SceneObject.ActiveInHierarchy,
            ["zombiesKilled"] = mode.zombiesKilled,
            ["playersLeft"] = mode.playersLeft,
            ["endCanvas"] = mode.HasEnded,
            ["winner"] = mode.Winner,
        };
    }

    private static JsonArray Enemies()
    {
        var list = new JsonArray();
        // The scene search needs a current runtime, so without one the list is simply empty.
        if (Runtime.CurrentOrNull == null) return list;
        // Creatures are found by their damage component, which also holds the health; one without
        // a GoblinNetwork or a target name gets "" as its target.
        foreach (var damage in SceneObject.FindObjectsOfType<GoblinDamage>())
        {
            var o = damage.SceneObject;
            var p = o.Transform.Position;
            list.Add(new JsonObject
            {
                ["object"] = o.Name,
                ["tag"] = o.Tag,
                ["hp"] = damage._health,
                ["pos"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
                ["target"] = o.GetComponent<GoblinNetwork>()?.TargetName ?? "",
            });
        }
        return list;
    }

    private static double Round(float v) => Math.Round(v, 2);
}
