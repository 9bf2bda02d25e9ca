using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Weapons;

/// <summary>Registers the armoury's assets: weapon models, effect and projectile templates, camouflage materials, the showcase.</summary>
public static class WeaponContent
{
    /// <summary>Runs after the characters' registration, so these richer templates replace the weapons' defaults.</summary>
    public static void Register(Runtime runtime)
    {
        ArmoryModels.RegisterTemplates(runtime);
        EffectTemplates.Register(runtime);
        CamoMaterials.Register(runtime);
        ProjectileTemplates.Register(runtime);
        WeaponShowcaseScene.Register(runtime);
    }
}
