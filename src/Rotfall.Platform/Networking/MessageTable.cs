using Rotfall.Protocol;

namespace Rotfall.Platform.Networking;

/// <summary>Reads one message body; false when it is malformed (the reader holds the error).</summary>
internal delegate bool MessageReader<T>(ref WireReader r, out T message);

/// <summary>
/// What the client does with each kind of message from the relay: read it (or refuse it as
/// malformed), then apply it. Kinds that only mean something inside a room are read and
/// dropped outside one, so a late message of the room just left changes nothing.
/// </summary>
internal sealed class MessageTable
{
    private delegate bool Entry(ref WireReader r);

    private readonly Dictionary<MessageKind, Entry> _entries = new();
    private readonly Func<bool> _hasRoom;

    public MessageTable(Func<bool> hasRoom) => _hasRoom = hasRoom;

    public void On<T>(MessageKind kind, MessageReader<T> read, Action<T> apply, bool roomOnly = false) =>
        _entries.Add(kind, (ref WireReader r) =>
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

    /// <summary>A message with no body.</summary>
    public void On(MessageKind kind, Action apply) =>
        _entries.Add(kind, (ref WireReader r) =>
        {
            if (!r.ExpectEnd())
            {
                return false;
            }

            apply();
            return true;
        });

    public bool Knows(MessageKind kind) => _entries.ContainsKey(kind);

    /// <summary>Reads and applies the message; false when its kind is unknown or its body malformed
    /// (the caller says which: <see cref="Knows"/>, and the reader holds the error).</summary>
    public bool Dispatch(MessageKind kind, ref WireReader r) =>
        _entries.TryGetValue(kind, out var entry) && entry(ref r);
}
