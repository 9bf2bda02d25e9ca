using Rotfall.Game.Content.Audio;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;

namespace Rotfall.Game.Content.Weapons;

/// <summary>
/// Every weapon's numbers in one place: damage per ray, seconds between shots, clip and reserve, spread (half
/// width in viewport units), reload time. Tune here; the character templates and projectiles read this table.
/// </summary>
public static class WeaponTable
{
    public static readonly ProjectileStats Rocket = new(TemplateNames.Rocket, 300f, 8f, Grenade: false, Speed: 30f, LifeTime: 10f);
    public static readonly ProjectileStats LauncherGrenade = new(TemplateNames.GrenadeLauncherAmmo, 200f, 6f, Grenade: true, LifeTime: 0f);
    public static readonly ProjectileStats FireGrenade = new(TemplateNames.FireGrenade, 60f, 8f, Grenade: true, LifeTime: 0f, Fire: true);
    public static readonly ProjectileStats FreezeGrenade = new(TemplateNames.FreezeGrenade, 20f, 8f, Grenade: true, LifeTime: 0f, Freeze: true);

    public static readonly WeaponStats[] Human =
    {
        new(WeaponNames.Knife, WeaponType.Knife, 25f, 0.8f, 0, 0, 0.02f, 1f, ClipNames.Knife, SpeedBonus: 2f),
        new(WeaponNames.FreezeGrenade, WeaponType.Grenade, 0f, 1.5f, 2, 0, 0f, 1f, ClipNames.Draw, Blast: FreezeGrenade),
        new(WeaponNames.FireGrenade, WeaponType.Grenade, 0f, 1.5f, 2, 0, 0f, 1f, ClipNames.Draw, Blast: FireGrenade),
        new(WeaponNames.Glock, WeaponType.Rifle, 18f, 0.3f, 12, 48, 0.01f, 1.4f, ClipNames.Gunshot),
        new(WeaponNames.AK47, WeaponType.Rifle, 22f, 0.12f, 30, 90, 0.02f, 2.2f, ClipNames.Gunshot),
        new(WeaponNames.M4A1, WeaponType.Rifle, 20f, 0.1f, 30, 120, 0.015f, 2.0f, ClipNames.Gunshot),
        new(WeaponNames.Shotgun, WeaponType.Shootgun, 16f, 0.9f, 8, 32, 0.05f, 2.8f, ClipNames.Shotgun),
        new(WeaponNames.Sniper, WeaponType.Rifle, 100f, 1.4f, 5, 20, 0f, 2.6f, ClipNames.Sniper),
        new(WeaponNames.RPG, WeaponType.RPG, 0f, 1.5f, 1, 5, 0f, 2.4f, ClipNames.Explosion, Blast: Rocket),
        new(WeaponNames.GrenadeLauncher, WeaponType.GrenadeLauncher, 0f, 0.9f, 6, 18, 0f, 2.4f, ClipNames.Shotgun, Blast: LauncherGrenade),
        new(WeaponNames.FlameThrower, WeaponType.FlameThrower, 5f, 0.08f, 100, 200, 0.03f, 2.5f, ClipNames.FlameLoop),
    };

    /// <summary>The zombie holds only its claws; they go by the knife's name so the knife paths serve them.</summary>
    public static readonly WeaponStats ZombieClaws = new(WeaponNames.Knife, WeaponType.Knife, 20f, 1.5f, 0, 0, 0.03f, 1f, ClipNames.ZombieAttack);

    public static readonly ProjectileStats[] Projectiles = { Rocket, LauncherGrenade, FireGrenade, FreezeGrenade };

    public static WeaponStats? Find(string name)
    {
        foreach (var w in Human)
            if (w.Name == name) return w;
        return null;
    }
}
