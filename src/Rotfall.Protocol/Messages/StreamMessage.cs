namespace Rotfall.Protocol.Messages;

/// <summary>
/// State-stream tick of one client: a sequence number (per sender, increasing) and, per view it
/// owns, the encoded values its observers wrote. Layout after the kind byte (request):
/// seq u32, count, then per entry: view id i32, byte length var-uint, that many bytes of values.
/// The relay's forward puts the sender's actor number in front.
/// </summary>
public sealed record StreamMessage(int Sender, uint Sequence, IReadOnlyList<StreamEntry> Entries)
{
    /// <summary>Header of a request: sequence number and entry count (each entry needs five bytes or more).</summary>
    public static bool TryReadRequestHeader(ref WireReader r, out uint sequence, out int count)
    {
        count = 0;
        return r.TryReadUInt32(out sequence) && r.TryReadCount(out count, 5);
    }

    /// <summary>Header of the relay's forward; <paramref name="count"/> entries follow, written
    /// with <see cref="BeginEntry"/> or copied from the request as they were.</summary>
    public static void WriteForwardHeader(WireWriter w, int sender, uint sequence, int count)
    {
        w.WriteByte((byte)MessageKind.StreamForward);
        w.WriteInt32(sender);
        w.WriteUInt32(sequence);
        w.WriteVarUInt((uint)count);
    }

    /// <summary>Validates one entry in place and returns its view id and value bytes.</summary>
    public static bool TryReadEntry(ref WireReader r, out int viewId, out ReadOnlySpan<byte> values)
    {
        values = default;
        if (!r.TryReadInt32(out viewId) || !r.TryReadVarUInt(out uint length))
        {
            return false;
        }

        if (length > (uint)r.Remaining)
        {
            return r.Fail(WireError.Truncated);
        }

        if (!r.TryReadBytes((int)length, out values))
        {
            return false;
        }

        var inner = new WireReader(values);
        while (!inner.AtEnd)
        {
            if (!ValueCodec.TrySkip(ref inner))
            {
                return r.Fail(inner.Error);
            }
        }

        return true;
    }

    /// <summary>Decodes the values of one entry (client side).</summary>
    public static bool TryDecodeValues(ReadOnlySpan<byte> values, List<object?> into, out WireError error)
    {
        var inner = new WireReader(values);
        while (!inner.AtEnd)
        {
            if (!ValueCodec.TryRead(ref inner, out object? v))
            {
                error = inner.Error;
                return false;
            }

            into.Add(v);
        }

        error = WireError.None;
        return true;
    }

    public static bool TryReadForward(ref WireReader r, out StreamMessage msg)
    {
        msg = null!;
        if (!r.TryReadInt32(out int sender) || !r.TryReadUInt32(out uint seq) || !r.TryReadCount(out int count, 5))
        {
            return false;
        }

        var entries = new List<StreamEntry>(count);
        var values = new List<object?>();
        for (int i = 0; i < count; i++)
        {
            if (!TryReadEntry(ref r, out int view, out var bytes))
            {
                return false;
            }

            values.Clear();
            if (!TryDecodeValues(bytes, values, out var error))
            {
                return r.Fail(error);
            }

            entries.Add(new StreamEntry(view, values.ToArray()));
        }

        if (!r.ExpectEnd())
        {
            return false;
        }

        msg = new StreamMessage(sender, seq, entries);
        return true;
    }

    /// <summary>Writes a whole request from decoded entries (tests and tools; the client builds
    /// its ticks incrementally with <see cref="BeginEntry"/>).</summary>
    public void WriteRequest(WireWriter w)
    {
        w.WriteByte((byte)MessageKind.Stream);
        w.WriteUInt32(Sequence);
        w.WriteVarUInt((uint)Entries.Count);
        var scratch = new WireWriter();
        foreach (var entry in Entries)
        {
            scratch.Reset();
            foreach (object? v in entry.Values)
            {
                ValueCodec.Write(scratch, v);
            }

            w.WriteInt32(entry.ViewId);
            w.WriteVarUInt((uint)scratch.Length);
            w.WriteBytes(scratch.WrittenSpan);
        }
    }

    /// <summary>Starts an entry whose value bytes are already encoded in <paramref name="values"/>.</summary>
    public static void BeginEntry(WireWriter w, int viewId, ReadOnlySpan<byte> values)
    {
        w.WriteInt32(viewId);
        w.WriteVarUInt((uint)values.Length);
        w.WriteBytes(values);
    }
}
