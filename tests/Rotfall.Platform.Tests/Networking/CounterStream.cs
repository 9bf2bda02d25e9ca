/*
 * Writes Value and then a fixed "tag" into a tick, and on a copy reads both back in that order, so
 * that the assert on "tag" fails if the stream gets out of step.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Streams an int the owner sets; copies keep what they last accepted.</summary>
public sealed class CounterStream : Component, IStreamObserver
{
    public int Value { get; set; }

    public List<int> Received { get; } = new();

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Value);
            stream.SendNext("tag");
        }
        else
        {
            Value = (int)stream.ReceiveNext()!;
            Assert.Equal("tag", stream.ReceiveNext());
            Received.Add(Value);
        }
    }
}
