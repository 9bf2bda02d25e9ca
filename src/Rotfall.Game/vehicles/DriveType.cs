namespace Rotfall.Game.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveType
{
    RWD = 0,
    FWD = 1,
    AWD = 2,
}
