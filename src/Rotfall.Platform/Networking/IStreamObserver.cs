namespace Rotfall.Platform.Networking;

/// <summary>
/// A component a <see cref="NetworkView"/> observes: on the owner's copy it writes its state at
/// every network tick (<see cref="NetworkStream.IsWriting"/>), on the other copies it reads the
/// same values in the same order.
/// </summary>
public interface IStreamObserver
{
    void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info);
}
