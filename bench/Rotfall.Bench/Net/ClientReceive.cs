using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.Relay;

namespace Rotfall.Bench.Net;

/// <summary>
/// Two clients and a relay on loopback, the sender walking a character (pose, speed and two flags)
/// at about 60 frames a second of virtual time, each frame a little longer or shorter. Reports the ticks per second the sender puts out,
/// the bytes of one tick as the receiver gets it, and what the receiving client allocates per
/// received tick and per received remote call (its frames with nothing arriving are the baseline).
/// Run: <c>dotnet run -c Release --project bench/Rotfall.Bench -- client [seconds]</c>.
/// Not a BenchmarkDotNet job: allocation counts are exact, and the tick rate is a count.
/// </summary>
public static class ClientReceive
{
    public static void Run(string[] args)
    {
        int seconds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 10;
        using var pair = new Pair();
        var (ticks, tickBytes, tickAlloc) = pair.Measure(seconds, calls: false);
        var (calls, _, callAlloc) = pair.Measure(seconds, calls: true);
        Console.WriteLine($"| frames/s | ticks/s sent | bytes per tick (forward) | bytes allocated per received tick | bytes allocated per received call |");
        Console.WriteLine($"|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {1 / Pair.FrameTime:0.#} | {ticks / (double)seconds:0.0} | {tickBytes:0.0} | {tickAlloc:0.0} | {callAlloc:0.0} |"));
        Console.WriteLine($"({ticks} ticks and {calls} calls received over {seconds} s of virtual time each)");
    }

    private sealed class Pair : IDisposable
    {
        public const float FrameTime = 1f / 60f;

        private readonly RelayServer _relay;
        private readonly Runtime[] _rt = new Runtime[2];
        private readonly NetworkClient[] _client = new NetworkClient[2];
        private SceneObject? _avatar;
        private List<Component> _observed = new();

        public Pair()
        {
            // Each forward at once: this counts what one tick and one call cost the receiver, not the relay's batching.
            _relay = new RelayServer(new RelayOptions { StatsInterval = TimeSpan.Zero, MessageRatePerSecond = 1_000_000, MessageBurst = 1_000_000, StreamFlushInterval = TimeSpan.Zero }, _ => { });
            _relay.Start(IPAddress.Loopback, 0);
            for (int i = 0; i < 2; i++)
            {
                var rt = new Runtime(new RuntimeOptions { Seed = i + 1, LogToConsole = false, Name = $"P{i + 1}" });
                using (rt.Enter())
                {
                    rt.Templates.Register("Walker", () =>
                    {
                        var root = new SceneObject("Walker");
                        var pose = root.AddComponent(new NetworkTransform());
                        var body = root.AddComponent(new BenchCharacter());
                        root.AddComponent(new RpcSink());
                        var view = new NetworkView();
                        view.ObservedComponents.Add(pose);
                        view.ObservedComponents.Add(body);
                        root.AddComponent(view);
                        return root;
                    });
                    rt.Scenes.Register("Map", 0, _ => { });
                    rt.Scenes.Load("Map");
                }

                rt.Step(FrameTime);
                _rt[i] = rt;
                _client[i] = NetworkClient.Of(rt);
                _client[i].RegisterNetworkTemplate("Walker");
                _client[i].Connect(new NetworkSettings { Port = _relay.Port, Nickname = $"P{i + 1}" });
            }

            Until(() => _client.All(c => c.InLobby), "lobby");
            _client[0].CreateRoom("Bench", new RoomOptions { MaxPlayers = 4 });
            Until(() => _client[0].InRoom, "create");
            _client[1].JoinRoom("Bench");
            Until(() => _client.All(c => c.InRoom && c.PlayerList.Count == 2), "join");
            using (_rt[0].Enter())
            {
                _avatar = _client[0].Instantiate("Walker", Vector3.Zero, Quaternion.Identity)!;
            }

            Until(() => _rt[1].AllObjects().Any(o => o.Name == "Walker(Clone)"), "the copy");
            _observed = new List<Component>(_avatar!.GetComponent<NetworkView>()!.ObservedComponents);
            for (int i = 0; i < 120; i++)
            {
                Frame(out _);
            }
        }

        /// <summary>Ticks (or calls) received, bytes per message and bytes allocated per message.</summary>
        public (long Messages, double BytesPerMessage, double AllocatedPerMessage) Measure(int seconds, bool calls)
        {
            var view = _avatar!.GetComponent<NetworkView>()!;
            view.ObservedComponents = calls ? new List<Component>() : new List<Component>(_observed);
            for (int i = 0; i < 30; i++)
            {
                Frame(out _); // let the other kind drain
            }

            var stats = _client[1].Stats;
            long messages = 0, bytes = 0, busyAlloc = 0, busyFrames = 0, idleAlloc = 0, idleFrames = 0;
            int frames = (int)Math.Round(seconds / FrameTime);
            const int warmUp = 60; // the first of a kind compiles its handler and fills caches: steady state is what counts
            for (int f = -warmUp; f < frames; f++)
            {
                if (calls)
                {
                    using (_rt[0].Enter())
                    {
                        view.RPC("TakeDamage", RpcTarget.Others, 25f, "P1", "Walker(Clone)");
                    }
                }

                long inBefore = stats.MessagesIn, bytesBefore = stats.BytesIn;
                Frame(out long allocated);
                long arrived = stats.MessagesIn - inBefore;
                if (f < 0)
                {
                    continue;
                }

                if (arrived == 0)
                {
                    idleAlloc += allocated;
                    idleFrames++;
                }
                else
                {
                    busyAlloc += allocated;
                    busyFrames++;
                    messages += arrived;
                    bytes += stats.BytesIn - bytesBefore;
                }
            }

            double baseline = idleFrames > 0 ? idleAlloc / (double)idleFrames : 0;
            double perMessage = messages > 0 ? (busyAlloc - (baseline * busyFrames)) / messages : double.NaN;
            return (messages, messages > 0 ? bytes / (double)messages : double.NaN, perMessage);
        }

        /// <summary>One frame: the sender walks and steps, the relay forwards, then the receiver steps
        /// alone under the allocation counter.</summary>
        private void Frame(out long receiverAllocated)
        {
            float t = (float)(_rt[0].Clock.FrameCount * FrameTime);
            if (_avatar is not null)
            {
                Walk(_avatar, t);
            }

            _relay.Poll();
            // Real frames are never exactly a sixtieth apart: a little jitter around it, averaging 60/s.
            float dt = FrameTime * (1f + (0.15f * MathF.Sin(_rt[0].Clock.FrameCount * 2.3f)));
            _rt[0].Step(dt);
            Thread.Sleep(1);
            _relay.Poll();
            Thread.Sleep(1);
            _relay.Poll();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _rt[1].Step(dt);
            receiverAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        private static void Walk(SceneObject avatar, float t)
        {
            avatar.Transform.Position = new Vector3(MathF.Sin(t) * 5, 0, MathF.Cos(t * 0.7f) * 5);
            avatar.Transform.Rotation = Quaternion.CreateFromAxisAngle(VectorUtil.Up, t);
            var body = avatar.GetComponent<BenchCharacter>()!;
            body.Speed = 3 + MathF.Sin(t);
            body.Crouching = (int)t % 3 == 0;
        }

        private void Until(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > 30)
                {
                    throw new TimeoutException($"client bench stuck at: {what}");
                }

                Frame(out _);
            }
        }

        public void Dispose()
        {
            foreach (var rt in _rt)
            {
                rt.Dispose();
            }

            _relay.Stop();
        }
    }
}
