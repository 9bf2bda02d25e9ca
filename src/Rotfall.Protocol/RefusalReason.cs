namespace Rotfall.Protocol;

/// <summary>Why the relay turned a connection down (sent in the rejection data).</summary>
public enum RefusalReason : byte
{
    None = 0,
    ProtocolMismatch = 1,
    MalformedHello = 2,
    InvalidNickname = 3,
    InvalidGameVersion = 4,
    ServerFull = 5,
}
