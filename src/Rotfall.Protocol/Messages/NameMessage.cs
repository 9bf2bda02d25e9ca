namespace Rotfall.Protocol.Messages;

/// <summary>Messages whose only field is a name: join a room by name, set the nickname.</summary>
public static class NameMessage
{
    public static void Write(WireWriter w, MessageKind kind, string name)
    {
        w.WriteByte((byte)kind);
        w.WriteString(name);
    }

    public static bool TryRead(ref WireReader r, out string name, int maxChars) =>
        r.TryReadString(out name, maxChars * 4) && r.ExpectEnd();
}
