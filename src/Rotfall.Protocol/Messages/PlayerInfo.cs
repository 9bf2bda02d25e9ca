/*
 * Encodes one player with neither a kind byte nor an end check, so that it can sit inside a larger
 * message such as PlayerEnteredMessage, which adds both.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>One actor of a room.</summary>
public sealed record PlayerInfo(int ActorNumber, string Nickname, PropertyTable Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteInt32(ActorNumber);
        w.WriteString(Nickname);
        ValueCodec.WriteTable(w, Properties);
    }

    public static bool TryRead(ref WireReader r, out PlayerInfo info)
    {
        // The chain below stops at the first failed read, and info then stays null.
        info = null!;
        if (!r.TryReadInt32(out int actor)
            || !r.TryReadString(out string nickname, ProtocolLimits.MaxNicknameLength * 8)
            || !ValueCodec.TryReadTable(ref r, out var props))
        {
            return false;
        }

        info = new PlayerInfo(actor, nickname, props);
        return true;
    }
}
