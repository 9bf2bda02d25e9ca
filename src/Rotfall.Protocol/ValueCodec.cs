/*
 * Turns supported object values into tagged bytes and back, using lookup tables built once from a
 * single list of scalar types. Write has Check walk the whole value, then WriteUnchecked emits it,
 * recursing into mixed arrays and tables. TryRead takes a tag byte and either hands the payload to
 * the scalar type it names or handles the structure itself. TrySkip follows the same grammar but
 * keeps nothing, so a change to what one of them accepts must be made in the other too. Decoding
 * failures are recorded in the WireReader that the steps pass along by reference.
 */
using System.Collections.Frozen;
using System.Numerics;

namespace Rotfall.Protocol;

/// <summary>
/// Encodes and decodes the values that travel in remote-call arguments, state streams, properties
/// and instantiation data: null, bool, byte, int, long, float, double, string, Vector2, Vector3,
/// Quaternion, arrays of these (mixed <c>object?[]</c> or typed, e.g. <c>int[]</c>) and property
/// tables. Decoding is strict and bounded; <see cref="TrySkip"/> validates without allocating,
/// which is what the relay uses before forwarding. Each scalar type is described once in
/// <see cref="Types"/>; mixed arrays and tables are the only structure on top.
/// </summary>
public static class ValueCodec
{
    /// <summary>
    /// Must stay above the three indexes below: static fields initialise in textual order, and
    /// their builders loop over this array. A scalar added here is picked up by checking, writing,
    /// reading and skipping without further changes.
    /// </summary>
    private static readonly WireType[] Types =
    {
        new ScalarWireType<bool>(ValueTag.True, 1, (w, v) => w.WriteBool(v), (ref WireReader r, out bool v) => r.TryReadBool(out v))
        {
            // A single bool is its tag; in a typed array (element tag True) it is one checked byte.
            WriteTagged = (w, v) => w.WriteByte((byte)(v ? ValueTag.True : ValueTag.False)),
            Skip = (ref WireReader r) => r.TryReadBool(out _),
        },
        new ScalarWireType<byte>(ValueTag.Byte, 1, (w, v) => w.WriteByte(v), (ref WireReader r, out byte v) => r.TryReadByte(out v)),
        new ScalarWireType<int>(ValueTag.Int, 4, (w, v) => w.WriteInt32(v), (ref WireReader r, out int v) => r.TryReadInt32(out v)),
        new ScalarWireType<long>(ValueTag.Long, 8, (w, v) => w.WriteInt64(v), (ref WireReader r, out long v) => r.TryReadInt64(out v)),
        new ScalarWireType<float>(ValueTag.Float, 4, (w, v) => w.WriteSingle(v), (ref WireReader r, out float v) => r.TryReadSingle(out v)),
        new ScalarWireType<double>(ValueTag.Double, 8, (w, v) => w.WriteDouble(v), (ref WireReader r, out double v) => r.TryReadDouble(out v)),
        new ScalarWireType<string>(ValueTag.String, 0, (w, v) => w.WriteString(v), (ref WireReader r, out string v) => r.TryReadString(out v))
        {
            Skip = (ref WireReader r) => r.TrySkipString(),
            NullableElements = true,
        },
        new ScalarWireType<Vector2>(ValueTag.Vector2, 8, (w, v) => w.WriteVector2(v), (ref WireReader r, out Vector2 v) => r.TryReadVector2(out v)),
        new ScalarWireType<Vector3>(ValueTag.Vector3, 12, (w, v) => w.WriteVector3(v), (ref WireReader r, out Vector3 v) => r.TryReadVector3(out v)),
        new ScalarWireType<Quaternion>(ValueTag.Quaternion, 16, (w, v) => w.WriteQuaternion(v), (ref WireReader r, out Quaternion v) => r.TryReadQuaternion(out v)),
    };

    /// <summary>Types by the tag of a single value; bool is missing, its value is the tag itself.</summary>
    private static readonly WireType?[] ValueByTag = BuildTagIndex(singleValues: true);

    /// <summary>Types by the element tag of a typed array.</summary>
    private static readonly WireType?[] ElementByTag = BuildTagIndex(singleValues: false);

