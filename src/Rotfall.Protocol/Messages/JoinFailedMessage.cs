/*
 * Writes a kind byte and then the fields; TryRead expects a reader already past that kind byte,
 * and fails on a short body or on leftover bytes.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>A create or join that did not happen, with its reason.</summary>
public sealed record JoinFailedMessage(bool WasCreate, ErrorCode Code, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.JoinFailed);
        w.WriteBool(WasCreate);
        w.WriteByte((byte)Code);
        w.WriteString(Message);
    }

    public static bool TryRead(ref WireReader r, out JoinFailedMessage msg)
    {
        msg = null!;
        if (!r.TryReadBool(out bool create) || !r.TryReadByte(out byte code) || !r.TryReadString(out string message, 1024) || !r.ExpectEnd())
        {
            return false;
        }

        // The cast does not check the code: a byte such as 200 becomes an ErrorCode with no name.
        msg = new JoinFailedMessage(create, (ErrorCode)code, message);
        return true;
    }
}
