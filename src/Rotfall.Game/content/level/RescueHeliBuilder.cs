/*
 * Builds the helicopter at destination0 with its cabin, rotors, flight and outcome components,
 * then switches it off and builds the call point that holds a reference to it. The call point has
 * a root of its own, so it stays active while the helicopter does not. HeliAutoFly gets the route
 * markers, the aboard zone and the outcome component as references, which is why those two are
 * created before it.
 */
using System.Numerics;
using Rotfall.Game.Content.Match;
using Rotfall.Game.Level;
using Rotfall.Game.Modes;
using Rotfall.Game.Vehicles;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using static Rotfall.Game.Content.Level.LevelShapes;

namespace Rotfall.Game.Content.Level;

/// <summary>
/// The rescue helicopter on the "HeliRoute" markers (destination0 … destination4, "BombSpawn"), inactive until
/// called, with an open cabin: a floor to stand on, the aboard zone (humans only) and a ride zone; and the call
/// point on "CallHeliPoint".
/// </summary>
public static class RescueHeliBuilder
{
    public const string Kind = "HeliRoute";
    public const string RootName = "RescueHeli";
    public const string CabinName = "Cabin";
    public const string RideZoneName = "RideZone";

    public static void Place(LevelObjectContext context)
    {
        var map = context.Map;
        var d0 = map.Marker("destination0");
        // Without destination0 there is neither helicopter nor call point. The other route markers
        // are passed on as found, possibly null.
        if (d0 == null) return;
        var m = EscapeMaterials.Of(context.Runtime);
        var root = context.Place(Root(RootName, d0.Position), d0);
        var t = root.Transform;
        Solid("CabinFloor", m.Dark, new Vector3(0, 0.35f, 0), new Vector3(2.6f, 0.2f, 4.2f), t);
        Solid("CabinRoof", m.HeliPaint, new Vector3(0, 2.6f, 0), new Vector3(2.6f, 0.2f, 4.2f), t);
        // Only the back is walled; the sides have no colliders, so players can step in.
        Solid("CabinBack", m.HeliPaint, new Vector3(0, 1.5f, -2f), new Vector3(2.6f, 2.1f, 0.2f), t);
        Look("Nose", m.Glass, new Vector3(0, 1.4f, 2.4f), new Vector3(2.4f, 1.8f, 0.8f), t);
        Look("Boom", m.HeliPaint, new Vector3(0, 2f, -4.6f), new Vector3(0.5f, 0.5f, 5f), t);
        Look("Fin", m.HeliPaint, new Vector3(0, 2.7f, -7f), new Vector3(0.12f, 1.3f, 0.8f), t);
        foreach (var side in new[] { -1f, 1f })
            Look(side < 0 ? "SkidL" : "SkidR", m.Dark, new Vector3(1.2f * side, 0.05f, 0), new Vector3(0.1f, 0.1f, 4.4f), t);
        Rotor(t, "MainRotor", new Vector3(0, 2.85f, 0), new Vector3(0.3f, 0.05f, 11f), RotorAxis.Y, m);
        Rotor(t, "TailRotor", new Vector3(0.3f, 2.7f, -7f), new Vector3(0.05f, 1.8f, 0.2f), RotorAxis.X, m);

        // Fits the cabin's inside: y from 0.45, the floor's top, to 2.45, just under the roof at
        // 2.5, and z from -1.9, the back wall's inner face, to 1.9. Move it along with the floor,
        // roof or wall.
        var cabin = Volume(CabinName, new Vector3(0, 1.45f, 0), new Vector3(2.4f, 2f, 3.8f), t);
        var aboard = cabin.AddComponent(new IsInsideObject { countPlayersOnly = true });
        Volume(RideZoneName, new Vector3(0, 1.2f, 0), new Vector3(2.4f, 1.4f, 3.8f), t).AddComponent(new Rotfall.Game.Level.Riding.RideZone());

        var outcome = root.AddComponent(new IfPlayersReachDestination());
        root.AddComponent(new HeliAutoFly
        {
            destination0 = d0,
            destination1 = map.Marker("destination1"),
            destination2 = map.Marker("destination2"),
            destination3 = map.Marker("destination3"),
            destination4 = map.Marker("destination4"),
            bombSpawn = map.Marker("BombSpawn"),
            aboard = aboard,
            outcome = outcome,
        });
        root.AddComponent(new NetworkView());
        // Riders in the cabin go with it; switched off at a reset, it lets them go.
        root.AddComponent(new Rotfall.Game.Level.Riding.AttachPlayer());
        // Switched off only once its parts and components are in place. EscapeLevel.Wire searches
        // with includeInactive and so still finds it.
        root.SetActive(false);

        var call = map.Marker("CallHeliPoint");
        if (call != null) CallPoint(context, call, root, m);
    }

    private static void Rotor(Transform heli, string name, Vector3 local, Vector3 blade, RotorAxis axis, EscapeMaterials m)
    {
        var rotor = new SceneObject(heli.SceneObject.Runtime, name);
        rotor.Transform.SetParent(heli, false);
        rotor.Transform.LocalPosition = local;
        Look("BladeA", m.Dark, Vector3.Zero, blade, rotor.Transform);
        // The second blade is the first turned a quarter about the rotor's axis, done by swapping
        // the two sizes across it. For Y, (0.3, 0.05, 11) becomes (11, 0.05, 0.3); for X, (0.05,
        // 1.8, 0.2) becomes (0.05, 0.2, 1.8).
        Look("BladeB", m.Dark, Vector3.Zero, axis == RotorAxis.Y ? new Vector3(blade.Z, blade.Y, blade.X) : new Vector3(blade.X, blade.Z, blade.Y), rotor.Transform);
        rotor.AddComponent(new HeliRotorController { RotateAxis = axis, canDrive = true, RotarSpeed = 1400f });
    }

    private static void CallPoint(LevelObjectContext context, Transform at, SceneObject heli, EscapeMaterials m)
    {
        var root = context.Place(Root("CallHeliPoint", at.Position), at);
        Solid("RadioDesk", m.Dark, new Vector3(0, 0.5f, 0.8f), new Vector3(1.4f, 1f, 0.6f), root.Transform);
        Look("RadioSet", m.Yellow, new Vector3(0, 1.15f, 0.8f), new Vector3(0.6f, 0.3f, 0.4f), root.Transform);
        var volume = Volume("CallVolume", new Vector3(0, 1f, 0), new Vector3(3f, 2.4f, 3f), root.Transform);
        // gameRunning is a delegate so that the manager is looked up at the time of asking, not
        // while the level is being built. It gives false when there is no manager as well as when
        // endGame is set.
        volume.AddComponent(new CallHeliButton
        {
            Heli = heli,
            gameRunning = () => ZombieEscapeManager.Instance is { endGame: false },
        });
        volume.AddComponent(new NetworkView());
    }
}
