using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Net;

/// <summary>What a player's character streams besides its pose: the weapon manager's three
/// values (attack flag, weapon name, camouflage name).</summary>
public sealed class BenchAvatar : Component, IStreamObserver
{
    public bool Attack;
    public string Weapon = "AK47";
    public string? Camo;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Attack);
            stream.SendNext(Weapon);
            stream.SendNext(Camo);
        }
        else
        {
            Attack = stream.ReceiveNext() is true;
            Weapon = stream.ReceiveNext() as string ?? Weapon;
            Camo = stream.ReceiveNext() as string;
        }
    }
}
