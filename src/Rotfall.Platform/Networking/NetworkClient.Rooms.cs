/*
 * Sends this client's lobby and room requests to the relay and keeps the local copy of the room in
 * step. A request checks the state or values first, fills the one shared buffer from Writer, sends
 * it and then moves State on, so a second request is turned away while the first waits for its
 * answer. Property and flag changes go into the local copy without waiting for a reply.
 * CleanUpRoom undoes what a room left behind, so the next one starts from empty tables.
 */
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

public sealed partial class NetworkClient
{
    // ================================================================ lobby and rooms

    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (State != ClientState.InLobby)
        {
            Warn($"create room ignored: {State}, not in the lobby");
            return false;
        }

        // The checks run in order, name, player limit, properties, and the first that fails
        // supplies the text; null means the request may go out.
        string? why = !NameRules.IsValidRoomName(name, out string reason) ? reason
            : options.MaxPlayers is < 1 or > 255 ? "max players must be 1 to 255"
            : ValueCodec.Check(options.CustomRoomProperties);
        if (why is not null)
        {
            var code = options.MaxPlayers is < 1 or > 255 ? ErrorCode.InvalidMaxPlayers : ErrorCode.InvalidRoomName;
            // Queued rather than called here, so the callback runs from Poll after the caller has
            // already received false. A call made in the wrong state only warns and raises no
            // event.
            LocalEvent(() => Fire(c => c.OnCreateRoomFailed(code, why)));
            return false;
        }

        var w = Writer();
        new CreateRoomMessage(name, options.MaxPlayers, options.IsOpen, options.IsVisible, options.CustomRoomProperties, options.CustomRoomPropertiesForLobby).Write(w);
        Send(w);
        State = ClientState.CreatingRoom;
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (State != ClientState.InLobby)
        {
            Warn($"join room ignored: {State}, not in the lobby");
            return false;
        }

        var w = Writer();
        NameMessage.Write(w, MessageKind.JoinRoom, name ?? string.Empty);
        Send(w);
        State = ClientState.JoiningRoom;
        return true;
    }

    /// <summary>
    /// Only asks to leave: _room and the players stay until CleanUpRoom runs, but InRoom turns
    /// false as soon as State changes.
    /// </summary>
    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom)
        {
            return false;
        }

        var w = Writer();
        SimpleMessage.WriteEmpty(w, MessageKind.LeaveRoom);
        Send(w);
        State = ClientState.LeavingRoom;
        return true;
    }

    /// <summary>Loads a scene through the service: delivery pauses until it is built.</summary>
    public bool LoadLevel(string scene) => _rt.Scenes.Load(scene);

    public bool LoadLevel(int buildIndex) => _rt.Scenes.Load(buildIndex);

    /// <summary>
    /// A refused name leaves the old one in place. While not connected, the new name is only
    /// stored, and Settings carries it into the next connection.
    /// </summary>
    internal void SetLocalNickname(string value)
    {
        if (!NameRules.TryNormalizeNickname(value, out string nickname, out string reason))
        {
            Warn($"nickname '{value}' refused: {reason}");
            return;
        }

        LocalPlayer.SetNickFromRelay(nickname);
        Settings.Nickname = nickname;
        if (IsConnected)
        {
            var w = Writer();
            NameMessage.Write(w, MessageKind.SetNickname, nickname);
            Send(w);
        }
    }

    internal bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        // Both tests are needed: while leaving, _room is still set although InRoom is already
        // false.
        if (_room is null || !InRoom)
        {
            Warn("room properties set outside a room");
            return false;
        }

        var table = new PropertyTable(changes);
        string? why = ValueCodec.Check(table);
        if (why is not null)
        {
            Warn($"room properties not set: {why}");
            return false;
        }

        var w = Writer();
        PropertiesMessage.WriteRoomRequest(w, table);
        Send(w);
        // Merged at once so local reads see the change. True therefore means the checks passed,
        // not that the relay has agreed.
        _room.CustomProperties.Merge(table);
        return true;
    }

    internal bool SetPlayerProperties(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        var table = new PropertyTable(changes);
        string? why = ValueCodec.Check(table);
        if (why is not null)
        {
            Warn($"player properties not set: {why}");
            return false;
        }

        // Outside a room nothing is sent, but the values are still merged into the player below.
        if (InRoom)
        {
            var w = Writer();
            PropertiesMessage.WritePlayerRequest(w, player.ActorNumber, table);
            Send(w);
        }

        player.CustomProperties.Merge(table);
        return true;
    }

    /// <summary>
    /// Null leaves a flag as it is. The mask names the flags being changed, while both current
    /// values are written: SetRoomFlags(false, null) sends only OpenBit in the mask, together with
    /// the unchanged VisibleFlag.
    /// </summary>
    internal void SetRoomFlags(bool? open, bool? visible)
    {
        if (_room is null || !IsMasterClient)
        {
            Warn("only the master client may open, close, show or hide the room");
            return;
        }

        byte mask = 0;
        if (open is { } o)
        {
            mask |= RoomFlagsMessage.OpenBit;
            _room.OpenFlag = o;
        }

        if (visible is { } v)
        {
            mask |= RoomFlagsMessage.VisibleBit;
            _room.VisibleFlag = v;
        }

        var w = Writer();
        new RoomFlagsMessage(0, mask, _room.OpenFlag, _room.VisibleFlag).WriteRequest(w);
        Send(w);
    }

    /// <summary>
    /// Empties and returns the same buffer each time, so a message must be sent before the next
    /// call to Writer.
    /// </summary>
    private WireWriter Writer()
    {
        _writer.Reset();
        return _writer;
    }

    /// <summary>
    /// Both lists are caches of _players and must be rebuilt after it changes. New lists replace
    /// the old ones, so a caller still looping over an earlier list is not disturbed.
    /// </summary>
    private void RebuildPlayerLists()
    {
        _playerList = _players.Values.ToList();
        _others = _playerList.Where(p => !p.IsLocal).ToList();
    }

    private void CleanUpRoom()
    {
        // Loops over a snapshot so views can leave _views meanwhile; it may still hold views
        // destroyed along the way, hence the check.
        foreach (var view in _views.Values.ToList())
        {
            if (view.IsDestroyed)
            {
                continue;
            }

            if (view.IsSceneView)
            {
                // Scene views outlive the room. Owner 0 hands them to whoever is master, and
                // clearing the last sender stops the next room's ticks from being compared with
                // this room's sequence numbers.
                view.OwnerActorNumber = 0;
                view.LastStreamSender = 0;
            }
            else if (view.NetworkRoot is { } root)
            {
                // Network objects belong to the room; leaving it takes them away here.
                UnregisterTree(root);
                SceneObject.Destroy(root);
            }
        }

        _room = null;
        _players.Clear();
        RebuildPlayerLists();
        MasterActorNumber = 0;
        LocalPlayer.ActorNumber = 0;
        _idBlocks.Clear();
        _lastViewId = 0;
        _warnedStreamViews.Clear();
    }
}
