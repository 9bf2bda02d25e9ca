/*
 * Appends one line of text to Calls for each call it receives, so a test can check which remote
 * calls arrived, in what order and with what arguments.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Platform.Tests.Networking;

public enum HitKind
{
    Surface = 0,
    Body = 1,
}

/// <summary>Records the remote calls that reach its object.</summary>
public sealed class CallProbe : Component
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// A null Sender does not throw: the recorded text then simply ends in "from ".
    /// </summary>
    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer, NetworkMessageInfo info) =>
        Calls.Add($"TakeDamage {damage} {fromPlayerId} {fromPlayer} from {info.Sender?.ActorNumber}");

    [RemoteCall]
    public void ParticleHit(System.Numerics.Vector3 pos, HitKind kind) => Calls.Add($"ParticleHit {pos.X} {kind}");

    [RemoteCall]
    public void Mark(int n) => Calls.Add($"Mark {n}");

    /// <summary>Not marked: the network must never reach it.</summary>
    public void Secret() => Calls.Add("Secret");
}
