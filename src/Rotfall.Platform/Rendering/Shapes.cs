/*
 * Builds ready-to-use scene objects in single calls: meshes, lights and a camera. The builders
 * that take a parent share one sequence: pick a runtime, create the object, attach it to the
 * parent if given, set its local transform, then add one component whose properties are already
 * filled in. Mesh builders return the object, while light and camera builders return the
 * component.
 */
using System.Numerics;
using Rotfall.Platform.Core;

namespace Rotfall.Platform.Rendering;

/// <summary>Small builders that read like a description of a scene: primitives with materials, lights, cameras.</summary>
public static class Shapes
{
    /// <summary>An object showing a unit primitive, scaled to <paramref name="scale"/>.</summary>
    public static SceneObject Primitive(PrimitiveType type, string name, Material? material, Vector3 position,
        Vector3? scale = null, Quaternion? rotation = null, Transform? parent = null)
    {
        // A child must live in its parent's runtime, so Runtime.Current is only the fallback for
        // objects without a parent.
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var obj = new SceneObject(rt, name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        // The unit mesh comes from this runtime's own set. The material is assigned as shared, so
        // objects given the same one show each other's changes until a renderer's Material is
        // read.
        obj.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Of(rt).Get(type), SharedMaterial = material });
        return obj;
    }

    /// <summary>
    /// The size becomes the local scale of the unit box, so (2, 1, 4) stretches it to those
    /// proportions. Parent and rotation come in the opposite order to Primitive.
    /// </summary>
    public static SceneObject Box(string name, Material? material, Vector3 position, Vector3 size, Transform? parent = null,
        Quaternion? rotation = null) =>
        Primitive(PrimitiveType.Box, name, material, position, size, rotation, parent);

    /// <summary>An object showing a mesh of its own (composed models, terrain).</summary>
    public static SceneObject Model(string name, Mesh mesh, Material? material, Vector3 position, Transform? parent = null)
    {
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var obj = new SceneObject(rt, name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        // Only the position is set; rotation and scale keep what the new object has.
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
        return obj;
    }

    /// <summary>A directional light shining along the direction given by pitch (down) and yaw (right) in degrees.</summary>
    public static Light Sun(string name, Color color, float intensity, float pitch, float yaw, Transform? parent = null)
    {
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var obj = new SceneObject(rt, name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalRotation = RotationUtil.Euler(pitch, yaw, 0);
        return obj.AddComponent(new Light { Type = LightType.Directional, Color = color, Intensity = intensity });
    }

    /// <summary>
    /// A light shining from a point, given in the parent's local space when there is one.
    /// </summary>
    public static Light PointLight(string name, Color color, float intensity, float range, Vector3 position,
        Transform? parent = null)
    {
        var rt = parent?.SceneObject.Runtime ?? Runtime.Current;
        var obj = new SceneObject(rt, name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range });
    }

    /// <summary>A camera tagged "MainCamera" looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 target, float fieldOfView = 60f)
    {
        var obj = new SceneObject("Main Camera") { Tag = RenderWorld.MainCameraTag };
        // Position comes first because LookAt turns the object from where it stands.
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        return obj.AddComponent(new Camera { FieldOfView = fieldOfView });
    }
}