    /// <summary>
    /// Looked up with a value's exact runtime type, so an enum is not found under its underlying
    /// integer type and Check refuses it. Mixed arrays and tables are absent too, which sends them
    /// on to the switch statements.
    /// </summary>
    private static readonly FrozenDictionary<Type, (WireType Type, bool IsArray)> ByClrType = BuildTypeIndex();

    /// <summary>
    /// Maps a tag byte straight to its type. The two variants differ only for types whose tag is
    /// already the value: bool is left out for single values but present under True for array
    /// elements.
    /// </summary>
    private static WireType?[] BuildTagIndex(bool singleValues)
    {
        // One slot per possible byte, so a raw tag from the wire can index the array without a
        // range check; unknown tags find null.
        var index = new WireType?[256];
        foreach (var type in Types)
        {
            if (!singleValues || !type.TagIsValue)
            {
                index[(byte)type.Tag] = type;
            }
        }

        return index;
    }

    /// <summary>
    /// Files each scalar under both its own type and its array type; the flag tells the writer
    /// which of the two it met.
    /// </summary>
    private static FrozenDictionary<Type, (WireType, bool)> BuildTypeIndex()
    {
        var index = new Dictionary<Type, (WireType, bool)>();
        foreach (var type in Types)
        {
            index[type.Type] = (type, false);
            index[type.ArrayType] = (type, true);
        }

        return index.ToFrozenDictionary();
    }

    /// <summary>Why <paramref name="value"/> cannot be encoded, or null when it can.</summary>
    public static string? Check(object? value, int depth = 0)
    {
        // The outermost value has depth 0, so a scalar 16 levels down still passes and anything at
        // depth 17 is refused. The limit also ends the walk if an array contains itself.
        if (depth > ProtocolLimits.MaxValueDepth)
        {
            return "value nests too deeply";
        }

        // Must come before the switch: a string[] also matches object?[] through array covariance,
        // and would otherwise be treated as a mixed array. Typed arrays need no look at their
        // elements, since the array type settles what they are.
        if (value is null || ByClrType.ContainsKey(value.GetType()))
        {
            return null;
        }

        switch (value)
        {
            case object?[] items:
                foreach (object? item in items)
                {
                    string? why = Check(item, depth + 1);
                    if (why is not null)
                    {
                        return why;
                    }
                }

                return null;
            case IReadOnlyDictionary<string, object?> table:
                foreach (var (key, item) in table)
                {
                    // Dictionary itself rejects null keys, but another implementation of the
                    // interface may not, and a key is written as a plain string with no way to
                    // mark null.
                    if (key is null)
                    {
                        return "table key is null";
                    }

                    string? why = Check(item, depth + 1);
                    if (why is not null)
                    {
                        return why;
                    }
                }

                return null;
            default:
                return $"type {value.GetType().Name} cannot travel over the network";
        }
    }

    /// <summary>Writes a value; throws <see cref="ArgumentException"/> for unsupported types (a
    /// programming error on the sending side). Use <see cref="Check"/> first where that matters.</summary>
    public static void Write(WireWriter writer, object? value)
    {
        // The whole value is checked before the first byte goes out, so a refused value leaves
        // nothing half-written in the writer.
        string? why = Check(value);
        if (why is not null)
        {
            throw new ArgumentException(why, nameof(value));
        }

        WriteUnchecked(writer, value);
    }

    /// <summary>
    /// A null table is sent as an empty one, tag Table and count 0. Passing null to Write would
    /// give the Null tag instead, which TryReadTable refuses as WrongType.
    /// </summary>
    public static void WriteTable(WireWriter writer, IReadOnlyDictionary<string, object?>? table)
    {
        if (table is null)
        {
            writer.WriteByte((byte)ValueTag.Table);
            writer.WriteVarUInt(0);
            return;
        }

        Write(writer, table);
    }

