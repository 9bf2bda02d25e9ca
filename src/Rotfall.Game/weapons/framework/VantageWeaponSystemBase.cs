namespace Rotfall.Game.Weapons.Framework;

/// <summary>A stand-alone weapon of the component framework: fire, reload and misfire, all empty here.</summary>
public abstract class VantageWeaponSystemBase : VantageMonobehaviorBase
{
    public virtual void Fire() { }
    public virtual void Reload() { }
    public virtual void MissFire() { }
}
