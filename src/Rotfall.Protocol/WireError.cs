namespace Rotfall.Protocol;

/// <summary>Why a datagram could not be decoded. Readers report these instead of throwing.</summary>
public enum WireError : byte
{
    None = 0,
    Truncated,
    UnknownTag,
    InvalidBool,
    InvalidUtf8,
    StringTooLong,
    CountTooLarge,
    TooDeep,
    NullKey,
    VarIntOverflow,
    TrailingBytes,
    WrongType,
    UnknownKind,
    OutOfRange,
    Oversize,
}
