/*
 * Encodes one room as a run of fields with no kind byte, so that entries can sit back to back
 * inside a room list. Write and TryRead must keep the same field order, because nothing on the
 * wire names the fields.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>One room as the lobby lists it.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        // Both counts travel as single bytes, so they must lie within 0 to 255 to survive the
        // trip.
        w.WriteByte((byte)PlayerCount);
        w.WriteByte((byte)MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        ValueCodec.WriteTable(w, Properties);
    }

    public static bool TryRead(ref WireReader r, out RoomInfo info)
    {
        info = null!;
        // The string limit counts bytes, hence four for each allowed character.
        if (!r.TryReadString(out string name, ProtocolLimits.MaxRoomNameLength * 4)
            || !r.TryReadByte(out byte count)
            || !r.TryReadByte(out byte max)
            || !r.TryReadBool(out bool open)
            || !r.TryReadBool(out bool visible)
            || !ValueCodec.TryReadTable(ref r, out var props))
        {
            return false;
        }

        info = new RoomInfo(name, count, max, open, visible, props);
        return true;
    }
}
