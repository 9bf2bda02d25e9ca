namespace Rotfall.Relay;

/// <summary>Running totals of a relay since it started (read them from the polling thread).</summary>
public sealed class RelayStats
{
    public int Peers { get; internal set; }

    public int Rooms { get; internal set; }

    public long MessagesIn { get; internal set; }

    public long MessagesOut { get; internal set; }

    public long BytesIn { get; internal set; }

    public long BytesOut { get; internal set; }

    /// <summary>Messages refused for any reason (malformed, not allowed, flood...).</summary>
    public long Refused { get; internal set; }

    /// <summary>Forwards not sent because the recipient's queue was backed up by the sender's flood.</summary>
    public long Dropped { get; internal set; }

    /// <summary>Stream ticks that arrived, accepted or not.</summary>
    public long StreamsIn { get; internal set; }

    /// <summary>Datagrams the transport sent and received (acknowledgements and pings included).</summary>
    public long DatagramsOut { get; internal set; }

    public long DatagramsIn { get; internal set; }

    /// <summary>Bytes on the wire out and in: the transport's datagrams with their IP and UDP headers.</summary>
    public long WireBytesOut { get; internal set; }

    public long WireBytesIn { get; internal set; }

    public RelayStats Snapshot() => (RelayStats)MemberwiseClone();
}
