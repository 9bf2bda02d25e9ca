using System.Numerics;

namespace Rotfall.Protocol;

/// <summary>
/// Encodes and decodes the values that travel in remote-call arguments, state streams, properties
/// and instantiation data: null, bool, byte, int, long, float, double, string, Vector2, Vector3,
/// Quaternion, arrays of these (mixed <c>object?[]</c> or typed, e.g. <c>int[]</c>) and property
/// tables. Decoding is strict and bounded; <see cref="TrySkip"/> validates without allocating,
/// which is what the relay uses before forwarding.
/// </summary>
public static class ValueCodec
{
    /// <summary>True when <paramref name="value"/> (and everything inside it) can be encoded.</summary>
    public static bool IsSupported(object? value) => Check(value, 0) is null;

    /// <summary>Why <paramref name="value"/> cannot be encoded, or null when it can.</summary>
    public static string? Check(object? value, int depth = 0)
    {
        if (depth > ProtocolLimits.MaxValueDepth)
        {
            return "value nests too deeply";
        }

        switch (value)
        {
            case null or bool or byte or int or long or float or double or string
                or Vector2 or Vector3 or Quaternion:
                return null;
            case bool[] or byte[] or int[] or long[] or float[] or double[] or string[]
                or Vector2[] or Vector3[] or Quaternion[]:
                return null;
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
        string? why = Check(value);
        if (why is not null)
        {
            throw new ArgumentException(why, nameof(value));
        }

        WriteUnchecked(writer, value);
    }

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

    private static void WriteUnchecked(WireWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteByte((byte)ValueTag.Null);
                break;
            case bool b:
                w.WriteByte((byte)(b ? ValueTag.True : ValueTag.False));
                break;
            case byte b:
                w.WriteByte((byte)ValueTag.Byte);
                w.WriteByte(b);
                break;
            case int i:
                w.WriteByte((byte)ValueTag.Int);
                w.WriteInt32(i);
                break;
            case long l:
                w.WriteByte((byte)ValueTag.Long);
                w.WriteInt64(l);
                break;
            case float f:
                w.WriteByte((byte)ValueTag.Float);
                w.WriteSingle(f);
                break;
            case double d:
                w.WriteByte((byte)ValueTag.Double);
                w.WriteDouble(d);
                break;
            case string s:
                w.WriteByte((byte)ValueTag.String);
                w.WriteString(s);
                break;
            case Vector2 v:
                w.WriteByte((byte)ValueTag.Vector2);
                w.WriteVector2(v);
                break;
            case Vector3 v:
                w.WriteByte((byte)ValueTag.Vector3);
                w.WriteVector3(v);
                break;
            case Quaternion q:
                w.WriteByte((byte)ValueTag.Quaternion);
                w.WriteQuaternion(q);
                break;
            case bool[] a:
                BeginTyped(w, ValueTag.True, a.Length);
                foreach (bool x in a)
                {
                    w.WriteBool(x);
                }

                break;
            case byte[] a:
                BeginTyped(w, ValueTag.Byte, a.Length);
                w.WriteBytes(a);
                break;
            case int[] a:
                BeginTyped(w, ValueTag.Int, a.Length);
                foreach (int x in a)
                {
                    w.WriteInt32(x);
                }

                break;
            case long[] a:
                BeginTyped(w, ValueTag.Long, a.Length);
                foreach (long x in a)
                {
                    w.WriteInt64(x);
                }

                break;
            case float[] a:
                BeginTyped(w, ValueTag.Float, a.Length);
                foreach (float x in a)
                {
                    w.WriteSingle(x);
                }

                break;
            case double[] a:
                BeginTyped(w, ValueTag.Double, a.Length);
                foreach (double x in a)
                {
                    w.WriteDouble(x);
                }

                break;
            case string[] a:
                BeginTyped(w, ValueTag.String, a.Length);
                foreach (string? x in a)
                {
                    w.WriteBool(x is not null);
                    if (x is not null)
                    {
                        w.WriteString(x);
                    }
                }

                break;
            case Vector2[] a:
                BeginTyped(w, ValueTag.Vector2, a.Length);
                foreach (var x in a)
                {
                    w.WriteVector2(x);
                }

                break;
            case Vector3[] a:
                BeginTyped(w, ValueTag.Vector3, a.Length);
                foreach (var x in a)
                {
                    w.WriteVector3(x);
                }

                break;
            case Quaternion[] a:
                BeginTyped(w, ValueTag.Quaternion, a.Length);
                foreach (var x in a)
                {
                    w.WriteQuaternion(x);
                }

                break;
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
                throw new ArgumentException($"type {value.GetType().Name} cannot travel over the network");
        }
    }

