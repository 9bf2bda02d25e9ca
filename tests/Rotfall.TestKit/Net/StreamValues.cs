using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.TestKit.Net;

/// <summary>A state-stream tick as a copy receives it, for feeding an observer values a client could send.</summary>
public static class StreamValues
{
    /// <summary>The values written as an owner's untyped <see cref="NetworkStream.SendNext"/> calls write them.</summary>
    public static NetworkStream Reading(params object?[] values)
    {
        var writer = new WireWriter(64);
        var stream = new NetworkStream();
        stream.BeginWrite(writer, _ => { });
        foreach (var v in values) stream.SendNext(v);
        var bytes = writer.ToArray();
        stream.BeginRead(bytes, 0, bytes.Length);
        return stream;
    }
}
