using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>
/// The client of the networking service, one per <see cref="Runtime"/> (<see cref="Of"/>). It plugs
/// into the frame: everything that arrived is delivered at the start of the frame
/// (<see cref="FrameHooks.NetworkIn"/>), state streams go out at the send rate after LateUpdate and
/// the transport is flushed (<see cref="FrameHooks.NetworkOut"/>). While a scene loads, delivery
/// pauses until the new scene is built and has started, so instantiations and calls land in it.
/// Outside a room every view counts as this client's and calls that include it run locally.
/// </summary>
public sealed class NetworkClient : IDisposable
{
    private const byte ReliableChannel = 0;
    private const byte StreamChannel = 1;
    private const int ChannelCount = 2;

    private readonly Runtime _rt;
    private readonly EventBasedNetListener _listener = new();
    private readonly Queue<Incoming> _incoming = new();
    private readonly WireWriter _writer = new(1024);
    private readonly WireWriter _entries = new(1400);
    private readonly WireWriter _packet = new(1400);
    private readonly WireWriter _values = new(512);
    private readonly NetworkStream _stream = new();
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _viewScratch = new();
    private readonly List<INetworkCallbacks> _targets = new();
    private readonly SortedDictionary<int, NetworkPlayer> _players = new();
    private readonly List<(int Start, int End)> _idBlocks = new();
    private readonly HashSet<int> _warnedStreamViews = new();
    private List<NetworkPlayer> _playerList = new();
    private List<NetworkPlayer> _others = new();
    private NetManager? _net;
    private NetPeer? _peer;
    private NetworkRoom? _room;
    private int _lastViewId;
    // Objects made outside a room take ids far above anything the relay grants.
    private int _localViewId = int.MaxValue / 2;
    private bool _paused;
    private bool _sceneBuildPending;
    private int _resumeFrame;
    private double _lastStreamTime = double.NegativeInfinity;
    private uint _streamSequence;
    private int _entryCount;
    private int _sendRate = 15;
    private bool _disposed;

    private readonly record struct Incoming(byte[]? Payload, Action? Local);

    private NetworkClient(Runtime runtime)
    {
        _rt = runtime;
        LocalPlayer = new NetworkPlayer(this, 0, Settings.Nickname, new PropertyTable(), isLocal: true);
        _listener.PeerDisconnectedEvent += OnTransportDisconnected;
        _listener.NetworkReceiveEvent += OnTransportReceive;
        runtime.Hooks.NetworkIn.Add(Poll, order: -100);
        runtime.Hooks.NetworkOut.Add(SendStreamsAndFlush, order: 100);
        runtime.Hooks.SceneLoading.Add(OnSceneLoading);
        runtime.Hooks.SceneLoaded.Add(OnSceneLoaded);
        runtime.Hooks.Shutdown.Add(Dispose);
    }

