/*
 * Turns each callback into one line of text and appends it to a list, so a test can check which
 * events came and in what order. Has and Count search that list, and nothing here removes lines
 * from it. Tests match the text literally, so changing a format string changes what they must look
 * for.
 */
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.TestKit.Net;

/// <summary>Records every network event a client raises, as short lines ("PlayerEntered 2").</summary>
public sealed class CallbackRecorder : INetworkCallbacks
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Matches the whole line, including any numbers in it.
    /// </summary>
    public bool Has(string line) => Events.Contains(line);

    /// <summary>
    /// Matches by prefix, so "PlayerEntered 1" also counts "PlayerEntered 12".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnConnected() => Events.Add("Connected");

    public void OnJoinedLobby() => Events.Add("JoinedLobby");

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Events.Add($"RoomList {string.Join(",", rooms.Select(r => r.Name))}");

    public void OnCreatedRoom() => Events.Add("CreatedRoom");

    public void OnJoinedRoom() => Events.Add("JoinedRoom");

    /// <summary>
    /// Keeps the code and leaves out the message text.
    /// </summary>
    public void OnCreateRoomFailed(ErrorCode code, string message) => Events.Add($"CreateFailed {code}");

    public void OnJoinRoomFailed(ErrorCode code, string message) => Events.Add($"JoinFailed {code}");

    public void OnLeftRoom() => Events.Add("LeftRoom");

    public void OnPlayerEnteredRoom(NetworkPlayer player) => Events.Add($"PlayerEntered {player.ActorNumber}");

    public void OnPlayerLeftRoom(NetworkPlayer player) => Events.Add($"PlayerLeft {player.ActorNumber}");

    public void OnMasterClientSwitched(NetworkPlayer newMasterClient) => Events.Add($"MasterSwitched {newMasterClient.ActorNumber}");

    /// <summary>
    /// Records the changed keys but not their values.
    /// </summary>
    public void OnRoomPropertiesUpdate(PropertyTable changed) => Events.Add($"RoomProps {string.Join(",", changed.Keys)}");

    public void OnPlayerPropertiesUpdate(NetworkPlayer target, PropertyTable changed) => Events.Add($"PlayerProps {target.ActorNumber} {string.Join(",", changed.Keys)}");

    /// <summary>
    /// Reads the new owner from the view: view 7 passing from 1 to 2 gives "Owner 7 1-&gt;2".
    /// </summary>
    public void OnOwnershipChanged(NetworkView view, int previousOwner) => Events.Add($"Owner {view.ViewId} {previousOwner}->{view.OwnerActorNumber}");

    public void OnDisconnected(DisconnectCause cause) => Events.Add($"Disconnected {cause}");
}
