/*
 * Carries the continuous state of views between clients, one numbered tick at a time. WriteStreams
 * lets the observed components of this client's active views write their values, packs the results
 * into entries, and has FlushStreamPacket send them whenever a packet is full and once at the end.
 * DeliverStream takes an incoming tick apart and runs the same components in reading mode through
 * ObserveAll. Both directions share _stream, and writing reuses the scratch buffers, so one pass
 * must finish before another begins.
 */
using LiteNetLib;
using Rotfall.Platform.Core;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;

namespace Rotfall.Platform.Networking;

public sealed partial class NetworkClient
{
    // ================================================================ state streams

    private void WriteStreams()
    {
        // Raised once per tick, so packets split from the same tick carry the same number.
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
        // Without a peer the limit is 1024 - 16 = 1008 bytes.
        int limit = (_peer?.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) ?? 1024) - 16;
        _entries.Reset();
        _entryCount = 0;
        foreach (var view in _viewScratch)
        {
            _values.Reset();
            _stream.BeginWrite(_values, Warn);
            ObserveAll(view, new NetworkMessageInfo(LocalPlayer, view, _rt.Clock.RealTime));

            // Components that wrote nothing cost no entry, and a tick with no entries sends no
            // packet.
            if (_values.Length == 0)
            {
                continue;
            }

            int entrySize = 4 + 5 + _values.Length;
            // The 10 covers the packet header at its largest: kind 1, sequence 4, count up to 5.
            // With limit 1008, 900 bytes waiting and 100 bytes of values, 10 + 900 + 109 = 1019,
            // so the waiting entries go out first and this one opens a new packet.
            if (10 + _entries.Length + entrySize > limit)
            {
                FlushStreamPacket();
                if (10 + entrySize > limit)
                {
                    // The negated id keeps this warning apart from the unknown-view warning in
                    // DeliverStream, which uses the same set.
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

            // A view with owner 0 belongs to the room, so the master client speaks for it.
            int actingOwner = view.OwnerActorNumber == 0 ? MasterActorNumber : view.OwnerActorNumber;
            if (tick.Sender != actingOwner)
            {
                continue; // a former owner's late tick
            }

            // The signed difference survives wrap-around: 2 after 4294967294 gives 4 and is
            // accepted, 5 after 7 gives -2 and is dropped, as is a repeat. A new sender skips the
            // test because it counts its own ticks.
            if (view.LastStreamSender == tick.Sender && (int)(tick.Sequence - view.LastStreamSequence) <= 0)
            {
                continue; // older than what this copy already shows
            }

            view.LastStreamSender = tick.Sender;
            view.LastStreamSequence = tick.Sequence;
            _stream.BeginRead(entry.Values);
            ObserveAll(view, new NetworkMessageInfo(sender, view, _rt.Clock.RealTime));
        }
    }

    /// <summary>Runs every observed component of the view over the stream (writing on the owner, reading elsewhere).</summary>
    private void ObserveAll(NetworkView view, NetworkMessageInfo info)
    {
        // Components share one stream with no marks between them here, so reading must follow the
        // order and amounts of writing. An exception is reported and the remaining components
        // still run.
        foreach (var component in view.ObservedComponents)
        {
            if (component is not IStreamObserver observer || component.IsDestroyed) continue;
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
