/*
 * Applies the relay's messages to this client's state. Handle picks a reader by the first byte,
 * decodes the rest, and updates players, room, views or id blocks before it fires the matching
 * callbacks. Messages that need a room are still decoded without one and then dropped, so a late
 * one changes nothing while a malformed one is still reported. OnRoomJoined and OnPlayerLeft bring
 * the shared player table up to date, and OnRefused undoes what this client assumed before the
 * relay answered.
 */
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

public sealed partial class NetworkClient
{
    // ================================================================ incoming

    private void Handle(byte[] payload)
    {
        if (payload.Length == 0)
        {
            Warn("empty message dropped");
            return;
        }

        var kind = (MessageKind)payload[0];
        if (TraceMessages)
        {
            _rt.Log.Debug($"network: received {kind} ({payload.Length} bytes)");
        }

        // Starts at 1 because byte 0 is the kind. Each case must leave the outcome of its read in
        // ok, since the check after the switch reports malformed bodies from it.
        var r = new WireReader(payload.AsSpan(1));
        bool ok = true;
        switch (kind)
        {
            case MessageKind.Welcome:
                if (ok = NameMessage.TryRead(ref r, out string nick, ProtocolLimits.MaxNicknameLength * 2))
                {
                    LocalPlayer.SetNickFromRelay(nick);
                    State = ClientState.InLobby;
                    _rt.Log.Info($"network: connected as '{nick}'");
                    Fire(c => c.OnConnected());
                    Fire(c => c.OnJoinedLobby());
                }

                break;
            case MessageKind.RoomList:
                if (ok = RoomListMessage.TryRead(ref r, out var list))
                {
                    RoomList = list.Rooms;
                    Fire(c => c.OnRoomListUpdate(list.Rooms));
                }

                break;
            case MessageKind.RoomJoined:
                if (ok = RoomJoinedMessage.TryRead(ref r, out var joined))
                {
                    OnRoomJoined(joined);
                }

                break;
            case MessageKind.JoinFailed:
                if (ok = JoinFailedMessage.TryRead(ref r, out var failed))
                {
                    State = ClientState.InLobby;
                    _rt.Log.Info($"network: {(failed.WasCreate ? "create" : "join")} failed ({failed.Code}): {failed.Message}");
                    if (failed.WasCreate)
                    {
                        Fire(c => c.OnCreateRoomFailed(failed.Code, failed.Message));
                    }
                    else
                    {
                        Fire(c => c.OnJoinRoomFailed(failed.Code, failed.Message));
                    }
                }

                break;
            case MessageKind.LeftRoom:
                if (ok = r.ExpectEnd())
                {
                    // Taken before the clean-up, so OnLeftRoom fires only if there was a room to
                    // leave; OnJoinedLobby fires either way.
                    bool was = _room is not null;
                    CleanUpRoom();
                    State = ClientState.InLobby;
                    if (was)
                    {
                        Fire(c => c.OnLeftRoom());
                    }

                    Fire(c => c.OnJoinedLobby());
                }

                break;
            case MessageKind.PlayerEntered:
                // The read comes first and sets ok on its own, so a missing room skips the change
                // without marking the message as malformed.
                if ((ok = PlayerEnteredMessage.TryRead(ref r, out var info)) && _room is not null)
                {
                    var player = new NetworkPlayer(this, info.ActorNumber, info.Nickname, info.Properties, isLocal: false);
                    _players[info.ActorNumber] = player;
                    RebuildPlayerLists();
                    Fire(c => c.OnPlayerEnteredRoom(player));
                }

                break;
            case MessageKind.PlayerLeft:
                if ((ok = PlayerLeftMessage.TryRead(ref r, out var left)) && _room is not null)
                {
                    OnPlayerLeft(left);
                }

                break;
            case MessageKind.RoomPropertiesChanged or MessageKind.PlayerPropertiesChanged:
                if ((ok = PropertiesMessage.TryRead(ref r, kind, out var props)) && _room is not null)
                {
                    if (kind == MessageKind.RoomPropertiesChanged)
                    {
                        // Merged before the event: handlers get only the changed keys, while the
                        // room already holds the result.
                        _room.CustomProperties.Merge(props.Changes);
                        Fire(c => c.OnRoomPropertiesUpdate(props.Changes));
                    }
                    else if (GetPlayer(props.Actor) is { } target)
                    {
                        target.CustomProperties.Merge(props.Changes);
                        Fire(c => c.OnPlayerPropertiesUpdate(target, props.Changes));
                    }
                }

                break;
            case MessageKind.RoomFlagsChanged:
                if ((ok = RoomFlagsMessage.TryRead(ref r, kind, out var flags)) && _room is not null)
                {
                    _room.OpenFlag = flags.IsOpen;
                    _room.VisibleFlag = flags.IsVisible;
                }

                break;
            case MessageKind.NicknameChanged:
                if ((ok = SimpleMessage.TryReadNicknameChanged(ref r, out int actor, out string newNick)) && GetPlayer(actor) is { } renamed)
                {
                    renamed.SetNickFromRelay(newNick);
                }

                break;
            case MessageKind.Instantiated:
                if ((ok = InstantiateMessage.TryRead(ref r, kind, out var inst)) && _room is not null)
                {
                    InstantiateRemote(inst);
                }

                break;
            case MessageKind.Destroyed or MessageKind.OwnershipChanged:
                if ((ok = ViewMessage.TryRead(ref r, kind, out var viewMsg)) && _room is not null)
                {
                    if (kind == MessageKind.Destroyed)
                    {
                        DestroyRemote(viewMsg.ViewId, viewMsg.Sender);
                    }
                    else
                    {
                        // SetOwner does nothing if this client already assumed this owner. Say a
                        // view has owner 0 and actor 2 requests it: OnOwnershipChanged fires at
                        // once on that client, and the relay's message then fires only
                        // OnOwnershipConfirmed, with 0 as the previous owner.
                        SetOwner(viewMsg.ViewId, viewMsg.Actor);
                        ConfirmOwner(viewMsg.ViewId, viewMsg.Actor);
                    }
                }

                break;
            case MessageKind.RpcForward:
                if ((ok = RpcMessage.TryReadForward(ref r, out var rpc)) && _room is not null)
                {
                    DeliverRpc(rpc);
                }

                break;
            case MessageKind.StreamForward:
                if ((ok = StreamMessage.TryReadForward(ref r, out var stream)) && _room is not null)
                {
                    DeliverStream(stream);
                }

                break;
            case MessageKind.ViewIdsGranted:
                if (ok = SimpleMessage.TryReadViewIdsGranted(ref r, out int start, out int count))
                {
                    // Stored as a half-open range: start 1000 and count 50 give (1000, 1050),
                    // whose last usable id is 1049.
                    _idBlocks.Add((start, start + count));
                }

                break;
            case MessageKind.Refused:
                if (ok = RefusedMessage.TryRead(ref r, out var refused))
                {
                    OnRefused(refused);
                }

                break;
            default:
                Warn($"unknown message kind {(byte)kind} from the relay dropped");
                return;
        }

        if (!ok)
        {
            Warn($"malformed {kind} from the relay dropped ({r.Error})");
        }
    }

