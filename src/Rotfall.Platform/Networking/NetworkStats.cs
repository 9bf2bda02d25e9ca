namespace Rotfall.Platform.Networking;

/// <summary>Traffic of one client since it started (benchmarks and the diagnostics overlay read it).</summary>
public sealed class NetworkStats
{
    public long MessagesIn { get; internal set; }

    public long MessagesOut { get; internal set; }

    public long BytesIn { get; internal set; }

    public long BytesOut { get; internal set; }

    public long StreamBytesOut { get; internal set; }

    public long StreamBytesIn { get; internal set; }

    /// <summary>State-stream packets sent (one a tick, more when a tick fills a packet).</summary>
    public long StreamPacketsOut { get; internal set; }

    /// <summary>Instantiations from the network that were not built (a template the game did not
    /// register as network-instantiable, non-finite pose or data).</summary>
    public long RefusedInstantiations { get; internal set; }

    /// <summary>Remote calls and stream entries from the network dropped for a value that is not
    /// finite.</summary>
    public long RefusedValues { get; internal set; }

    public void Reset()
    {
        MessagesIn = MessagesOut = BytesIn = BytesOut = StreamBytesOut = StreamBytesIn = StreamPacketsOut = RefusedInstantiations = RefusedValues = 0;
    }
}
