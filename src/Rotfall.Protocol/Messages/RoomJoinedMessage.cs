/*
 * Encodes the snapshot a client gets on joining: room settings, properties, lobby keys, the two
 * actor numbers and then a counted player list. Write emits the kind byte, but TryRead starts
 * after it, so the caller must already have consumed it to choose this decoder. Both methods
 * follow one field order and must change together.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Everything a client needs on entering a room; the event cache follows it.</summary>
public sealed record RoomJoinedMessage(
    bool Created,
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    PropertyTable Properties,
    IReadOnlyList<string> LobbyKeys,
    int LocalActor,
    int MasterActor,
    IReadOnlyList<PlayerInfo> Players)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.RoomJoined);
        w.WriteBool(Created);
        w.WriteString(Name);
        w.WriteByte((byte)MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        ValueCodec.WriteTable(w, Properties);
        WireLists.WriteStrings(w, LobbyKeys);
        w.WriteInt32(LocalActor);
        w.WriteInt32(MasterActor);
        w.WriteVarUInt((uint)Players.Count);
        foreach (var p in Players)
        {
            p.Write(w);
        }
    }

    public static bool TryRead(ref WireReader r, out RoomJoinedMessage msg)
    {
        // Stays null on every failing path, despite the non-null type, so callers must check the
        // result first.
        msg = null!;
        // The chain stops at the first field that fails, and each read depends on the previous one
        // having left the reader at the right place.
        if (!r.TryReadBool(out bool created)
            || !r.TryReadString(out string name, ProtocolLimits.MaxRoomNameLength * 4)
            || !r.TryReadByte(out byte max)
            || !r.TryReadBool(out bool open)
            || !r.TryReadBool(out bool visible)
            || !ValueCodec.TryReadTable(ref r, out var props)
            || !WireLists.TryReadStrings(ref r, out var keys, ProtocolLimits.MaxPropertyKeyLength)
            || !r.TryReadInt32(out int local)
            || !r.TryReadInt32(out int master)
            || !r.TryReadCount(out int count, 6))
        {
            return false;
        }

        // The count comes from the wire and sizes this list; the 6 passed to TryReadCount is the
        // least number of bytes expected per player.
        var players = new List<PlayerInfo>(count);
        for (int i = 0; i < count; i++)
        {
            if (!PlayerInfo.TryRead(ref r, out var p))
            {
                return false;
            }

            players.Add(p);
        }

        // Bytes left after the last player refuse the whole message.
        if (!r.ExpectEnd())
        {
            return false;
        }

        msg = new RoomJoinedMessage(created, name, max, open, visible, props, keys, local, master, players);
        return true;
    }
}
