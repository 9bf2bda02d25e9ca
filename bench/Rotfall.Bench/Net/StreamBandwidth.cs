using Rotfall.Platform.Core;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Rotfall.Bench.Net;

/// <summary>
/// State streams of 20 moving players at the default send rate: an operation is one second of
/// (virtual) game time for the whole room. The cleanup prints the stream bytes per client per
/// second, up and down, as the payload the transport carries (plus an estimate with UDP/IP and
/// transport headers).
/// </summary>
public class StreamBandwidth
{
    private BenchRoom _room = null!;
    private int _seconds;

    [Params(20)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup() => _room = new BenchRoom(Players);

    [Benchmark]
    public void OneSecondOfPlay()
    {
        for (int frame = 0; frame < 60; frame++)
        {
            float t = _room.Frames * BenchRoom.FrameTime;
            for (int i = 0; i < _room.Avatars.Count; i++)
            {
                var avatar = _room.Avatars[i];
                avatar.Transform.Position = new Vector3(i + MathF.Sin(t + i), 0, MathF.Cos(t * 0.7f + i) * 5);
                avatar.Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorUtil.Up, t + i);
                avatar.GetComponent<BenchAvatar>()!.Attack = (frame / 10 + i) % 2 == 0;
            }

            _room.Step();
        }

        _seconds++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        double seconds = Math.Max(1, _seconds);
        double up = _room.Clients.Average(c => c.Stats.StreamBytesOut) / seconds;
        double down = _room.Clients.Average(c => c.Stats.StreamBytesIn) / seconds;
        double packetsUp = _room.Clients[0].SendRate;
        double packetsDown = packetsUp * (Players - 1);
        const int headers = 28 + 4; // IPv4 + UDP, and the transport's sequenced header
        Console.WriteLine($"// stream payload per client: {up:0} B/s up, {down:0} B/s down at {_room.Clients[0].SendRate}/s with {Players} players");
        Console.WriteLine($"// with headers: ~{up + packetsUp * headers:0} B/s up, ~{down + packetsDown * headers:0} B/s down");
        _room.Dispose();
    }
}
