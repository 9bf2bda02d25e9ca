using Rotfall.Game.Match;
using Rotfall.Platform.Core;

namespace Rotfall.Game.Tests.Match;

/// <summary>Spawns the local player as soon as the match scene has started: match-core tests without the game flow.</summary>
public sealed class SpawnAtSceneStart : Component
{
    protected override void Start() => GetComponent<GameManager>()?.FirstTimeSpawnPlayer();
}
