namespace Rotfall.Protocol;

/// <summary>
/// String-keyed table of wire values: room and player custom properties, and a value type of its
/// own on the wire. Keys compare ordinally. A null value in a write means "remove this key".
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable()
        : base(StringComparer.Ordinal)
    {
    }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries)
        : base(StringComparer.Ordinal)
    {
        foreach (var (key, value) in entries)
        {
            this[key] = value;
        }
    }

    /// <summary>Copies every entry of <paramref name="changes"/> in; null values remove keys.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                Remove(key);
            }
            else
            {
                this[key] = value;
            }
        }
    }

    /// <summary>Reads a value of type <typeparamref name="T"/>; <paramref name="fallback"/> when
    /// missing or of another type (game code treats missing flags as false, counters as 0).</summary>
    public T Get<T>(string key, T fallback = default!) =>
        TryGetValue(key, out object? value) && value is T typed ? typed : fallback;
}
