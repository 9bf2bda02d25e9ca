namespace Rotfall.Protocol.Messages;

/// <summary>
/// A remote call. The request names the target; <c>RanLocally</c> tells the relay the caller
/// already ran it, so a target that resolves to the caller is not echoed back. The relay forwards
/// it as <see cref="MessageKind.RpcForward"/> with the sender stamped and the method and
/// arguments copied byte for byte.
/// </summary>
public sealed record RpcMessage(int Sender, int ViewId, RpcTarget Target, int TargetActor, bool RanLocally, string Method, object?[] Args)
{
    public static void WriteRequest(WireWriter w, int viewId, RpcTarget target, int targetActor, bool ranLocally, string method, object?[]? args)
    {
        w.WriteByte((byte)MessageKind.Rpc);
        w.WriteInt32(viewId);
        w.WriteByte((byte)target);
        w.WriteInt32(targetActor);
        w.WriteBool(ranLocally);
        w.WriteString(method);
        WireLists.WriteArguments(w, args);
    }

    /// <summary>Header of a request, read without touching the method and arguments.</summary>
    public static bool TryReadRequestHeader(ref WireReader r, out RpcRequestHeader header)
    {
        header = default;
        if (!r.TryReadInt32(out int viewId) || !r.TryReadByte(out byte rawTarget) || !r.TryReadInt32(out int targetActor) || !r.TryReadBool(out bool ranLocally))
        {
            return false;
        }

        if (rawTarget > (byte)RpcTarget.Player)
        {
            return r.Fail(WireError.OutOfRange);
        }

        header = new RpcRequestHeader(viewId, (RpcTarget)rawTarget, targetActor, ranLocally);
        return true;
    }

    /// <summary>Validates the method name and arguments in place (no allocation) and hands back
    /// their bytes, which the forward carries unchanged.</summary>
    public static bool TryReadBody(ref WireReader r, out ReadOnlySpan<byte> body)
    {
        body = default;
        int start = r.Position;
        if (!r.TrySkipString(ProtocolLimits.MaxMethodNameLength * 4) || !ValueCodec.TrySkipArrayOrNull(ref r))
        {
            return false;
        }

        body = r.Slice(start);
        return r.ExpectEnd();
    }

    /// <summary>The relay's forward: the sender as the relay knows it, the view, then the caller's
    /// method and arguments byte for byte.</summary>
    public static void WriteForward(WireWriter w, int sender, int viewId, ReadOnlySpan<byte> body)
    {
        w.WriteByte((byte)MessageKind.RpcForward);
        w.WriteInt32(sender);
        w.WriteInt32(viewId);
        w.WriteBytes(body);
    }

    public static bool TryReadForward(ref WireReader r, out RpcMessage msg)
    {
        msg = null!;
        if (!r.TryReadInt32(out int sender)
            || !r.TryReadInt32(out int view)
            || !r.TryReadString(out string method, ProtocolLimits.MaxMethodNameLength * 4)
            || !WireLists.TryReadArguments(ref r, out var args)
            || !r.ExpectEnd())
        {
            return false;
        }

        msg = new RpcMessage(sender, view, RpcTarget.Others, 0, false, method, args);
        return true;
    }
}
