namespace Rotfall.Protocol;

/// <summary>Reads one value of <typeparamref name="T"/>; false (with the reader's error set) on bad input.</summary>
internal delegate bool WireRead<T>(ref WireReader reader, out T value);
