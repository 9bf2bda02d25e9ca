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
public sealed partial class NetworkClient : IDisposable
{
    private const byte ReliableChannel = Channels.Reliable;
    private const byte StreamChannel = Channels.Stream;
    private const int ChannelCount = Channels.Count;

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
}
