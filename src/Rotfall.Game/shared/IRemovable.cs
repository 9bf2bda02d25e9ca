namespace Rotfall.Game.Shared;

/// <summary>
/// Something tagged "Prop" that a player's remove action may take away, when it says so: a prop nobody holds, a
/// free car that was spawned (a level car stays for everybody).
/// </summary>
public interface IRemovable
{
    bool CanBeRemoved { get; }
}
