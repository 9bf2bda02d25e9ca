/*
 * Keeps the client's picture of the lobby and its room, and turns local requests into relay
 * messages. A room request checks the client's state, sends a message and moves that state to a
 * waiting value; the relay's reply arrives at a handler set up in RegisterHandlers, which updates
 * the fields here and then fires the callbacks. Nickname, property and flag changes are applied
 * locally at once, without waiting for a reply. The player dictionary is the source for both
 * player lists, so code that changes it must rebuild them. The local player is one object owned by
 * the client, and its actor number is 0 once the room is cleared.
 */
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The client's lobby and room: the room list, the room joined, its players and master client,
/// room and player properties and the local nickname.
/// </summary>
internal sealed class RoomSession
{
    private readonly NetworkClient _client;
    /// <summary>
    /// Keyed by actor number and sorted, so the lists built from it run in ascending actor order.
    /// </summary>
    private readonly SortedDictionary<int, NetworkPlayer> _players = new();
    private List<NetworkPlayer> _playerList = new();
    private List<NetworkPlayer> _others = new();
    // The local name as the relay last gave it (it may add a suffix to make it unique in a room),
    // and the name asked for before the last rename, for when the relay refuses that rename.
    private string? _confirmedNick;
    private string? _requestedBefore;

    public RoomSession(NetworkClient client) => _client = client;

    public NetworkRoom? Room { get; private set; }

    /// <summary>
    /// 0 when no room is joined. When the master leaves without a successor this keeps the departed
    /// actor's number, which is why IsMasterKnown also looks for that number among the players.
    /// </summary>
    public int MasterActorNumber { get; private set; }

    public int PlayerCount => _players.Count;

    /// <summary>False between the leave of the master client and the announcement of the next.</summary>
    public bool IsMasterKnown => MasterActorNumber != 0 && _players.ContainsKey(MasterActorNumber);

    public IReadOnlyList<NetworkPlayer> PlayerList => _playerList;

    public IReadOnlyList<NetworkPlayer> Others => _others;

    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = Array.Empty<RoomInfo>();

    private NetworkPlayer LocalPlayer => _client.LocalPlayer;

    /// <summary>
    /// The local player is found even when it is not in the dictionary. After Clear its number is
    /// 0, so looking up 0 then returns the local player rather than null.
    /// </summary>
    public NetworkPlayer? GetPlayer(int actorNumber) =>
        _players.TryGetValue(actorNumber, out var p) ? p : actorNumber == LocalPlayer.ActorNumber ? LocalPlayer : null;

    /// <summary>
    /// OnRoomProperties and OnRoomFlags use Room without a null check, so they depend on being
    /// registered as roomOnly. NicknameChanged is not room-only, since SetLocalNickname also sends
    /// renames from the lobby.
    /// </summary>
    public void RegisterHandlers(MessageTable table)
    {
        table.On(MessageKind.Welcome, (ref WireReader r, out string nick) => NameMessage.TryRead(ref r, out nick, ProtocolLimits.MaxNicknameLength * 2), OnWelcome);
        table.On<RoomListMessage>(MessageKind.RoomList, RoomListMessage.TryRead, OnRoomList);
        table.On<RoomJoinedMessage>(MessageKind.RoomJoined, RoomJoinedMessage.TryRead, OnRoomJoined);
        table.On<JoinFailedMessage>(MessageKind.JoinFailed, JoinFailedMessage.TryRead, OnJoinFailed);
        table.On(MessageKind.LeftRoom, OnLeftRoom);
        table.On<PlayerInfo>(MessageKind.PlayerEntered, PlayerEnteredMessage.TryRead, OnPlayerEntered, roomOnly: true);
        table.On<PlayerLeftMessage>(MessageKind.PlayerLeft, PlayerLeftMessage.TryRead, OnPlayerLeft, roomOnly: true);
        table.On(MessageKind.RoomPropertiesChanged, (ref WireReader r, out PropertiesMessage m) => PropertiesMessage.TryRead(ref r, MessageKind.RoomPropertiesChanged, out m), OnRoomProperties, roomOnly: true);
        table.On(MessageKind.PlayerPropertiesChanged, (ref WireReader r, out PropertiesMessage m) => PropertiesMessage.TryRead(ref r, MessageKind.PlayerPropertiesChanged, out m), OnPlayerProperties, roomOnly: true);
        table.On(MessageKind.RoomFlagsChanged, (ref WireReader r, out RoomFlagsMessage m) => RoomFlagsMessage.TryRead(ref r, MessageKind.RoomFlagsChanged, out m), OnRoomFlags, roomOnly: true);
        table.On(MessageKind.NicknameChanged, (ref WireReader r, out (int Actor, string Nick) m) =>
        {
            // The handler takes a single value, so both results are packed into a tuple. It is
            // filled even when the read fails, because an out parameter must be assigned; the
            // returned flag tells whether it counts.
            bool ok = SimpleMessage.TryReadNicknameChanged(ref r, out int actor, out string nick);
            m = (actor, nick);
            return ok;
        }, OnNicknameChanged);
    }

