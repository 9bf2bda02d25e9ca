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
    public static bool TryReadRequestHeader(ref WireReader r, out int viewId, out RpcTarget target, out int targetActor, out bool ranLocally)
    {
        target = RpcTarget.All;
        targetActor = 0;
        ranLocally = false;
        if (!r.TryReadInt32(out viewId) || !r.TryReadByte(out byte rawTarget) || !r.TryReadInt32(out targetActor) || !r.TryReadBool(out ranLocally))
        {
            return false;
        }

        if (rawTarget > (byte)RpcTarget.Player)
        {
            return r.Fail(WireError.OutOfRange);
        }

        target = (RpcTarget)rawTarget;
        return true;
    }

    /// <summary>Validates method name and arguments in place (no allocation).</summary>
    public static bool TrySkipBody(ref WireReader r) =>
        r.TrySkipString(ProtocolLimits.MaxMethodNameLength * 4) && ValueCodec.TrySkipArrayOrNull(ref r) && r.ExpectEnd();

    public static bool TryReadRequest(ref WireReader r, out RpcMessage msg)
    {
        msg = null!;
        if (!TryReadRequestHeader(ref r, out int view, out var target, out int actor, out bool ran)
            || !r.TryReadString(out string method, ProtocolLimits.MaxMethodNameLength * 4)
            || !WireLists.TryReadArguments(ref r, out var args)
            || !r.ExpectEnd())
        {
            return false;
        }

        msg = new RpcMessage(0, view, target, actor, ran, method, args);
        return true;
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
