using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>What a match manager does when the map starts: spawn the local player.</summary>
public sealed class SpawnOnStart : Component
{
    public SceneObject? Spawned { get; private set; }

    protected override void Start()
    {
        if (Network.InRoom)
        {
            Spawned = Network.Instantiate("Player", new Vector3(3, 0, 0), Quaternion.Identity);
        }
    }
}