    /// <summary>
    /// Relies on Check having passed: it recurses without a depth limit of its own and does not
    /// test keys for null.
    /// </summary>
    private static void WriteUnchecked(WireWriter w, object? value)
    {
        if (value is null)
        {
            w.WriteByte((byte)ValueTag.Null);
            return;
        }

        // Same lookup order as in Check, so string[] goes out as a typed array and keeps its
        // element type when decoded.
        if (ByClrType.TryGetValue(value.GetType(), out var known))
        {
            if (!known.IsArray)
            {
                // The scalar writes its own tag, because a bool has no payload and picks True or
                // False as the tag.
                known.Type.WriteValue(w, value);
                return;
            }

            var array = (Array)value;
            // The order is what TryReadTypedHeader expects: TypedArray, element tag, count, then
            // elements without tags. An int[] of two items thus starts with 14, 4 and the count 2,
            // followed by 8 bytes of data.
            w.WriteByte((byte)ValueTag.TypedArray);
            w.WriteByte((byte)known.Type.Tag);
            w.WriteVarUInt((uint)array.Length);
            known.Type.WriteElements(w, array);
            return;
        }

        switch (value)
        {
            case object?[] items:
                w.WriteByte((byte)ValueTag.Array);
                w.WriteVarUInt((uint)items.Length);
                foreach (object? item in items)
                {
                    WriteUnchecked(w, item);
                }

                break;
            case IReadOnlyDictionary<string, object?> table:
                w.WriteByte((byte)ValueTag.Table);
                w.WriteVarUInt((uint)table.Count);
                foreach (var (key, item) in table)
                {
                    w.WriteString(key);
                    WriteUnchecked(w, item);
                }

                break;
            default:
                // Check turns these types away first, so a new kind of structure needs a case both
                // there and here.
                throw new ArgumentException($"type {value.GetType().Name} cannot travel over the network");
        }
    }

    /// <summary>Decodes one value. Returns false (and sets the reader's error) on malformed input.</summary>
    public static bool TryRead(ref WireReader reader, out object? value) => TryRead(ref reader, out value, 0);

    /// <summary>
    /// The out value is assigned only once a structure is complete, so a failure deep inside an
    /// array or table gives the caller null rather than a partial result.
    /// </summary>
    private static bool TryRead(ref WireReader r, out object? value, int depth)
    {
        value = null;
        if (!r.TryReadByte(out byte rawTag))
        {
            return false;
        }

        // Covers the scalars other than bool; bool tags, null and the structures find no entry
        // here and fall to the switch.
        if (ValueByTag[rawTag] is { } type)
        {
            return type.TryReadValue(ref r, out value);
        }

        switch ((ValueTag)rawTag)
        {
            case ValueTag.Null:
                // Success with a null value, which is why callers must go by the return value and
                // not by the result being null.
                return true;
            case ValueTag.False:
                value = false;
                return true;
            case ValueTag.True:
                value = true;
                return true;
            case ValueTag.Array:
            {
                // Checked before the count is read, so hostile nesting can neither allocate nor
                // exhaust the stack. Structures may sit at depths 0 to 15; a scalar inside the
                // deepest one has depth 16 and is accepted.
                if (depth >= ProtocolLimits.MaxValueDepth)
                {
                    return r.Fail(WireError.TooDeep);
                }

                if (!r.TryReadCount(out int count))
                {
                    return false;
                }

                // The count is at most the number of bytes left, since each element needs at least
                // its tag byte, so a short message cannot claim a huge array.
                var items = new object?[count];
                for (int k = 0; k < count; k++)
                {
                    if (!TryRead(ref r, out items[k], depth + 1))
                    {
                        return false;
                    }
                }

                value = items;
                return true;
            }

            case ValueTag.Table:
            {
                if (depth >= ProtocolLimits.MaxValueDepth)
                {
                    return r.Fail(WireError.TooDeep);
                }

                if (!TryReadTableBody(ref r, out var table, depth))
                {
                    return false;
                }

                value = table;
                return true;
            }

            case ValueTag.TypedArray:
                // No depth check is needed, as the elements are scalars and cannot nest. If the
                // header fails, the value stays null from the top of the method.
                return TryReadTypedHeader(ref r, out var element, out int length) && element.TryReadElements(ref r, length, out value);
            default:
                return r.Fail(WireError.UnknownTag);
        }
    }

    private static bool TryReadTableBody(ref WireReader r, out PropertyTable table, int depth)
    {
        table = new PropertyTable();
        // An entry takes at least two bytes, the key's length and the value's tag, so with 10
        // bytes left a count of 6 is refused.
        if (!r.TryReadCount(out int count, minBytesPerElement: 2))
        {
            return false;
        }

        for (int k = 0; k < count; k++)
        {
            if (!r.TryReadString(out string key, ProtocolLimits.MaxPropertyKeyLength)
                || !TryRead(ref r, out object? item, depth + 1))
            {
                return false;
            }

            // The indexer lets the last of several equal keys win, where Add would throw on such
            // input. A null item is stored as an entry, so that a later Merge can see it as a
            // removal.
            table[key] = item;
        }

        return true;
    }

