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
public sealed class RelayServer : IDisposable, IRelayOutbox
{
    private readonly Action<string> _log;
    private readonly LogThrottle _refusalLog;
    private readonly LogThrottle _warningLog;
    private IDisposable? _transportLog;
    private readonly NetManager _net;
    private readonly EventBasedNetListener _listener = new();
    private readonly TrafficSignal _traffic = new();
    private readonly List<RelaySession> _sessions = new();
    private readonly WireWriter _writer = new(4096);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RelayStats _stats = new();
    private readonly RelayLobby _lobby;
    private readonly MessageTable<RelaySession> _handlers;
    /// <summary>Recipients holding stream forwards, in the order their first one came.</summary>
    private readonly Queue<RelaySession> _holding = new();
    private readonly WireWriter _streamBatch = new(2048);
    private RelayStats _lastStats = new();
    private long _receivedAt;
    private readonly LatencyHistogram _otherHandOff = new();
    private readonly LatencyHistogram _streamHandOff = new();
    private int _ipUdpHeaderBytes = 28;
    private long _lastLobbyFlush;
    private long _lastStatsLine;
    private Thread? _thread;
    private volatile bool _stopRequested;
    private bool _transportWork;
    private long _lastTransportWake;
    private long _events;

    /// <summary>Longest the loop waits with nothing due, for the transport's own events (timeouts).</summary>
    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(20);

    /// <summary>The transport's send thread walks every peer each time it is woken; waking it at
    /// most this often lets one walk carry what several polls handed over.</summary>
    private static readonly TimeSpan TransportWakeSpacing = TimeSpan.FromMilliseconds(1);

    public RelayServer(RelayOptions? options = null, Action<string>? log = null)
    {
        Options = options ?? new RelayOptions();
        Now = () => _clock.ElapsedTicks;
        _log = log ?? (line => Console.WriteLine($"{DateTime.Now:HH:mm:ss.fff} relay: {line}"));
        _refusalLog = new LogThrottle(Log, Options.RefusalLogLinesPerSecond, Stopwatch.Frequency, () => Now());
        _warningLog = new LogThrottle(Log, 1, Stopwatch.Frequency, () => Now());
        _net = new NetManager(_listener, _traffic)
        {
            ChannelsCount = Channels.Count,
            AutoRecycle = true,
            DisconnectTimeout = Options.DisconnectTimeoutMs,
            PingInterval = Math.Min(TransportTiming.PingIntervalMs, Math.Max(1, Options.DisconnectTimeoutMs / 4)),
            UpdateTime = 5,
            UnconnectedMessagesEnabled = false,
            IPv6Enabled = false,
            EnableStatistics = true,
        };
        _lobby = new RelayLobby(this, Options, _stats);
        _handlers = new RelayHandlers(this, _lobby).Table;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkErrorEvent += (endPoint, error) => _warningLog.Write("network errors", $"network error from {endPoint}: {error}");
    }

    public RelayOptions Options { get; }

    /// <summary>The relay's clock in <see cref="Stopwatch"/> ticks; tests put a virtual one here.</summary>
    internal Func<long> Now { get; set; }

    /// <summary>The bound UDP port (useful after starting on port 0).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    /// <summary>Totals since start; read on the polling thread (or after <see cref="Stop"/>).</summary>
    public RelayStats Stats
    {
        get
        {
            _stats.Peers = _sessions.Count;
            _stats.Rooms = _lobby.RoomCount;
            var wire = _net.Statistics;
            _stats.DatagramsOut = wire.PacketsSent;
            _stats.DatagramsIn = wire.PacketsReceived;
            _stats.WireBytesOut = wire.BytesSent + wire.PacketsSent * _ipUdpHeaderBytes;
            _stats.WireBytesIn = wire.BytesReceived + wire.PacketsReceived * _ipUdpHeaderBytes;
            return _stats;
        }
    }

    WireWriter IRelayOutbox.Begin() => Begin();

    /// <summary>The one writer every outgoing message is built in, emptied.</summary>
    private WireWriter Begin()
    {
        _writer.Reset();
        return _writer;
    }

    public void Start(string bindAddress, int port) => Start(IPAddress.Parse(bindAddress), port);

