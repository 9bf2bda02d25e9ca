namespace Rotfall.Game.Vehicles;

/// <summary>Objects of the HUD the vehicles show and hide by name.</summary>
public static class VehicleHudNames
{
    public const string CarKeys = "CarKeys";
    public const string HeliKeys = "HeliKeys";
    public const string PlaneKeys = "PlaneKeys";
    public const string CarLocked = "Car Locked";
    public const string LeaveCar = "Leave Car";
    public const string LeaveHeli = "Leave Heli";
    public const string Break = "Break";
    public const string HeliControls = "Heli Controls";
    public const string JoyStick = "JoyStick";

    /// <summary>The on-foot controls hidden while driving or flying (the ones this HUD has are found by name).</summary>
    public static readonly string[] OnFootControls =
    {
        "Aim", "Sit", "Fire", "Reload", "Jump", "NextWeapon", "Remove", "SpawnMenuButton",
        // This HUD's own on-foot readouts: no weapon is held in a vehicle.
        "Crosshair", "WeaponBar", "AmmoPanel",
    };

    /// <summary>Scope parts hidden on boarding.</summary>
    public static readonly string[] ScopeParts = { "SniperPanel", "SniperAim" };
}
