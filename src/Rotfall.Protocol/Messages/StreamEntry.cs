namespace Rotfall.Protocol.Messages;

/// <summary>One view's bytes inside a stream message, as its observers wrote them (tests and tools).</summary>
public sealed record StreamEntry(int ViewId, byte[] Bytes)
{
    /// <summary>An entry of self-describing values, one tag each (what observers that stream
    /// arbitrary values write).</summary>
    public StreamEntry(int viewId, IEnumerable<object?> values)
        : this(viewId, EncodeTagged(values))
    {
    }

    /// <summary>The entry read as self-describing values; throws when it holds anything else
    /// (typed values an observer wrote in its own layout).</summary>
    public object?[] Values
    {
        get
        {
            var values = new List<object?>();
            var r = new WireReader(Bytes);
            while (!r.AtEnd)
            {
                if (!ValueCodec.TryRead(ref r, out object? value))
                {
                    throw new FormatException($"stream entry of view {ViewId} is not a list of tagged values ({r.Error})");
                }

                values.Add(value);
            }

            return values.ToArray();
        }
    }

    private static byte[] EncodeTagged(IEnumerable<object?> values)
    {
        var w = new WireWriter();
        foreach (object? value in values)
        {
            ValueCodec.Write(w, value);
        }

        return w.ToArray();
    }
}
