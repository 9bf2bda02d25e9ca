namespace Rotfall.Platform.Networking;

/// <summary>
/// Marks a component method as a remote-call handler. Calls from the network reach only methods
/// with this mark (matched by name and argument types), never an arbitrary method by name.
/// A handler may take a trailing <see cref="NetworkMessageInfo"/> and may return an IEnumerator,
/// which then runs as a timed sequence of its component.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
}
