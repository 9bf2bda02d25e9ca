namespace Rotfall.Protocol.Messages;

/// <summary>What the relay needs of a call request to route it: the view, the target and whether
/// the caller already ran it.</summary>
public readonly record struct RpcRequestHeader(int ViewId, RpcTarget Target, int TargetActor, bool RanLocally);
