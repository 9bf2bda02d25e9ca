using Rotfall.Game.Shared;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Weapons;

/// <summary>The effects of fighting as templates, loaded and spawned locally by name (they remove themselves).</summary>
public static class EffectTemplates
{
    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        var zero = System.Numerics.Vector3.Zero;
        var none = System.Numerics.Quaternion.Identity;
        t.Register(TemplateNames.MuzzleFlashParticles, () => ArmoryEffects.MuzzleFlash(zero, none));
        t.Register(TemplateNames.BulletCaseParticles, () => ArmoryEffects.BulletCase(zero, none));
        t.Register(TemplateNames.HitSparks, () => ArmoryEffects.HitSparks(zero, none));
        t.Register(TemplateNames.Blood, () => ArmoryEffects.Blood(zero, none));
        t.Register(TemplateNames.Explosion, () => ArmoryEffects.Explosion(zero, none));
    }
}
