namespace Rotfall.Protocol.Messages;

/// <summary>A view and the actor that now owns it (0 = the room, acted for by the master client).</summary>
public readonly record struct ViewOwner(int ViewId, int Owner);
