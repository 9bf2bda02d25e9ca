namespace Rotfall.Game.Weapons;

/// <summary>The kind of a weapon decides which attack path a press of "Fire" takes.</summary>
public enum WeaponType
{
    Rifle = 0,
    Shootgun = 1,
    RPG = 2,
    GrenadeLauncher = 3,
    FlameThrower = 4,
    Grenade = 5,
    Knife = 6,
}