    // ---------------------------------------------------------------- requests

    public bool CreateRoom(string name, RoomOptions? options)
    {
        options ??= new RoomOptions();
        // Being in the wrong state only logs a warning and returns false; no failure callback
        // follows, unlike the argument checks below.
        if (_client.State != ClientState.InLobby)
        {
            _client.Warn($"create room ignored: {_client.State}, not in the lobby");
            return false;
        }

        // The first failed check supplies the reason, and null means the request may go out. With
        // a valid name and MaxPlayers at 256, the second check stops it before the properties are
        // looked at.
        string? why = !NameRules.IsValidRoomName(name, out string reason) ? reason
            : options.MaxPlayers is < 1 or > 255 ? "max players must be 1 to 255"
            : ValueCodec.Check(options.CustomRoomProperties);
        if (why is not null)
        {
            var code = options.MaxPlayers is < 1 or > 255 ? ErrorCode.InvalidMaxPlayers : ErrorCode.InvalidRoomName;
            // A refusal found here reaches the game through the same callback as one from the
            // relay. The state stays InLobby, so another attempt can be made.
            _client.LocalEvent(() => _client.Fire(c => c.OnCreateRoomFailed(code, why)));
            return false;
        }

        var w = _client.Writer();
        new CreateRoomMessage(name, options.MaxPlayers, options.IsOpen, options.IsVisible, options.CustomRoomProperties, options.CustomRoomPropertiesForLobby).Write(w);
        _client.Send(w);
        // Leaving InLobby makes a second create or join fail its state check while the reply is
        // awaited; OnRoomJoined or OnJoinFailed then moves the state on.
        _client.State = ClientState.CreatingRoom;
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (_client.State != ClientState.InLobby)
        {
            _client.Warn($"join room ignored: {_client.State}, not in the lobby");
            return false;
        }

        var w = _client.Writer();
        // The name is not validated here: null becomes an empty string and the relay's answer
        // decides, with a refusal arriving in OnJoinFailed.
        NameMessage.Write(w, MessageKind.JoinRoom, name ?? string.Empty);
        _client.Send(w);
        _client.State = ClientState.JoiningRoom;
        return true;
    }

    public bool LeaveRoom()
    {
        if (_client.State != ClientState.InRoom)
        {
            return false;
        }

        var w = _client.Writer();
        SimpleMessage.WriteEmpty(w, MessageKind.LeaveRoom);
        _client.Send(w);
        // Room and the player lists are still in place at this point; OnLeftRoom does the cleanup
        // when the relay's message comes.
        _client.State = ClientState.LeavingRoom;
        return true;
    }

    public void SetLocalNickname(string value)
    {
        if (!NameRules.TryNormalizeNickname(value, out string nickname, out string reason))
        {
            _client.Warn($"nickname '{value}' refused: {reason}");
            return;
        }

        // Must be read before the setting is overwritten below, or OnRenameRefused would have only
        // the refused name to put back.
        _requestedBefore = _client.Settings.Nickname;
        LocalPlayer.SetNickFromRelay(nickname);
        _client.Settings.Nickname = nickname;
        // Without a connection the rename stays local: the player and the setting change, and
        // nothing is sent.
        if (_client.IsConnected)
        {
            var w = _client.Writer();
            NameMessage.Write(w, MessageKind.SetNickname, nickname);
            _client.Send(w);
        }
    }

    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (Room is null || !_client.InRoom)
        {
            _client.Warn("room properties set outside a room");
            return false;
        }

        var table = new PropertyTable(changes);
        string? why = ValueCodec.Check(table);
        if (why is not null)
        {
            _client.Warn($"room properties not set: {why}");
            return false;
        }

