namespace Rotfall.Protocol;

/// <summary>What became of one message handed to a <see cref="MessageTable{TContext}"/>.</summary>
public enum DispatchOutcome : byte
{
    Handled = 0,

    /// <summary>No bytes at all, not even a kind.</summary>
    Empty = 1,

    /// <summary>No handler for the kind (unknown, or meant for the other end).</summary>
    UnknownKind = 2,

    /// <summary>The handler found the body malformed.</summary>
    Malformed = 3,
}
