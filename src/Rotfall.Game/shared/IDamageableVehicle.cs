namespace Rotfall.Game.Shared;

/// <summary>
/// A drivable vehicle as other parts meet it: it takes hits meant for players while someone drives it (a zombie's
/// bite finds it like a human), and a player's remove action on it is its own to decide.
/// </summary>
public interface IDamageableVehicle
{
    bool IsOccupied { get; }

    /// <summary>The local player's remove action: only a free, spawned vehicle goes (its owner destroys it; others ask).</summary>
    void Remove();
}
