using System.Net;
using LiteNetLib.Layers;

namespace Rotfall.Relay;

/// <summary>
/// Wakes the relay's loop when a datagram arrives. It sits in the transport as a packet layer
/// that changes nothing: the transport calls it on its receive thread for every datagram, just
/// before the datagram becomes an event, so the loop can wait for traffic instead of sleeping.
/// </summary>
internal sealed class TrafficSignal : PacketLayerBase
{
    private readonly AutoResetEvent _arrived = new(false);

    public TrafficSignal()
        : base(0)
    {
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => _arrived.Set();

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    /// <summary>Waits until traffic arrives (or <see cref="Wake"/>) or the time is up; true when woken.</summary>
    public bool Wait(int milliseconds) => _arrived.WaitOne(milliseconds);

    public void Wake() => _arrived.Set();
}
