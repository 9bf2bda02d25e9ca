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

    // The limit is logged once each time it is reached (by whichever spawner finds it first), not at every attempt
    // of every spawner while it holds.
    private sealed class LimitNote
    {
        public bool Logged;
    }

    private LimitNote Note => Runtime.Services.GetOrAdd(() => new LimitNote());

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
                Note.Logged = false;
                if (Network.InstantiateRoomObject(SpawnThis, Transform.Position, Transform.Rotation) != null) Spawned++;
            }
            else if (!Note.Logged)
            {
                Note.Logged = true;
                Log.Info("Enemy Limit Reached");
            }
        }
    }

    public static int CountEnemies() => SceneObject.CountWithTag(Tags.Enemy);
}
