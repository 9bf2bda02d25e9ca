/*
 * Connects each message kind to the code that acts on it. The constructor fills Table once, and
 * the in-room kinds are wrapped by InRoom, which looks up the sender's room and passes it on. A
 * handler returns false when the body cannot be read and true once the message has been dealt
 * with, even if the answer was a refusal sent through the outbox. Stream differs in that the room
 * reads the body and supplies the result itself.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Relay;

/// <summary>
/// The relay's message table: per client-to-relay kind, read the body (or refuse it as
/// malformed) and hand it to the lobby or the sender's room. In-room kinds from a peer in the
/// lobby are refused before their body is read.
/// </summary>
internal sealed class RelayHandlers
{
    private readonly IRelayOutbox _out;
    private readonly RelayLobby _lobby;

    public RelayHandlers(IRelayOutbox outbox, RelayLobby lobby)
    {
        _out = outbox;
        _lobby = lobby;
        Table = new MessageTable<RelaySession>()
            .On(MessageKind.CreateRoom, CreateRoom)
            .On(MessageKind.JoinRoom, JoinRoom)
            .On(MessageKind.SetNickname, SetNickname)
            .On(MessageKind.LeaveRoom, LeaveRoom)
            .On(MessageKind.Rpc, InRoom(MessageKind.Rpc, Rpc))
            .On(MessageKind.Stream, InRoom(MessageKind.Stream, Stream))
            .On(MessageKind.SetRoomProperties, InRoom(MessageKind.SetRoomProperties, SetRoomProperties))
            .On(MessageKind.SetPlayerProperties, InRoom(MessageKind.SetPlayerProperties, SetPlayerProperties))
            .On(MessageKind.SetRoomFlags, InRoom(MessageKind.SetRoomFlags, SetRoomFlags))
            .On(MessageKind.Instantiate, InRoom(MessageKind.Instantiate, Instantiate))
            .On(MessageKind.Destroy, InRoom(MessageKind.Destroy, ViewOperation(MessageKind.Destroy)))
            .On(MessageKind.TransferOwnership, InRoom(MessageKind.TransferOwnership, ViewOperation(MessageKind.TransferOwnership)))
            .On(MessageKind.RequestOwnership, InRoom(MessageKind.RequestOwnership, ViewOperation(MessageKind.RequestOwnership)))
            .On(MessageKind.RequestViewIds, InRoom(MessageKind.RequestViewIds, RequestViewIds))
            .On(MessageKind.RegisterSceneViews, InRoom(MessageKind.RegisterSceneViews, RegisterSceneViews));
    }

    public MessageTable<RelaySession> Table { get; }

    /// <summary>
    /// The room is looked up when a message arrives, not when the table is built, because a peer
    /// changes rooms while the table stays the same. The kind is used only to say what was refused.
    /// </summary>
    private MessageHandler<RelaySession> InRoom(MessageKind kind, RoomHandler handler) => (RelaySession sender, ref WireReader body) =>
    {
        if (sender.Room is not { } room)
        {
            _out.Refuse(sender, kind, ErrorCode.NotInRoom, "not in a room");
            // True although nothing was read: being in the lobby is a refusal already answered,
            // not a malformed body.
            return true;
        }

        return handler(sender, room, ref body);
    };

    // ---------------------------------------------------------------- lobby

    private bool CreateRoom(RelaySession sender, ref WireReader body)
    {
        if (!CreateRoomMessage.TryRead(ref body, out var create))
        {
            return false;
        }

        _lobby.CreateRoom(sender, create);
        return true;
    }

    private bool JoinRoom(RelaySession sender, ref WireReader body)
    {
        if (!NameMessage.TryRead(ref body, out string name, ProtocolLimits.MaxRoomNameLength))
        {
            return false;
        }

        _lobby.JoinRoom(sender, name);
        return true;
    }

    private bool SetNickname(RelaySession sender, ref WireReader body)
    {
        // The limit here bounds the raw text only. Whether the name is acceptable is decided by
        // TryNormalizeNickname, so a readable but unsuitable name gets a reason back instead of
        // counting as malformed.
        if (!NameMessage.TryRead(ref body, out string raw, 128))
        {
            return false;
        }

        // May be null: a peer in the lobby can set a nickname too, and then there is no one to
        // compare it with and no room to tell.
        var room = sender.Room;
        if (!NameRules.TryNormalizeNickname(raw, out string nickname, out string reason))
        {
            _out.Refuse(sender, MessageKind.SetNickname, ErrorCode.InvalidNickname, reason);
            // Both refusals return before either nickname field is touched, so the room is called
            // with the sender's previous name still in place.
            room?.PutNicknameRight(sender);
            return true;
        }

        // The sender is left out of the comparison, otherwise sending one's current nickname again
        // would be refused as taken.
        if (room is not null && room.IsNicknameTaken(nickname, except: sender))
        {
            _out.Refuse(sender, MessageKind.SetNickname, ErrorCode.NicknameTaken, $"another player in the room goes by '{nickname}'");
            room.PutNicknameRight(sender);
            return true;
        }

        // Both fields are set before the room is told, so NicknameChanged already sees the new
        // name on the session.
        sender.ChosenNickname = nickname;
        sender.Nickname = nickname;
        room?.NicknameChanged(sender);
        return true;
    }

    private bool LeaveRoom(RelaySession sender, ref WireReader body)
    {
        // This kind carries no fields, so the only thing to check is that the body is at its end.
        if (!body.ExpectEnd())
        {
            return false;
        }

        // The lobby's LeaveRoom takes the room from the session without a null check, so this test
        // has to come first.
        if (sender.Room is null)
        {
            _out.Refuse(sender, MessageKind.LeaveRoom, ErrorCode.NotInRoom, "not in a room");
            return true;
        }

        _lobby.LeaveRoom(sender, "left");
        // Begin empties the one shared writer, so it is called only after LeaveRoom, during which
        // the room may send messages of its own. The peer then gets LeftRoom before the room list.
        var w = _out.Begin();
        SimpleMessage.WriteEmpty(w, MessageKind.LeftRoom);
        _out.Send(sender, w);
        _lobby.SendRoomList(sender);
        return true;
    }

    // ---------------------------------------------------------------- in a room

    private static bool Rpc(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        // The body is read by the same reader from where the header ended, and not at all when the
        // header fails.
        if (!RpcMessage.TryReadRequestHeader(ref body, out var header) || !RpcMessage.TryReadBody(ref body, out var call))
        {
            return false;
        }

        room.Rpc(sender, header, call);
        return true;
    }

    private static bool Stream(RelaySession sender, RelayRoom room, ref WireReader body) => room.Stream(sender, ref body);

    private static bool SetRoomProperties(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        if (!PropertiesMessage.TryRead(ref body, MessageKind.SetRoomProperties, out var props))
        {
            return false;
        }

        room.SetRoomProperties(sender, props.Changes);
        return true;
    }

    private static bool SetPlayerProperties(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        if (!PropertiesMessage.TryRead(ref body, MessageKind.SetPlayerProperties, out var props))
        {
            return false;
        }

        // The target actor comes from the message and may differ from the sender, so the room is
        // given both.
        room.SetPlayerProperties(sender, props.Actor, props.Changes);
        return true;
    }

    private static bool SetRoomFlags(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        if (!RoomFlagsMessage.TryRead(ref body, MessageKind.SetRoomFlags, out var flags))
        {
            return false;
        }

        room.SetFlags(sender, flags);
        return true;
    }

    private static bool Instantiate(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        // The whole body is read before the room is called, so a message that breaks off halfway
        // changes nothing in the room.
        if (!InstantiateMessage.TryRead(ref body, MessageKind.Instantiate, out var inst))
        {
            return false;
        }

        room.Instantiate(sender, inst);
        return true;
    }

    /// <summary>
    /// Makes one handler per kind for the three that share the ViewMessage layout. Destroy uses
    /// only the view id; the two ownership kinds also pass the actor, and the kind itself so that
    /// ChangeOwner can tell a transfer from a request.
    /// </summary>
    private static RoomHandler ViewOperation(MessageKind kind) => (RelaySession sender, RelayRoom room, ref WireReader body) =>
    {
        if (!ViewMessage.TryRead(ref body, kind, out var view))
        {
            return false;
        }

        if (kind == MessageKind.Destroy)
        {
            room.Destroy(sender, view.ViewId);
        }
        else
        {
            room.ChangeOwner(sender, kind, view.ViewId, view.Actor);
        }

        return true;
    };

    private static bool RequestViewIds(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        // Has no fields either: the request is the kind alone, and who asks is known from the
        // session.
        if (!body.ExpectEnd())
        {
            return false;
        }

        room.RequestViewIds(sender);
        return true;
    }

    private static bool RegisterSceneViews(RelaySession sender, RelayRoom room, ref WireReader body)
    {
        if (!SceneViewsMessage.TryRead(ref body, out var scene))
        {
            return false;
        }

        room.RegisterSceneViews(sender, scene);
        return true;
    }
}
