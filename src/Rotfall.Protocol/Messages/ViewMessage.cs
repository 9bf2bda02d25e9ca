/*
 * Carries five kinds of view message in one record, where Kind alone decides which fields go on
 * the wire. Write and TryRead each hold a table of layouts by kind, and the two must agree in
 * fields and order. The caller of TryRead consumes the kind byte first and passes it in.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>
/// Small messages about one view: destroy, ownership transfer and request (client to relay) and
/// their broadcasts (relay to client, sender stamped). Actor is the new owner where it applies.
/// </summary>
public sealed record ViewMessage(MessageKind Kind, int Sender, int ViewId, int Actor)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)Kind);
        switch (Kind)
        {
            case MessageKind.Destroy or MessageKind.RequestOwnership:
                w.WriteInt32(ViewId);
                break;
            case MessageKind.TransferOwnership:
                w.WriteInt32(ViewId);
                w.WriteInt32(Actor);
                break;
            case MessageKind.Destroyed:
                w.WriteInt32(Sender);
                w.WriteInt32(ViewId);
                break;
            case MessageKind.OwnershipChanged:
                w.WriteInt32(Sender);
                w.WriteInt32(ViewId);
                w.WriteInt32(Actor);
                break;
            // A wrong kind here is a caller's mistake and throws, whereas TryRead reports an
            // unknown kind as a failed read, since its input comes from the wire.
            default:
                throw new InvalidOperationException($"{Kind} is not a view message");
        }
    }

    public static bool TryRead(ref WireReader r, MessageKind kind, out ViewMessage msg)
    {
        msg = null!;
        // Fields that a layout lacks keep 0. A TransferOwnership of view 1001 to actor 3, for
        // example, gives Sender 0, ViewId 1001 and Actor 3.
        int sender = 0, view = 0, actor = 0;
        bool ok = kind switch
        {
            MessageKind.Destroy or MessageKind.RequestOwnership => r.TryReadInt32(out view),
            MessageKind.TransferOwnership => r.TryReadInt32(out view) && r.TryReadInt32(out actor),
            MessageKind.Destroyed => r.TryReadInt32(out sender) && r.TryReadInt32(out view),
            MessageKind.OwnershipChanged => r.TryReadInt32(out sender) && r.TryReadInt32(out view) && r.TryReadInt32(out actor),
            _ => r.Fail(WireError.UnknownKind),
        };
        // Leftover bytes refuse the message, which also catches a body longer than its kind
        // allows.
        if (!ok || !r.ExpectEnd())
        {
            return false;
        }

        msg = new ViewMessage(kind, sender, view, actor);
        return true;
    }
}
