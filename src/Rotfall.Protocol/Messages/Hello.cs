/*
 * Identifies a connecting client by protocol version, game version and nickname. No kind byte is
 * written, so TryRead starts at the very first byte, and both methods must keep the same field
 * order.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Carried in the transport's connection request: who is knocking and for which game.</summary>
public sealed record Hello(byte ProtocolVersion, string GameVersion, string Nickname)
{
    public void Write(WireWriter w)
    {
        w.WriteByte(ProtocolVersion);
        w.WriteString(GameVersion);
        w.WriteString(Nickname);
    }

    public static bool TryRead(ref WireReader r, out Hello hello)
    {
        // Stays null when a read fails, so callers may use it only after a true result.
        hello = null!;
        if (!r.TryReadByte(out byte protocol)
            || !r.TryReadString(out string version, ProtocolLimits.MaxGameVersionLength * 4)
            || !r.TryReadString(out string nickname, 512)
            || !r.ExpectEnd())
        {
            return false;
        }

        hello = new Hello(protocol, version, nickname);
        return true;
    }
}
