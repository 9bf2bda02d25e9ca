using Rotfall.Platform.Core;

namespace Rotfall.Game.Match;

/// <summary>Spawns the local player as soon as the match scene has started (while no game mode decides it).</summary>
public sealed class MatchStartSpawner : Component
{
    protected override void Start() => GetComponent<GameManager>()?.FirstTimeSpawnPlayer();
}
