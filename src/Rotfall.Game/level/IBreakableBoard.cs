namespace Rotfall.Game.Level;

/// <summary>A board of a breakable group, put back whole by the group's reset (health and exploded flag).</summary>
public interface IBreakableBoard
{
    void ResetBoard();
}
