namespace Rotfall.Game.Shared;

/// <summary>The vehicles' names other parts rely on: templates, map markers, tags and the driver's property.</summary>
public static class VehicleNames
{
    /// <summary>Templates of the drivable vehicles (also spawn-menu entries).</summary>
    public const string Car = "Car";
    public const string Helicopter = "Helicopter";

    /// <summary>Map markers the level's vehicles stand on.</summary>
    public const string VehicleSpot = "VehicleSpot";
    public const string HeliSpot = "HeliSpot";

    /// <summary>A free car can be hit and removed like a prop; an occupied one is hit like a player.</summary>
    public const string PropTag = "Prop";

    /// <summary>Player property: the view id of the vehicle that player drives, −1 after leaving it.</summary>
    public const string CurVehicleViewId = "curVehicleViewId";
}
