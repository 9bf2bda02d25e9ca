namespace Rotfall.Protocol;

/// <summary>
/// A value type described by its writer and reader. With a fixed <c>size</c> and no
/// <see cref="Skip"/>, any bytes of that length are a valid value and skipping just steps over
/// them; types whose bytes need checking (bool, string) give a skip of their own.
/// </summary>
internal sealed class ScalarWireType<T> : WireType
{
    private readonly int _size;
    private readonly Action<WireWriter, T> _write;
    private readonly WireRead<T> _read;

    public ScalarWireType(ValueTag tag, int size, Action<WireWriter, T> write, WireRead<T> read)
        : base(tag, typeof(T), typeof(T[]), Math.Max(1, size))
    {
        _size = size;
        _write = write;
        _read = read;
    }

    /// <summary>Validating skip for types whose bytes can be wrong (null: step over <c>size</c> bytes).</summary>
    public WireSkip? Skip { get; init; }

    /// <summary>A single value written its own way (bool puts the value in the tag).</summary>
    public Action<WireWriter, T>? WriteTagged { get; init; }

    /// <summary>Typed-array elements may be null: a presence byte goes before each one (strings).</summary>
    public bool NullableElements { get; init; }

    public override bool TagIsValue => WriteTagged is not null;

    public override void WriteValue(WireWriter w, object value)
    {
        if (WriteTagged is not null)
        {
            WriteTagged(w, (T)value);
            return;
        }

        w.WriteByte((byte)Tag);
        _write(w, (T)value);
    }

    public override bool TryReadValue(ref WireReader r, out object? value)
    {
        if (_read(ref r, out T v))
        {
            value = v;
            return true;
        }

        value = null;
        return false;
    }

    public override bool TrySkipValue(ref WireReader r) => Skip is null ? r.TryReadBytes(_size, out _) : Skip(ref r);

    public override void WriteElements(WireWriter w, Array array)
    {
        if (array is byte[] bytes)
        {
            w.WriteBytes(bytes);
            return;
        }

        foreach (T x in (T[])array)
        {
            if (NullableElements)
            {
                w.WriteBool(x is not null);
                if (x is null)
                {
                    continue;
                }
            }

            _write(w, x);
        }
    }

    public override bool TryReadElements(ref WireReader r, int count, out object? array)
    {
        array = null;
        if (typeof(T) == typeof(byte))
        {
            if (!r.TryReadBytes(count, out var bytes))
            {
                return false;
            }

            array = bytes.ToArray();
            return true;
        }

        var items = new T[count];
        for (int k = 0; k < count; k++)
        {
            if (NullableElements)
            {
                if (!r.TryReadBool(out bool present))
                {
                    return false;
                }

                if (!present)
                {
                    continue;
                }
            }

            if (!_read(ref r, out items[k]))
            {
                return false;
            }
        }

        array = items;
        return true;
    }

    public override bool TrySkipElements(ref WireReader r, int count)
    {
        if (Skip is null)
        {
            return r.TryReadBytes(count * _size, out _);
        }

        for (int k = 0; k < count; k++)
        {
            if (NullableElements)
            {
                if (!r.TryReadBool(out bool present))
                {
                    return false;
                }

                if (!present)
                {
                    continue;
                }
            }

            if (!Skip(ref r))
            {
                return false;
            }
        }

        return true;
    }
}
