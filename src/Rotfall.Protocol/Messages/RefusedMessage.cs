namespace Rotfall.Protocol.Messages;

/// <summary>The relay refused one of the client's operations (destroy, ownership, properties...).
/// For ownership refusals <c>ViewId</c> and <c>Owner</c> carry the authoritative owner so an
/// optimistic local change can be put right.</summary>
public sealed record RefusedMessage(MessageKind About, ErrorCode Code, int ViewId, int Owner, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.Refused);
        w.WriteByte((byte)About);
        w.WriteByte((byte)Code);
        w.WriteInt32(ViewId);
        w.WriteInt32(Owner);
        w.WriteString(Message);
    }

    public static bool TryRead(ref WireReader r, out RefusedMessage msg)
    {
        msg = null!;
        if (!r.TryReadByte(out byte about) || !r.TryReadByte(out byte code) || !r.TryReadInt32(out int view)
            || !r.TryReadInt32(out int owner) || !r.TryReadString(out string message, 1024) || !r.ExpectEnd())
        {
            return false;
        }

        msg = new RefusedMessage((MessageKind)about, (ErrorCode)code, view, owner, message);
        return true;
    }
}
