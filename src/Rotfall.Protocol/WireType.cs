namespace Rotfall.Protocol;

/// <summary>
/// How one value type travels: its tag, a single value after the tag, and its elements inside a
/// typed array. <see cref="ValueCodec"/> keeps one of these per type, so a new value type is one
/// new description rather than an edit in every encoder and decoder.
/// </summary>
internal abstract class WireType
{
    protected WireType(ValueTag tag, Type type, Type arrayType, int minElementBytes)
    {
        Tag = tag;
        Type = type;
        ArrayType = arrayType;
        MinElementBytes = minElementBytes;
    }

    public ValueTag Tag { get; }

    public Type Type { get; }

    public Type ArrayType { get; }

    /// <summary>Least bytes one typed-array element takes, so a count is checked before allocating.</summary>
    public int MinElementBytes { get; }

    /// <summary>A single value is told by its tag alone (bool: False or True), with nothing after it.</summary>
    public virtual bool TagIsValue => false;

    /// <summary>Writes a single value, tag included.</summary>
    public abstract void WriteValue(WireWriter w, object value);

    /// <summary>Reads what follows the tag of a single value.</summary>
    public abstract bool TryReadValue(ref WireReader r, out object? value);

    public abstract bool TrySkipValue(ref WireReader r);

    public abstract void WriteElements(WireWriter w, Array array);

    public abstract bool TryReadElements(ref WireReader r, int count, out object? array);

    public abstract bool TrySkipElements(ref WireReader r, int count);
}