    /// <summary>Reads a value that must be a property table (properties messages).</summary>
    public static bool TryReadTable(ref WireReader reader, out PropertyTable table)
    {
        // Gives callers a non-null table even on failure. After a failure in the body it may hold
        // the entries read so far, so use it only when the method returns true.
        table = new PropertyTable();
        if (!reader.TryReadByte(out byte tag))
        {
            return false;
        }

        if ((ValueTag)tag != ValueTag.Table)
        {
            return reader.Fail(WireError.WrongType);
        }

        return TryReadTableBody(ref reader, out table, 0);
    }

    /// <summary>Element type and count of a typed array, the count checked against the bytes left.</summary>
    private static bool TryReadTypedHeader(ref WireReader r, out WireType element, out int count)
    {
        element = null!;
        count = 0;
        if (!r.TryReadByte(out byte rawElement))
        {
            return false;
        }

        // Only scalar tags are valid here. Bool arrays are marked by True; False, Null and the
        // structure tags end in UnknownTag.
        if (ElementByTag[rawElement] is not { } type)
        {
            return r.Fail(WireError.UnknownTag);
        }

        element = type;
        // Uses the element's smallest size on the wire, so the array allocated afterwards is
        // bounded by the data present: with 24 bytes left, a Vector3 array can claim at most 2
        // elements.
        return r.TryReadCount(out count, type.MinElementBytes);
    }

    /// <summary>Validates one encoded value and moves past it without allocating.</summary>
    public static bool TrySkip(ref WireReader reader) => TrySkip(ref reader, 0);

    /// <summary>
    /// Mirrors the private TryRead case by case, with the same depth, count and tag checks. If it
    /// were laxer, a message could pass validation and then fail at the receiver.
    /// </summary>
    private static bool TrySkip(ref WireReader r, int depth)
    {
        if (!r.TryReadByte(out byte rawTag))
        {
            return false;
        }

        if (ValueByTag[rawTag] is { } type)
        {
            return type.TrySkipValue(ref r);
        }

        switch ((ValueTag)rawTag)
        {
            // The tag is the whole value, so there is nothing further to step over.
            case ValueTag.Null or ValueTag.False or ValueTag.True:
                return true;
            case ValueTag.Array:
            {
                if (depth >= ProtocolLimits.MaxValueDepth)
                {
                    return r.Fail(WireError.TooDeep);
                }

                if (!r.TryReadCount(out int count))
                {
                    return false;
                }

                for (int k = 0; k < count; k++)
                {
                    if (!TrySkip(ref r, depth + 1))
                    {
                        return false;
                    }
                }

                return true;
            }

            case ValueTag.Table:
                return depth >= ProtocolLimits.MaxValueDepth ? r.Fail(WireError.TooDeep) : TrySkipTableBody(ref r, depth);
            case ValueTag.TypedArray:
                return TryReadTypedHeader(ref r, out var element, out int length) && element.TrySkipElements(ref r, length);
            default:
                return r.Fail(WireError.UnknownTag);
        }
    }

    private static bool TrySkipTableBody(ref WireReader r, int depth)
    {
        if (!r.TryReadCount(out int count, minBytesPerElement: 2))
        {
            return false;
        }

        for (int k = 0; k < count; k++)
        {
            // The key limit must equal the one in TryReadTableBody; it counts UTF-8 bytes, not
            // characters.
            if (!r.TrySkipString(ProtocolLimits.MaxPropertyKeyLength) || !TrySkip(ref r, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Validates a value that must be null or a mixed array (call arguments, instantiation data).</summary>
    public static bool TrySkipArrayOrNull(ref WireReader reader)
    {
        // Looks at the tag without consuming it, because TrySkip has to read it again. Empty input
        // passes this test and then fails in TrySkip as Truncated. Typed arrays are refused here,
        // even though TrySkip alone would accept them.
        var peek = reader.RemainingSpan;
        if (peek.Length > 0 && (ValueTag)peek[0] is not (ValueTag.Null or ValueTag.Array))
        {
            return reader.Fail(WireError.WrongType);
        }

        return TrySkip(ref reader);
    }
}
