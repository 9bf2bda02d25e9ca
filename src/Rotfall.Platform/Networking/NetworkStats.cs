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

    public void Reset()
    {
        MessagesIn = MessagesOut = BytesIn = BytesOut = StreamBytesOut = StreamBytesIn = 0;
    }
}
