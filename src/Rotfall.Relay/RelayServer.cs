using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Relay;

/// <summary>
/// The networking service: lobby, rooms, event cache, ownership, master client and validation,
/// over LiteNetLib. Embeddable: <see cref="Start(IPAddress, int)"/> (port 0 picks a free one,
/// see <see cref="Port"/>), then either call <see cref="Poll"/> from a host loop or
/// <see cref="RunInBackground"/>; <see cref="Stop"/> ends it. All room logic runs on the thread
/// that polls, so it needs no locks.
/// </summary>
public sealed class RelayServer : IDisposable
{
    public const byte ReliableChannel = Channels.Reliable;
    public const byte StreamChannel = Channels.Stream;
    public const int ChannelCount = Channels.Count;

    private readonly Action<string> _log;
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly Dictionary<string, List<RelayRoom>> _roomsByVersion = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    private readonly List<RelaySession> _sessions = new();
    private readonly WireWriter _writer = new(4096);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RelayStats _stats = new();
    private RelayStats _lastStats = new();
    private long _lastLobbyFlush;
    private long _lastStatsLine;
    private Thread? _thread;
    private volatile bool _stopRequested;

    public RelayServer(RelayOptions? options = null, Action<string>? log = null)
    {
        Options = options ?? new RelayOptions();
        _log = log ?? (line => Console.WriteLine($"{DateTime.Now:HH:mm:ss.fff} relay: {line}"));
        _net = new NetManager(_listener)
        {
            ChannelsCount = ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = Options.DisconnectTimeoutMs,
            UpdateTime = 5,
            UnconnectedMessagesEnabled = false,
            IPv6Enabled = false,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkErrorEvent += (endPoint, error) => Log($"network error from {endPoint}: {error}");
    }

    public RelayOptions Options { get; }

    /// <summary>The bound UDP port (useful after starting on port 0).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    /// <summary>Totals since start; read on the polling thread (or after <see cref="Stop"/>).</summary>
    public RelayStats Stats
    {
        get
        {
            _stats.Peers = _sessions.Count;
            _stats.Rooms = _roomsByVersion.Values.Sum(l => l.Count);
            return _stats;
        }
    }

    /// <summary>Reused by the room logic to build one outgoing message at a time.</summary>
    internal WireWriter Writer
    {
        get
        {
            _writer.Reset();
            return _writer;
        }
    }

    public void Start(string bindAddress, int port) => Start(IPAddress.Parse(bindAddress), port);

    /// <summary>Binds and starts listening; throws when the address or port cannot be bound.</summary>
    public void Start(IPAddress bindAddress, int port)
    {
        bool started;
        if (bindAddress.AddressFamily == AddressFamily.InterNetworkV6)
        {
            _net.IPv6Enabled = true;
            started = _net.Start(IPAddress.None, bindAddress, port);
        }
        else
        {
            started = _net.Start(bindAddress, IPAddress.IPv6None, port);
        }

        if (!started)
        {
            throw new InvalidOperationException($"relay could not bind {bindAddress} port {port}");
        }

        _lastLobbyFlush = _clock.ElapsedTicks;
        _lastStatsLine = _clock.ElapsedTicks;
        Log($"listening on {bindAddress}:{Port}");
    }

    /// <summary>Runs <see cref="Poll"/> on a background thread until <see cref="Stop"/>.</summary>
    public void RunInBackground()
    {
        if (_thread is not null)
        {
            return;
        }

        _stopRequested = false;
        _thread = new Thread(() =>
        {
            while (!_stopRequested)
            {
                Poll();
                Thread.Sleep(1);
            }
        })
        {
            IsBackground = true,
            Name = "Rotfall relay",
        };
        _thread.Start();
    }

    /// <summary>Handles everything that arrived, sends coalesced lobby lists and the stats line.</summary>
    public void Poll()
    {
        if (!_net.IsRunning)
        {
            return;
        }

        _net.PollEvents();
        long now = _clock.ElapsedTicks;
        if (_dirtyLobbies.Count > 0 && now - _lastLobbyFlush >= Ticks(Options.LobbyUpdateInterval))
        {
            _lastLobbyFlush = now;
            FlushLobbies();
        }

        if (Options.StatsInterval > TimeSpan.Zero && now - _lastStatsLine >= Ticks(Options.StatsInterval))
        {
            WriteStatsLine(now - _lastStatsLine);
            _lastStatsLine = now;
        }

        _net.TriggerUpdate();
    }

    public void Stop()
    {
        if (_thread is not null)
        {
            _stopRequested = true;
            if (Thread.CurrentThread != _thread)
            {
                _thread.Join();
            }

            _thread = null;
        }

        if (_net.IsRunning)
        {
            _net.Stop(sendDisconnectMessages: true);
            Log("stopped");
        }
    }

    public void Dispose() => Stop();

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    internal void Log(string line) => _log(line);

    // ---------------------------------------------------------------- connections

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var reader = new WireReader(request.Data.GetRemainingBytesSpan());
        Refusal? refusal = null;
        Hello? hello = null;
        string nickname = string.Empty;
        if (_sessions.Count >= Options.MaxPeers)
        {
            refusal = new Refusal(RefusalReason.ServerFull, "the relay is full");
        }
        else if (!Hello.TryRead(ref reader, out hello))
        {
            refusal = new Refusal(RefusalReason.MalformedHello, $"connection request could not be read ({reader.Error})");
        }
        else if (hello.ProtocolVersion != ProtocolLimits.ProtocolVersion)
        {
            refusal = new Refusal(RefusalReason.ProtocolMismatch,
                $"wire protocol {hello.ProtocolVersion} is not supported (relay speaks {ProtocolLimits.ProtocolVersion})");
        }
        else if (!NameRules.IsValidGameVersion(hello.GameVersion))
        {
            refusal = new Refusal(RefusalReason.InvalidGameVersion, "game version is empty, too long or has control characters");
        }
        else if (!NameRules.TryNormalizeNickname(hello.Nickname, out nickname, out string reason))
        {
            refusal = new Refusal(RefusalReason.InvalidNickname, reason);
        }

        if (refusal is not null)
        {
            _stats.Refused++;
            Log($"refused connection from {request.RemoteEndPoint}: {refusal.Message}");
            var w = Writer;
            refusal.Write(w);
            request.Reject(w.ToArray());
            return;
        }

        var peer = request.Accept();
        var session = new RelaySession(peer, hello!.GameVersion, nickname,
            new RateLimiter(Options.MessageRatePerSecond, Options.MessageBurst, _clock.ElapsedTicks, Stopwatch.Frequency));
        peer.Tag = session;
        _sessions.Add(session);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        session.Connected = true;
        Log($"connect {session.Describe()} from {peer} version '{session.GameVersion}'");
        var w = Writer;
        SimpleMessage.WriteWelcome(w, session.Nickname);
        Send(session, w);
        SendRoomList(session);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        peer.Tag = null;
        _sessions.Remove(session);
        if (session.Room is not null)
        {
            LeaveRoom(session, "disconnected");
        }

        Log($"disconnect {session.Describe()}: {info.Reason}");
    }

