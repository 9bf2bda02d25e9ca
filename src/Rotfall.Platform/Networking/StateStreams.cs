using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>State streams: at the send rate, the values of every view this client acts for go out
/// in sequenced packets; ticks from others reach the observers of a copy when they are newer than
/// what it shows and come from its acting owner. A tick's number is the sender's clock (see
/// <see cref="NetworkMessageInfo.StreamStamp"/>). A view whose values have not changed goes quiet
/// once it has repeated them <see cref="RestRepeats"/> times (streams are unreliable), and is sent
/// again when they change, every <see cref="RestRefresh"/> seconds, when a player comes in and when
/// it becomes this client's.</summary>
internal sealed class StateStreams
{
    private readonly NetworkClient _client;
    private readonly WireWriter _entries = new(1400);
    private readonly WireWriter _packet = new(1400);
    private readonly WireWriter _values = new(512);
    private readonly NetworkStream _stream = new();
    private readonly List<NetworkView> _viewScratch = new();
    private readonly HashSet<int> _warnedViews = new();
    private double _nextStreamTime = double.NegativeInfinity;
    private double _gridOffset;
    private uint _sequence;
    private uint _tick;
    private double _lastTickTime;
    private int _epoch;

    /// <summary>Ticks a view's unchanged values are still sent after they last changed, against loss.</summary>
    public const int RestRepeats = 2;

    /// <summary>A view at rest is sent again this often (seconds), for a copy that lost every repeat.</summary>
    public const double RestRefresh = 2.0;

    /// <summary>Tick numbers wrap (16 bits of 4 ms steps: every 262 s), so after this long (seconds)
    /// without a tick a copy takes the next one whatever its number.</summary>
    private const double SequenceMemory = 60;
    private int _entryCount;

    private readonly Action<string> _warnValue;

    public StateStreams(NetworkClient client)
    {
        _client = client;
        _warnValue = message => _client.Warn(message);
    }

    public void RegisterHandlers(MessageTable table) => table.OnInPlace(MessageKind.StreamForward, Deliver, roomOnly: true);

    public void OnJoinedRoom()
    {
        _nextStreamTime = double.NegativeInfinity;
        // Every client of a room ticks on the same grid of the wall clock, so the relay finds their ticks
        // together and hands each recipient several in one datagram. A clock that is off only costs that.
        double wall = (DateTime.UtcNow.Ticks % TimeSpan.TicksPerDay) / (double)TimeSpan.TicksPerSecond;
        _gridOffset = wall - _client.Runtime.Clock.RealTime;
    }

    /// <summary>Someone who has seen none of the quiet views yet (a player came in, the master
    /// changed): every view is sent whole in the next tick.</summary>
    public void SendEverythingNext() => _epoch++;

    public void OnLeftRoom() => _warnedViews.Clear();

    /// <summary>Sends this client's ticks when the next one is due. The send clock steps by the
    /// interval rather than restarting at the frame that sent, so the rate is the configured one
    /// whatever the frame rate; after a stall (or the first tick) it sends now and goes on from the
    /// next point of the room's grid instead of catching up in a burst.</summary>
    public void SendIfDue(NetPeer peer)
    {
        double now = _client.Runtime.Clock.RealTime;
        if (now < _nextStreamTime - 1e-6)
        {
            return;
        }

        double interval = 1.0 / Math.Max(1, _client.SendRate);
        if (now - _nextStreamTime >= interval)
        {
            double phase = (now + _gridOffset) % interval;
            _nextStreamTime = now + interval - (phase < 0 ? phase + interval : phase);
        }
        else
        {
            _nextStreamTime += interval;
        }

        Write(peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - 16);
    }

    private void Write(int limit)
    {
        double now = _client.Runtime.Clock.RealTime;
        // The tick's number is the clock in stamp steps, always moving forward.
        uint stamp = (uint)((long)Math.Round(now * 1000.0 / NetworkMessageInfo.StampMilliseconds) & 0xFFFF);
        // Two ticks inside one step (a send rate past 250/s) still count up; after a long pause the clock
        // is taken as it is (copies forget a sender's numbers after a quiet minute).
        _sequence = _tick == 0 || now - _lastTickTime > 1.0 || (short)(ushort)(stamp - _sequence) > 0 ? stamp : (_sequence + 1) & 0xFFFF;
        _lastTickTime = now;
        _tick++;
        _viewScratch.Clear();
        foreach (var view in _client.Registry.All)
        {
            if (!view.IsDestroyed && view.ObservedComponents.Count > 0 && view.SceneObject.ActiveInHierarchy && _client.IsMine(view))
            {
                _viewScratch.Add(view);
            }
        }

        _viewScratch.Sort((a, b) => a.ViewId.CompareTo(b.ViewId));
        _entries.Reset();
        _entryCount = 0;
        bool sent = false;
        foreach (var view in _viewScratch)
        {
            // Written in the last tick by this client and nobody new to tell: it may stay quiet.
            bool fresh = view.RestTick != _tick - 1 || view.RestEpoch != _epoch;
            bool refresh = fresh || now - view.RestSentAt >= RestRefresh;
            view.RestTick = _tick;
            view.RestEpoch = _epoch;
            _values.Reset();
            _stream.BeginWrite(_values, _warnValue);
            _stream.Refresh = refresh;
            ObserveAll(view, new NetworkMessageInfo(_client.LocalPlayer, view, now) { StreamStamp = (int)_sequence });

            if (_values.Length == 0 || !ShouldSend(view, refresh, fresh))
            {
                continue;
            }

            view.RestSentAt = now;
            const int header = 1 + StreamMessage.MaxForwardHeaderBytes;
            int entrySize = StreamMessage.MaxEntryHeaderBytes + _values.Length;
            if (header + _entries.Length + entrySize > limit)
            {
                sent |= FlushPacket();
                if (header + entrySize > limit)
                {
                    if (_warnedViews.Add(-view.ViewId))
                    {
                        _client.Warn($"state stream of {view} is {_values.Length} bytes, too large for one packet; not sent");
                    }

                    continue;
                }
            }

            StreamMessage.WriteEntry(_entries, view.ViewId, _values.WrittenSpan);
            _entryCount++;
        }

        // Everything at rest: a bare tick still goes (four bytes; the relay forwards nothing of it), so
        // the relay sees this client's clock keep its rate.
        FlushPacket(evenEmpty: !sent);
    }

