namespace Rotfall.Game.AI;

/// <summary>The gait a behaviour asks of its mover.</summary>
public enum MovementState
{
    None = 0,
    Walking = 1,
    Running = 2,
    Stealth = 3,
}
