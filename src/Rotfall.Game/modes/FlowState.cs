namespace Rotfall.Game.Modes;

/// <summary>Where the escape game flow is, as this client sees it.</summary>
public enum FlowState
{
    Waiting,
    SpawningIn,
    WeaponChoice,
    ZombiesHeld,
    Running,
    Ended,
}
