using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level;

/// <summary>Boxes with and without colliders, and trigger volumes, for the level objects' builders.</summary>
internal static class LevelShapes
{
    public static SceneObject Root(string name, Vector3 position)
    {
        var o = new SceneObject(Runtime.Current, name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A drawn box that also blocks (its collider sized by the object's scale).</summary>
    public static SceneObject Solid(string name, Material material, Vector3 local, Vector3 size, Transform parent)
    {
        var o = Shapes.Box(name, material, local, size, parent);
        o.AddComponent(new BoxCollider());
        return o;
    }

    public static SceneObject Look(string name, Material material, Vector3 local, Vector3 size, Transform parent) =>
        Shapes.Box(name, material, local, size, parent);

    /// <summary>An invisible trigger volume.</summary>
    public static SceneObject Volume(string name, Vector3 local, Vector3 size, Transform parent)
    {
        var o = new SceneObject(parent.SceneObject.Runtime, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return o;
    }
}
