using System.Numerics;

namespace Rotfall.Protocol.Messages;

/// <summary>
/// Creates a network object from a template on every client. As a request the views carry the
/// ids the relay granted to the caller (owner ignored); as the relay's broadcast (and in the
/// event cache a late joiner receives) they carry each view's current owner and the creator.
/// Instantiation data travels as raw encoded bytes (a mixed array or null) so the relay never
/// decodes it.
/// </summary>
public sealed record InstantiateMessage(
    int Creator,
    string Template,
    Vector3 Position,
    Quaternion Rotation,
    byte Group,
    bool RoomObject,
    IReadOnlyList<ViewSpec> Views,
    ReadOnlyMemory<byte> Data)
{
    public void WriteRequest(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.Instantiate);
        WriteBody(w, withOwner: false);
    }

    public void WriteBroadcast(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.Instantiated);
        w.WriteInt32(Creator);
        WriteBody(w, withOwner: true);
    }

    private void WriteBody(WireWriter w, bool withOwner)
    {
        w.WriteString(Template);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteBool(RoomObject);
        WireLists.WriteViewSpecs(w, Views, withOwner);
        if (Data.IsEmpty)
        {
            w.WriteByte((byte)ValueTag.Null);
        }
        else
        {
            w.WriteBytes(Data.Span);
        }
    }

    /// <summary>Encodes instantiation data the way <see cref="Data"/> holds it.</summary>
    public static byte[] EncodeData(object?[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return System.Array.Empty<byte>();
        }

        var w = new WireWriter();
        ValueCodec.Write(w, data);
        return w.ToArray();
    }

    /// <summary>Decodes <see cref="Data"/>; an empty array when there is none.</summary>
    public object?[] DecodeData()
    {
        if (Data.IsEmpty)
        {
            return System.Array.Empty<object?>();
        }

        var r = new WireReader(Data.Span);
        return WireLists.TryReadArguments(ref r, out var args) ? args : System.Array.Empty<object?>();
    }

    public static bool TryRead(ref WireReader r, MessageKind kind, out InstantiateMessage msg)
    {
        msg = null!;
        int creator = 0;
        bool broadcast = kind == MessageKind.Instantiated;
        if ((broadcast && !r.TryReadInt32(out creator))
            || !r.TryReadString(out string template, ProtocolLimits.MaxTemplateNameLength * 4)
            || !r.TryReadVector3(out var position)
            || !r.TryReadQuaternion(out var rotation)
            || !r.TryReadByte(out byte group)
            || !r.TryReadBool(out bool roomObject)
            || !WireLists.TryReadViewSpecs(ref r, out var views, withOwner: broadcast))
        {
            return false;
        }

        int dataStart = r.Position;
        if (!ValueCodec.TrySkipArrayOrNull(ref r))
        {
            return false;
        }

        var raw = r.Slice(dataStart);
        byte[] data = raw.Length == 1 && raw[0] == (byte)ValueTag.Null ? System.Array.Empty<byte>() : raw.ToArray();
        if (!r.ExpectEnd())
        {
            return false;
        }

        msg = new InstantiateMessage(creator, template, position, rotation, group, roomObject, views, data);
        return true;
    }
}
