using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Net;

/// <summary>What a player's character streams besides its pose: its ground speed, whether it is
/// on the ground and whether it crouches.</summary>
public sealed class BenchCharacter : Component, IStreamObserver
{
    public float Speed;
    public bool Grounded = true;
    public bool Crouching;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Speed);
            stream.SendNext(Grounded);
            stream.SendNext(Crouching);
        }
        else
        {
            Speed = stream.ReceiveNext() is float s ? s : 0f;
            Grounded = stream.ReceiveNext() is not false;
            Crouching = stream.ReceiveNext() is true;
        }
    }
}
