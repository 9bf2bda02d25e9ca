/*
 * Keeps a list of rooms for each game version, so a peer lists and joins rooms of its own version
 * and two versions may use the same room name. CreateRoom and JoinRoom test their conditions in
 * turn and answer the first that fails through JoinFailed; otherwise the session is handed to the
 * room. LeaveRoom reverses that and discards what is left empty. Changed versions gather in a set
 * until Flush sends their lists. Messages are built in the outbox's shared writer, so each is
 * begun, written and sent before the next.
 */
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Relay;

/// <summary>The rooms of every game version: creating, finding, joining and leaving them, and the
/// room lists sent to peers in the lobby (coalesced per version).</summary>
internal sealed class RelayLobby
{
    private readonly IRelayOutbox _out;
    private readonly RelayOptions _options;
    private readonly RelayStats _stats;
    /// <summary>
    /// A version has an entry only while it has a room: CreateRoom adds the list with its first
    /// room and LeaveRoom removes it with the last. Ordinal comparison keeps versions that differ
    /// only in case apart.
    /// </summary>
    private readonly Dictionary<string, List<RelayRoom>> _roomsByVersion = new(StringComparer.Ordinal);
    /// <summary>
    /// Being a set, it turns many changes to one version between flushes into a single list.
    /// </summary>
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    public RelayLobby(IRelayOutbox outbox, RelayOptions options, RelayStats stats)
    {
        _out = outbox;
        _options = options;
        _stats = stats;
    }

    public int RoomCount => _roomsByVersion.Values.Sum(l => l.Count);

    public bool HasChanges => _dirty.Count > 0;

    public void MarkChanged(string version) => _dirty.Add(version);

    public void SendRoomList(RelaySession session)
    {
        var w = _out.Begin();
        new RoomListMessage(ListRooms(session.GameVersion)).Write(w);
        _out.Send(session, w);
    }

    /// <summary>Sends the changed versions' lists to everyone of that version still in the lobby.</summary>
    public void Flush(IEnumerable<RelaySession> sessions)
    {
        // The sessions are walked once per changed version, so the sequence must allow repeated
        // enumeration. Nothing called in here may mark another version changed, since adding to
        // the set while it is enumerated throws.
        foreach (string version in _dirty)
        {
            // Written once per version, then the same bytes go to each matching session.
            var w = _out.Begin();
            new RoomListMessage(ListRooms(version)).Write(w);
            foreach (var session in sessions)
            {
                if (session.Room is null && session.GameVersion == version)
                {
                    _out.Send(session, w);
                }
            }
        }

        _dirty.Clear();
    }

    private List<RoomInfo> ListRooms(string version)
    {
        var list = new List<RoomInfo>();
        if (_roomsByVersion.TryGetValue(version, out var rooms))
        {
            foreach (var room in rooms)
            {
                // Hidden rooms are left out of the list only. FindRoom does not look at
                // visibility, so they can still be joined by name and their names stay taken.
                if (room.IsVisible)
                {
                    list.Add(room.ToRoomInfo());
                }
            }
        }

        return list;
    }

    private RelayRoom? FindRoom(string version, string name)
    {
        if (_roomsByVersion.TryGetValue(version, out var rooms))
        {
            foreach (var room in rooms)
            {
                if (room.Name == name)
                {
                    return room;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The create flag goes into the reply as well as the log line, so the client can tell which of
    /// its two requests failed.
    /// </summary>
    private void JoinFailed(RelaySession session, bool create, ErrorCode code, string message)
    {
        _stats.Refused++;
        _out.Warn(session.RefusalKey, $"refused {(create ? "create" : "join")} from {session.Describe()}: {message}");
        var w = _out.Begin();
        new JoinFailedMessage(create, code, message).Write(w);
        _out.Send(session, w);
    }

    public void CreateRoom(RelaySession session, CreateRoomMessage msg)
    {
        if (session.Room is not null)
        {
            JoinFailed(session, true, ErrorCode.AlreadyInRoom, "already in a room");
        }
        else if (!NameRules.IsValidRoomName(msg.Name, out string reason))
        {
            JoinFailed(session, true, ErrorCode.InvalidRoomName, reason);
        }
        else if (msg.MaxPlayers is < 1 or > 255)
        {
            JoinFailed(session, true, ErrorCode.InvalidMaxPlayers, "max players must be 1 to 255");
        }
        else if (FindRoom(session.GameVersion, msg.Name) is not null)
        {
            JoinFailed(session, true, ErrorCode.RoomNameTaken, $"a room named '{msg.Name}' already exists");
        }
        else if (msg.Properties.Count > _options.MaxPropertyKeys)
        {
            JoinFailed(session, true, ErrorCode.NotAllowed, "too many room properties");
        }
        else
        {
            // Built only once each check has passed, so a refused request leaves no room behind.
            var room = new RelayRoom(_out, _options, session.GameVersion, msg);
            if (!_roomsByVersion.TryGetValue(session.GameVersion, out var rooms))
            {
                _roomsByVersion[session.GameVersion] = rooms = new List<RelayRoom>();
            }

            // Listed before the creator joins, so a lookup or room list made during Join already
            // finds it.
            rooms.Add(room);
            _out.Log($"room create '{room.Name}' (max {room.MaxPlayers}, version '{room.Version}') by {session.Describe()}");
            room.Join(session, created: true);
        }
    }

    public void JoinRoom(RelaySession session, string name)
    {
        var room = FindRoom(session.GameVersion, name);
        if (session.Room is not null)
        {
            JoinFailed(session, false, ErrorCode.AlreadyInRoom, "already in a room");
        }
        else if (room is null)
        {
            JoinFailed(session, false, ErrorCode.RoomUnknown, $"no room named '{name}'");
        }
        else if (!room.IsOpen)
        {
            JoinFailed(session, false, ErrorCode.RoomClosed, $"room '{name}' is closed");
        }
        else if (room.PlayerCount >= room.MaxPlayers)
        {
            JoinFailed(session, false, ErrorCode.RoomFull, $"room '{name}' is full");
        }
        else
        {
            room.Join(session, created: false);
            _out.Log($"join '{room.Name}' by {session.Describe()}");
        }
    }

    /// <summary>Takes the session out of its room and closes the room when it was the last one in.</summary>
    public void LeaveRoom(RelaySession session, string why)
    {
        // The session must be in a room; callers check this first.
        var room = session.Room!;
        // Taken before Remove, which may change what the session says about itself, so the log
        // names the peer as it was in the room.
        string who = session.Describe();
        bool remains = room.Remove(session);
        _out.Log($"leave '{room.Name}' by {who} ({why})");
        if (!remains)
        {
            // The direct lookup relies on a room staying listed under its version until it closes
            // here.
            var rooms = _roomsByVersion[room.Version];
            rooms.Remove(room);
            if (rooms.Count == 0)
            {
                _roomsByVersion.Remove(room.Version);
            }

            _out.Log($"room close '{room.Name}' (version '{room.Version}')");
        }
    }
}
