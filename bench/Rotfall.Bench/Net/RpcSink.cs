using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Net;

/// <summary>Counts the remote calls that reach it.</summary>
public sealed class RpcSink : Component
{
    public long Received;

    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer) => Received++;
}
