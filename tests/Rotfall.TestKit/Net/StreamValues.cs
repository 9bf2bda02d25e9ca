using Rotfall.Platform.Networking;

namespace Rotfall.TestKit.Net;

/// <summary>A received state-stream tick with the given values, for feeding an observer what a peer might send.</summary>
public static class StreamValues
{
    public static NetworkStream Received(params object?[] values)
    {
        var stream = new NetworkStream();
        stream.BeginRead(values);
        return stream;
    }
}
