/*
 * Builds the gate at the first "Gate" marker, then a switch at whichever of the two switch markers
 * the map has. The GateButton on the gate's root holds the state that its NetworkView observes,
 * and both switches' trigger volumes point to that one component, so either works the same gate.
 */
using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Gates;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using static Rotfall.Game.Content.Level.LevelShapes;

namespace Rotfall.Game.Content.Level;

/// <summary>
/// The summit gate on "Gate" (its pivot at its foot, so y = 48 is open and y = 36 shuts the passage) and its two
/// switches, "GateSwitchSummit" and "GateSwitchRoad".
/// </summary>
public static class GateBuilder
{
    public const string Kind = "Gate";
    /// <summary>
    /// Thickness, height and width. The height of 12 equals the travel between y = 36 and y = 48.
    /// </summary>
    public static readonly Vector3 Size = new(1f, 12f, 8.6f);

    public static void Place(LevelObjectContext context)
    {
        var marker = context.Markers[0];
        var m = EscapeMaterials.Of(context.Runtime);
        var root = context.Place(Root("SummitGate", marker.Position), marker);
        // The kinematic body lets code move the gate without gravity pulling it down, and keeps
        // the panel out of the navigation grid's static geometry.
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        Solid("GatePanel", m.Steel, new Vector3(0, Size.Y * 0.5f, 0), Size, root.Transform);
        // Walkers plan round a closed gate (the navigation grid is built from static geometry only).
        root.AddComponent(new Rotfall.Platform.Navigation.NavObstacle { Center = new Vector3(0, Size.Y * 0.5f, 0), Size = Size });
        // Bars at y = 1, 3.5, 6, 8.5 and 11. The panel's face is at x = -0.5, so a bar 0.06 thick
        // centred on -0.52 stands out by 0.05.
        for (var i = 0; i < 5; i++)
            Look("GateBar", m.Dark, new Vector3(-0.52f, 1f + i * 2.5f, 0), new Vector3(0.06f, 0.3f, Size.Z), root.Transform);
        Look("GateHazard", m.Yellow, new Vector3(-0.52f, 0.3f, 0), new Vector3(0.06f, 0.6f, Size.Z), root.Transform);
        // The view and the gate refer to each other, so the view is made first, handed to the
        // gate, and then told to observe it.
        var view = new NetworkView { OpenToTakeover = true };
        var gate = new GateButton { gateView = view, gate = root.Transform };
        view.ObservedComponents.Add(gate);
        root.AddComponent(gate);
        root.AddComponent(view);
        foreach (var name in new[] { "GateSwitchSummit", "GateSwitchRoad" })
        {
            var at = context.Map.Marker(name);
            if (at != null) Switch(context, at, gate, m);
        }
    }

    private static void Switch(LevelObjectContext context, Transform at, GateButton gate, EscapeMaterials m)
    {
        var root = context.Place(Root(at.SceneObject.Name, at.Position), at);
        Solid("SwitchPost", m.Dark, new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), root.Transform);
        Look("SwitchLever", m.Yellow, new Vector3(0, 1.35f, 0), new Vector3(0.12f, 0.4f, 0.12f), root.Transform);
        var volume = Volume("SwitchVolume", new Vector3(0, 1f, 0), new Vector3(3f, 2.4f, 3f), root.Transform);
        volume.AddComponent(new GateSwitch { gateButton = gate });
    }
}
