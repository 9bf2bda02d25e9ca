namespace Rotfall.Protocol.Messages;

/// <summary>
/// State-stream tick of one client: a 16-bit sequence number (per sender, increasing, wrapping) and,
/// per view it acts for, the bytes its observers wrote. What those bytes mean only the observers
/// know (each writes and reads its own values in its own order), so the relay checks lengths and
/// nothing else, and the receiving client validates while it decodes.
/// Layout after the kind byte (request): seq u16, count var-uint, then per entry: view id var-uint,
/// byte length var-uint, that many bytes. The relay's forward puts the sender's actor number
/// (var-uint) in front of the sequence and copies the entries as they were. One forward message may
/// carry several ticks back to back (the kind byte once, then each tick from its sender on), so a
/// relay that holds a recipient's ticks can hand them over as one message: see <see cref="AppendForward"/>.
/// </summary>
public sealed record StreamMessage(int Sender, uint Sequence, IReadOnlyList<StreamEntry> Entries)
{
    /// <summary>Fewest bytes an entry takes (a one-byte view id and an empty length).</summary>
    private const int MinEntryBytes = 2;

    /// <summary>Largest entry header: a five-byte view id and a three-byte length.</summary>
    public const int MaxEntryHeaderBytes = 8;

    /// <summary>Largest forward header after the kind byte: sender, sequence, entry count.</summary>
    public const int MaxForwardHeaderBytes = 5 + 2 + 3;

    /// <summary>Header of a request: sequence number and entry count.</summary>
    public static bool TryReadRequestHeader(ref WireReader r, out uint sequence, out int count)
    {
        count = 0;
        sequence = 0;
        if (!r.TryReadUInt16(out ushort seq))
        {
            return false;
        }

        sequence = seq;
        return r.TryReadCount(out count, MinEntryBytes);
    }

    /// <summary>Writes a request's header; <paramref name="count"/> entries follow (<see cref="WriteEntry"/>).</summary>
    public static void WriteRequestHeader(WireWriter w, uint sequence, int count)
    {
        w.WriteByte((byte)MessageKind.Stream);
        w.WriteUInt16((ushort)sequence);
        w.WriteVarUInt((uint)count);
    }

    /// <summary>Header of the relay's forward; <paramref name="count"/> entries follow, copied from
    /// the request as they were.</summary>
    public static void WriteForwardHeader(WireWriter w, int sender, uint sequence, int count)
    {
        w.WriteByte((byte)MessageKind.StreamForward);
        w.WriteVarUInt((uint)sender);
        w.WriteUInt16((ushort)sequence);
        w.WriteVarUInt((uint)count);
    }

    /// <summary>Adds the forward <paramref name="forward"/> (a whole message as
    /// <see cref="WriteForwardHeader"/> began it) to <paramref name="batch"/>, which then carries
    /// every tick added so far in one message.</summary>
    public static void AppendForward(WireWriter batch, ReadOnlySpan<byte> forward)
    {
        if (batch.Length == 0)
        {
            batch.WriteByte((byte)MessageKind.StreamForward);
        }

        batch.WriteBytes(forward[1..]);
    }

    /// <summary>Header of a forward (client side): the sender, the sequence and the entry count.</summary>
    public static bool TryReadForwardHeader(ref WireReader r, out int sender, out uint sequence, out int count)
    {
        sender = 0;
        count = 0;
        sequence = 0;
        if (!r.TryReadVarUInt(out uint rawSender) || !r.TryReadUInt16(out ushort seq))
        {
            return false;
        }

        if (rawSender is 0 or > int.MaxValue)
        {
            return r.Fail(WireError.OutOfRange);
        }

        sender = (int)rawSender;
        sequence = seq;
        return r.TryReadCount(out count, MinEntryBytes);
    }

    /// <summary>Reads one entry in place: its view id and its value bytes (checked against the
    /// bytes left, not decoded).</summary>
    public static bool TryReadEntry(ref WireReader r, out int viewId, out ReadOnlySpan<byte> values)
    {
        values = default;
        viewId = 0;
        if (!r.TryReadVarUInt(out uint rawView) || !r.TryReadVarUInt(out uint length))
        {
            return false;
        }

        if (rawView is 0 or > int.MaxValue)
        {
            return r.Fail(WireError.OutOfRange);
        }

        if (length > (uint)r.Remaining)
        {
            return r.Fail(WireError.Truncated);
        }

        viewId = (int)rawView;
        return r.TryReadBytes((int)length, out values);
    }

    /// <summary>Writes one entry whose value bytes are already encoded in <paramref name="values"/>.</summary>
    public static void WriteEntry(WireWriter w, int viewId, ReadOnlySpan<byte> values)
    {
        w.WriteVarUInt((uint)viewId);
        w.WriteVarUInt((uint)values.Length);
        w.WriteBytes(values);
    }

    /// <summary>Reads every tick of a forward into records (tests and tools; the client decodes in place).</summary>
    public static bool TryReadForwards(ref WireReader r, out List<StreamMessage> ticks)
    {
        ticks = new List<StreamMessage>();
        do
        {
            if (!TryReadOneForward(ref r, out var tick))
            {
                return false;
            }

            ticks.Add(tick);
        }
        while (!r.AtEnd);

        return true;
    }

    /// <summary>Reads a forward of one tick into a record (tests and tools).</summary>
    public static bool TryReadForward(ref WireReader r, out StreamMessage msg) => TryReadOneForward(ref r, out msg) && r.ExpectEnd();

    private static bool TryReadOneForward(ref WireReader r, out StreamMessage msg)
    {
        msg = null!;
        if (!TryReadForwardHeader(ref r, out int sender, out uint seq, out int count))
        {
            return false;
        }

        var entries = new List<StreamEntry>(count);
        for (int i = 0; i < count; i++)
        {
            if (!TryReadEntry(ref r, out int view, out var bytes))
            {
                return false;
            }

            entries.Add(new StreamEntry(view, bytes.ToArray()));
        }

        msg = new StreamMessage(sender, seq, entries);
        return true;
    }

    /// <summary>Writes a whole request from its entries (tests and tools; the client builds its
    /// ticks incrementally).</summary>
    public void WriteRequest(WireWriter w)
    {
        WriteRequestHeader(w, Sequence, Entries.Count);
        foreach (var entry in Entries)
        {
            WriteEntry(w, entry.ViewId, entry.Bytes);
        }
    }
}
