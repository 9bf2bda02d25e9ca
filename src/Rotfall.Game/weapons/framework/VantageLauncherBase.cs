namespace Rotfall.Game.Weapons.Framework;

/// <summary>A weapon that fires copies of an ammunition template.</summary>
public abstract class VantageLauncherBase : VantageWeaponSystemBase
{
    public VantageAmmoBase? _ammo;
}
