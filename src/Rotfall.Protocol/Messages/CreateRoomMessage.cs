/*
 * Carries a request to create a room as a kind byte followed by six fields. Write and TryRead must
 * keep the same field order, since nothing on the wire names a field. TryRead starts after the
 * kind byte, which MessageTable.Dispatch strips before it calls a handler.
 */
namespace Rotfall.Protocol.Messages;

public sealed record CreateRoomMessage(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    PropertyTable Properties,
    IReadOnlyList<string> LobbyKeys)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.CreateRoom);
        w.WriteString(Name);
        // Clamped to fit one byte: 300 goes out as 255, where a bare cast would wrap it to 44.
        w.WriteByte((byte)Math.Clamp(MaxPlayers, 0, 255));
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        ValueCodec.WriteTable(w, Properties);
        WireLists.WriteStrings(w, LobbyKeys);
    }

    public static bool TryRead(ref WireReader r, out CreateRoomMessage msg)
    {
        msg = null!;
        if (!r.TryReadString(out string name, ProtocolLimits.MaxRoomNameLength * 4)
            || !r.TryReadByte(out byte max)
            || !r.TryReadBool(out bool open)
            || !r.TryReadBool(out bool visible)
            || !ValueCodec.TryReadTable(ref r, out var props)
            || !WireLists.TryReadStrings(ref r, out var keys, ProtocolLimits.MaxPropertyKeyLength)
            || !r.ExpectEnd())
        {
            return false;
        }

        msg = new CreateRoomMessage(name, max, open, visible, props, keys);
        return true;
    }
}
