namespace Rotfall.Protocol;

/// <summary>Hard limits shared by the relay and the client; anything beyond them is refused.</summary>
public static class ProtocolLimits
{
    /// <summary>Bumped whenever the wire format changes; peers of another protocol are refused.</summary>
    public const byte ProtocolVersion = 3;

    /// <summary>Largest message a peer may send (payload after the transport's framing).</summary>
    public const int MaxMessageBytes = 64 * 1024;

    public const int MaxStringBytes = MaxMessageBytes;

    /// <summary>Upper bound for any element count (array items, table entries, views in a message).</summary>
    public const int MaxElements = MaxMessageBytes;

    /// <summary>Nesting depth of arrays and tables inside one value.</summary>
    public const int MaxValueDepth = 16;

    public const int MaxNicknameLength = 24;

    public const int MaxRoomNameLength = 32;

    public const int MaxGameVersionLength = 64;

    public const int MaxTemplateNameLength = 128;

    public const int MaxMethodNameLength = 128;

    public const int MaxPropertyKeyLength = 256;

    /// <summary>Views placed in a scene take ids 1 .. <see cref="FirstDynamicViewId"/> - 1 in build
    /// order; the relay hands out everything from here upward to instantiated objects. Low, because
    /// every stream tick carries its view's id as a variable-length number: the first fifteen blocks
    /// take two bytes.</summary>
    public const int FirstDynamicViewId = 1_000;

    /// <summary>How many view ids the relay grants to an actor at a time.</summary>
    public const int ViewIdBlockSize = 1000;
}
