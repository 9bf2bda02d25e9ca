using Rotfall.Protocol;

namespace Rotfall.Relay;

/// <summary>What a room may do outside itself: send to its actors, refuse, tell the lobby its
/// listing changed, and log (network text escaped, repeated warnings throttled). The relay server is the one implementation.</summary>
internal interface IRelayOutbox
{
    /// <summary>The shared writer, emptied, for the next outgoing message.</summary>
    WireWriter Begin();

    void Send(RelaySession to, WireWriter message, bool sequenced = false);

    /// <summary>Sends a call or stream tick of <paramref name="from"/>'s; dropped when the
    /// recipient's send queue is backed up and <paramref name="from"/> is the one sending hard.</summary>
    void Forward(RelaySession from, RelaySession to, WireWriter message, bool sequenced = false);

    /// <summary>Counts and logs (throttled) a refused operation and tells the peer why.</summary>
    void Refuse(RelaySession to, MessageKind about, ErrorCode code, string message, int viewId = 0, int owner = 0);

    void LobbyChanged(string version);

    void Log(string line);

    /// <summary>Logs a line that a peer could repeat at will; throttled per <paramref name="key"/>.</summary>
    void Warn(string key, string line);
}
