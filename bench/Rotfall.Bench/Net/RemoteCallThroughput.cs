using BenchmarkDotNet.Attributes;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;

namespace Rotfall.Bench.Net;

/// <summary>
/// Remote calls through the relay in one room of 20 clients: one client sends a burst of
/// "TakeDamage" calls to Others; an operation is one call delivered to all 19 others (the time
/// per operation, inverted, is calls per second; deliveries are 19 times that).
/// </summary>
[MemoryDiagnoser]
public class RemoteCallThroughput
{
    public const int Burst = 1000;

    private BenchRoom _room = null!;
    private NetworkView _view = null!;
    private long _expected;
    private double _relaySecondsPerCall;
    private long _calls;

    [Params(20)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _room = new BenchRoom(Players);
        _view = _room.Avatars[0].GetComponent<NetworkView>()!;
        _expected = _room.CallsReceived();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void CallsToOthers()
    {
        using (_room.Runtimes[0].Enter())
        {
            for (int i = 0; i < Burst; i++)
            {
                _view.RPC("TakeDamage", RpcTarget.Others, 25f, "P1", "Avatar(Clone)");
            }
        }

        _expected += Burst * (Players - 1L);
        _room.StepUntil(() => _room.CallsReceived() >= _expected, "calls delivered");
        _calls += Burst;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _relaySecondsPerCall = _room.RelayPollTime.Elapsed.TotalSeconds / Math.Max(1, _calls);
        Console.WriteLine($"// relay poll time per 1000 calls (each to {Players - 1} others): {_relaySecondsPerCall * 1000 * 1000:0.00} ms");
        _room.Dispose();
    }
}
