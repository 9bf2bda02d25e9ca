/*
 * Builds one trap per "VehicleTrap" marker, each with its own explosion template and network view,
 * and none when the list is empty. The plate and stripes are drawn without colliders, so only the
 * trigger volume reacts to what drives over.
 */
using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Trap;
using static Rotfall.Game.Content.Level.LevelShapes;

namespace Rotfall.Game.Content.Level;

/// <summary>The vehicle trap on "VehicleTrap": a striped plate with a trigger volume over it that vehicles set off.</summary>
public static class TrapBuilder
{
    public const string Kind = "VehicleTrap";

    public static void Place(LevelObjectContext context)
    {
        var m = EscapeMaterials.Of(context.Runtime);
        foreach (var marker in context.Markers)
        {
            var root = context.Place(Root("VehicleTrap", marker.Position), marker);
            Look("TrapPlate", m.Dark, new Vector3(0, 0.03f, 0), new Vector3(4f, 0.06f, 4f), root.Transform);
            // Stripes at x = -1.2, 0 and 1.2. Their underside is at 0.07 - 0.01 = 0.06, exactly
            // the plate's top, so they lie on it.
            for (var i = -1; i <= 1; i++)
                Look("TrapStripe", m.Yellow, new Vector3(i * 1.2f, 0.07f, 0), new Vector3(0.5f, 0.02f, 4f), root.Transform);
            // Covers the plate's 4 by 4 area from the ground up to 1.8.
            var volume = Volume("TrapVolume", new Vector3(0, 0.9f, 0), new Vector3(4f, 1.8f, 4f), root.Transform);
            volume.AddComponent(new IfHitExplode { explosion = context.Runtime.Templates.Load(Props.PropTemplates.Explosion) });
            volume.AddComponent(new Rotfall.Platform.Networking.NetworkView());
        }
    }
}
