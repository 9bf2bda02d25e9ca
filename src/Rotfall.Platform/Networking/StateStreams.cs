using LiteNetLib;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

/// <summary>State streams: at the send rate, the values of every view this client acts for go out
/// in sequenced packets; ticks from others reach the observers of a copy when they are newer than
/// what it shows and come from its acting owner.</summary>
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
    private uint _sequence;

    /// <summary>Sequence numbers wrap (16 bits, about 70 minutes at 15/s), so after this long
    /// (seconds) without a tick a copy takes the next one whatever its number.</summary>
    private const double SequenceMemory = 60;
    private int _entryCount;

    private readonly Action<string> _warnValue;

    public StateStreams(NetworkClient client)
    {
        _client = client;
        _warnValue = message => _client.Warn(message);
    }

    public void RegisterHandlers(MessageTable table) => table.OnInPlace(MessageKind.StreamForward, Deliver, roomOnly: true);

    public void OnJoinedRoom() => _nextStreamTime = double.NegativeInfinity;

    public void OnLeftRoom() => _warnedViews.Clear();

    /// <summary>Sends this client's ticks when the next one is due. The send clock steps by the
    /// interval rather than restarting at the frame that sent, so the rate is the configured one
    /// whatever the frame rate; after a stall (or the first tick) it starts again from now instead
    /// of catching up in a burst.</summary>
    public void SendIfDue(NetPeer peer)
    {
        double now = _client.Runtime.Clock.RealTime;
        if (now < _nextStreamTime - 1e-6)
        {
            return;
        }

        double interval = 1.0 / Math.Max(1, _client.SendRate);
        _nextStreamTime = now - _nextStreamTime >= interval ? now + interval : _nextStreamTime + interval;
        Write(peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - 16);
    }

    private void Write(int limit)
    {
        _sequence++;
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
        foreach (var view in _viewScratch)
        {
            _values.Reset();
            _stream.BeginWrite(_values, _warnValue);
            ObserveAll(view, new NetworkMessageInfo(_client.LocalPlayer, view, _client.Runtime.Clock.RealTime));

            if (_values.Length == 0)
            {
                continue;
            }

            const int header = 1 + StreamMessage.MaxForwardHeaderBytes;
            int entrySize = StreamMessage.MaxEntryHeaderBytes + _values.Length;
            if (header + _entries.Length + entrySize > limit)
            {
                FlushPacket();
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

        FlushPacket();
    }

    private void FlushPacket()
    {
        if (_entryCount == 0)
        {
            return;
        }

        _packet.Reset();
        StreamMessage.WriteRequestHeader(_packet, _sequence, _entryCount);
        _packet.WriteBytes(_entries.WrittenSpan);
        _client.Send(_packet, sequenced: true);
        _entries.Reset();
        _entryCount = 0;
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
        ObserveAll(view, new NetworkMessageInfo(sender, view, now));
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
