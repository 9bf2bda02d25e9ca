namespace Rotfall.Protocol;

/// <summary>
/// Connection timing both ends give the transport. A peer that goes silent (crash, kill, pulled
/// cable) is dropped after <see cref="DisconnectTimeoutMs"/>, so a dead master client is replaced
/// within about two seconds; pinging every <see cref="PingIntervalMs"/> means several pings in a
/// row must be lost before a live peer is taken for dead, so a few hundred milliseconds of loss
/// are survived.
/// </summary>
public static class TransportTiming
{
    public const int DisconnectTimeoutMs = 2000;

    public const int PingIntervalMs = 250;
}
