/*
 * Repeats the events of INetworkCallbacks as empty virtual methods, so that a derived component
 * overrides just those it needs. The interface's default bodies are not members of an implementing
 * class, so without these methods there would be nothing to override. Signatures must match the
 * interface exactly: a method that differs would no longer implement the event, and the
 * interface's empty default would run instead.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>Component base with the network view and the service's events as overridable methods.</summary>
public abstract class NetworkCallbacksBehaviour : NetworkBehaviour, INetworkCallbacks
{
    public virtual void OnConnected() { }

    public virtual void OnJoinedLobby() { }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    public virtual void OnCreatedRoom() { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnCreateRoomFailed(ErrorCode code, string message) { }

    public virtual void OnJoinRoomFailed(ErrorCode code, string message) { }

    public virtual void OnLeftRoom() { }

    public virtual void OnPlayerEnteredRoom(NetworkPlayer player) { }

    public virtual void OnPlayerLeftRoom(NetworkPlayer player) { }

    public virtual void OnMasterClientSwitched(NetworkPlayer newMasterClient) { }

    public virtual void OnRoomPropertiesUpdate(PropertyTable changed) { }

    public virtual void OnPlayerPropertiesUpdate(NetworkPlayer target, PropertyTable changed) { }

    public virtual void OnOwnershipChanged(NetworkView view, int previousOwner) { }

    public virtual void OnOwnershipConfirmed(NetworkView view, int previousOwner) { }

    public virtual void OnDisconnected(DisconnectCause cause) { }
}
