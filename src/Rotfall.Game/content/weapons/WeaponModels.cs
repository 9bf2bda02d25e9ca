/*
 * Builds a weapon model under a given parent, from a registered template when there is one and
 * otherwise from a few boxes. Build makes a scaled holder, fills it one way or the other, and only
 * then calls EnsurePoint, so that points already present in the content are kept. Length ties the
 * parts together: it sizes the long-gun boxes and also places the default muzzle point, so a
 * change there moves both.
 */
using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// Plain stand-in weapon models from boxes, used when no model of that name is registered: a receiver, a
/// barrel and a stock, sized by kind, with the "MuzzleFlash" (and "BulletCase") points the effects start from.
/// The model's forward is the barrel's direction.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Metal = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Wood = new(0.42f, 0.26f, 0.13f);
    private static readonly Color Polymer = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Olive = new(0.28f, 0.33f, 0.2f);

    /// <summary>A registered model template of the weapon's name if there is one, else the stand-in.</summary>
    public static SceneObject Build(Runtime rt, string weapon, WeaponType type, Transform parent, float scale)
    {
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(parent, false);
        model.Transform.LocalScale = new Vector3(scale);
        var template = rt.Templates.Load(weapon);
        if (template != null)
        {
            // The local pose is set again after instantiating, so the template sits at the
            // holder's origin whatever its parent's pose. Its own scale is left alone and combines
            // with the holder's.
            var built = template.Instantiate(Vector3.Zero, Quaternion.Identity, model.Transform);
            built.Name = weapon + " Model";
            built.Transform.LocalPosition = Vector3.Zero;
            built.Transform.LocalRotation = Quaternion.Identity;
        }
        else BuildStandIn(weapon, type, model.Transform);
        // The fallback points are children of the scaled holder, so their offsets shrink or grow
        // with the model. Knives and grenades get both points too, so effects code can look them
        // up on any model built here.
        EnsurePoint(model.Transform, WeaponNames.MuzzleFlashPoint, new Vector3(0, 0.03f, Length(type)));
        EnsurePoint(model.Transform, WeaponNames.BulletCasePoint, new Vector3(0.04f, 0.05f, 0.1f));
        return model;
    }

    private static float Length(WeaponType type) => type switch
    {
        WeaponType.Knife => 0.25f,
        WeaponType.Grenade => 0.05f,
        WeaponType.Shootgun or WeaponType.RPG => 0.85f,
        WeaponType.Rifle => 0.7f,
        _ => 0.6f,
    };

    private static void BuildStandIn(string weapon, WeaponType type, Transform parent)
    {
        var metal = new Material("WeaponMetal", Metal) { Smoothness = 0.55f };
        var wood = new Material("WeaponWood", Wood) { Smoothness = 0.25f };
        var polymer = new Material("WeaponPolymer", Polymer) { Smoothness = 0.3f };
        // Knife and grenade return from inside the switch because the receiver, barrel and grip
        // below suit only guns and launchers.
        switch (type)
        {
            case WeaponType.Knife:
                Shapes.Box("Handle", polymer, new Vector3(0, 0, 0.02f), new Vector3(0.03f, 0.035f, 0.11f), parent);
                Shapes.Box("Blade", metal, new Vector3(0, 0.005f, 0.15f), new Vector3(0.006f, 0.03f, 0.19f), parent);
                return;
            case WeaponType.Grenade:
                // Colour is the only thing that tells the grenades apart: pale blue for the freeze
                // grenade, red for any other name.
                var body = new Material("GrenadeBody", weapon == WeaponNames.FreezeGrenade ? new Color(0.55f, 0.75f, 0.9f) : new Color(0.7f, 0.2f, 0.1f));
                Shapes.Box("Body", body, Vector3.Zero, new Vector3(0.07f, 0.09f, 0.07f), parent);
                Shapes.Box("Lever", metal, new Vector3(0, 0.055f, 0), new Vector3(0.02f, 0.02f, 0.05f), parent);
                return;
        }
        var length = Length(type);
        // The Glock has the type Rifle in the weapon table, so it must be picked out by name to
        // get a short body: 0.18 instead of 0.7 * 0.45 = 0.315. It also goes without a stock
        // below.
        var receiver = type == WeaponType.Rifle && weapon == WeaponNames.Glock ? 0.18f : length * 0.45f;
        Shapes.Box("Receiver", weapon == WeaponNames.AK47 ? metal : polymer, new Vector3(0, 0.03f, receiver * 0.3f), new Vector3(0.055f, 0.09f, receiver), parent);
        // The barrel's centre depends on the receiver's length, so changing the receiver slides
        // the barrel as well, while the muzzle point stays where Length puts it.
        Shapes.Box("Barrel", metal, new Vector3(0, 0.04f, receiver * 0.3f + length * 0.45f), new Vector3(0.025f, 0.025f, length * 0.6f), parent);
        Shapes.Box("Grip", polymer, new Vector3(0, -0.05f, 0), new Vector3(0.04f, 0.1f, 0.045f), parent);
        if (weapon != WeaponNames.Glock)
            Shapes.Box("Stock", weapon is WeaponNames.AK47 or WeaponNames.Shotgun ? wood : polymer,
                new Vector3(0, 0.01f, -0.2f), new Vector3(0.045f, 0.08f, 0.22f), parent);
        if (type is WeaponType.RPG or WeaponType.GrenadeLauncher)
            Shapes.Box("Tube", new Material("LauncherTube", Olive), new Vector3(0, 0.06f, length * 0.35f), new Vector3(0.11f, 0.11f, length), parent);
        if (weapon == WeaponNames.Sniper)
            Shapes.Box("Scope", metal, new Vector3(0, 0.11f, 0.1f), new Vector3(0.04f, 0.04f, 0.22f), parent);
        if (type == WeaponType.FlameThrower)
            Shapes.Box("Tank", new Material("FuelTank", new Color(0.6f, 0.12f, 0.08f)), new Vector3(0, -0.06f, 0.15f), new Vector3(0.08f, 0.08f, 0.2f), parent);
    }

    /// <summary>
    /// Adds an empty object as an effect point unless the model already has one of that name, so a
    /// template's own placement wins over the default.
    /// </summary>
    private static void EnsurePoint(Transform model, string name, Vector3 at)
    {
        if (FindObject.Find(model.SceneObject, name) != null) return;
        var point = new SceneObject(model.SceneObject.Runtime, name);
        point.Transform.SetParent(model, false);
        point.Transform.LocalPosition = at;
    }
}
