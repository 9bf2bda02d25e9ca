using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Runtime.CompilerServices;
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
/// The work is shared out: <see cref="RoomSession"/> (lobby, room, players, properties),
/// <see cref="ViewRegistry"/> (views, spawning, ownership), <see cref="RemoteCalls"/> and
/// <see cref="StateStreams"/>; this class holds the connection, the delivery queue and the events.
/// </summary>
public sealed class NetworkClient : IDisposable
{
    private readonly Runtime _rt;
    private readonly RelayConnection _connection;
    private readonly MessageTable _handlers;
    private readonly Queue<Incoming> _incoming = new();
    private readonly WireWriter _writer = new(1024);
    private readonly List<INetworkCallbacks> _targets = new();
    private bool _paused;
    private int _pausedTicks;

    /// <summary>Stream messages kept while delivery is paused for a scene build (about two seconds of a full room).</summary>
    private const int MaxTicksWhilePaused = 512;
    private bool _sceneBuildPending;
    private int _resumeFrame;
    private int _sendRate = 15;
    private bool _disposed;

    /// <summary>A message (in a pooled buffer when <paramref name="Pooled"/>) or a local event.</summary>
    private readonly record struct Incoming(byte[]? Payload, int Length, bool Pooled, Action? Local)
    {
        public static Incoming Event(Action action) => new(null, 0, false, action);
    }

    private NetworkClient(Runtime runtime)
    {
        _rt = runtime;
        NetLog = new NetworkLog(runtime);
        LocalPlayer = new NetworkPlayer(this, 0, Settings.Nickname, new PropertyTable(), isLocal: true);
        _connection = new RelayConnection(OnTransportReceive, OnTransportDisconnected);
        Session = new RoomSession(this);
        Registry = new ViewRegistry(this);
        Calls = new RemoteCalls(this);
        Streams = new StateStreams(this);
        _handlers = new MessageTable(() => Session.Room is not null);
        Session.RegisterHandlers(_handlers);
        Registry.RegisterHandlers(_handlers);
        Calls.RegisterHandlers(_handlers);
        Streams.RegisterHandlers(_handlers);
        _handlers.On<RefusedMessage>(MessageKind.Refused, RefusedMessage.TryRead, OnRefused);
        runtime.Hooks.NetworkIn.Add(Poll, order: HookOrder.NetworkPoll);
        runtime.Hooks.NetworkOut.Add(SendStreamsAndFlush, order: HookOrder.NetworkSend);
        runtime.Hooks.SceneLoading.Add(OnSceneLoading);
        runtime.Hooks.SceneLoaded.Add(OnSceneLoaded);
        runtime.Hooks.Shutdown.Add(Dispose);
    }

    /// <summary>The client of a runtime, made on first use.</summary>
    public static NetworkClient Of(Runtime runtime) => runtime.Services.GetOrAdd(() => new NetworkClient(runtime));

    internal RoomSession Session { get; }

    internal ViewRegistry Registry { get; }

    internal RemoteCalls Calls { get; }

    internal StateStreams Streams { get; }

    public Runtime Runtime => _rt;

    public NetworkSettings Settings { get; private set; } = new();

    public ClientState State { get; internal set; }

    public bool IsConnected => State >= ClientState.InLobby;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom;

    /// <summary>True while delivery waits for a scene to load.</summary>
    public bool IsDeliveryPaused => _paused;

    internal bool IsSceneBuildPending => _sceneBuildPending;

    public NetworkPlayer LocalPlayer { get; }

    public int MasterActorNumber => Session.MasterActorNumber;

    public bool IsMasterClient => InRoom && MasterActorNumber == LocalPlayer.ActorNumber;

    public NetworkPlayer? MasterClient => InRoom ? GetPlayer(MasterActorNumber) : null;

    /// <summary>Players of the room in actor-number order (empty outside a room).</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => Session.PlayerList;

    public IReadOnlyList<NetworkPlayer> PlayerListOthers => Session.Others;

    public NetworkRoom? CurrentRoom => InRoom ? Session.Room : null;

