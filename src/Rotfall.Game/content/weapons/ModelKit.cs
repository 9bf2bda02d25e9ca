using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>Lays out the boxes and tubes of one model under its root, in metres, the barrel along +Z.</summary>
public readonly struct ModelKit
{
    public ModelKit(Transform root) => Root = root;

    public Transform Root { get; }

    public SceneObject Box(string name, Material material, Vector3 centre, Vector3 size, float pitch = 0f, float yaw = 0f,
        float roll = 0f) =>
        Shapes.Box(name, material, centre, size, Root, RotationUtil.Euler(pitch, yaw, roll));

    /// <summary>A round tube lying along +Z (barrels, rockets, grips seen end-on).</summary>
    public SceneObject Tube(string name, Material material, Vector3 centre, float diameter, float length) =>
        Shapes.Primitive(PrimitiveType.Cylinder, name, material, centre, new Vector3(diameter, length * 0.5f, diameter),
            RotationUtil.Euler(90, 0, 0), Root);

    /// <summary>An upright tube (grenade bodies, fuel tanks).</summary>
    public SceneObject Post(string name, Material material, Vector3 centre, float diameter, float height) =>
        Shapes.Primitive(PrimitiveType.Cylinder, name, material, centre, new Vector3(diameter, height * 0.5f, diameter), null, Root);

    public SceneObject Ball(string name, Material material, Vector3 centre, float diameter) =>
        Shapes.Primitive(PrimitiveType.Sphere, name, material, centre, new Vector3(diameter), null, Root);

    /// <summary>An empty marker child (muzzle, ejection port) that effects are spawned at.</summary>
    public Transform Point(string name, Vector3 position, float pitch = 0f, float yaw = 0f)
    {
        var point = new SceneObject(Root.SceneObject.Runtime, name);
        point.Transform.SetParent(Root, false);
        point.Transform.LocalPosition = position;
        point.Transform.LocalRotation = RotationUtil.Euler(pitch, yaw, 0);
        return point.Transform;
    }
}
