namespace Rotfall.Protocol;

/// <summary>The transport channels both ends open; the numbers are part of the wire format.</summary>
public static class Channels
{
    /// <summary>Everything reliable and ordered (rooms, properties, objects, calls).</summary>
    public const byte Reliable = 0;

    /// <summary>State streams (unreliable, sequenced).</summary>
    public const byte Stream = 1;

    public const int Count = 2;
}