    /// <summary>
    /// Replaces the room and the player table with what the relay sent. The player lists, master
    /// and State are all in place before the first event fires, and a creator gets OnCreatedRoom
    /// before OnJoinedRoom.
    /// </summary>
    private void OnRoomJoined(RoomJoinedMessage joined)
    {
        _room = new NetworkRoom(this, joined.Name, joined.MaxPlayers, joined.IsOpen, joined.IsVisible, joined.Properties, joined.LobbyKeys);
        _players.Clear();
        LocalPlayer.ActorNumber = joined.LocalActor;
        foreach (var p in joined.Players)
        {
            if (p.ActorNumber == joined.LocalActor)
            {
                LocalPlayer.CustomProperties.Clear();
                LocalPlayer.CustomProperties.Merge(p.Properties);
                LocalPlayer.SetNickFromRelay(p.Nickname);
                // The one LocalPlayer object is refilled and kept, so references to it hold from
                // room to room; the others get new objects.
                _players[p.ActorNumber] = LocalPlayer;
            }
            else
            {
                _players[p.ActorNumber] = new NetworkPlayer(this, p.ActorNumber, p.Nickname, p.Properties, isLocal: false);
            }
        }

        MasterActorNumber = joined.MasterActor;
        RebuildPlayerLists();
        State = ClientState.InRoom;
        // Negative infinity lies below every finite time, so no stream time from an earlier room
        // carries over into this one.
        _lastStreamTime = double.NegativeInfinity;
        foreach (var view in _views.Values)
        {
            if (view.IsSceneView)
            {
                // In a new room the scene's views start out owned by the room, which puts them
                // under the master client's control (see IsMine).
                view.OwnerActorNumber = 0;
            }
        }

        // Comes after the owners are reset and before the callbacks, so the scene's views are
        // announced ahead of anything a handler sends.
        RegisterSceneViews();
        _rt.Log.Info($"network: {(joined.Created ? "created" : "joined")} room '{joined.Name}' as actor {joined.LocalActor}");
        if (joined.Created)
        {
            Fire(c => c.OnCreatedRoom());
        }

        Fire(c => c.OnJoinedRoom());
    }

