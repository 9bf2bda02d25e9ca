namespace Rotfall.Protocol.Messages;

/// <summary>One view's values inside a stream message, in the order its observers wrote them.</summary>
public sealed record StreamEntry(int ViewId, object?[] Values);
