/*
 * Puts a kind byte before one PlayerInfo and checks for the end of the body, which
 * PlayerInfo.TryRead leaves to its caller.
 */
namespace Rotfall.Protocol.Messages;

public static class PlayerEnteredMessage
{
    public static void Write(WireWriter w, PlayerInfo player)
    {
        w.WriteByte((byte)MessageKind.PlayerEntered);
        player.Write(w);
    }

    public static bool TryRead(ref WireReader r, out PlayerInfo player) => PlayerInfo.TryRead(ref r, out player) && r.ExpectEnd();
}
