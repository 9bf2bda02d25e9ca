using Rotfall.Platform.Core;

namespace Rotfall.Game.Vehicles.Rescue;

/// <summary>The rescue's outcome, read by the game flow's end check: arrived with someone aboard, or with nobody.</summary>
public sealed class IfPlayersReachDestination : Component
{
    public bool reachedDestination;
    public bool reachedDestinationButNoPlayersInside;

    public void Clear()
    {
        reachedDestination = false;
        reachedDestinationButNoPlayersInside = false;
    }

    /// <summary>"Humans", "Zombies" or null while undecided.</summary>
    public string? Verdict => reachedDestination ? "Humans" : reachedDestinationButNoPlayersInside ? "Zombies" : null;
}
