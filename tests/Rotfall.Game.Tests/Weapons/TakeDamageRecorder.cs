using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Tests.Weapons;

/// <summary>Stands in for a character's health: records every "TakeDamage" its view receives.</summary>
public sealed class TakeDamageRecorder : Component
{
    public readonly List<(float Damage, string From, string Source)> Calls = new();

    [RemoteCall]
    public void TakeDamage(float damage, string fromPlayerId, string fromPlayer, NetworkMessageInfo info) =>
        Calls.Add((damage, fromPlayerId, fromPlayer));
}
