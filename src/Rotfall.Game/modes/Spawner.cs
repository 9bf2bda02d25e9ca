using System.Collections;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Modes;

/// <summary>
/// Releases creatures at a steady pace while fewer than <see cref="limit"/> are alive in the whole scene. Every
/// client runs the loop; only the master spawns, so a new master carries on. Deactivating the spawner ends it.
/// </summary>
public sealed class Spawner : Component
{
    public float timeBetweenSpawns = 0.5f;
    public string SpawnThis = "";
    public bool spawn = true;
    public int limit = 15;

    /// <summary>Creatures this spawner released (tests and the status file read it).</summary>
    public int Spawned { get; private set; }

    // The limit is logged once each time it is reached, not at every attempt while it holds.
    private bool _limitLogged;

    protected override void OnEnable() => StartSequence(DoSpawn());

    public IEnumerator DoSpawn()
    {
        while (spawn)
        {
            yield return Wait.Seconds(timeBetweenSpawns);
            if (!spawn) yield break;
            if (Network.InRoom && !Network.IsMasterClient) continue;
            if (CountEnemies() < limit)
            {
                _limitLogged = false;
                if (Network.InstantiateRoomObject(SpawnThis, Transform.Position, Transform.Rotation) != null) Spawned++;
            }
            else if (!_limitLogged)
            {
                _limitLogged = true;
                Log.Info("Enemy Limit Reached");
            }
        }
    }

    public static int CountEnemies() => SceneObject.FindAllWithTag(Tags.Enemy).Length;
}
