/*
 * Lists the props and bonuses of the current scene for a status line. GameStatus calls Contribute,
 * which searches the scene anew each time, so objects that appear or vanish between two lines need
 * no bookkeeping here.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rotfall.Game.Level.Props;
using Rotfall.Game.Modes.Bonuses;
using Rotfall.Platform.Core;

namespace Rotfall.Launch;

/// <summary>The status-file fields about the sandbox: the props and the bonuses in the scene. Reads state only.</summary>
public static class SandboxStatus
{
    public static void Contribute(JsonObject line)
    {
        line["props"] = Props();
        line["bonuses"] = Bonuses();
    }

    private static JsonArray Props()
    {
        var list = new JsonArray();
        // Inactive props are listed too. "active" is true only if the object is active in the
        // hierarchy and the prop is not Hidden, so a hidden prop stays in the list as false.
        foreach (var prop in SceneObject.FindObjectsOfType<Prop>(includeInactive: true))
        {
            var obj = prop.SceneObject;
            list.Add(new JsonObject
            {
                ["object"] = obj.Name,
                ["kind"] = prop.prop_type.ToString(),
                ["owner"] = prop.NetworkView?.Owner?.NickName,
                ["active"] = obj.ActiveInHierarchy && !prop.Hidden,
                ["pos"] = Position(obj.Transform.Position),
            });
        }
        return list;
    }

    private static JsonArray Bonuses()
    {
        var list = new JsonArray();
        foreach (var bonus in SceneObject.FindObjectsOfType<Bonus>())
        {
            // A bonus already taken can still be in the scene, so it is left out by its flag.
            if (bonus.got) continue;
            list.Add(new JsonObject
            {
                ["object"] = bonus.Name,
                ["kind"] = bonus.type.ToString(),
                ["pos"] = Position(bonus.Transform.Position),
            });
        }
        return list;
    }

    private static JsonArray Position(Vector3 p) => new(Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2));
}
