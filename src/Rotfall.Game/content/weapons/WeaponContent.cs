using Rotfall.Platform.Core;

namespace Rotfall.Game.Content.Weapons;

/// <summary>Registers the armoury's assets: effect and projectile templates and the camouflage materials.</summary>
public static class WeaponContent
{
    /// <param name="finishProjectile">gives each projectile its flight and blast rules (see <see cref="ProjectileTemplates"/>)</param>
    public static void Register(Runtime runtime, Action<string, ProjectileParts>? finishProjectile = null)
    {
        EffectTemplates.Register(runtime);
        ProjectileTemplates.Register(runtime, finishProjectile);
        WeaponShowcaseScene.Register(runtime);
    }
}
