/*
 * Writes and reads small messages straight from and to plain values, without a record in between.
 * Each writer starts with the kind byte, and the readers expect it to be consumed already.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Encoders and decoders for the messages with one or two plain fields.</summary>
public static class SimpleMessage
{
    public static void WriteEmpty(WireWriter w, MessageKind kind) => w.WriteByte((byte)kind);

    public static void WriteWelcome(WireWriter w, string nickname) => NameMessage.Write(w, MessageKind.Welcome, nickname);

    public static void WriteNicknameChanged(WireWriter w, int actor, string nickname)
    {
        w.WriteByte((byte)MessageKind.NicknameChanged);
        w.WriteInt32(actor);
        w.WriteString(nickname);
    }

    public static bool TryReadNicknameChanged(ref WireReader r, out int actor, out string nickname)
    {
        // Set up front because the chain below may stop before the nickname is read, and an out
        // parameter needs a value on every path.
        nickname = string.Empty;
        return r.TryReadInt32(out actor) && r.TryReadString(out nickname, ProtocolLimits.MaxNicknameLength * 8) && r.ExpectEnd();
    }

    public static void WriteViewIdsGranted(WireWriter w, int start, int count)
    {
        w.WriteByte((byte)MessageKind.ViewIdsGranted);
        w.WriteInt32(start);
        w.WriteInt32(count);
    }

    public static bool TryReadViewIdsGranted(ref WireReader r, out int start, out int count)
    {
        count = 0;
        if (!r.TryReadInt32(out start) || !r.TryReadInt32(out count) || !r.ExpectEnd())
        {
            return false;
        }

        // The sum is taken as long so that it cannot wrap: start 2147483647 with count 1 gives
        // 2147483648 and is refused. On refusal the out values still hold the numbers read.
        return (start >= ProtocolLimits.FirstDynamicViewId && count > 0 && (long)start + count <= int.MaxValue) || r.Fail(WireError.OutOfRange);
    }
}