    /// <summary>Binds and starts listening; throws when the address or port cannot be bound.</summary>
    public void Start(IPAddress bindAddress, int port)
    {
        bool started;
        if (bindAddress.AddressFamily == AddressFamily.InterNetworkV6)
        {
            _net.IPv6Enabled = true;
            _ipUdpHeaderBytes = 48;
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

        _lastLobbyFlush = Now();
        _lastStatsLine = Now();
        _transportLog ??= TransportLog.Attach(line => _warningLog.Write("transport", $"transport {line}"));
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
            bool woken = false;
            while (!_stopRequested)
            {
                long before = _events;
                Poll();

                // Traffic wakes the loop a moment before the transport queues it as an event;
                // when a wake found nothing, look again soon rather than at the next due time.
                int wait = MillisecondsUntilDue();
                if (woken && _events == before)
                {
                    wait = Math.Min(wait, 1);
                }

                woken = _traffic.Wait(wait);
                if (woken)
                {
                    // The wake preempted the transport's receive thread when both share a core;
                    // let it queue what else arrived, so one poll takes a batch.
                    Thread.Yield();
                }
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
        long now = Now();
        bool flushed = FlushDueStreams(now);

        if (_lobby.HasChanges && now - _lastLobbyFlush >= Ticks(Options.LobbyUpdateInterval))
        {
            _lastLobbyFlush = now;
            _lobby.Flush(_sessions);
        }

        if (Options.StatsInterval > TimeSpan.Zero && now - _lastStatsLine >= Ticks(Options.StatsInterval))
        {
            WriteStatsLine(now - _lastStatsLine);
            _lastStatsLine = now;
        }

        _refusalLog.Flush();
        _warningLog.Flush();

        // The transport sends what was handed to it (and acknowledges) on its own thread; wake
        // that only when there is something to send or acknowledge, at once for a stream flush
        // and otherwise at most once per spacing (it pings and resends on its own clock).
        if (_transportWork && (flushed || now - _lastTransportWake >= Ticks(TransportWakeSpacing)))
        {
            _transportWork = false;
            _lastTransportWake = now;
            _net.TriggerUpdate();
        }
    }

    /// <summary>Milliseconds until the next flush, lobby update or stats line, at most <see cref="IdleWait"/>.</summary>
    private int MillisecondsUntilDue()
    {
        long now = Now();
        long due = now + Ticks(IdleWait);
        if (_holding.Count > 0)
        {
            due = Math.Min(due, StreamDue(_holding.Peek()));
        }

        if (_transportWork)
        {
            due = Math.Min(due, _lastTransportWake + Ticks(TransportWakeSpacing));
        }

        if (_lobby.HasChanges)
        {
            due = Math.Min(due, _lastLobbyFlush + Ticks(Options.LobbyUpdateInterval));
        }

        if (Options.StatsInterval > TimeSpan.Zero)
        {
            due = Math.Min(due, _lastStatsLine + Ticks(Options.StatsInterval));
        }

        return due <= now ? 0 : (int)Math.Ceiling((due - now) * 1000.0 / Stopwatch.Frequency);
    }

    public void Stop()
    {
        if (_thread is not null)
        {
            _stopRequested = true;
            _traffic.Wake();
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

        _transportLog?.Dispose();
        _transportLog = null;
    }

    public void Dispose() => Stop();

    private static string Ms(LatencyHistogram h) => h.Count == 0
        ? "-"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{h.Percentile(0.99):0.##} ms");

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    void IRelayOutbox.Log(string line) => Log(line);

    void IRelayOutbox.Warn(string key, string line) => _refusalLog.Write(key, line);

    /// <summary>Every line ends here; text from the network in it cannot break the line or drive a terminal.</summary>
    private void Log(string line) => _log(LogText.Escape(line));

    void IRelayOutbox.LobbyChanged(string version) => _lobby.MarkChanged(version);

    // ---------------------------------------------------------------- connections

    private void OnConnectionRequest(ConnectionRequest request)
    {
        _events++;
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
            _warningLog.Write($"refused connections from {request.RemoteEndPoint.Address}", $"refused connection from {request.RemoteEndPoint}: {refusal.Message}");
            var w = Begin();
            refusal.Write(w);
            request.Reject(w.ToArray());
            return;
        }

        var peer = request.Accept();
        var session = new RelaySession(peer, hello!.GameVersion, nickname,
            new RateLimiter(Options.MessageRatePerSecond, Options.MessageBurst, Now(), Stopwatch.Frequency),
            new RateLimiter(Options.ByteRatePerSecond, Math.Max(Options.ByteBurst, ProtocolLimits.MaxMessageBytes), Now(), Stopwatch.Frequency));
        peer.Tag = session;
        _sessions.Add(session);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        _events++;
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        session.Connected = true;
        Log($"connect {session.Describe()} from {peer} version '{session.GameVersion}'");
        var w = Begin();
        SimpleMessage.WriteWelcome(w, session.Nickname);
        Send(session, w);
        _lobby.SendRoomList(session);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        _events++;
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        peer.Tag = null;
        _sessions.Remove(session);
        session.Connected = false;
        session.Held.Clear();
        if (session.Room is not null)
        {
            _lobby.LeaveRoom(session, "disconnected");
        }

        Log($"disconnect {session.Describe()}: {info.Reason}");
    }

    // ---------------------------------------------------------------- sending

    void IRelayOutbox.Send(RelaySession to, WireWriter message, bool sequenced) => Send(to, message, sequenced);

    void IRelayOutbox.Refuse(RelaySession to, MessageKind about, ErrorCode code, string message, int viewId, int owner) =>
        Refuse(to, about, code, message, viewId, owner);

    void IRelayOutbox.Forward(RelaySession from, RelaySession to, WireWriter message, bool sequenced)
    {
        // Streams are unreliable and never queue; calls back up behind a flood. Dropping the
        // flooder's keeps the queue, and so everybody else's latency, bounded.
        if (!sequenced && from != to && to.Connected
            && to.Peer.GetPacketsCountInReliableQueue(Channels.Reliable, ordered: true) >= Options.SendQueueSoftLimit
            && from.ByteLimiter.Fill(Now()) < 0.5)
        {
            _stats.Dropped++;
            _warningLog.Write($"send queue #{from.Id}",
                $"dropped calls from {from.Describe()} to {to.Describe()}: its send queue is backed up");
            return;
        }

        if (sequenced && Options.StreamFlushInterval > TimeSpan.Zero)
        {
            Hold(to, message);
            return;
        }

        Send(to, message, sequenced);
    }

    /// <summary>Keeps a stream forward for the next flush; a recipient whose held bytes pass the
    /// bound gets them at once.</summary>
    private void Hold(RelaySession to, WireWriter message)
    {
        if (!to.Connected || message.Length > to.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
        {
            return;
        }

        if (!to.Held.Listed)
        {
            to.Held.Listed = true;
            _holding.Enqueue(to);
        }

        to.Held.Add(to.Room, message.WrittenSpan, _receivedAt);
        if (to.Held.Bytes >= Options.StreamHoldBytes)
        {
            HandOver(to);
        }
    }

    /// <summary>When a recipient's held forwards go: <see cref="RelayOptions.StreamFlushInterval"/> after
    /// the first of them came. Clients tick on a common grid, so that window gathers most of what the
    /// others sent in the same tick.</summary>
    private long StreamDue(RelaySession session) =>
        session.Held.Count == 0 ? 0 : session.Held.ReceivedAt(0) + Math.Max(1, Ticks(Options.StreamFlushInterval));

    /// <summary>Hands over the held forwards of every recipient whose window has closed, each
    /// recipient's together; true when anything went.</summary>
    private bool FlushDueStreams(long now)
    {
        bool any = false;
        while (_holding.Count > 0 && StreamDue(_holding.Peek()) <= now)
        {
            var session = _holding.Dequeue();
            session.Held.Listed = false;
            if (session.Held.Count > 0)
            {
                HandOver(session);
                any = true;
            }
        }

        return any;
    }

    private void HandOver(RelaySession session)
    {
        var held = session.Held;
        if (session.Connected && held.Room is not null && held.Room == session.Room)
        {
            // One message carries as many ticks as one sequenced packet takes: each message on the
            // sequenced channel costs its own header, and a later one makes the transport drop an
            // earlier one that comes late, so fewer, fuller messages lose less. Order is kept.
            int max = session.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
            var batch = _streamBatch;
            batch.Reset();
            for (int i = 0; i < held.Count; i++)
            {
                var span = held[i];
                if (batch.Length > 0 && batch.Length + span.Length - 1 > max)
                {
                    SendBatch(session, batch);
                }

                StreamMessage.AppendForward(batch, span);
            }

            if (batch.Length > 0)
            {
                SendBatch(session, batch);
            }

            long now = Now();
            for (int i = 0; i < held.Count; i++)
            {
                _streamHandOff.Record(now - held.ReceivedAt(i));
            }
        }

        held.Clear();
    }

    private void SendBatch(RelaySession session, WireWriter batch)
    {
        session.Peer.Send(batch.WrittenSpan, Channels.Stream, DeliveryMethod.Sequenced);
        _transportWork = true;
        _stats.MessagesOut++;
        _stats.BytesOut += batch.Length;
        batch.Reset();
    }

    private void Send(RelaySession session, WireWriter w, bool sequenced = false)
    {
        if (!session.Connected)
        {
            return;
        }

        if (!sequenced && session.Peer.GetPacketsCountInReliableQueue(Channels.Reliable, ordered: true) >= Options.SendQueueHardLimit)
        {
            // A peer that does not take its traffic would hold relay memory without end.
            session.Connected = false;
            Log($"disconnect {session.Describe()}: send queue over {Options.SendQueueHardLimit} packets");
            _net.DisconnectPeer(session.Peer);
            return;
        }

        var span = w.WrittenSpan;
        if (sequenced)
        {
            if (span.Length > session.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
            {
                return;
            }

            session.Peer.Send(span, Channels.Stream, DeliveryMethod.Sequenced);
        }
        else
        {
            session.Peer.Send(span, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        }

        _transportWork = true;

        _stats.MessagesOut++;
        _stats.BytesOut += span.Length;
    }

    /// <summary>Tells the peer why an operation was refused and logs it (the log throttled per peer).</summary>
    private void Refuse(RelaySession session, MessageKind about, ErrorCode code, string message, int viewId = 0, int owner = 0)
    {
        _stats.Refused++;
        message = LogText.Escape(message);
        _refusalLog.Write(session.RefusalKey, $"refused {about} from {session.Describe()}: {message}");

        // Always sent: an ownership refusal carries the correction the client needs.
        var w = Begin();
        new RefusedMessage(about, code, viewId, owner, message).Write(w);
        Send(session, w);
    }

    private void RefuseMalformed(RelaySession session, MessageKind about, WireError error) =>
        Refuse(session, about, ErrorCode.Malformed, $"malformed message ({error})");

    // ---------------------------------------------------------------- receiving

    private void OnReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        _events++;
        if (peer.Tag is not RelaySession session)
        {
            return;
        }

        // Reliable traffic wants its acknowledgement soon, or the sender's window stalls.
        if (method != DeliveryMethod.Sequenced)
        {
            _transportWork = true;
        }

        var payload = packet.GetRemainingBytesSpan();
        _receivedAt = Now();
        _stats.MessagesIn++;
        _stats.BytesIn += payload.Length;
        if (payload.Length > 0 && payload[0] == (byte)MessageKind.Stream)
        {
            _stats.StreamsIn++;
        }

        if (!session.Limiter.TryTake(Now()))
        {
            _stats.Refused++;
            NoteFlood(session);
            return;
        }

        if (!session.ByteLimiter.TryTake(Now(), payload.Length))
        {
            _stats.Refused++;
            _warningLog.Write($"byte budget #{session.Id}",
                $"refused messages from {session.Describe()}: over the byte budget of {Options.ByteRatePerSecond} B/s");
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

        long sentBefore = _stats.MessagesOut;
        try
        {
            switch (_handlers.Dispatch(session, payload, out var error))
            {
                case DispatchOutcome.UnknownKind:
                    Refuse(session, (MessageKind)payload[0], ErrorCode.Malformed, $"unknown message kind {payload[0]}");
                    break;
                case DispatchOutcome.Malformed:
                    RefuseMalformed(session, (MessageKind)payload[0], error);
                    break;
            }
        }
        catch (Exception ex)
        {
            // A bug in a handler must not take the relay down for everybody else.
            _stats.Refused++;
            _warningLog.Write($"errors from #{session.Id}", $"error handling {(MessageKind)payload[0]} from {session.Describe()}: {ex.GetType().Name}: {ex.Message}");
        }

        // Held stream forwards are timed when they are handed over; everything else is sent here.
        if (_stats.MessagesOut != sentBefore)
        {
            (payload[0] == (byte)MessageKind.Stream ? _streamHandOff : _otherHandOff).Record(Now() - _receivedAt);
        }
    }

    private void NoteFlood(RelaySession session) =>
        _warningLog.Write($"rate cap #{session.Id}", $"refused messages from {session.Describe()}: over the rate cap of {Options.MessageRatePerSecond}/s");

    private void WriteStatsLine(long elapsedTicks)
    {
        var now = Stats.Snapshot();
        double seconds = Math.Max(0.001, (double)elapsedTicks / Stopwatch.Frequency);
        int peers = Math.Max(1, now.Peers);
        double wireOut = (now.WireBytesOut - _lastStats.WireBytesOut) / seconds;
        double ticksIn = (now.StreamsIn - _lastStats.StreamsIn) / seconds;
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: peers {now.Peers}, rooms {now.Rooms}, in {(now.MessagesIn - _lastStats.MessagesIn) / seconds:0.#} msg/s {(now.BytesIn - _lastStats.BytesIn) / seconds:0} B/s, out {(now.MessagesOut - _lastStats.MessagesOut) / seconds:0.#} msg/s {(now.BytesOut - _lastStats.BytesOut) / seconds:0} B/s, refused {now.Refused - _lastStats.Refused}"
            + $"; wire out {wireOut:0} B/s ({wireOut / peers / 1024:0.0} KB/s a peer) in {(now.WireBytesIn - _lastStats.WireBytesIn) / seconds:0} B/s, datagrams out {(now.DatagramsOut - _lastStats.DatagramsOut) / seconds:0.#}/s in {(now.DatagramsIn - _lastStats.DatagramsIn) / seconds:0.#}/s"
            + $", ticks in {ticksIn:0.#}/s ({ticksIn / peers:0.#} a peer), received to handed over p99 streams {Ms(_streamHandOff)} others {Ms(_otherHandOff)}"));
        _lastStats = now;
        _otherHandOff.Clear();
        _streamHandOff.Clear();
    }
}
