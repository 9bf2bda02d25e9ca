using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>
/// Whatever arrives from the network, the client must turn it away without an exception reaching the frame:
/// random bytes behind every message kind, and real messages with flipped or cut bytes.
/// </summary>
public class ClientFuzzTests
{
    [Fact]
    public void Garbled_messages_never_throw_and_the_room_keeps_working()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("Fuzz", null, "Ann", "Bob");
        var (a, b) = (clients[0], clients[1]);

        // Collect real messages to mutate: property changes and a room-list refresh.
        var seen = new List<byte[]>();
        b.Client.ReceiveFilter = payload =>
        {
            seen.Add(payload);
            return true;
        };
        for (var i = 0; i < 5; i++)
        {
            a.Do(() => a.Client.LocalPlayer.SetCustomProperties(new PropertyTable
            {
                ["Kills"] = i, ["name"] = "x" + i, ["v"] = new System.Numerics.Vector3(i, 2, 3), ["arr"] = new[] { 1, 2, i },
            }));
            rig.Step(3);
        }
        rig.StepUntil(() => seen.Count >= 5, "Bob receives the property changes");
        b.Client.ReceiveFilter = null;

        var random = new Random(12345);
        for (var round = 0; round < 3000; round++)
        {
            byte[] payload;
            if (round % 2 == 0)
            {
                payload = new byte[random.Next(0, 48)];
                random.NextBytes(payload);
                if (payload.Length > 0) payload[0] = (byte)random.Next(0, 64);
            }
            else
            {
                var source = seen[random.Next(seen.Count)];
                payload = source.AsSpan(0, random.Next(0, source.Length + 1)).ToArray();
                for (var flips = random.Next(1, 4); flips > 0 && payload.Length > 1; flips--)
                    payload[random.Next(1, payload.Length)] = (byte)random.Next(256);
            }
            b.Client.InjectIncoming(payload);
            if (round % 100 == 0) rig.Step(1);
        }
        rig.Step(5);
        Assert.True(b.Runtime.ExceptionCount == 0, string.Join("\n", b.Runtime.Log.Recent.Where(l => l.Contains("Exception")).Select(l => l.Split(" at ")[0]).Distinct().Take(8)));

        // Ann's client was never fed garbage and still hears from the relay.
        a.Do(() => a.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["after"] = true }));
        rig.StepUntil(() => a.Client.LocalPlayer.CustomProperties.ContainsKey("after"), "Ann's write comes back");
        Assert.Equal(0, a.Runtime.ExceptionCount);
    }
}
