namespace Rotfall.Game.Shared;

/// <summary>A vehicle that takes hits meant for players while someone drives it (a zombie's bite finds it like a human).</summary>
public interface IDamageableVehicle
{
    bool IsOccupied { get; }
}
