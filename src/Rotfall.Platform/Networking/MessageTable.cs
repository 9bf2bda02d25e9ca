using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>Reads one message body; false when it is malformed (the reader holds the error).</summary>
internal delegate bool MessageReader<T>(ref WireReader r, out T message);

/// <summary>Reads and applies a message in place: <paramref name="r"/> reads its body, which starts at
/// <paramref name="bodyStart"/> in <paramref name="packet"/> (for decoders that keep reading from the
/// packet itself). False when it is malformed.</summary>
internal delegate bool InPlaceHandler(byte[] packet, int bodyStart, ref WireReader r);

/// <summary>
/// What the client does with each kind of message from the relay: read it (or refuse it as
/// malformed), then apply it. Kinds that only mean something inside a room are read and
/// dropped outside one, so a late message of the room just left changes nothing.
/// </summary>
internal sealed class MessageTable
{
    private readonly Dictionary<MessageKind, InPlaceHandler> _entries = new();
    private readonly Func<bool> _hasRoom;

    public MessageTable(Func<bool> hasRoom) => _hasRoom = hasRoom;

    public void On<T>(MessageKind kind, MessageReader<T> read, Action<T> apply, bool roomOnly = false) =>
        _entries.Add(kind, (byte[] _, int _, ref WireReader r) =>
        {
            if (!read(ref r, out T message))
            {
                return false;
            }

            if (!roomOnly || _hasRoom())
            {
                apply(message);
            }

            return true;
        });

    /// <summary>A message decoded straight from the packet, with no record in between (the hot ones:
    /// stream ticks and calls). Outside a room a room-only one is dropped unread.</summary>
    public void OnInPlace(MessageKind kind, InPlaceHandler handle, bool roomOnly = false) =>
        _entries.Add(kind, (byte[] packet, int bodyStart, ref WireReader r) => (roomOnly && !_hasRoom()) || handle(packet, bodyStart, ref r));

    /// <summary>A message with no body.</summary>
    public void On(MessageKind kind, Action apply) =>
        _entries.Add(kind, (byte[] _, int _, ref WireReader r) =>
        {
            if (!r.ExpectEnd())
            {
                return false;
            }

            apply();
            return true;
        });

    public bool Knows(MessageKind kind) => _entries.ContainsKey(kind);

    /// <summary>Reads and applies the message whose kind byte is at the start of
    /// <paramref name="packet"/>; false when its kind is unknown or its body malformed (the caller
    /// says which: <see cref="Knows"/>, and <paramref name="error"/> says what).</summary>
    public bool Dispatch(byte[] packet, int length, out WireError error)
    {
        var r = new WireReader(new ReadOnlySpan<byte>(packet, 1, length - 1));
        bool ok = _entries.TryGetValue((MessageKind)packet[0], out var entry) && entry(packet, 1, ref r);
        error = r.Error;
        return ok;
    }
}
