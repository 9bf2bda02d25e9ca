namespace Rotfall.Protocol.Messages;

/// <summary>A view id with its current owner (0 = the room) and whether any actor may take it over.</summary>
public readonly record struct ViewSpec(int ViewId, int Owner, bool Takeover);
