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
    private int _entryCount;

    private readonly Action<string> _warnValue;

    public StateStreams(NetworkClient client)
    {
        _client = client;
        _warnValue = message => _client.Warn(message);
    }

    public void RegisterHandlers(MessageTable table) =>
        table.On<StreamMessage>(MessageKind.StreamForward, StreamMessage.TryReadForward, Deliver, roomOnly: true);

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

            int entrySize = 4 + 5 + _values.Length;
            if (10 + _entries.Length + entrySize > limit)
            {
                FlushPacket();
                if (10 + entrySize > limit)
                {
                    if (_warnedViews.Add(-view.ViewId))
                    {
                        _client.Warn($"state stream of {view} is {_values.Length} bytes, too large for one packet; not sent");
                    }

                    continue;
                }
            }

            StreamMessage.BeginEntry(_entries, view.ViewId, _values.WrittenSpan);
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
        _packet.WriteByte((byte)MessageKind.Stream);
        _packet.WriteUInt32(_sequence);
        _packet.WriteVarUInt((uint)_entryCount);
        _packet.WriteBytes(_entries.WrittenSpan);
        _client.Send(_packet, sequenced: true);
        _entries.Reset();
        _entryCount = 0;
    }

    private void Deliver(StreamMessage tick)
    {
        var sender = _client.GetPlayer(tick.Sender);
        foreach (var entry in tick.Entries)
        {
            var view = _client.Registry.Get(entry.ViewId);
            if (view is null)
            {
                if (_warnedViews.Add(entry.ViewId))
                {
                    _client.Warn($"state stream for unknown view {entry.ViewId} from actor {tick.Sender} dropped");
                }

                continue;
            }

            if (_client.IsMine(view))
            {
                continue;
            }

            int actingOwner = view.OwnerActorNumber == 0 ? _client.MasterActorNumber : view.OwnerActorNumber;
            if (tick.Sender != actingOwner)
            {
                continue; // a former owner's late tick
            }

            if (view.LastStreamSender == tick.Sender && (int)(tick.Sequence - view.LastStreamSequence) <= 0)
            {
                continue; // older than what this copy already shows
            }

            if (!NetworkValues.AllFinite(entry.Values))
            {
                _client.Stats.RefusedValues++;
                _client.Warn($"state stream for {view} from actor {tick.Sender} refused: a value is not finite");
                continue;
            }

            view.LastStreamSender = tick.Sender;
            view.LastStreamSequence = tick.Sequence;
            _stream.BeginRead(entry.Values);
            ObserveAll(view, new NetworkMessageInfo(sender, view, _client.Runtime.Clock.RealTime));
        }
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
