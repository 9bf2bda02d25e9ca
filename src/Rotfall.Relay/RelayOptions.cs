namespace Rotfall.Relay;

/// <summary>Tunables of a relay. The defaults suit the game; benchmarks raise the rate cap.</summary>
public sealed class RelayOptions
{
    public const int DefaultPort = 27015;

    /// <summary>Connections beyond this are refused.</summary>
    public int MaxPeers { get; set; } = 2048;

    /// <summary>Sustained messages per second a peer may send before messages are dropped.</summary>
    public int MessageRatePerSecond { get; set; } = 500;

    /// <summary>Burst allowance on top of the sustained rate.</summary>
    public int MessageBurst { get; set; } = 1000;

    /// <summary>Sustained bytes per second a peer may send; beyond it messages are dropped (a
    /// 16 KB call may be well under the message cap and still be a flood).</summary>
    public int ByteRatePerSecond { get; set; } = 128 * 1024;

    /// <summary>Burst allowance in bytes on top of the sustained rate; at least one message of the largest size always fits.</summary>
    public int ByteBurst { get; set; } = 256 * 1024;

    /// <summary>Packets waiting in a peer's reliable send queue beyond which the calls of whoever
    /// is sending hard are no longer forwarded to it (the others' still are).</summary>
    public int SendQueueSoftLimit { get; set; } = 512;

    /// <summary>Packets waiting beyond which a peer that does not take its traffic is disconnected.</summary>
    public int SendQueueHardLimit { get; set; } = 8192;

    /// <summary>Stream forwards to a recipient are held this long from the first of them and then
    /// handed to the transport together, so that the ticks the room's clients sent on the same beat
    /// of their common grid share a datagram (and a send call); zero sends each at once. Calls and
    /// every other message never wait for it.</summary>
    public TimeSpan StreamFlushInterval { get; set; } = TimeSpan.FromMilliseconds(12);

    /// <summary>A recipient's held stream forwards go at once when they pass this many bytes, so
    /// a busy room cannot make the relay hold without bound.</summary>
    public int StreamHoldBytes { get; set; } = 8 * 1024;

    /// <summary>Room-list updates to lobby members are coalesced to at most one per interval.</summary>
    public TimeSpan LobbyUpdateInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How often the stats line is written; zero turns it off.</summary>
    public TimeSpan StatsInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A peer silent for this long is dropped (the same value the client uses).</summary>
    public int DisconnectTimeoutMs { get; set; } = Rotfall.Protocol.TransportTiming.DisconnectTimeoutMs;

    /// <summary>Most property keys a room or player table may hold.</summary>
    public int MaxPropertyKeys { get; set; } = 512;

    /// <summary>Most live objects one actor keeps in a room (room objects count toward the room only).</summary>
    public int MaxObjectsPerActor { get; set; } = 64;

    /// <summary>Most live objects in one room, room objects included.</summary>
    public int MaxObjectsPerRoom { get; set; } = 512;

    /// <summary>Most network views one instantiated object may have.</summary>
    public int MaxViewsPerObject { get; set; } = 64;

    /// <summary>Most refusal log lines per peer per second; the rest are counted and summarised.</summary>
    public int RefusalLogLinesPerSecond { get; set; } = 10;
}