    /// <summary>The lobby's rooms for this game version, as last reported.</summary>
    public IReadOnlyList<RoomInfo> RoomList => Session.RoomList;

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

    public NetworkPlayer? GetPlayer(int actorNumber) => Session.GetPlayer(actorNumber);

    public NetworkView? GetView(int viewId) => Registry.Get(viewId);

    /// <summary>Views this client knows (scene views and network objects).</summary>
    public IEnumerable<NetworkView> Views => Registry.All.Where(v => !v.IsDestroyed);

    /// <summary>Lets templates be network-instantiated. Only these are sent, and only these are built
    /// when another client instantiates them; anything else is refused and counted
    /// (<see cref="NetworkStats.RefusedInstantiations"/>).</summary>
    public void RegisterNetworkTemplate(params string[] templates)
    {
        foreach (string template in templates)
        {
            Registry.RegisterNetworkTemplate(template);
        }
    }

    public bool IsNetworkTemplate(string template) => Registry.IsNetworkTemplate(template);

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => _targets.Remove(target);

    internal NetworkLog NetLog { get; }

    /// <summary>The client's local UDP port (tests aim datagrams at it).</summary>
    internal int LocalPort => _connection.LocalPort;

    /// <summary>A warning, escaped and rate-limited per call site (see <see cref="NetworkLog"/>).</summary>
    internal void Warn(string message, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        NetLog.Write(LogLevel.Warning, message, file, line);

    internal void Error(string message, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        NetLog.Write(LogLevel.Error, message, file, line);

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
            _incoming.Enqueue(Incoming.Event(() => HandleDisconnected(DisconnectCause.ConnectFailed)));
            return true;
        }

        var hello = new WireWriter();
        new Hello(ProtocolLimits.ProtocolVersion, settings.GameVersion ?? string.Empty, settings.Nickname ?? string.Empty).Write(hello);
        _connection.Connect(endPoint, hello.WrittenSpan, settings.TimeoutMilliseconds, settings.PingIntervalMilliseconds);
        State = ClientState.Connecting;
        NetLog.Info($"connecting to {endPoint} as '{settings.Nickname}' (version '{settings.GameVersion}')");
        return true;
    }

    /// <summary>Connects with the configured <see cref="Settings"/> (host and port set by the
    /// launcher, the local nickname) under the given game version.</summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        var settings = Settings;
        settings.GameVersion = gameVersion;
        // The name asked for, not the one the relay made unique in the last room ("A (2)").
        settings.Nickname = settings.Nickname.Length > 0 ? settings.Nickname : LocalPlayer.NickName;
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