    // ---------------------------------------------------------------- sending

    internal void Send(RelaySession session, WireWriter w, bool sequenced = false)
    {
        if (!session.Connected)
        {
            return;
        }

        var span = w.WrittenSpan;
        if (sequenced)
        {
            if (span.Length > session.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
            {
                return;
            }

            session.Peer.Send(span, StreamChannel, DeliveryMethod.Sequenced);
        }
        else
        {
            session.Peer.Send(span, ReliableChannel, DeliveryMethod.ReliableOrdered);
        }

        _stats.MessagesOut++;
        _stats.BytesOut += span.Length;
    }

    internal void Broadcast(RelayRoom room, WireWriter w, RelaySession? except, bool sequenced = false)
    {
        foreach (var actor in room.Actors)
        {
            if (actor != except)
            {
                Send(actor, w, sequenced);
            }
        }
    }

    /// <summary>Logs a refused operation (throttled per peer) and tells the peer why.</summary>
    internal void Refuse(RelaySession session, MessageKind about, ErrorCode code, string message, int viewId = 0, int owner = 0)
    {
        _stats.Refused++;
        if (!AllowRefusalLine(session))
        {
            return;
        }

        Log($"refused {about} from {session.Describe()}: {message}");
        var w = Writer;
        new RefusedMessage(about, code, viewId, owner, message).Write(w);
        Send(session, w);
    }

    internal void RefuseMalformed(RelaySession session, MessageKind about, WireError error) =>
        Refuse(session, about, ErrorCode.Malformed, $"malformed message ({error})");

    private bool AllowRefusalLine(RelaySession session)
    {
        long now = _clock.ElapsedTicks;
        if (now - session.RefusalWindowStart >= Stopwatch.Frequency)
        {
            if (session.SuppressedRefusals > 0)
            {
                Log($"{session.SuppressedRefusals} more refusals from {session.Describe()} not logged");
            }

            session.RefusalWindowStart = now;
            session.RefusalsInWindow = 0;
            session.SuppressedRefusals = 0;
        }

        if (session.RefusalsInWindow >= Options.RefusalLogLinesPerSecond)
        {
            session.SuppressedRefusals++;
            return false;
        }

        session.RefusalsInWindow++;
        return true;
    }

    // ---------------------------------------------------------------- lobby

    internal void MarkLobbyDirty(string version) => _dirtyLobbies.Add(version);

    private List<RoomInfo> ListRooms(string version)
    {
        var list = new List<RoomInfo>();
        if (_roomsByVersion.TryGetValue(version, out var rooms))
        {
            foreach (var room in rooms)
            {
                if (room.IsVisible)
                {
                    list.Add(room.ToRoomInfo());
                }
            }
        }

        return list;
    }

    private void SendRoomList(RelaySession session)
    {
        var w = Writer;
        new RoomListMessage(ListRooms(session.GameVersion)).Write(w);
        Send(session, w);
    }

    private void FlushLobbies()
    {
        foreach (string version in _dirtyLobbies)
        {
            var w = Writer;
            new RoomListMessage(ListRooms(version)).Write(w);
            foreach (var session in _sessions)
            {
                if (session.Room is null && session.GameVersion == version)
                {
                    Send(session, w);
                }
            }
        }

        _dirtyLobbies.Clear();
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

    private void JoinFailed(RelaySession session, bool create, ErrorCode code, string message)
    {
        _stats.Refused++;
        Log($"refused {(create ? "create" : "join")} from {session.Describe()}: {message}");
        var w = Writer;
        new JoinFailedMessage(create, code, message).Write(w);
        Send(session, w);
    }

    private void CreateRoom(RelaySession session, CreateRoomMessage msg)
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
        else if (msg.Properties.Count > Options.MaxPropertyKeys)
        {
            JoinFailed(session, true, ErrorCode.NotAllowed, "too many room properties");
        }
        else
        {
            var room = new RelayRoom(this, session.GameVersion, msg);
            if (!_roomsByVersion.TryGetValue(session.GameVersion, out var rooms))
            {
                _roomsByVersion[session.GameVersion] = rooms = new List<RelayRoom>();
            }

            rooms.Add(room);
            Log($"room create '{room.Name}' (max {room.MaxPlayers}, version '{room.Version}') by {session.Describe()}");
            room.Join(session, created: true);
        }
    }

    private void JoinRoom(RelaySession session, string name)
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
            Log($"join '{room.Name}' by {session.Describe()}");
        }
    }

    private void LeaveRoom(RelaySession session, string why)
    {
        var room = session.Room!;
        string who = session.Describe();
        bool remains = room.Remove(session);
        Log($"leave '{room.Name}' by {who} ({why})");
        if (!remains)
        {
            _roomsByVersion[room.Version].Remove(room);
            if (_roomsByVersion[room.Version].Count == 0)
            {
                _roomsByVersion.Remove(room.Version);
            }

            Log($"room close '{room.Name}' (version '{room.Version}')");
        }
    }

    // ---------------------------------------------------------------- receiving

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        var payload = packet.GetRemainingBytesSpan();
        _stats.MessagesIn++;
        _stats.BytesIn += payload.Length;

        if (!session.Limiter.TryTake(_clock.ElapsedTicks))
        {
            _stats.Refused++;
            NoteFlood(session);
            return;
        }

        if (payload.Length == 0)
        {
            RefuseMalformed(session, 0, WireError.Truncated);
            return;
        }

        if (payload.Length > ProtocolLimits.MaxMessageBytes)
        {
            Refuse(session, (MessageKind)payload[0], ErrorCode.Malformed,
                $"message of {payload.Length} bytes is over the {ProtocolLimits.MaxMessageBytes}-byte limit");
            return;
        }

        try
        {
            Dispatch(session, payload);
        }
        catch (Exception ex)
        {
            // A bug in a handler must not take the relay down for everybody else.
            _stats.Refused++;
            Log($"error handling {(MessageKind)payload[0]} from {session.Describe()}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void NoteFlood(RelaySession session)
    {
        long now = _clock.ElapsedTicks;
        if (now - session.FloodWindowStart < Stopwatch.Frequency)
        {
            session.FloodDropped++;
            return;
        }

        if (session.FloodDropped > 0)
        {
            Log($"refused {session.FloodDropped} more messages from {session.Describe()} over the rate cap");
        }

        Log($"refused messages from {session.Describe()}: over the rate cap of {Options.MessageRatePerSecond}/s");
        session.FloodWindowStart = now;
        session.FloodDropped = 0;
    }

    private void Dispatch(RelaySession session, ReadOnlySpan<byte> payload)
    {
        var kind = (MessageKind)payload[0];
        var r = new WireReader(payload[1..]);
        var room = session.Room;

        // Lobby-level operations.
        switch (kind)
        {
            case MessageKind.CreateRoom:
                if (CreateRoomMessage.TryRead(ref r, out var create))
                {
                    CreateRoom(session, create);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            case MessageKind.JoinRoom:
                if (NameMessage.TryRead(ref r, out string name, ProtocolLimits.MaxRoomNameLength))
                {
                    JoinRoom(session, name);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            case MessageKind.SetNickname:
                if (!NameMessage.TryRead(ref r, out string raw, 128))
                {
                    RefuseMalformed(session, kind, r.Error);
                }
                else if (!NameRules.TryNormalizeNickname(raw, out string nickname, out string reason))
                {
                    Refuse(session, kind, ErrorCode.InvalidNickname, reason);
                }
                else
                {
                    session.Nickname = nickname;
                    room?.NicknameChanged(session);
                }

                return;
            case MessageKind.LeaveRoom:
                if (!r.ExpectEnd())
                {
                    RefuseMalformed(session, kind, r.Error);
                }
                else if (room is null)
                {
                    Refuse(session, kind, ErrorCode.NotInRoom, "not in a room");
                }
                else
                {
                    LeaveRoom(session, "left");
                    var w = Writer;
                    SimpleMessage.WriteEmpty(w, MessageKind.LeftRoom);
                    Send(session, w);
                    SendRoomList(session);
                }

                return;
        }

        if (!Enum.IsDefined(kind) || (byte)kind >= 64)
        {
            Refuse(session, kind, ErrorCode.Malformed, $"unknown message kind {(byte)kind}");
            return;
        }

        if (room is null)
        {
            Refuse(session, kind, ErrorCode.NotInRoom, "not in a room");
            return;
        }

        switch (kind)
        {
            case MessageKind.Rpc:
            {
                if (!RpcMessage.TryReadRequestHeader(ref r, out int viewId, out var target, out int targetActor, out bool ranLocally))
                {
                    RefuseMalformed(session, kind, r.Error);
                    return;
                }

                int bodyStart = r.Position + 1;
                if (!RpcMessage.TrySkipBody(ref r))
                {
                    RefuseMalformed(session, kind, r.Error);
                    return;
                }

                room.Rpc(session, payload, bodyStart, viewId, target, targetActor, ranLocally);
                return;
            }

            case MessageKind.Stream:
                room.Stream(session, payload);
                return;
            case MessageKind.SetRoomProperties or MessageKind.SetPlayerProperties:
                if (!PropertiesMessage.TryRead(ref r, kind, out var props))
                {
                    RefuseMalformed(session, kind, r.Error);
                }
                else if (kind == MessageKind.SetRoomProperties)
                {
                    room.SetRoomProperties(session, props.Changes);
                }
                else
                {
                    room.SetPlayerProperties(session, props.Actor, props.Changes);
                }

                return;
            case MessageKind.SetRoomFlags:
                if (RoomFlagsMessage.TryRead(ref r, kind, out var flags))
                {
                    room.SetFlags(session, flags);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            case MessageKind.Instantiate:
                if (InstantiateMessage.TryRead(ref r, kind, out var inst))
                {
                    room.Instantiate(session, inst);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            case MessageKind.Destroy or MessageKind.TransferOwnership or MessageKind.RequestOwnership:
                if (!ViewMessage.TryRead(ref r, kind, out var view))
                {
                    RefuseMalformed(session, kind, r.Error);
                }
                else if (kind == MessageKind.Destroy)
                {
                    room.Destroy(session, view.ViewId);
                }
                else
                {
                    room.ChangeOwner(session, kind, view.ViewId, view.Actor);
                }

                return;
            case MessageKind.RequestViewIds:
                if (r.ExpectEnd())
                {
                    room.RequestViewIds(session);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            case MessageKind.RegisterSceneViews:
                if (SceneViewsMessage.TryRead(ref r, out var scene))
                {
                    room.RegisterSceneViews(session, scene);
                }
                else
                {
                    RefuseMalformed(session, kind, r.Error);
                }

                return;
            default:
                Refuse(session, kind, ErrorCode.Malformed, $"unknown message kind {(byte)kind}");
                return;
        }
    }

    private void WriteStatsLine(long elapsedTicks)
    {
        var now = Stats.Snapshot();
        double seconds = Math.Max(0.001, (double)elapsedTicks / Stopwatch.Frequency);
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: peers {now.Peers}, rooms {now.Rooms}, in {(now.MessagesIn - _lastStats.MessagesIn) / seconds:0.#} msg/s {(now.BytesIn - _lastStats.BytesIn) / seconds:0} B/s, out {(now.MessagesOut - _lastStats.MessagesOut) / seconds:0.#} msg/s {(now.BytesOut - _lastStats.BytesOut) / seconds:0} B/s, refused {now.Refused - _lastStats.Refused}"));
        _lastStats = now;
    }
}
