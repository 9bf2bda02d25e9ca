using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// The effects of fighting as templates, spawned locally by name (each removes itself): they replace the weapons
/// code's plain defaults under the same names, and add the fire and frost bursts of the two hand grenades.
/// </summary>
public static class EffectTemplates
{
    public const string FireExplosion = "FireGrenadeExplosion";
    public const string FrostExplosion = "FreezeGrenadeExplosion";

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        var none = Quaternion.Identity;
        t.Register(TemplateNames.MuzzleFlash, () => ArmoryEffects.MuzzleFlash(Vector3.Zero, none));
        t.Register(TemplateNames.BulletCase, () => ArmoryEffects.BulletCase(Vector3.Zero, none));
        t.Register(TemplateNames.HitSparks, () => ArmoryEffects.HitSparks(Vector3.Zero, none));
        t.Register(TemplateNames.BloodSplash, () => ArmoryEffects.Blood(Vector3.Zero, none));
        t.Register(Weapons.WeaponEffects.Explosion, () => ArmoryEffects.Burst(ExplosionKind.Blast, Vector3.Zero));
        t.Register(FireExplosion, () => ArmoryEffects.Burst(ExplosionKind.Fire, Vector3.Zero));
        t.Register(FrostExplosion, () => ArmoryEffects.Burst(ExplosionKind.Frost, Vector3.Zero));
    }
}
