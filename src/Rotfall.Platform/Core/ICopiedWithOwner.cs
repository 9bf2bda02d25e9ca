namespace Rotfall.Platform.Core;

/// <summary>
/// Marks a plain helper object a component keeps its own state in (a camera bob, a look controller). When the
/// component's object is copied with <c>Instantiate</c>, the helper is copied with it (field by field, fields that
/// point into the copied tree pointed at the copy) instead of being shared with the original.
/// </summary>
public interface ICopiedWithOwner;