    /// <summary>
    /// Events follow a fixed order: new master, changed owners, confirmed owners, then the player
    /// who left. A handler of the last one therefore finds the views already handed over.
    /// </summary>
    private void OnPlayerLeft(PlayerLeftMessage left)
    {
        // Fetched before the removal, because the last event needs the object and the table will
        // no longer have it.
        var player = GetPlayer(left.Actor);
        _players.Remove(left.Actor);
        RebuildPlayerLists();
        if (left.NewMaster != 0)
        {
            MasterActorNumber = left.NewMaster;
        }

        foreach (int id in left.DestroyedViews)
        {
            DestroyRemote(id, 0);
        }

        // Two lists, because the owner assumed here can differ from the one the relay last stated.
        // If a view has owner 0 here, was confirmed for actor 3 and now returns to 0, only
        // confirmed gets an entry, with 3 as the previous owner. Events wait until all views are
        // updated, so no handler sees a half-applied change.
        var changed = new List<(NetworkView View, int Previous)>();
        var confirmed = new List<(NetworkView View, int Previous)>();
        foreach (var (id, owner) in left.ReturnedViews)
        {
            if (GetView(id) is not { } view)
            {
                continue;
            }

            if (view.OwnerActorNumber != owner)
            {
                changed.Add((view, view.OwnerActorNumber));
                view.OwnerActorNumber = owner;
            }

            if (view.ConfirmedOwnerActorNumber != owner)
            {
                confirmed.Add((view, view.ConfirmedOwnerActorNumber));
                view.ConfirmedOwnerActorNumber = owner;
            }
        }

        if (left.NewMaster != 0 && GetPlayer(left.NewMaster) is { } master)
        {
            _rt.Log.Info($"network: master client is now {master}");
            Fire(c => c.OnMasterClientSwitched(master));
        }

        foreach (var (view, previous) in changed)
        {
            Fire(c => c.OnOwnershipChanged(view, previous));
        }

        foreach (var (view, previous) in confirmed)
        {
            Fire(c => c.OnOwnershipConfirmed(view, previous));
        }

        if (player is not null)
        {
            Fire(c => c.OnPlayerLeftRoom(player));
        }
    }

    /// <summary>
    /// Puts back what was done ahead of the relay's answer. Refusals that match neither case end
    /// with the warning.
    /// </summary>
    private void OnRefused(RefusedMessage refused)
    {
        Warn($"relay refused {refused.About}: {refused.Message}");
        switch (refused.About)
        {
            // The relay names the owner to go back to: if this client assumed 2 and the relay says
            // 3, SetOwner restores 3 and reports 2 as the previous owner.
            case MessageKind.TransferOwnership or MessageKind.RequestOwnership when refused.ViewId != 0:
                SetOwner(refused.ViewId, refused.Owner);
                ConfirmOwner(refused.ViewId, refused.Owner);
                break;
            // The creator check keeps a refusal from removing an object that another client made
            // and that happens to hold this id.
            case MessageKind.Instantiate when GetView(refused.ViewId) is { NetworkRoot: { } root } view && view.CreatorActorNumber == LocalPlayer.ActorNumber:
                UnregisterTree(root);
                SceneObject.Destroy(root);
                break;
        }
    }
}
