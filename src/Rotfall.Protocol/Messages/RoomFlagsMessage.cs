/*
 * Carries a room's open and visible flags in two layouts: a request with a mask and a broadcast
 * with a sender, both ending in the two flags. The write methods put the kind byte first, while
 * TryRead expects the caller to have consumed it and to pass it in, since it decides which layout
 * is read.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Open/visible flags of a room. In a request, the mask says which flags are written
/// (1 = open, 2 = visible); the broadcast carries both current values.</summary>
public sealed record RoomFlagsMessage(int Sender, byte Mask, bool IsOpen, bool IsVisible)
{
    public const byte OpenBit = 1;
    public const byte VisibleBit = 2;

    public void WriteRequest(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.SetRoomFlags);
        w.WriteByte(Mask);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public void WriteChanged(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.RoomFlagsChanged);
        w.WriteInt32(Sender);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static bool TryRead(ref WireReader r, MessageKind kind, out RoomFlagsMessage msg)
    {
        msg = null!;
        int sender = 0;
        // A broadcast has no mask on the wire, so this default marks both flags as set and passes
        // the check below.
        byte mask = OpenBit | VisibleBit;
        bool ok = kind == MessageKind.SetRoomFlags ? r.TryReadByte(out mask) : r.TryReadInt32(out sender);
        if (!ok || !r.TryReadBool(out bool open) || !r.TryReadBool(out bool visible) || !r.ExpectEnd())
        {
            return false;
        }

        // Masks 0 to 3 pass; 4 is refused because 4 & ~3 leaves 4.
        if ((mask & ~(OpenBit | VisibleBit)) != 0)
        {
            return r.Fail(WireError.OutOfRange);
        }

        msg = new RoomFlagsMessage(sender, mask, open, visible);
        return true;
    }
}
