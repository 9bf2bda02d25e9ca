namespace Rotfall.Game.Weapons;

/// <summary>A prop that a shot or a stab can set off; the weapon sends it "TakeDamageProp" when this is true.</summary>
public interface IShootableProp
{
    bool ExplodesWhenHit { get; }
}
