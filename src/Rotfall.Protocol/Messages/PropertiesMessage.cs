namespace Rotfall.Protocol.Messages;

/// <summary>A property write (client to relay) or its broadcast (relay to client). Actor is the
/// player whose table changes; 0 for room properties. Sender is stamped by the relay.</summary>
public sealed record PropertiesMessage(int Sender, int Actor, PropertyTable Changes)
{
    public static void WriteRoomRequest(WireWriter w, IReadOnlyDictionary<string, object?> changes)
    {
        w.WriteByte((byte)MessageKind.SetRoomProperties);
        ValueCodec.WriteTable(w, changes);
    }

    public static void WritePlayerRequest(WireWriter w, int actor, IReadOnlyDictionary<string, object?> changes)
    {
        w.WriteByte((byte)MessageKind.SetPlayerProperties);
        w.WriteInt32(actor);
        ValueCodec.WriteTable(w, changes);
    }

    public static void WriteRoomChanged(WireWriter w, int sender, IReadOnlyDictionary<string, object?> changes)
    {
        w.WriteByte((byte)MessageKind.RoomPropertiesChanged);
        w.WriteInt32(sender);
        ValueCodec.WriteTable(w, changes);
    }

    public static void WritePlayerChanged(WireWriter w, int sender, int actor, IReadOnlyDictionary<string, object?> changes)
    {
        w.WriteByte((byte)MessageKind.PlayerPropertiesChanged);
        w.WriteInt32(sender);
        w.WriteInt32(actor);
        ValueCodec.WriteTable(w, changes);
    }

    /// <summary>Reads the body after the kind byte for any of the four kinds.</summary>
    public static bool TryRead(ref WireReader r, MessageKind kind, out PropertiesMessage msg)
    {
        msg = null!;
        int sender = 0;
        int actor = 0;
        bool ok = kind switch
        {
            MessageKind.SetRoomProperties => true,
            MessageKind.SetPlayerProperties => r.TryReadInt32(out actor),
            MessageKind.RoomPropertiesChanged => r.TryReadInt32(out sender),
            MessageKind.PlayerPropertiesChanged => r.TryReadInt32(out sender) && r.TryReadInt32(out actor),
            _ => r.Fail(WireError.UnknownKind),
        };
        if (!ok || !ValueCodec.TryReadTable(ref r, out var table) || !r.ExpectEnd())
        {
            return false;
        }

        msg = new PropertiesMessage(sender, actor, table);
        return true;
    }
}