    private static void BeginTyped(WireWriter w, ValueTag element, int count)
    {
        w.WriteByte((byte)ValueTag.TypedArray);
        w.WriteByte((byte)element);
        w.WriteVarUInt((uint)count);
    }

    /// <summary>Bytes per element of a typed array, for bounds checks before allocation.</summary>
    private static int ElementSize(ValueTag element) => element switch
    {
        ValueTag.True or ValueTag.Byte => 1,
        ValueTag.Int or ValueTag.Float => 4,
        ValueTag.Long or ValueTag.Double or ValueTag.Vector2 => 8,
        ValueTag.Vector3 => 12,
        ValueTag.Quaternion => 16,
        ValueTag.String => 1,
        _ => 0,
    };

    /// <summary>Decodes one value. Returns false (and sets the reader's error) on malformed input.</summary>
    public static bool TryRead(ref WireReader reader, out object? value) => TryRead(ref reader, out value, 0);

    private static bool TryRead(ref WireReader r, out object? value, int depth)
    {
        value = null;
        if (!r.TryReadByte(out byte rawTag))
        {
            return false;
        }

        switch ((ValueTag)rawTag)
        {
            case ValueTag.Null:
                return true;
            case ValueTag.False:
                value = false;
                return true;
            case ValueTag.True:
                value = true;
                return true;
            case ValueTag.Byte:
                if (r.TryReadByte(out byte b))
                {
                    value = b;
                    return true;
                }

                return false;
            case ValueTag.Int:
                if (r.TryReadInt32(out int i))
                {
                    value = i;
                    return true;
                }

                return false;
            case ValueTag.Long:
                if (r.TryReadInt64(out long l))
                {
                    value = l;
                    return true;
                }

                return false;
            case ValueTag.Float:
                if (r.TryReadSingle(out float f))
                {
                    value = f;
                    return true;
                }

                return false;
            case ValueTag.Double:
                if (r.TryReadDouble(out double d))
                {
                    value = d;
                    return true;
                }

                return false;
            case ValueTag.String:
                if (r.TryReadString(out string s))
                {
                    value = s;
                    return true;
                }

                return false;
            case ValueTag.Vector2:
                if (r.TryReadVector2(out var v2))
                {
                    value = v2;
                    return true;
                }

                return false;
            case ValueTag.Vector3:
                if (r.TryReadVector3(out var v3))
                {
                    value = v3;
                    return true;
                }

                return false;
            case ValueTag.Quaternion:
                if (r.TryReadQuaternion(out var q))
                {
                    value = q;
                    return true;
                }

                return false;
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
                return TryReadTyped(ref r, out value);
            default:
                return r.Fail(WireError.UnknownTag);
        }
    }

    private static bool TryReadTableBody(ref WireReader r, out PropertyTable table, int depth)
    {
        table = new PropertyTable();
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

            table[key] = item;
        }