    /// <summary>Whether this tick's values of the view go out: when they changed or somebody may
    /// not have them (<paramref name="fresh"/>), and for a few ticks after; once on a periodic refresh.</summary>
    private bool ShouldSend(NetworkView view, bool refresh, bool fresh)
    {
        var values = _values.WrittenSpan;
        bool same = !fresh && view.RestValues is not null && values.SequenceEqual(view.RestValues.AsSpan(0, view.RestLength));
        if (same && refresh)
        {
            return true; // a refresh of values at rest: once, no repeats
        }

        if (!same)
        {
            if (view.RestValues is null || view.RestValues.Length < values.Length)
            {
                view.RestValues = new byte[Math.Max(32, values.Length)];
            }

            values.CopyTo(view.RestValues);
            view.RestLength = values.Length;
            view.RestRepeatsLeft = RestRepeats;
            return true;
        }

        if (view.RestRepeatsLeft > 0)
        {
            view.RestRepeatsLeft--;
            return true;
        }

        return false;
    }

    /// <summary>Sends the entries gathered so far as one tick; true when it sent one.</summary>
    private bool FlushPacket(bool evenEmpty = false)
    {
        if (_entryCount == 0 && !evenEmpty)
        {
            return false;
        }

        _packet.Reset();
        StreamMessage.WriteRequestHeader(_packet, _sequence, _entryCount);
        _packet.WriteBytes(_entries.WrittenSpan);
        _client.Send(_packet, sequenced: true);
        _entries.Reset();
        _entryCount = 0;
        return true;
    }

    /// <summary>Takes forwarded ticks (one, or several back to back) straight from the packet: the
    /// framing of the whole message is checked first (a malformed one changes nothing), then each
    /// entry is read by the observers of its view.</summary>
    private bool Deliver(byte[] packet, int bodyStart, ref WireReader r)
    {
        var check = r;
        do
        {
            if (!StreamMessage.TryReadForwardHeader(ref check, out _, out _, out int entries))
            {
                return r.Fail(check.Error);
            }

            for (int i = 0; i < entries; i++)
            {
                if (!StreamMessage.TryReadEntry(ref check, out _, out _))
                {
                    return r.Fail(check.Error);
                }
            }
        }
        while (!check.AtEnd);

        while (!r.AtEnd)
        {
            StreamMessage.TryReadForwardHeader(ref r, out int senderActor, out uint sequence, out int count);
            var sender = _client.GetPlayer(senderActor);
            for (int i = 0; i < count; i++)
            {
                StreamMessage.TryReadEntry(ref r, out int viewId, out var values);
                DeliverEntry(senderActor, sender, sequence, viewId, packet, bodyStart + r.Position - values.Length, values.Length);
            }
        }

        return true;
    }

    private void DeliverEntry(int senderActor, NetworkPlayer? sender, uint sequence, int viewId, byte[] packet, int offset, int length)
    {
        var view = _client.Registry.Get(viewId);
        if (view is null)
        {
            if (_warnedViews.Add(viewId))
            {
                _client.Warn($"state stream for unknown view {viewId} from actor {senderActor} dropped");
            }

            return;
        }

        if (_client.IsMine(view))
        {
            return;
        }

        int actingOwner = view.OwnerActorNumber == 0 ? _client.MasterActorNumber : view.OwnerActorNumber;
        if (senderActor != actingOwner)
        {
            return; // a former owner's late tick
        }

        double now = _client.Runtime.Clock.RealTime;
        if (view.LastStreamSender == senderActor && (short)(ushort)(sequence - view.LastStreamSequence) <= 0
            && now - view.LastStreamTime < SequenceMemory)
        {
            return; // older than what this copy already shows
        }

        _stream.BeginRead(packet, offset, length);
        ObserveAll(view, new NetworkMessageInfo(sender, view, now) { StreamStamp = (int)(sequence & 0xFFFF) });
        _stream.EndRead();
        if (!_stream.IsValid)
        {
            _client.Stats.RefusedValues++;
            _client.Warn($"state stream for {view} from actor {senderActor} refused: {_stream.Problem}");
            return;
        }

        view.LastStreamSender = senderActor;
        view.LastStreamSequence = sequence;
        view.LastStreamTime = now;
    }

    /// <summary>Runs every observed component of the view over the stream (writing on the owner, reading elsewhere).</summary>
    private void ObserveAll(NetworkView view, NetworkMessageInfo info)
    {
        foreach (var component in view.ObservedComponents)
        {
            if (component is not IStreamObserver observer || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                observer.OnNetworkSerialize(_stream, info);
            }
            catch (Exception e)
            {
                _client.Runtime.ReportException(e, $"state stream of {component}");
            }
        }
    }
}
