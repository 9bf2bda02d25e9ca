namespace Rotfall.Platform.Networking;

/// <summary>Who sent a remote call or stream tick, through which view, and when it arrived
/// (seconds on the receiving runtime's clock).</summary>
public readonly record struct NetworkMessageInfo(NetworkPlayer? Sender, NetworkView View, double Timestamp)
{
    /// <summary>Steps of the sender's clock in a stream tick's stamp.</summary>
    public const int StampMilliseconds = 4;

    /// <summary>Stream ticks: the sender's clock when it wrote the tick, in <see cref="StampMilliseconds"/>
    /// steps, 16 bits (it wraps every 262 s; only differences mean anything). Every view in one tick
    /// carries the same stamp, and a sender's stamps only ever grow.</summary>
    public int StreamStamp { get; init; }
}
