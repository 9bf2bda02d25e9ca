namespace Rotfall.Platform.Networking;

public enum DisconnectCause
{
    None,

    /// <summary>The game asked to disconnect.</summary>
    ClientDisconnect,

    /// <summary>No relay answered at the address.</summary>
    ConnectFailed,

    /// <summary>The relay turned the connection down (see <see cref="NetworkClient.LastRefusal"/>).</summary>
    Refused,

    /// <summary>The connection was lost: timeout or the relay went away.</summary>
    ConnectionLost,
}
