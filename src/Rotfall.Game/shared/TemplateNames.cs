namespace Rotfall.Game.Shared;

/// <summary>Templates the game loads or network-instantiates by name; every client must use the same names.</summary>
public static class TemplateNames
{
    /// <summary>A human character: this followed by the skin number, or alone for a human put back on foot.</summary>
    public const string HumanPrefix = "MyPlayer";
    public const string Human = HumanPrefix;
    public const string Human1 = "MyPlayer1";
    public const string Human2 = "MyPlayer2";
    public const string ZombieBoss = "MyPlayerZombieBoss";

    /// <summary>The body a zombie leaves where it died.</summary>
    public const string DeadZombie = "DeadZombie";

    /// <summary>The local player's HUD, instantiated locally (never over the network).</summary>
    public const string PlayerCanvas = "PlayerCanvas";

    /// <summary>One row of the lobby's room list.</summary>
    public const string ServerButton = "ServerButton";

    /// <summary>Projectiles, loaded locally by every client from a remote call (never network-instantiated).</summary>
    public const string Rocket = "Rocket";
    public const string GrenadeLauncherAmmo = "GrenadeLauncherAmmo";
    public const string FireGrenade = "FireGrenade";
    public const string FreezeGrenade = "FreezeGrenade";

    /// <summary>Short-lived effects spawned locally where a shot hits or leaves the barrel.</summary>
    public const string HitSparks = "HitSparks";
    public const string BloodSplash = "BloodSplash";
    public const string MuzzleFlash = "MuzzleFlashEffect";
    public const string BulletCase = "BulletCaseEffect";

    /// <summary>The creature of the "Zombies" mode, network-instantiated by the master's spawners as a room object.
    /// Its name holds "Zombie", so its strikes count as a zombie source under the damage rules.</summary>
    public const string ZombieGoblin = "ZombieGoblin";
}
