/*
 * Drives a relay from the client's side of the wire, without the game's network client. Call
 * Connect first, then Poll repeatedly: the transport's events are raised inside Poll, and they
 * fill the received list and the connection flags. The senders build a message in one shared
 * writer and hand it to SendRaw, which picks the channel. Queries such as Actor, All and
 * TakeViewIds keep no decoded state but read the received list again on each call.
 */
using System.Net;
using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.Relay;

namespace Rotfall.TestKit.Net;

/// <summary>
/// A bare LiteNetLib peer that speaks the wire protocol directly, for relay tests: it sends
/// hand-built messages (valid or not) and records everything the relay sends back.
/// </summary>
public sealed class RawRelayClient : IDisposable
{
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly List<ReceivedMessage> _received = new();
    private readonly WireWriter _writer = new();
    /// <summary>
    /// Null until Connect is called; set from then on, even before the relay has accepted.
    /// </summary>
    private NetPeer? _peer;

    public RawRelayClient(string gameVersion, string nickname)
    {
        GameVersion = gameVersion;
        Nickname = nickname;
        _net = new NetManager(_listener)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = TransportTiming.DisconnectTimeoutMs,
            PingInterval = TransportTiming.PingIntervalMs,
        };
        _listener.PeerConnectedEvent += _ => Connected = true;
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Connected = false;
            // Stays true once set, whereas Connected follows the current state.
            Disconnected = true;
            DisconnectReason = info.Reason;
            // A relay that turns the client away can attach its reason to the disconnect. Without
            // data, or when it does not parse, Refusal keeps its earlier value.
            if (info.AdditionalData is { AvailableBytes: > 0 } data)
            {
                var r = new WireReader(data.GetRemainingBytesSpan());
                if (Refusal.TryRead(ref r, out var refusal))
                {
                    Refusal = refusal;
                }
            }
        };
        _listener.NetworkReceiveEvent += (_, packet, channel, _) =>
        {
            // Takes a copy, because AutoRecycle hands the packet back to the pool after this
            // handler. Empty packets are dropped below since they have no kind byte.
            byte[] bytes = packet.GetRemainingBytes();
            if (bytes.Length > 0)
            {
                _received.Add(new ReceivedMessage((MessageKind)bytes[0], bytes, channel));
            }
        };
        // Port 0 lets the system choose a free port, so several clients can run side by side.
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    public string GameVersion { get; }

    public string Nickname { get; }

    public bool Connected { get; private set; }

    public bool Disconnected { get; private set; }

    public DisconnectReason DisconnectReason { get; private set; }

    public Refusal? Refusal { get; private set; }

    /// <summary>Actor number from the last RoomJoined, 0 in the lobby.</summary>
    public int Actor => _received.Where(m => m.Kind is MessageKind.RoomJoined or MessageKind.LeftRoom).Select(m =>
        m.Decode() is RoomJoinedMessage j ? j.LocalActor : 0).LastOrDefault();

    public IReadOnlyList<ReceivedMessage> Received => _received;

    /// <summary>Decoded messages of one type, in arrival order (each tick of a batched stream forward on its own).</summary>
    public List<T> All<T>() => _received.SelectMany(m => m.DecodeAll()).OfType<T>().ToList();

    public T? Last<T>() where T : class => All<T>().LastOrDefault();

    /// <summary>
    /// Counts packets, so a batched stream forward counts once here while All returns each of its
    /// ticks.
    /// </summary>
    public int Count(MessageKind kind) => _received.Count(m => m.Kind == kind);

    /// <summary>
    /// Also forgets grants and room joins: afterwards Actor is 0 and TakeViewIds finds no ids until
    /// new messages arrive.
    /// </summary>
    public void ClearReceived() => _received.Clear();

    /// <summary>Starts connecting with an arbitrary hello (tests pass broken ones too).</summary>
    public void Connect(int port, byte[]? helloOverride = null)
    {
        byte[] hello = helloOverride ?? BuildHello(ProtocolLimits.ProtocolVersion, GameVersion, Nickname);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    public static byte[] BuildHello(byte protocol, string version, string nickname)
    {
        var w = new WireWriter();
        new Hello(protocol, version, nickname).Write(w);
        return w.ToArray();
    }

    /// <summary>
    /// PollEvents runs the handlers on the calling thread, so the received list needs no lock.
    /// TriggerUpdate wakes the transport thread so that queued packets go out without waiting for
    /// its next tick.
    /// </summary>
    public void Poll()
    {
        _net.PollEvents();
        _net.TriggerUpdate();
    }

    public void Send(Action<WireWriter> build, bool sequenced = false)
    {
        // The writer is shared by all sends, so it must be emptied before each message.
        _writer.Reset();
        build(_writer);
        SendRaw(_writer.WrittenSpan, sequenced);
    }

    public void SendRaw(ReadOnlySpan<byte> payload, bool sequenced = false)
    {
        // Tests only that Connect was called, not that the connection is up.
        if (_peer is null)
        {
            throw new InvalidOperationException("not connected");
        }

        // Sequenced packets may be lost and late ones are dropped; the other branch delivers
        // everything in order.
        if (sequenced)
        {
            _peer.Send(payload, Channels.Stream, DeliveryMethod.Sequenced);
        }
        else
        {
            _peer.Send(payload, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        }
    }

    // Convenience senders for the common operations.

    public void CreateRoom(string name, int maxPlayers = 8, PropertyTable? props = null, IReadOnlyList<string>? lobbyKeys = null, bool open = true, bool visible = true) =>
        Send(w => new CreateRoomMessage(name, maxPlayers, open, visible, props ?? new PropertyTable(), lobbyKeys ?? Array.Empty<string>()).Write(w));

    public void JoinRoom(string name) => Send(w => NameMessage.Write(w, MessageKind.JoinRoom, name));

    public void LeaveRoom() => Send(w => SimpleMessage.WriteEmpty(w, MessageKind.LeaveRoom));

    /// <summary>The next unused granted view ids (tracks what this client has used).</summary>
    public int[] TakeViewIds(int count)
    {
        var grants = All<ViewIdGrant>();
        var ids = new List<int>();
        foreach (var g in grants)
        {
            // Starts after the last id handed out. With a grant of 1000 ids from 100000, taking
            // two gives 100000 and 100001, and the next call starts at 100002. A used-up grant
            // yields an empty loop and the next one is tried.
            for (int id = Math.Max(g.Start, _lastViewId + 1); id < g.Start + g.Count && ids.Count < count; id++)
            {
                ids.Add(id);
            }
        }

        // Throws before the last id is updated, so a failed call uses up nothing.
        if (ids.Count < count)
        {
            throw new InvalidOperationException("not enough granted view ids");
        }

        // Needs at least one id, so count must be 1 or more.
        _lastViewId = ids[^1];
        return ids.ToArray();
    }

    /// <summary>
    /// The highest view id handed out so far, 0 before the first.
    /// </summary>
    private int _lastViewId;

    /// <summary>Instantiates an object with <paramref name="viewCount"/> views; returns their ids.</summary>
    public int[] Instantiate(string template, int viewCount = 1, bool roomObject = false, bool takeover = false, object?[]? data = null)
    {
        int[] ids = TakeViewIds(viewCount);
        Send(w => new InstantiateMessage(0, template, default, System.Numerics.Quaternion.Identity, 0, roomObject,
            ids.Select(id => new ViewSpec(id, 0, takeover)).ToList(), InstantiateMessage.EncodeData(data)).WriteRequest(w));
        // Returns at once; the relay has not yet handled the request, so a test must wait before
        // relying on the object elsewhere.
        return ids;
    }

    public void Rpc(int viewId, RpcTarget target, string method, object?[]? args = null, int targetActor = 0, bool ranLocally = true) =>
        Send(w => RpcMessage.WriteRequest(w, viewId, target, targetActor, ranLocally, method, args));

    public void ViewOp(MessageKind kind, int viewId, int actor = 0) => Send(w => new ViewMessage(kind, 0, viewId, actor).Write(w));

    public void Disconnect()
    {
        // Before Connect there is no peer and the call does nothing.
        if (_peer is not null)
        {
            _net.DisconnectPeer(_peer);
        }
    }

    /// <summary>Goes silent without a word, as a crashed or killed process does.</summary>
    public void Kill() => _net.Stop(sendDisconnectMessages: false);

    /// <summary>
    /// Unlike Kill, this stop tells the relay that the client is leaving.
    /// </summary>
    public void Dispose() => _net.Stop();
}
