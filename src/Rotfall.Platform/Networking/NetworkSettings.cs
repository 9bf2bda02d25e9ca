namespace Rotfall.Platform.Networking;

/// <summary>Where and how the client connects.</summary>
public sealed class NetworkSettings
{
    public const int DefaultPort = 27015;

    public string Host { get; set; } = "127.0.0.1";

    public int Port { get; set; } = DefaultPort;

    /// <summary>Clients of different game versions never see each other's rooms.</summary>
    public string GameVersion { get; set; } = "1.0";

    public string Nickname { get; set; } = "Player";

    /// <summary>State-stream ticks per second (10 to 20 suits the game).</summary>
    public int SendRate { get; set; } = 15;

    /// <summary>A relay silent for this long counts as a lost connection. Short, so that a crashed
    /// master is replaced quickly; the client pings the relay several times within it (see
    /// <see cref="PingIntervalMilliseconds"/>), so a few hundred milliseconds of loss do not count.</summary>
    public int TimeoutMilliseconds { get; set; } = 2_000;

    /// <summary>How often the client pings the relay: an eighth of the timeout, 100 ms to 1 s.</summary>
    public int PingIntervalMilliseconds => Math.Clamp(TimeoutMilliseconds / 8, 100, 1000);
}
