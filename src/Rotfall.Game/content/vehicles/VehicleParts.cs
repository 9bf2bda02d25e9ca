using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Content.Vehicles;

/// <summary>The pieces every vehicle template builds the same way.</summary>
internal static class VehicleParts
{
    /// <summary>An empty child at a local place (exit points, the ground check, a sound's mount).</summary>
    public static SceneObject Point(Transform parent, string name, Vector3 local)
    {
        var p = new SceneObject(parent.SceneObject.Runtime, name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = local;
        return p;
    }

    /// <summary>
    /// A view open to takeover that sends the pose, the motion and the controller; a remote copy's body is kinematic.
    /// The components are added in this order: view, pose, motion, controller.
    /// </summary>
    public static void AddNetworking(SceneObject root, Component controller, float teleportDistance)
    {
        var view = new NetworkView { OpenToTakeover = true };
        var sync = new NetworkTransform { TeleportDistance = teleportDistance };
        var motion = new NetworkRigidBody { KinematicWhenRemote = true };
        view.ObservedComponents = new List<Component> { sync, motion, controller };
        root.AddComponent(view);
        root.AddComponent(sync);
        root.AddComponent(motion);
        root.AddComponent(controller);
    }
}
