using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>
/// Events of the networking service. Every enabled component on an active object that implements
/// this interface receives them (and any target added with
/// <see cref="NetworkClient.AddCallbackTarget"/>), at the start of a frame. Implement only what
/// you need; the rest do nothing.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>The relay accepted the connection (the lobby follows at once).</summary>
    void OnConnected() { }

    void OnJoinedLobby() { }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    /// <summary>This client created the room it is now in (OnJoinedRoom follows).</summary>
    void OnCreatedRoom() { }

    void OnJoinedRoom() { }

    void OnCreateRoomFailed(ErrorCode code, string message) { }

    void OnJoinRoomFailed(ErrorCode code, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(NetworkPlayer player) { }

    void OnPlayerLeftRoom(NetworkPlayer player) { }

    void OnMasterClientSwitched(NetworkPlayer newMasterClient) { }

    /// <summary>Room properties changed (only the keys written), in the relay's order.</summary>
    void OnRoomPropertiesUpdate(PropertyTable changed) { }

    void OnPlayerPropertiesUpdate(NetworkPlayer target, PropertyTable changed) { }

    /// <summary>A view's owner changed; <paramref name="previousOwner"/> is an actor number (0 = the room).</summary>
    void OnOwnershipChanged(NetworkView view, int previousOwner) { }

    /// <summary>The relay carried out an ownership change of a view (see
    /// <see cref="NetworkView.ConfirmedOwnerActorNumber"/>); <paramref name="previousOwner"/> is the owner it
    /// stated before (0 = the room). Fired in the relay's order, also for this client's own requests.</summary>
    void OnOwnershipConfirmed(NetworkView view, int previousOwner) { }

    void OnDisconnected(DisconnectCause cause) { }
}
