/*
 * Encodes the lobby listing as a kind byte, a count and that many RoomInfo entries, each of which
 * reads and writes itself. TryRead starts after the kind byte and gives a message only if every
 * entry decodes and nothing is left over; a count of zero yields an empty list.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>The lobby's full room list for the client's game version.</summary>
public sealed record RoomListMessage(IReadOnlyList<RoomInfo> Rooms)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.RoomList);
        w.WriteVarUInt((uint)Rooms.Count);
        foreach (var room in Rooms)
        {
            room.Write(w);
        }
    }

    public static bool TryRead(ref WireReader r, out RoomListMessage msg)
    {
        msg = null!;
        // Six is the smallest room entry: one byte each for an empty name, the player count, the
        // maximum, the two flags and an empty table.
        if (!r.TryReadCount(out int count, 6))
        {
            return false;
        }

        var rooms = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            if (!RoomInfo.TryRead(ref r, out var room))
            {
                return false;
            }

            rooms.Add(room);
        }

        if (!r.ExpectEnd())
        {
            return false;
        }

        msg = new RoomListMessage(rooms);
        return true;
    }
}
