using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Bench.Net;

/// <summary>What a player's character streams besides its pose, laid out as the game's own
/// observers do: its ground speed (two bytes), whether it is on the ground and whether it crouches
/// (one byte for both).</summary>
public sealed class BenchCharacter : Component, IStreamObserver
{
    public float Speed;
    public bool Grounded = true;
    public bool Crouching;

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.WriteHalf(Speed);
            stream.WriteBool(Grounded);
            stream.WriteBool(Crouching);
        }
        else
        {
            Speed = stream.ReadHalf();
            Grounded = stream.ReadBool();
            Crouching = stream.ReadBool();
        }
    }
}
