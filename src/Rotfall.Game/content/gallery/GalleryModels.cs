/*
 * Builds a rifle from boxes and a cylinder under one root, so moving the root moves the whole gun.
 * The root is attached to the given parent and returned for the caller to position.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Gallery;

/// <summary>Composed models of the gallery: hierarchies of primitive renderers.</summary>
public static class GalleryModels
{
    /// <summary>A rifle along +Z with a child "MuzzleFlash" at the barrel's end.</summary>
    public static SceneObject Rifle(Transform parent, Material metal, Material wood)
    {
        var rifle = new SceneObject(parent.SceneObject.Runtime, "Rifle");
        rifle.Transform.SetParent(parent, false);
        var t = rifle.Transform;
        Shapes.Box("Receiver", metal, new Vector3(0, 0, 0.05f), new Vector3(0.05f, 0.08f, 0.32f), t);
        // The cylinder's length runs along its local Y, so a quarter turn about X lays the barrel
        // along Z.
        Shapes.Primitive(PrimitiveType.Cylinder, "Barrel", metal, new Vector3(0, 0.015f, 0.38f), new Vector3(0.025f, 0.18f, 0.025f),
            RotationUtil.Euler(90, 0, 0), t);
        Shapes.Box("Magazine", metal, new Vector3(0, -0.08f, 0.1f), new Vector3(0.035f, 0.12f, 0.06f), t, RotationUtil.Euler(-12, 0, 0));
        Shapes.Box("Stock", wood, new Vector3(0, -0.02f, -0.2f), new Vector3(0.045f, 0.09f, 0.2f), t);
        Shapes.Box("Grip", wood, new Vector3(0, -0.06f, -0.04f), new Vector3(0.04f, 0.09f, 0.04f), t, RotationUtil.Euler(15, 0, 0));
        // An empty marker, 0.19 ahead of the barrel's centre and at the same height. GalleryScene
        // looks it up by this exact name to place the muzzle flashes.
        var muzzle = new SceneObject(rifle.Runtime, "MuzzleFlash");
        muzzle.Transform.SetParent(t, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.015f, 0.57f);
        return rifle;
    }
}
