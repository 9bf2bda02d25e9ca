/*
 * Packs a reason byte and a text with no kind byte in front, so TryRead must start at the first
 * byte.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Rejection data of a refused connection.</summary>
public sealed record Refusal(RefusalReason Reason, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)Reason);
        w.WriteString(Message);
    }

    public static bool TryRead(ref WireReader r, out Refusal refusal)
    {
        refusal = null!;
        if (!r.TryReadByte(out byte reason) || !r.TryReadString(out string message, 1024))
        {
            return false;
        }

        // A byte that matches no named RefusalReason is kept as it is.
        refusal = new Refusal((RefusalReason)reason, message);
        return true;
    }
}
