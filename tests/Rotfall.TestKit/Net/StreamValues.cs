using Rotfall.Platform.Networking;

namespace Rotfall.TestKit.Net;

/// <summary>A state-stream tick as a copy receives it, for feeding an observer values a client could send.</summary>
public static class StreamValues
{
    public static NetworkStream Reading(params object?[] values)
    {
        var stream = new NetworkStream();
        stream.BeginRead(values);
        return stream;
    }
}
