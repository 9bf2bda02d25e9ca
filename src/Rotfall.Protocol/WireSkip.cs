namespace Rotfall.Protocol;

/// <summary>Validates one value in place and moves past it without allocating.</summary>
internal delegate bool WireSkip(ref WireReader reader);
