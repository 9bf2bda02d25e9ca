using System.Numerics;
using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// Puts the weapons on a character: one object per weapon of the table in the right hand (the third-person
/// model everybody sees), its first-person view with the arms under the camera (the owner's view), the muzzle
/// points of launchers and grenades, and the weapon manager that streams the held weapon.
/// </summary>
public static class CharacterWeapons
{
    /// <summary>Third-person models are scaled to the box characters' hands.</summary>
    private const float HandScale = 1f;

    public static void Attach(SceneObject root, bool zombie)
    {
        var rt = root.Runtime;
        var setup = root.GetComponent<PlayerNetworkManager>()!;
        var hand = setup.weapons!.Transform;
        var camera = setup.camera!.Transform;
        var fpsParent = setup.fpsArms != null ? setup.fpsArms.Transform : camera;
        var view = root.GetComponent<NetworkView>()!;

        var manager = new WeaponManager
        {
            hit_particle = rt.Templates.Load(TemplateNames.HitSparks),
            blood_particle = rt.Templates.Load(TemplateNames.BloodSplash),
            rpg_point = Point(rt, camera, "RpgPoint", new Vector3(0.18f, -0.12f, 0.9f)),
            grenadelauncher_point = Point(rt, camera, "GrenadeLauncherPoint", new Vector3(0.18f, -0.14f, 0.9f)),
            grenade_point = Point(rt, camera, "GrenadePoint", new Vector3(0.2f, -0.05f, 0.6f)),
            bite_reach = setup.playerParentObject?.GetComponent<SphereCollider>(),
        };
        // The bite's reach counts the humans inside it (a zombie's own body does not qualify).
        if (zombie && setup.playerParentObject != null && manager.bite_reach != null)
            manager.bite_zone = setup.playerParentObject.AddComponent(new Rotfall.Game.Level.IsInsideObject { countPlayersOnly = true });

        var table = zombie ? new[] { WeaponTable.ZombieClaws } : WeaponTable.Human;
        foreach (var stats in table)
        {
            var weapon = BuildWeapon(rt, stats, hand, fpsParent, view, zombie);
            manager.allWeapons.Add(weapon);
            manager.weapons.Add(weapon);
        }

        root.AddComponent(manager);
        root.AddComponent(new FPSWeaponManager
        {
            muzzleFlashParticles = rt.Templates.Load(TemplateNames.MuzzleFlash),
            bulletCaseParticles = rt.Templates.Load(TemplateNames.BulletCase),
        });
        view.ObservedComponents.Add(manager);
    }

    private static Weapon BuildWeapon(Runtime rt, WeaponStats stats, Transform hand, Transform fpsParent, NetworkView view, bool zombie)
    {
        var obj = new SceneObject(rt, stats.Name);
        obj.Transform.SetParent(hand, false);
        // Claws are the zombie's hands: nothing to show in them.
        if (!zombie) WeaponModels.Build(rt, stats.Name, stats.Type, obj.Transform, HandScale);

        // The armoury's first-person view (arms, gun, clips) when it has one for this weapon.
        var fps = FirstPersonWeapons.ForCharacter(stats.Name, fpsParent, zombie);
        if (fps == null)
        {
            fps = new SceneObject(rt, stats.Name);
            fps.Transform.SetParent(fpsParent, false);
            fps.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.35f);
            if (!zombie) WeaponModels.Build(rt, stats.Name, stats.Type, fps.Transform, 1f);
            fps.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0f });
        }

        var weapon = new Weapon
        {
            type = stats.Type,
            HAS_AMMO = stats.Reserve,
            CLIP_SIZE = stats.Clip,
            AMMO_IN_CLIP = stats.Clip,
            ATTACK_RATE = stats.AttackRate,
            RELOAD_RATE = stats.ReloadRate,
            damage = stats.Damage,
            random = stats.Spread,
            netView = view,
            FPSWeapon = fps,
            fire_sound = stats.FireSound != null ? Sounds.Clip(stats.FireSound) : null,
            speedBonus = stats.SpeedBonus,
            MOTION_TYPE_MOVEMENT_DIRECTIONAL = MotionType(stats.Type),
            MOTION_TYPE_MOVEMENT_BASE = MotionType(stats.Type),
            MOTION_TYPE_ATTACK = MotionType(stats.Type),
            MOTION_TYPE_RELOAD = MotionType(stats.Type),
        };
        obj.AddComponent(weapon);
        obj.AddComponent(new WeaponCamo());
        obj.AddComponent(new Rotfall.Game.Weapons.Models.ApplyCamoInGame());
        return weapon;
    }

    /// <summary>The body animation blend for a kind: rifles, pistols-and-knife, launchers.</summary>
    private static float MotionType(WeaponType type) => type switch
    {
        WeaponType.Knife or WeaponType.Grenade => 0f,
        WeaponType.RPG or WeaponType.GrenadeLauncher => 2f,
        _ => 1f,
    };

    private static Transform Point(Runtime rt, Transform parent, string name, Vector3 at)
    {
        var p = new SceneObject(rt, name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = at;
        return p.Transform;
    }
}
