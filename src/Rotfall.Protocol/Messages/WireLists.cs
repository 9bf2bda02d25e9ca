/*
 * Reads and writes the lists that messages embed, each as a variable-length count followed by its
 * items, plus the optional argument array, which goes through ValueCodec as a tagged value. The
 * readers do not check for the end of the message, because other fields may follow; that is left
 * to the caller. When a list reader returns false, its list may hold the items read so far and
 * should be ignored.
 */
namespace Rotfall.Protocol.Messages;

/// <summary>Counted lists used inside several messages.</summary>
public static class WireLists
{
    public static void WriteStrings(WireWriter w, IReadOnlyList<string>? items)
    {
        // A null list goes out as count 0, so the reader gets an empty list and cannot tell the
        // two apart.
        w.WriteVarUInt((uint)(items?.Count ?? 0));
        if (items is null)
        {
            return;
        }

        foreach (string item in items)
        {
            w.WriteString(item);
        }
    }

    /// <summary>
    /// The byte limit applies to each string separately, not to the list as a whole.
    /// </summary>
    public static bool TryReadStrings(ref WireReader r, out List<string> items, int maxBytesEach)
    {
        items = new List<string>();
        if (!r.TryReadCount(out int count))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!r.TryReadString(out string s, maxBytesEach))
            {
                return false;
            }

            items.Add(s);
        }

        return true;
    }

    /// <summary>
    /// The withOwner choice is not written to the wire, so both sides must pass the same value or
    /// the reader will take owner bytes for the flag.
    /// </summary>
    public static void WriteViewSpecs(WireWriter w, IReadOnlyList<ViewSpec> views, bool withOwner)
    {
        w.WriteVarUInt((uint)views.Count);
        foreach (var v in views)
        {
            w.WriteInt32(v.ViewId);
            if (withOwner)
            {
                w.WriteInt32(v.Owner);
            }

            w.WriteBool(v.Takeover);
        }
    }

    public static bool TryReadViewSpecs(ref WireReader r, out List<ViewSpec> views, bool withOwner)
    {
        views = new List<ViewSpec>();
        // Smallest entry in bytes: 4 for the id, 4 for the owner if present and 1 for the flag, so
        // 9 or 5.
        if (!r.TryReadCount(out int count, withOwner ? 9 : 5))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            // Without an owner on the wire, this 0 stays and means the room.
            int owner = 0;
            if (!r.TryReadInt32(out int id) || (withOwner && !r.TryReadInt32(out owner)) || !r.TryReadBool(out bool takeover))
            {
                return false;
            }

            views.Add(new ViewSpec(id, owner, takeover));
        }

        return true;
    }

    public static void WriteInts(WireWriter w, IReadOnlyList<int> items)
    {
        w.WriteVarUInt((uint)items.Count);
        foreach (int item in items)
        {
            w.WriteInt32(item);
        }
    }

    public static bool TryReadInts(ref WireReader r, out List<int> items)
    {
        items = new List<int>();
        // Each item is a fixed four bytes.
        if (!r.TryReadCount(out int count, 4))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!r.TryReadInt32(out int v))
            {
                return false;
            }

            items.Add(v);
        }

        return true;
    }

    public static void WriteOwners(WireWriter w, IReadOnlyList<ViewOwner> items)
    {
        w.WriteVarUInt((uint)items.Count);
        foreach (var item in items)
        {
            w.WriteInt32(item.ViewId);
            w.WriteInt32(item.Owner);
        }
    }

    public static bool TryReadOwners(ref WireReader r, out List<ViewOwner> items)
    {
        items = new List<ViewOwner>();
        // Eight bytes per pair: a four-byte view id and a four-byte owner.
        if (!r.TryReadCount(out int count, 8))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (!r.TryReadInt32(out int id) || !r.TryReadInt32(out int owner))
            {
                return false;
            }

            items.Add(new ViewOwner(id, owner));
        }

        return true;
    }

    /// <summary>Reads an optional mixed array (null on the wire gives an empty array).</summary>
    public static bool TryReadArguments(ref WireReader r, out object?[] args)
    {
        args = System.Array.Empty<object?>();
        // Looks at the tag without advancing the reader, so a value of another type is refused
        // before it is decoded. With no bytes left the check is skipped and the outcome is left to
        // TryRead.
        var peek = r.RemainingSpan;
        if (peek.Length > 0 && (ValueTag)peek[0] is not (ValueTag.Null or ValueTag.Array))
        {
            return r.Fail(WireError.WrongType);
        }

        if (!ValueCodec.TryRead(ref r, out object? value))
        {
            return false;
        }

        // A null value fails the cast and becomes the empty array, so callers never get null
        // arguments.
        args = value as object?[] ?? System.Array.Empty<object?>();
        return true;
    }

    public static void WriteArguments(WireWriter w, object?[]? args)
    {
        // Null and empty arrays both shrink to a single Null tag, which TryReadArguments turns
        // back into an empty array.
        if (args is null || args.Length == 0)
        {
            w.WriteByte((byte)ValueTag.Null);
            return;
        }

        ValueCodec.Write(w, args);
    }
}