        return true;
    }

    /// <summary>Reads a value that must be a property table (properties messages).</summary>
    public static bool TryReadTable(ref WireReader reader, out PropertyTable table)
    {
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

    private static bool TryReadTyped(ref WireReader r, out object? value)
    {
        value = null;
        if (!r.TryReadByte(out byte rawElement))
        {
            return false;
        }

        var element = (ValueTag)rawElement;
        int size = ElementSize(element);
        if (size == 0)
        {
            return r.Fail(WireError.UnknownTag);
        }

        if (!r.TryReadCount(out int count, size))
        {
            return false;
        }

        switch (element)
        {
            case ValueTag.True:
            {
                var a = new bool[count];
                for (int k = 0; k < count; k++)
                {
                    if (!r.TryReadBool(out a[k]))
                    {
                        return false;
                    }
                }

                value = a;
                return true;
            }

            case ValueTag.Byte:
            {
                if (!r.TryReadBytes(count, out var bytes))
                {
                    return false;
                }

                value = bytes.ToArray();
                return true;
            }

            case ValueTag.Int:
            {
                var a = new int[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadInt32(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            case ValueTag.Long:
            {
                var a = new long[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadInt64(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            case ValueTag.Float:
            {
                var a = new float[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadSingle(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            case ValueTag.Double:
            {
                var a = new double[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadDouble(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            case ValueTag.String:
            {
                var a = new string?[count];
                for (int k = 0; k < count; k++)
                {
                    if (!r.TryReadBool(out bool present))
                    {
                        return false;
                    }

                    if (present)
                    {
                        if (!r.TryReadString(out string s))
                        {
                            return false;
                        }

                        a[k] = s;
                    }
                }

                value = a;
                return true;
            }

            case ValueTag.Vector2:
            {
                var a = new Vector2[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadVector2(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            case ValueTag.Vector3:
            {
                var a = new Vector3[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadVector3(out a[k]);
                }

                value = a;
                return !r.Failed;
            }

            default:
            {
                var a = new Quaternion[count];
                for (int k = 0; k < count; k++)
                {
                    r.TryReadQuaternion(out a[k]);
                }

                value = a;
                return !r.Failed;
            }
        }
    }

    /// <summary>Validates one encoded value and moves past it without allocating.</summary>
    public static bool TrySkip(ref WireReader reader) => TrySkip(ref reader, 0);

    private static bool TrySkip(ref WireReader r, int depth)
    {
        if (!r.TryReadByte(out byte rawTag))
        {
            return false;
        }

        switch ((ValueTag)rawTag)
        {
            case ValueTag.Null or ValueTag.False or ValueTag.True:
                return true;
            case ValueTag.Byte:
                return r.TryReadBytes(1, out _);
            case ValueTag.Int or ValueTag.Float:
                return r.TryReadBytes(4, out _);
            case ValueTag.Long or ValueTag.Double or ValueTag.Vector2:
                return r.TryReadBytes(8, out _);
            case ValueTag.Vector3:
                return r.TryReadBytes(12, out _);
            case ValueTag.Quaternion:
                return r.TryReadBytes(16, out _);
            case ValueTag.String:
                return r.TrySkipString();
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
            {
                if (depth >= ProtocolLimits.MaxValueDepth)
                {
                    return r.Fail(WireError.TooDeep);
                }

                return TrySkipTableBody(ref r, depth);
            }

            case ValueTag.TypedArray:
            {
                if (!r.TryReadByte(out byte rawElement))
                {
                    return false;
                }

                var element = (ValueTag)rawElement;
                int size = ElementSize(element);
                if (size == 0)
                {
                    return r.Fail(WireError.UnknownTag);
                }

                if (!r.TryReadCount(out int count, size))
                {
                    return false;
                }

                if (element == ValueTag.True)
                {
                    for (int k = 0; k < count; k++)
                    {
                        if (!r.TryReadBool(out _))
                        {
                            return false;
                        }
                    }

                    return true;
                }

                if (element == ValueTag.String)
                {
                    for (int k = 0; k < count; k++)
                    {
                        if (!r.TryReadBool(out bool present) || (present && !r.TrySkipString()))
                        {
                            return false;
                        }
                    }

                    return true;
                }

                return r.TryReadBytes(count * size, out _);
            }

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
            if (!r.TrySkipString(ProtocolLimits.MaxPropertyKeyLength) || !TrySkip(ref r, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Validates a value that must be a property table, without allocating.</summary>
    public static bool TrySkipTable(ref WireReader reader)
    {
        if (!reader.TryReadByte(out byte tag))
        {
            return false;
        }

        return (ValueTag)tag == ValueTag.Table ? TrySkipTableBody(ref reader, 0) : reader.Fail(WireError.WrongType);
    }

    /// <summary>Validates a value that must be null or a mixed array (call arguments, instantiation data).</summary>
    public static bool TrySkipArrayOrNull(ref WireReader reader)
    {
        var peek = reader.RemainingSpan;
        if (peek.Length > 0 && (ValueTag)peek[0] is not (ValueTag.Null or ValueTag.Array))
        {
            return reader.Fail(WireError.WrongType);
        }

        return TrySkip(ref reader);
    }
}