        var w = _client.Writer();
        PropertiesMessage.WriteRoomRequest(w, table);
        _client.Send(w);
        // Merged at once, so a read right after the call sees the new values.
        // OnRoomPropertiesUpdate is not fired here; it comes from OnRoomProperties, when the relay
        // sends a change.
        Room.CustomProperties.Merge(table);
        return true;
    }

    public bool SetPlayerProperties(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        var table = new PropertyTable(changes);
        string? why = ValueCodec.Check(table);
        if (why is not null)
        {
            _client.Warn($"player properties not set: {why}");
            return false;
        }

        // Outside a room the values are merged locally and not sent. For the local player,
        // OnRoomJoined later replaces them with the properties in the join message.
        if (_client.InRoom)
        {
            var w = _client.Writer();
            PropertiesMessage.WritePlayerRequest(w, player.ActorNumber, table);
            _client.Send(w);
        }

        player.CustomProperties.Merge(table);
        return true;
    }

    public void SetRoomFlags(bool? open, bool? visible)
    {
        if (Room is null || !_client.IsMasterClient)
        {
            _client.Warn("only the master client may open, close, show or hide the room");
            return;
        }

        // The mask marks which flags were asked for, while the message carries the current value
        // of both. With open false and visible null, the mask holds just OpenBit and VisibleFlag
        // goes along unchanged.
        byte mask = 0;
        if (open is { } o)
        {
            mask |= RoomFlagsMessage.OpenBit;
            Room.OpenFlag = o;
        }

        if (visible is { } v)
        {
            mask |= RoomFlagsMessage.VisibleBit;
            Room.VisibleFlag = v;
        }

        var w = _client.Writer();
        new RoomFlagsMessage(0, mask, Room.OpenFlag, Room.VisibleFlag).WriteRequest(w);
        _client.Send(w);
    }

    /// <summary>Forgets the room (its objects are the view registry's to remove).</summary>
    public void Clear()
    {
        // Changes neither the client's state nor fires callbacks; the caller does that. The room
        // list and the confirmed nickname are kept, as they outlive a room.
        Room = null;
        _players.Clear();
        RebuildPlayerLists();
        MasterActorNumber = 0;
        LocalPlayer.ActorNumber = 0;
    }

    // ---------------------------------------------------------------- from the relay

    /// <summary>The relay refused a rename (the name is taken, say): the name it knows stays.</summary>
    public void OnRenameRefused()
    {
        // The player and the setting can go back to different names. If "Ann" was asked for and
        // the relay gave "Ann2", a refused rename to "Bob" restores "Ann2" on the player and "Ann"
        // in the settings.
        if (_confirmedNick is not null)
        {
            LocalPlayer.SetNickFromRelay(_confirmedNick);
        }

        if (_requestedBefore is not null)
        {
            _client.Settings.Nickname = _requestedBefore;
            _requestedBefore = null;
        }
    }

    /// <summary>
    /// Leaves the saved setting alone, so a suffix added by the relay does not become the name
    /// asked for next time.
    /// </summary>
    private void ConfirmLocalNick(string nick)
    {
        _confirmedNick = nick;
        LocalPlayer.SetNickFromRelay(nick);
    }

    private void OnWelcome(string nick)
    {
        ConfirmLocalNick(nick);
        // Set before the callbacks, so a handler that creates or joins a room passes the InLobby
        // check.
        _client.State = ClientState.InLobby;
        _client.NetLog.Info($"connected as '{nick}'");
        _client.Fire(c => c.OnConnected());
        _client.Fire(c => c.OnJoinedLobby());
    }

    private void OnRoomList(RoomListMessage list)
    {
        // Each message replaces the whole list; nothing is merged with the previous one.
        RoomList = list.Rooms;
        _client.Fire(c => c.OnRoomListUpdate(list.Rooms));
    }

    private void OnRoomJoined(RoomJoinedMessage joined)
    {
        Room = new NetworkRoom(_client, joined.Name, joined.MaxPlayers, joined.IsOpen, joined.IsVisible, joined.Properties, joined.LobbyKeys);
        _players.Clear();
        LocalPlayer.ActorNumber = joined.LocalActor;
        foreach (var p in joined.Players)
        {
            if (p.ActorNumber == joined.LocalActor)
            {
                // Cleared first because a merge alone would leave behind keys that the relay did
                // not list.
                LocalPlayer.CustomProperties.Clear();
                LocalPlayer.CustomProperties.Merge(p.Properties);
                ConfirmLocalNick(p.Nickname);
                // The existing local object is reused, so references to it stay valid across
                // rooms. With local actor 3 and players 1, 2 and 3, new objects are made for 1 and
                // 2 only.
                _players[p.ActorNumber] = LocalPlayer;
            }
            else
            {
                _players[p.ActorNumber] = new NetworkPlayer(_client, p.ActorNumber, p.Nickname, p.Properties, isLocal: false);
            }
        }

        MasterActorNumber = joined.MasterActor;
        RebuildPlayerLists();
        _client.State = ClientState.InRoom;
        _client.Calls.OnLeftRoom(); // nothing held for an earlier room goes to this one
        _client.Streams.OnJoinedRoom();
        _client.Registry.OnJoinedRoom();
        _client.NetLog.Info($"{(joined.Created ? "created" : "joined")} room '{joined.Name}' as actor {joined.LocalActor}");
        // The creator gets both callbacks, OnCreatedRoom before OnJoinedRoom.
        if (joined.Created)
        {
            _client.Fire(c => c.OnCreatedRoom());
        }

        _client.Fire(c => c.OnJoinedRoom());
    }

    private void OnJoinFailed(JoinFailedMessage failed)
    {
        _client.State = ClientState.InLobby;
        _client.NetLog.Info($"{(failed.WasCreate ? "create" : "join")} failed ({failed.Code}): {failed.Message}");
        // One message answers both kinds of request, and WasCreate picks the matching callback.
        if (failed.WasCreate)
        {
            _client.Fire(c => c.OnCreateRoomFailed(failed.Code, failed.Message));
        }
        else
        {
            _client.Fire(c => c.OnJoinRoomFailed(failed.Code, failed.Message));
        }
    }

    private void OnLeftRoom()
    {
        // Read before the cleanup, which forgets the room. If there was no room, OnLeftRoom is not
        // fired but OnJoinedLobby still is.
        bool was = Room is not null;
        _client.CleanUpRoom();
        _client.State = ClientState.InLobby;
        if (was)
        {
            _client.Fire(c => c.OnLeftRoom());
        }

        _client.Fire(c => c.OnJoinedLobby());
    }

    private void OnPlayerEntered(PlayerInfo info)
    {
        var player = new NetworkPlayer(_client, info.ActorNumber, info.Nickname, info.Properties, isLocal: false);
        _players[info.ActorNumber] = player;
        RebuildPlayerLists();
        // The newcomer has not seen views that went quiet, so the next tick must carry them again.
        _client.Streams.SendEverythingNext();
        _client.Fire(c => c.OnPlayerEnteredRoom(player));
    }

    private void OnPlayerLeft(PlayerLeftMessage left)
    {
        // Looked up before the removal, because the last callback still needs the object.
        var player = GetPlayer(left.Actor);
        _players.Remove(left.Actor);
        RebuildPlayerLists();
        // With no successor named, the old number stays, IsMasterKnown turns false and RemoteCalls
        // holds calls meant for the master.
        if (left.NewMaster != 0)
        {
            MasterActorNumber = left.NewMaster;
        }

        var changed = _client.Registry.OnPlayerLeft(left);

        if (left.NewMaster != 0 && GetPlayer(left.NewMaster) is { } master)
        {
            _client.NetLog.Info($"master client is now {master}");
            // Has to follow the update of MasterActorNumber: with the master still unknown, Send
            // would put these calls straight back in the queue.
            _client.Calls.SendHeldForMaster();
            _client.Fire(c => c.OnMasterClientSwitched(master));
        }
        else if (left.Actor == MasterActorNumber)
        {
            _client.NetLog.Info("the master client left; calls to the master wait for the next");
        }

        // Ownership callbacks come after the master switch and before OnPlayerLeftRoom, so their
        // handlers already see the new master.
        foreach (var (view, previous) in changed.Changed)
        {
            _client.Fire(c => c.OnOwnershipChanged(view, previous));
        }

        foreach (var (view, previous) in changed.Confirmed)
        {
            _client.Fire(c => c.OnOwnershipConfirmed(view, previous));
        }

        // Null when the actor was not known, for example when a second message names one already
        // removed; the callback is then skipped.
        if (player is not null)
        {
            _client.Fire(c => c.OnPlayerLeftRoom(player));
        }
    }

    private void OnRoomProperties(PropertiesMessage props)
    {
        Room!.CustomProperties.Merge(props.Changes);
        // Handlers receive just the changed entries; the full table is on Room, already merged.
        _client.Fire(c => c.OnRoomPropertiesUpdate(props.Changes));
    }

    private void OnPlayerProperties(PropertiesMessage props)
    {
        if (GetPlayer(props.Actor) is { } target)
        {
            target.CustomProperties.Merge(props.Changes);
            _client.Fire(c => c.OnPlayerPropertiesUpdate(target, props.Changes));
        }
    }

    private void OnRoomFlags(RoomFlagsMessage flags)
    {
        // Both flags are overwritten with the relay's values, and no callback is fired.
        Room!.OpenFlag = flags.IsOpen;
        Room.VisibleFlag = flags.IsVisible;
    }

    private void OnNicknameChanged((int Actor, string Nick) change)
    {
        if (GetPlayer(change.Actor) is not { } renamed)
        {
            return;
        }

        if (renamed.IsLocal)
        {
            // Goes through ConfirmLocalNick so that a later refused rename falls back to this
            // name.
            ConfirmLocalNick(change.Nick);
        }
        else
        {
            renamed.SetNickFromRelay(change.Nick);
        }
    }

    private void RebuildPlayerLists()
    {
        // New lists are built instead of editing the old ones, so a caller still looping over an
        // earlier list is not disturbed. With players 1, 3 (local) and 4, the lists become 1, 3, 4
        // and 1, 4.
        _playerList = _players.Values.ToList();
        _others = _playerList.Where(p => !p.IsLocal).ToList();
    }
}
