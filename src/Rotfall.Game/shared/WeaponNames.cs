namespace Rotfall.Game.Shared;

/// <summary>
/// Weapons are known by their object's name everywhere: inventory, state stream, HUD buttons, preferences and
/// camouflage keys. These are the names the code compares; every client must use the same ones.
/// </summary>
public static class WeaponNames
{
    public const string Knife = "Knife";
    public const string Glock = "Glock";
    public const string AK47 = "AK47";
    public const string M4A1 = "M4A1";
    public const string Shotgun = "Shotgun";
    public const string Sniper = "Sniper";
    public const string RPG = "RPG";
    public const string GrenadeLauncher = "GrenadeLauncher";
    public const string FlameThrower = "FlameThrower";
    public const string FireGrenade = "Fire Grenade";
    public const string FreezeGrenade = "Freeze Grenade";

    /// <summary>Children of a weapon model that effects start from (a default point is used when missing).</summary>
    public const string MuzzleFlashPoint = "MuzzleFlash";
    public const string BulletCasePoint = "BulletCase";

    /// <summary>Every weapon a human template carries, in template order (knife and grenades first: they always stay).</summary>
    public static readonly string[] HumanWeapons =
    {
        Knife, FreezeGrenade, FireGrenade, Glock, AK47, M4A1, Shotgun, Sniper, RPG, GrenadeLauncher, FlameThrower,
    };

    /// <summary>The bonus kinds of <c>AddWeapon(n)</c>: 1 M4A1, 2 AK47, 3 Shotgun, 4 RPG.</summary>
    public static string? ForBonus(int number) => number switch
    {
        1 => M4A1,
        2 => AK47,
        3 => Shotgun,
        4 => RPG,
        _ => null,
    };

    public static bool IsKnown(string? name) => name != null && Array.IndexOf(HumanWeapons, name) >= 0;
}
