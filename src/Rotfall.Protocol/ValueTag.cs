namespace Rotfall.Protocol;

/// <summary>First byte of every encoded value.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector2 = 9,
    Vector3 = 10,
    Quaternion = 11,

    /// <summary>Mixed array (<c>object?[]</c>): count, then one tagged value per element.</summary>
    Array = 12,

    /// <summary>Property table: count, then string key and tagged value per entry.</summary>
    Table = 13,

    /// <summary>Array of one scalar kind: element tag (<see cref="True"/> stands for bool), count,
    /// then untagged elements; string elements carry a presence byte so null survives.</summary>
    TypedArray = 14,
}
