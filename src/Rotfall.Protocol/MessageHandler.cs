namespace Rotfall.Protocol;

/// <summary>Reads the body of one message kind and acts on it; false when the body is malformed
/// (the reader holds the error).</summary>
public delegate bool MessageHandler<in TContext>(TContext context, ref WireReader body);