    /// <summary>The client of a runtime, made on first use.</summary>
    public static NetworkClient Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new NetworkClient(runtime));

    public Runtime Runtime => _rt;

    public NetworkSettings Settings { get; private set; } = new();

    public ClientState State { get; private set; }

    public bool IsConnected => State >= ClientState.InLobby;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    /// <summary>True while delivery waits for a scene to load.</summary>
    public bool IsDeliveryPaused => _paused;

    public NetworkPlayer LocalPlayer { get; }

    public int MasterActorNumber { get; private set; }

    public bool IsMasterClient => InRoom && MasterActorNumber == LocalPlayer.ActorNumber;

    public NetworkPlayer? MasterClient => InRoom ? GetPlayer(MasterActorNumber) : null;

    /// <summary>Players of the room in actor-number order (empty outside a room).</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => _playerList;

    public IReadOnlyList<NetworkPlayer> PlayerListOthers => _others;

    public NetworkRoom? CurrentRoom => InRoom ? _room : null;

    /// <summary>The lobby's rooms for this game version, as last reported.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = Array.Empty<RoomInfo>();

    /// <summary>Why the relay turned the last connection down, if it did.</summary>
    public Refusal? LastRefusal { get; private set; }

    public NetworkStats Stats { get; } = new();

    /// <summary>State-stream ticks per second.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 60);
    }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set => SetLocalNickname(value);
    }

    public NetworkPlayer? GetPlayer(int actorNumber) =>
        _players.TryGetValue(actorNumber, out var p) ? p : actorNumber == LocalPlayer.ActorNumber ? LocalPlayer : null;

    public NetworkView? GetView(int viewId) => _views.TryGetValue(viewId, out var v) && !v.IsDestroyed ? v : null;

    /// <summary>Views this client knows (scene views and network objects).</summary>
    public IEnumerable<NetworkView> Views => _views.Values.Where(v => !v.IsDestroyed);

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => _targets.Remove(target);

    internal void Warn(string message) => _rt.Log.Warning($"network: {message}");

    // ================================================================ connection

    /// <summary>Starts connecting; the lobby-joined event follows (or disconnected on failure).</summary>
    public bool Connect(NetworkSettings settings)
    {
        if (State != ClientState.Disconnected)
        {
            Warn($"connect ignored: already {State}");
            return false;
        }

        Settings = new NetworkSettings
        {
            Host = settings.Host,
            Port = settings.Port,
            GameVersion = settings.GameVersion,
            Nickname = settings.Nickname,
            SendRate = settings.SendRate,
            TimeoutMilliseconds = settings.TimeoutMilliseconds,
        };
        SendRate = settings.SendRate;
        LocalPlayer.SetNickFromRelay(settings.Nickname ?? string.Empty);
        LastRefusal = null;

        IPEndPoint endPoint;
        try
        {
            var address = IPAddress.TryParse(settings.Host, out var parsed)
                ? parsed
                : Dns.GetHostAddresses(settings.Host).First(a => a.AddressFamily == AddressFamily.InterNetwork);
            endPoint = new IPEndPoint(address, settings.Port);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
        {
            Warn($"cannot resolve '{settings.Host}': {e.Message}");
            State = ClientState.Connecting;
            _incoming.Enqueue(new Incoming(null, () => HandleDisconnected(DisconnectCause.ConnectFailed)));
            return true;
        }

        if (_net is null)
        {
            _net = new NetManager(_listener)
            {
                ChannelsCount = ChannelCount,
                AutoRecycle = true,
                IPv6Enabled = false,
                DisconnectTimeout = settings.TimeoutMilliseconds,
                UnconnectedMessagesEnabled = false,
            };
            _net.Start(IPAddress.Any, IPAddress.IPv6None, 0);
        }

        var hello = new WireWriter();
        new Hello(ProtocolLimits.ProtocolVersion, settings.GameVersion ?? string.Empty, settings.Nickname ?? string.Empty).Write(hello);
        _peer = _net.Connect(endPoint, hello.WrittenSpan);
        State = ClientState.Connecting;
        _rt.Log.Info($"network: connecting to {endPoint} as '{settings.Nickname}' (version '{settings.GameVersion}')");
        return true;
    }

    /// <summary>Connects with the configured <see cref="Settings"/> (host and port set by the
    /// launcher, the local nickname) under the given game version.</summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        var settings = Settings;
        settings.GameVersion = gameVersion;
        settings.Nickname = LocalPlayer.NickName.Length > 0 ? LocalPlayer.NickName : settings.Nickname;
        return Connect(settings);
    }

    /// <summary>
    /// Writes a debug-level log line for every message sent and received. The lines only appear when the log
    /// shows debug lines, so a match does not flood the console or pay for formatting them.
    /// </summary>
    public bool VerboseLogging { get; set; }

    private bool TraceMessages => VerboseLogging && _rt.Log.MinimumLevel <= LogLevel.Debug;

    public void Disconnect()
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        var peer = _peer;
        _peer = null;
        if (peer is not null)
        {
            _net?.DisconnectPeer(peer);
        }

        _incoming.Clear();
        _incoming.Enqueue(new Incoming(null, () => HandleDisconnected(DisconnectCause.ClientDisconnect)));
    }

    private void OnTransportDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer)
        {
            return;
        }

        _peer = null;
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.Refused,
            DisconnectReason.ConnectionFailed when State == ClientState.Connecting => DisconnectCause.ConnectFailed,
            _ => DisconnectCause.ConnectionLost,
        };
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            var r = new WireReader(data.GetRemainingBytesSpan());
            if (Refusal.TryRead(ref r, out var refusal))
            {
                LastRefusal = refusal;
                cause = DisconnectCause.Refused;
            }
        }

        _incoming.Enqueue(new Incoming(null, () => HandleDisconnected(cause)));
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        bool wasInRoom = _room is not null;
        CleanUpRoom();
        State = ClientState.Disconnected;
        _rt.Log.Info($"network: disconnected ({cause}{(LastRefusal is null ? "" : ": " + LastRefusal.Message)})");
        if (wasInRoom)
        {
            Fire(c => c.OnLeftRoom());
        }

        Fire(c => c.OnDisconnected(cause));
    }

    private void OnTransportReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != _peer)
        {
            return;
        }

        byte[] payload = reader.GetRemainingBytes();
        Stats.MessagesIn++;
        Stats.BytesIn += payload.Length;
        if (payload.Length == 0)
        {
            return;
        }

        if (payload[0] == (byte)MessageKind.ViewIdsGranted)
        {
            // Bookkeeping only, taken at once: a scene that starts while delivery is paused can
            // already instantiate with these ids.
            var r = new WireReader(payload.AsSpan(1));
            if (SimpleMessage.TryReadViewIdsGranted(ref r, out int start, out int count))
            {
                _idBlocks.Add((start, start + count));
            }

            return;
        }

        if (payload[0] == (byte)MessageKind.StreamForward)
        {
            Stats.StreamBytesIn += payload.Length;
            if (_paused)
            {
                return; // stale by the time the scene is built
            }
        }

        _incoming.Enqueue(new Incoming(payload, null));
    }

    /// <summary>Puts a message into the delivery queue as if the relay had sent it (tests replay
    /// captured packets out of order with this).</summary>
    internal void InjectIncoming(byte[] payload) => _incoming.Enqueue(new Incoming(payload, null));

    /// <summary>Called for every message the relay sends, before it is queued (tests capture packets).</summary>
    internal Func<byte[], bool>? ReceiveFilter { get; set; }

    private bool Send(WireWriter w, bool sequenced = false)
    {
        if (_peer is null || State < ClientState.InLobby)
        {
            return false;
        }

        var span = w.WrittenSpan;
        if (!sequenced && TraceMessages)
        {
            _rt.Log.Debug($"network: sending {(MessageKind)span[0]} ({span.Length} bytes)");
        }

        if (span.Length > ProtocolLimits.MaxMessageBytes)
        {
            _rt.Log.Error($"network: message of {span.Length} bytes is over the {ProtocolLimits.MaxMessageBytes}-byte limit and was not sent");
            return false;
        }

        if (sequenced)
        {
            _peer.Send(span, StreamChannel, DeliveryMethod.Sequenced);
            Stats.StreamBytesOut += span.Length;
        }
        else
        {
            _peer.Send(span, ReliableChannel, DeliveryMethod.ReliableOrdered);
        }

        Stats.MessagesOut++;
        Stats.BytesOut += span.Length;
        return true;
    }

    // ================================================================ the frame

    private void Poll()
    {
        _net?.PollEvents();
        if (_paused && !_sceneBuildPending && _rt.Clock.FrameCount >= _resumeFrame)
        {
            _paused = false;
        }

        while (!_paused && _incoming.Count > 0)
        {
            var item = _incoming.Dequeue();
            try
            {
                if (item.Local is not null)
                {
                    item.Local();
                }
                else if (ReceiveFilter is null || ReceiveFilter(item.Payload!))
                {
                    Handle(item.Payload!);
                }
            }
            catch (Exception e)
            {
                _rt.ReportException(e, "network delivery");
            }
        }
    }

    private void SendStreamsAndFlush()
    {
        if (_peer is null || _net is null)
        {
            return;
        }

        if (InRoom && _players.Count > 1)
        {
            double now = _rt.Clock.RealTime;
            if (now - _lastStreamTime >= (1.0 / _sendRate) - 1e-6)
            {
                _lastStreamTime = now;
                WriteStreams();
            }
        }

        _net.TriggerUpdate();
    }

    private void OnSceneLoading(string scene)
    {
        _paused = true;
        _sceneBuildPending = true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        foreach (var (id, view) in _views.Where(kv => kv.Value.IsDestroyed).ToList())
        {
            _views.Remove(id); // views that never woke are not told they were destroyed
        }

        NumberSceneViews();
        _sceneBuildPending = false;

        // Resume once the new scene's components have started (the frame after next begins).
        _resumeFrame = _rt.Clock.FrameCount + 2;
        if (InRoom)
        {
            RegisterSceneViews();
        }
    }

    // ================================================================ events

    private void Fire(Action<INetworkCallbacks> call)
    {
        var targets = new List<INetworkCallbacks>(_targets);
        foreach (var obj in _rt.AllObjects(includeInactive: false))
        {
            foreach (var c in obj.Components)
            {
                if (c is INetworkCallbacks cb && c.IsActiveAndEnabled)
                {
                    targets.Add(cb);
                }
            }
        }

        foreach (var target in targets)
        {
            if (target is Component c && !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(target);
            }
            catch (Exception e)
            {
                _rt.ReportException(e, $"network event in {target}");
            }
        }
    }

    private void LocalEvent(Action action) => _incoming.Enqueue(new Incoming(null, action));

    // ================================================================ lobby and rooms

    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (State != ClientState.InLobby)
        {
            Warn($"create room ignored: {State}, not in the lobby");
            return false;
        }

        string? why = !NameRules.IsValidRoomName(name, out string reason) ? reason
            : options.MaxPlayers is < 1 or > 255 ? "max players must be 1 to 255"
            : ValueCodec.Check(options.CustomRoomProperties);
        if (why is not null)
        {
            var code = options.MaxPlayers is < 1 or > 255 ? ErrorCode.InvalidMaxPlayers : ErrorCode.InvalidRoomName;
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

        if (InRoom)
        {
            var w = Writer();
            PropertiesMessage.WritePlayerRequest(w, player.ActorNumber, table);
            Send(w);
        }

        player.CustomProperties.Merge(table);
        return true;
    }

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

    private WireWriter Writer()
    {
        _writer.Reset();
        return _writer;
    }

    private void RebuildPlayerLists()
    {
        _playerList = _players.Values.ToList();
        _others = _playerList.Where(p => !p.IsLocal).ToList();
    }

    private void CleanUpRoom()
    {
        foreach (var view in _views.Values.ToList())
        {
            if (view.IsDestroyed)
            {
                continue;
            }

            if (view.IsSceneView)
            {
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
                        SetOwner(viewMsg.ViewId, viewMsg.Actor);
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
        _lastStreamTime = double.NegativeInfinity;
        foreach (var view in _views.Values)
        {
            if (view.IsSceneView)
            {
                view.OwnerActorNumber = 0;
            }
        }

        RegisterSceneViews();
        _rt.Log.Info($"network: {(joined.Created ? "created" : "joined")} room '{joined.Name}' as actor {joined.LocalActor}");
        if (joined.Created)
        {
            Fire(c => c.OnCreatedRoom());
        }

        Fire(c => c.OnJoinedRoom());
    }

    private void OnPlayerLeft(PlayerLeftMessage left)
    {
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

        var changed = new List<(NetworkView View, int Previous)>();
        foreach (var (id, owner) in left.ReturnedViews)
        {
            if (GetView(id) is { } view && view.OwnerActorNumber != owner)
            {
                changed.Add((view, view.OwnerActorNumber));
                view.OwnerActorNumber = owner;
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

        if (player is not null)
        {
            Fire(c => c.OnPlayerLeftRoom(player));
        }
    }

    private void OnRefused(RefusedMessage refused)
    {
        Warn($"relay refused {refused.About}: {refused.Message}");
        switch (refused.About)
        {
            case MessageKind.TransferOwnership or MessageKind.RequestOwnership when refused.ViewId != 0:
                SetOwner(refused.ViewId, refused.Owner);
                break;
            case MessageKind.Instantiate when GetView(refused.ViewId) is { NetworkRoot: { } root } view && view.CreatorActorNumber == LocalPlayer.ActorNumber:
                UnregisterTree(root);
                SceneObject.Destroy(root);
                break;
        }
    }

    // ================================================================ views and objects

    internal bool IsMine(NetworkView view)
    {
        if (!InRoom)
        {
            return true;
        }

        int owner = view.OwnerActorNumber;
        return owner == LocalPlayer.ActorNumber || (owner == 0 && IsMasterClient);
    }

    private void Register(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            Warn($"view id {view.ViewId} is already used by {existing}; {view} replaces it");
        }

        _views[view.ViewId] = view;
        view.Registered = true;
    }

    private void Unregister(NetworkView view)
    {
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var existing) && existing == (object)view)
        {
            _views.Remove(view.ViewId);
        }

        view.Registered = false;
    }

    private void UnregisterTree(SceneObject root)
    {
        foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            Unregister(view);
        }
    }

    internal void ViewAwake(NetworkView view)
    {
        if (view.ViewId != 0)
        {
            if (_views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            {
                Warn($"{view} is a copy of a network object and gets no view id");
                view.ViewId = 0;
            }
            else if (!view.Registered)
            {
                Register(view);
            }

            return;
        }

        if (_sceneBuildPending)
        {
            NumberSceneViews();
        }
    }

    internal void ViewDestroyed(NetworkView view) => Unregister(view);

    /// <summary>Gives every view placed in the scene its id: 1, 2, 3... in hierarchy order of the
    /// scene's objects (inactive ones too), so every client agrees.</summary>
    private void NumberSceneViews()
    {
        int next = 1;
        foreach (var root in _rt.RootObjects.ToArray())
        {
            if (root.Persistent || root.IsDestroyed)
            {
                continue;
            }

            foreach (var view in root.GetComponentsInChildren<NetworkView>(includeInactive: true))
            {
                if (view.NetworkRoot is not null && !view.IsSceneView)
                {
                    continue; // made by network instantiation
                }

                if (next >= ProtocolLimits.FirstDynamicViewId)
                {
                    Warn("too many views placed in one scene");
                    return;
                }

                if (view.ViewId != next || !view.IsSceneView || !view.Registered)
                {
                    Unregister(view);
                    view.ViewId = next;
                    view.IsSceneView = true;
                    view.OwnerActorNumber = 0;
                    view.CreatorActorNumber = 0;
                    view.NetworkRoot = view.SceneObject;
                    Register(view);
                }

                next++;
            }
        }
    }

    private void RegisterSceneViews()
    {
        var specs = _views.Values.Where(v => v.IsSceneView && !v.IsDestroyed)
            .OrderBy(v => v.ViewId)
            .Select(v => new ViewSpec(v.ViewId, 0, v.OpenToTakeover))
            .ToList();
        if (specs.Count == 0)
        {
            return;
        }

        var w = Writer();
        new SceneViewsMessage(_rt.Scenes.ActiveName, specs).Write(w);
        Send(w);
    }

    private int UnusedViewIds()
    {
        long total = 0;
        foreach (var (start, end) in _idBlocks)
        {
            int from = Math.Max(start, _lastViewId + 1);
            if (from < end)
            {
                total += end - from;
            }
        }

        return (int)Math.Min(int.MaxValue, total);
    }

    private int NextViewId()
    {
        foreach (var (start, end) in _idBlocks)
        {
            int candidate = Math.Max(start, _lastViewId + 1);
            if (candidate < end)
            {
                _lastViewId = candidate;
                return candidate;
            }
        }

        return 0;
    }

    private void SetUp(NetworkView view, int id, int owner, int creator, bool roomObject, byte group, object?[] data, SceneObject root)
    {
        view.ViewId = id;
        view.OwnerActorNumber = owner;
        view.CreatorActorNumber = creator;
        view.IsRoomObject = roomObject;
        view.IsSceneView = false;
        view.Group = group;
        view.InstantiationData = data;
        view.NetworkRoot = root;
        view.LastStreamSender = 0;
        Register(view);
    }

    /// <summary>Creates an object from a template on every client, owned by this client (or by
    /// the room for room objects, which only the master client may create). Every view in the
    /// template gets its id before any component wakes.</summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null, bool roomObject = false)
    {
        if (roomObject && InRoom && !IsMasterClient)
        {
            Warn($"only the master client may create room object '{template}'");
            return null;
        }

        var source = _rt.Templates.Load(template);
        if (source is null)
        {
            Warn($"cannot instantiate unknown template '{template}'");
            return null;
        }

        data ??= Array.Empty<object?>();
        string? why = ValueCodec.Check(data);
        if (why is not null)
        {
            Warn($"instantiation data of '{template}' not sent: {why}");
            return null;
        }

        bool inRoom = InRoom;
        int owner = roomObject ? 0 : LocalPlayer.ActorNumber;
        var specs = new List<ViewSpec>();
        string? failure = null;
        var obj = source.Instantiate(position, rotation, null, root =>
        {
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length == 0)
            {
                failure = "has no NetworkView";
            }
            else if (inRoom && UnusedViewIds() < views.Length)
            {
                failure = "needs more view ids than the relay has granted so far";
            }

            if (failure is not null)
            {
                root.SetActive(false); // keeps it from waking before it is removed
                return;
            }

            foreach (var view in views)
            {
                int id = inRoom ? NextViewId() : _localViewId++;
                SetUp(view, id, owner, LocalPlayer.ActorNumber, roomObject, group, data, root);
                specs.Add(new ViewSpec(id, owner, view.OpenToTakeover));
            }
        });

        if (failure is not null)
        {
            Warn($"template '{template}' {failure}; not instantiated");
            SceneObject.DestroyImmediate(obj);
            return null;
        }

        if (inRoom)
        {
            var w = Writer();
            new InstantiateMessage(0, template, position, rotation, group, roomObject, specs, InstantiateMessage.EncodeData(data)).WriteRequest(w);
            Send(w);
            if (UnusedViewIds() < ProtocolLimits.ViewIdBlockSize / 4)
            {
                var more = Writer();
                SimpleMessage.WriteEmpty(more, MessageKind.RequestViewIds);
                Send(more);
            }
        }

        return obj;
    }

    private void InstantiateRemote(InstantiateMessage msg)
    {
        var source = _rt.Templates.Load(msg.Template);
        if (source is null)
        {
            Warn($"instantiation of unknown template '{msg.Template}' by actor {msg.Creator} dropped");
            return;
        }

        foreach (var entry in msg.Views)
        {
            if (GetView(entry.ViewId) is { } clash)
            {
                Warn($"instantiation of '{msg.Template}' dropped: view id {entry.ViewId} is already {clash}");
                return;
            }
        }

        var data = msg.DecodeData();
        source.Instantiate(msg.Position, msg.Rotation, null, root =>
        {
            var views = root.GetComponentsInChildren<NetworkView>(includeInactive: true);
            if (views.Length != msg.Views.Count)
            {
                Warn($"template '{msg.Template}' has {views.Length} views here but {msg.Views.Count} on the wire");
            }

            for (int i = 0; i < Math.Min(views.Length, msg.Views.Count); i++)
            {
                var entry = msg.Views[i];
                SetUp(views[i], entry.ViewId, entry.Owner, msg.Creator, msg.RoomObject, msg.Group, data, root);
            }
        });
    }

    /// <summary>Destroys a network object everywhere (its owner or the master client may).</summary>
    public bool Destroy(SceneObject obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        var view = obj.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0)
        {
            Warn($"'{obj.Name}' is not a network object; not destroyed");
            return false;
        }

        return Destroy(view);
    }

    public bool Destroy(NetworkView view)
    {
        if (InRoom)
        {
            if (!IsMine(view) && !IsMasterClient)
            {
                Warn($"{view} belongs to actor {view.OwnerActorNumber}: only its owner or the master client may destroy it");
                return false;
            }

            var w = Writer();
            new ViewMessage(MessageKind.Destroy, 0, view.ViewId, 0).Write(w);
            Send(w);
        }

        var root = view.NetworkRoot ?? view.SceneObject;
        UnregisterTree(root);
        SceneObject.Destroy(root);
        return true;
    }

    private void DestroyRemote(int viewId, int sender)
    {
        var view = GetView(viewId);
        if (view is null)
        {
            Warn($"destroy of unknown view {viewId} from actor {sender} dropped");
            return;
        }

        var root = view.NetworkRoot ?? view.SceneObject;
        UnregisterTree(root);
        SceneObject.Destroy(root);
    }

    internal void TransferOwnership(NetworkView view, int actor)
    {
        if (!InRoom)
        {
            view.OwnerActorNumber = actor;
            return;
        }

        if (!IsMine(view) && !view.OpenToTakeover)
        {
            Warn($"{view} is not open to takeover and not this client's to give away");
            return;
        }

        var w = Writer();
        new ViewMessage(MessageKind.TransferOwnership, 0, view.ViewId, actor).Write(w);
        Send(w);
        SetOwner(view.ViewId, GetPlayer(actor) is null && actor != 0 ? 0 : actor);
    }

    internal void RequestOwnership(NetworkView view)
    {
        if (!InRoom || view.OwnerActorNumber == LocalPlayer.ActorNumber)
        {
            return;
        }

        if (!view.OpenToTakeover)
        {
            Warn($"{view} is not open to takeover; ask its owner to transfer it");
            return;
        }

        var w = Writer();
        new ViewMessage(MessageKind.RequestOwnership, 0, view.ViewId, 0).Write(w);
        Send(w);
        SetOwner(view.ViewId, LocalPlayer.ActorNumber);
    }

    private void SetOwner(int viewId, int owner)
    {
        var view = GetView(viewId);
        if (view is null)
        {
            Warn($"ownership change of unknown view {viewId} dropped");
            return;
        }

        int previous = view.OwnerActorNumber;
        if (previous == owner)
        {
            return;
        }

        view.OwnerActorNumber = owner;
        view.LastStreamSender = 0;
        Fire(c => c.OnOwnershipChanged(view, previous));
    }

    // ================================================================ remote calls

    internal void SendRpc(NetworkView view, string method, RpcTarget target, int targetActor, object?[]? args)
    {
        args = NormalizeArguments(args);
        if (view.ViewId == 0)
        {
            Warn($"remote call {method} through {view}, which has no view id, dropped");
            return;
        }

        string? why = ValueCodec.Check(args);
        if (why is not null)
        {
            _rt.Log.Error($"network: remote call {method} not sent: {why}");
            return;
        }

        bool inRoom = InRoom;
        bool runsHere = target switch
        {
            RpcTarget.All => true,
            RpcTarget.Others => false,
            RpcTarget.MasterClient => !inRoom || IsMasterClient,
            _ => targetActor == LocalPlayer.ActorNumber,
        };

        if (inRoom)
        {
            bool anyoneElse = _players.Count > 1;
            bool send = target switch
            {
                RpcTarget.All or RpcTarget.Others => anyoneElse,
                RpcTarget.MasterClient => true, // the relay drops it when we are its master too
                _ => targetActor != LocalPlayer.ActorNumber,
            };
            if (send)
            {
                var w = Writer();
                RpcMessage.WriteRequest(w, view.ViewId, target, targetActor, runsHere, method, args);
                Send(w);
            }
        }

        if (runsHere)
        {
            Run(view, method, args, LocalPlayer);
        }
    }

    private static object?[] NormalizeArguments(object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return Array.Empty<object?>();
        }

        object?[]? copy = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is Enum e)
            {
                copy ??= (object?[])args.Clone();
                copy[i] = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return copy ?? args;
    }

    private void Run(NetworkView view, string method, object?[] args, NetworkPlayer? sender)
    {
        var info = new NetworkMessageInfo(sender, view, _rt.Clock.RealTime);
        if (!RemoteCallDispatcher.Dispatch(view, method, args, info))
        {
            string types = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
            Warn(RemoteCallDispatcher.HasHandlerNamed(view.SceneObject, method)
                ? $"remote call {method}({types}) on '{view.Name}': no handler takes these arguments"
                : $"remote call {method}({types}) on '{view.Name}': no [RemoteCall] handler of that name");
        }
    }

    private void DeliverRpc(RpcMessage rpc)
    {
        var view = GetView(rpc.ViewId);
        if (view is null)
        {
            Warn($"remote call {rpc.Method} for unknown view {rpc.ViewId} from actor {rpc.Sender} dropped");
            return;
        }

        Run(view, rpc.Method, rpc.Args, GetPlayer(rpc.Sender));
    }

    // ================================================================ state streams

    private void WriteStreams()
    {
        _streamSequence++;
        _viewScratch.Clear();
        foreach (var view in _views.Values)
        {
            if (!view.IsDestroyed && view.ObservedComponents.Count > 0 && view.SceneObject.ActiveInHierarchy && IsMine(view))
            {
                _viewScratch.Add(view);
            }
        }

        _viewScratch.Sort((a, b) => a.ViewId.CompareTo(b.ViewId));
        int limit = (_peer?.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) ?? 1024) - 16;
        _entries.Reset();
        _entryCount = 0;
        foreach (var view in _viewScratch)
        {
            _values.Reset();
            _stream.BeginWrite(_values, Warn);
            var info = new NetworkMessageInfo(LocalPlayer, view, _rt.Clock.RealTime);
            foreach (var component in view.ObservedComponents)
            {
                if (component is IStreamObserver observer && !component.IsDestroyed)
                {
                    try
                    {
                        observer.OnNetworkSerialize(_stream, info);
                    }
                    catch (Exception e)
                    {
                        _rt.ReportException(e, $"state stream of {component}");
                    }
                }
            }

            if (_values.Length == 0)
            {
                continue;
            }

            int entrySize = 4 + 5 + _values.Length;
            if (10 + _entries.Length + entrySize > limit)
            {
                FlushStreamPacket();
                if (10 + entrySize > limit)
                {
                    if (_warnedStreamViews.Add(-view.ViewId))
                    {
                        Warn($"state stream of {view} is {_values.Length} bytes, too large for one packet; not sent");
                    }

                    continue;
                }
            }

            StreamMessage.BeginEntry(_entries, view.ViewId, _values.WrittenSpan);
            _entryCount++;
        }

        FlushStreamPacket();
    }

    private void FlushStreamPacket()
    {
        if (_entryCount == 0)
        {
            return;
        }

        _packet.Reset();
        _packet.WriteByte((byte)MessageKind.Stream);
        _packet.WriteUInt32(_streamSequence);
        _packet.WriteVarUInt((uint)_entryCount);
        _packet.WriteBytes(_entries.WrittenSpan);
        Send(_packet, sequenced: true);
        _entries.Reset();
        _entryCount = 0;
    }

    private void DeliverStream(StreamMessage tick)
    {
        var sender = GetPlayer(tick.Sender);
        var values = new List<object?>();
        foreach (var entry in tick.Entries)
        {
            var view = GetView(entry.ViewId);
            if (view is null)
            {
                if (_warnedStreamViews.Add(entry.ViewId))
                {
                    Warn($"state stream for unknown view {entry.ViewId} from actor {tick.Sender} dropped");
                }

                continue;
            }

            if (IsMine(view))
            {
                continue;
            }

            int actingOwner = view.OwnerActorNumber == 0 ? MasterActorNumber : view.OwnerActorNumber;
            if (tick.Sender != actingOwner)
            {
                continue; // a former owner's late tick
            }

            if (view.LastStreamSender == tick.Sender && (int)(tick.Sequence - view.LastStreamSequence) <= 0)
            {
                continue; // older than what this copy already shows
            }

            view.LastStreamSender = tick.Sender;
            view.LastStreamSequence = tick.Sequence;
            values.Clear();
            values.AddRange(entry.Values);
            _stream.BeginRead(values);
            var info = new NetworkMessageInfo(sender, view, _rt.Clock.RealTime);
            foreach (var component in view.ObservedComponents)
            {
                if (component is IStreamObserver observer && !component.IsDestroyed)
                {
                    try
                    {
                        observer.OnNetworkSerialize(_stream, info);
                    }
                    catch (Exception e)
                    {
                        _rt.ReportException(e, $"state stream of {component}");
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _net?.Stop(sendDisconnectMessages: true);
        _net = null;
        _peer = null;
    }
}