        _connection.Disconnect();
        _incoming.Clear();
        _incoming.Enqueue(Incoming.Event(() => HandleDisconnected(DisconnectCause.ClientDisconnect)));
    }

    private void OnTransportDisconnected(DisconnectReason reason, Refusal? refusal)
    {
        var cause = reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.Refused,
            DisconnectReason.ConnectionFailed when State == ClientState.Connecting => DisconnectCause.ConnectFailed,
            _ => DisconnectCause.ConnectionLost,
        };
        if (refusal is not null)
        {
            LastRefusal = refusal;
            cause = DisconnectCause.Refused;
        }

        _incoming.Enqueue(Incoming.Event(() => HandleDisconnected(cause)));
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        bool wasInRoom = Session.Room is not null;
        CleanUpRoom();
        State = ClientState.Disconnected;
        NetLog.Info($"disconnected ({cause}{(LastRefusal is null ? "" : ": " + LastRefusal.Message)})");
        if (wasInRoom)
        {
            Fire(c => c.OnLeftRoom());
        }

        Fire(c => c.OnDisconnected(cause));
    }

    private void OnTransportReceive(byte[] payload, int length)
    {
        Stats.MessagesIn++;
        Stats.BytesIn += length;
        if (length == 0)
        {
            ArrayPool<byte>.Shared.Return(payload);
            return;
        }

        if (payload[0] == (byte)MessageKind.ViewIdsGranted)
        {
            // Bookkeeping only, taken at once: a scene that starts while delivery is paused can
            // already instantiate with these ids.
            var r = new WireReader(payload.AsSpan(1, length - 1));
            if (SimpleMessage.TryReadViewIdsGranted(ref r, out int start, out int count))
            {
                Registry.AddIdBlock(start, count);
            }
            else
            {
                Warn($"malformed {MessageKind.ViewIdsGranted} from the relay dropped ({r.Error})");
            }

            ArrayPool<byte>.Shared.Return(payload);
            return;
        }

        if (payload[0] == (byte)MessageKind.StreamForward)
        {
            Stats.StreamBytesIn += length;
            // While a scene is built the first ticks wait with everything else: views at rest send
            // theirs only when somebody comes in (and on the slow refresh), so dropping them would
            // leave the newcomer's copies where they were made. Past a bound the rest are dropped.
            if (_paused && ++_pausedTicks > MaxTicksWhilePaused)
            {
                ArrayPool<byte>.Shared.Return(payload);
                return;
            }
        }

        _incoming.Enqueue(new Incoming(payload, length, true, null));
    }

    /// <summary>Drops the connection without telling the relay, as a crash would (tests of the
    /// relay noticing a dead peer).</summary>
    internal void Vanish() => _connection.Vanish();

    /// <summary>Puts a message into the delivery queue as if the relay had sent it (tests replay
    /// captured packets out of order with this).</summary>
    internal void InjectIncoming(byte[] payload) => _incoming.Enqueue(new Incoming(payload, payload.Length, false, null));

    /// <summary>Called for every message the relay sends, before it is queued (tests capture packets).</summary>
    internal Func<byte[], bool>? ReceiveFilter { get; set; }

    /// <summary>The shared writer for one outgoing message, emptied.</summary>
    internal WireWriter Writer()
    {
        _writer.Reset();
        return _writer;
    }

    internal bool Send(WireWriter w, bool sequenced = false)
    {
        if (!_connection.HasPeer || State < ClientState.InLobby)
        {
            return false;
        }

        var span = w.WrittenSpan;
        if (!sequenced && TraceMessages)
        {
            NetLog.Debug($"sending {(MessageKind)span[0]} ({span.Length} bytes)");
        }

        if (span.Length > ProtocolLimits.MaxMessageBytes)
        {
            Error($"message of {span.Length} bytes is over the {ProtocolLimits.MaxMessageBytes}-byte limit and was not sent");
            return false;
        }

        _connection.Send(span, sequenced);
        if (sequenced)
        {
            Stats.StreamBytesOut += span.Length;
            Stats.StreamPacketsOut++;
        }

        Stats.MessagesOut++;
        Stats.BytesOut += span.Length;
        return true;
    }

    private void OnRefused(RefusedMessage refused)
    {
        Warn($"relay refused {refused.About}: {refused.Message}");
        if (refused.About == MessageKind.SetNickname)
        {
            Session.OnRenameRefused();
        }
        else
        {
            Registry.OnRefused(refused);
        }
    }

    // ================================================================ the frame

    private void Poll()
    {
        _connection.Poll();
        _connection.DrainTransportLog(_rt.Log);
        NetLog.Sweep();
        if (_paused && !_sceneBuildPending && _rt.Clock.FrameCount >= _resumeFrame)
        {
            _paused = false;
            _pausedTicks = 0;
        }

        while (!_paused && _incoming.Count > 0)
        {
            var item = _incoming.Dequeue();
            byte[]? pooled = item.Pooled ? item.Payload : null;
            try
            {
                if (item.Local is not null)
                {
                    item.Local();
                }
                else if (ReceiveFilter is null)
                {
                    Handle(item.Payload!, item.Length);
                }
                else
                {
                    // Tests keep and replay what they see, so they get a buffer of their own.
                    byte[] own = item.Pooled ? item.Payload.AsSpan(0, item.Length).ToArray() : item.Payload!;
                    if (ReceiveFilter(own))
                    {
                        Handle(own, own.Length);
                    }
                }
            }
            catch (Exception e)
            {
                _rt.ReportException(e, "network delivery");
            }
            finally
            {
                if (pooled is not null)
                {
                    ArrayPool<byte>.Shared.Return(pooled);
                }
            }
        }
    }

    private void Handle(byte[] payload, int length)
    {
        if (length == 0)
        {
            Warn("empty message dropped");
            return;
        }

        var kind = (MessageKind)payload[0];
        if (TraceMessages)
        {
            NetLog.Debug($"received {kind} ({length} bytes)");
        }

        if (!_handlers.Knows(kind))
        {
            Warn($"unknown message kind {(byte)kind} from the relay dropped");
        }
        else if (!_handlers.Dispatch(payload, length, out var error))
        {
            Warn($"malformed {kind} from the relay dropped ({error})");
        }
    }

    private void SendStreamsAndFlush()
    {
        if (_connection.Peer is not { } peer)
        {
            return;
        }

        if (InRoom && Session.PlayerCount > 1)
        {
            Streams.SendIfDue(peer);
        }

        _connection.Flush();
    }

    private void OnSceneLoading(string scene)
    {
        _paused = true;
        _sceneBuildPending = true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        Registry.OnSceneBuilt();
        _sceneBuildPending = false;

        // Resume once the new scene's components have started (the frame after next begins).
        _resumeFrame = _rt.Clock.FrameCount + 2;
        if (InRoom)
        {
            Registry.RegisterSceneViews();
        }
    }

    /// <summary>Leaving the room or losing the connection: its objects go, its state is forgotten.</summary>
    internal void CleanUpRoom()
    {
        Calls.OnLeftRoom();
        Registry.OnLeftRoom();
        Session.Clear();
        Streams.OnLeftRoom();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _connection.Stop();
    }

    // ================================================================ events

    internal void Fire(Action<INetworkCallbacks> call)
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

    internal void LocalEvent(Action action) => _incoming.Enqueue(Incoming.Event(action));

    // ================================================================ lobby and rooms

    public bool CreateRoom(string name, RoomOptions? options = null) => Session.CreateRoom(name, options);

    public bool JoinRoom(string name) => Session.JoinRoom(name);

    public bool LeaveRoom() => Session.LeaveRoom();

    /// <summary>Loads a scene through the service: delivery pauses until it is built.</summary>
    public bool LoadLevel(string scene) => _rt.Scenes.Load(scene);

    public bool LoadLevel(int buildIndex) => _rt.Scenes.Load(buildIndex);

    internal void SetLocalNickname(string value) => Session.SetLocalNickname(value);

    internal bool SetRoomProperties(IReadOnlyDictionary<string, object?> changes) => Session.SetRoomProperties(changes);

    internal bool SetPlayerProperties(NetworkPlayer player, IReadOnlyDictionary<string, object?> changes) => Session.SetPlayerProperties(player, changes);

    internal void SetRoomFlags(bool? open, bool? visible) => Session.SetRoomFlags(open, visible);

    // ================================================================ views and objects

    internal bool IsMine(NetworkView view) => Registry.IsMine(view);

    internal void ViewAwake(NetworkView view) => Registry.ViewAwake(view);

    internal void ViewDestroyed(NetworkView view) => Registry.ViewDestroyed(view);

    /// <summary>Creates an object from a template on every client, owned by this client (or by
    /// the room for room objects, which only the master client may create). Every view in the
    /// template gets its id before any component wakes.</summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null, bool roomObject = false) =>
        Registry.Instantiate(template, position, rotation, group, data, roomObject);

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

    public bool Destroy(NetworkView view) => Registry.Destroy(view);

    internal void TransferOwnership(NetworkView view, int actor) => Registry.TransferOwnership(view, actor);

    internal void RequestOwnership(NetworkView view) => Registry.RequestOwnership(view);

    // ================================================================ remote calls

    internal void SendRpc(NetworkView view, string method, RpcTarget target, int targetActor, object?[]? args) =>
        Calls.Send(view, method, target, targetActor, args);
}
